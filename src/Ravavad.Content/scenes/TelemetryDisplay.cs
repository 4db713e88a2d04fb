using Ravavad.Run;

namespace Ravavad.Content.Scenes;

/// <summary>
/// The telemetry overlay of a driving scene, laid out on the left of the 1920×1080 reference
/// below the stopwatch: a card with the four wheels in two rows (text, then the forward and
/// sideways tyre curves), the engine line, and the frame graph with its 16.7 ms line and key.
/// It is two layers: a still canvas with everything that stays put (card, cells, plots and
/// their curves, captions, the graph's ground, the key), drawn once into a picture by the
/// window, and above it, on a canvas of its own, only what moves (the figures, the dots on the
/// curves, the graph's picture with its line, and the line's label in a gutter right of the bars). Every mark the overlay moves is made
/// here, once. Both draw over the car's own display but under the race display, so the pause
/// panel and the finish screen (and their shade) cover the overlay.
/// </summary>
public static class TelemetryDisplay
{
    public const string Name = "Telemetry";
    public const int Columns = 120;
    public const int CurveDots = 16;
    /// <summary>The still layer's, the moving layer's one above: between the car's display (<see cref="Cars.CarHud.SortOrder"/>) and the race display's.</summary>
    public const int SortOrder = 15;

    static readonly Color CellColor = new(0.12f, 0.14f, 0.19f, 0.9f);
    static readonly Color PlotColor = new(0.02f, 0.03f, 0.05f, 0.92f);
    static readonly Color CurveColor = new(0.62f, 0.67f, 0.75f, 0.9f);
    static readonly Color DotColor = new(1f, 0.47f, 0.12f);
    static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color PhysicsColor = new(0.3f, 0.6f, 1f);
    public static readonly Color BehaviourColor = new(0.36f, 0.9f, 0.48f);
    public static readonly Color RenderColor = new(1f, 0.62f, 0.2f);
    static readonly Color BudgetColor = new(0.96f, 0.25f, 0.2f, 0.9f);

    // Where things sit on the card (canvas units from its top left, y down as negative).
    static readonly Vector2 CardAt = new(32f, -170f), CardSize = new(720f, 652f);
    static Vector2 CellAt(int i) => new(16f + i % 2 * 352f, -16f - i / 2 * 200f);
    static readonly Vector2 CellSize = new(340f, 188f);
    static readonly Vector2 ForwardAt = new(172f, -12f), SidewaysAt = new(172f, -98f), PlotSize = new(156f, 78f);
    const float GraphHeight = 140f, GraphWidth = 688f;
    // The bars leave a gutter on the right for the 16.7 ms label, beside its line's end: inside
    // the bars it would be hidden by slow frames reaching past it.
    const float LabelGutter = 84f, BarsWidth = GraphWidth - LabelGutter;
    static readonly Vector2 GraphAt = new(16f, -462f);

    public static TelemetryOverlay AddTo(Scene scene)
    {
        // The still layer: everything that stays put.
        var stillEntity = UiKit.Canvas(scene, Name, sortOrder: SortOrder);
        var still = stillEntity.GetComponent<Canvas>()!;
        still.Still = true;
        var card = UiKit.Panel(stillEntity, "Card", UiKit.Card, 22f);
        card.RaycastTarget = false;
        card.Anchor(0f, 1f, CardAt, CardSize);

        // The moving layer, a canvas inside the still one so that both show and hide together.
        var live = stillEntity.CreateChild(Name + " Live");
        live.Add(new Canvas { SortOrder = SortOrder + 1 });
        var liveCard = Frame(live, "Card");
        liveCard.Anchor(0f, 1f, CardAt, CardSize);

        // On the moving layer each kind together, so the window draws them in few batches: the
        // graph's picture first, then everything drawn from the lettering's atlas (the graph's
        // line and label, the figures), then the dots, cut from the picture of a disc.
        Plain(card.Entity, "Frames", PlotColor, 8f).Anchor(0f, 1f, GraphAt, new Vector2(GraphWidth, GraphHeight));
        var graph = Frame(liveCard.Entity, "Frames");
        graph.Anchor(0f, 1f, GraphAt, new Vector2(BarsWidth, GraphHeight));
        // The columns' picture, laid out in whole pixels by the overlay once it knows the window.
        var columns = Plain(graph.Entity, "Columns", Color.White, 0f);
        columns.AnchorMin = columns.AnchorMax = columns.Pivot = Vector2.Zero;
        const float budget = 1000f / 60f, span = 33.4f;
        var line = Plain(graph.Entity, "16.7 ms", BudgetColor, 0f);
        line.AnchorMin = line.AnchorMax = line.Pivot = Vector2.Zero;
        line.Position = new Vector2(0f, GraphHeight * budget / span - 1f);
        line.Size = new Vector2(BarsWidth, 2f);
        // In the gutter, after the bars' picture and level with the line: no bar reaches it.
        var label = UiKit.Label(graph.Entity, "16.7 ms label", "16.7 ms", 18f, bold: true, TextAlignment.Left, BudgetColor);
        label.AnchorMin = label.AnchorMax = Vector2.Zero;
        label.Pivot = new Vector2(0f, 0.5f);
        label.Position = new Vector2(BarsWidth + 6f, GraphHeight * budget / span);
        label.Size = new Vector2(LabelGutter - 10f, 22f);

        var wheels = new TelemetryOverlay.WheelView[4];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = StillWheel(card.Entity, i);
        for (int i = 0; i < wheels.Length; i++) LiveFigures(liveCard.Entity, wheels[i], i);

        var engine = UiKit.Label(liveCard.Entity, "Engine", "", 24f, bold: true, TextAlignment.Left);
        engine.Anchor(0f, 1f, new Vector2(18f, -420f), new Vector2(690f, 34f));
        // Long figures (a lorry's torque, a wide drift) make the letters smaller, not the line run off the card.
        engine.FitWidth = true;
        for (int i = 0; i < wheels.Length; i++) LiveDots(liveCard.Entity, wheels[i], i);

        Key(card.Entity, "physics", PhysicsColor, 18f);
        Key(card.Entity, "behaviours", BehaviourColor, 190f);
        Key(card.Entity, "render", RenderColor, 390f);
        UiKit.Label(card.Entity, "Key", "F3", 20f, color: UiKit.Muted, alignment: TextAlignment.Right)
            .Anchor(1f, 0f, new Vector2(-18f, 10f), new Vector2(80f, 26f));

        stillEntity.SetActive(false);
        return scene.CreateEntity("Telemetry Key").Add(new TelemetryOverlay
        {
            panel = stillEntity,
            still = still,
            wheels = wheels,
            engineText = engine,
            graph = columns,
            graphHeight = GraphHeight,
            graphWidth = BarsWidth,
            graphMilliseconds = span,
            physicsColor = PhysicsColor,
            behaviourColor = BehaviourColor,
            renderColor = RenderColor,
        });
    }

    /// <summary>A wheel's cell on the still layer: its ground and its two plots with their curves.</summary>
    static TelemetryOverlay.WheelView StillWheel(Entity card, int index)
    {
        var cell = Plain(card, "Wheel " + index, CellColor, 12f);
        cell.Anchor(0f, 1f, CellAt(index), CellSize);
        var view = new TelemetryOverlay.WheelView { Parts = [cell.Entity] };
        (view.ForwardPlot, view.ForwardCurve) = Plot(cell.Entity, "Forward", "slip", ForwardAt);
        (view.SidewaysPlot, view.SidewaysCurve) = Plot(cell.Entity, "Sideways", "angle", SidewaysAt);
        return view;
    }

    /// <summary>A wheel's text on the moving layer, in a frame the size and place of its cell.</summary>
    static void LiveFigures(Entity liveCard, TelemetryOverlay.WheelView view, int index)
    {
        var cell = Frame(liveCard, "Wheel " + index + " figures");
        cell.Anchor(0f, 1f, CellAt(index), CellSize);
        view.Text = UiKit.Label(cell.Entity, "Figures", "", 22f, alignment: TextAlignment.Left);
        view.Text.Anchor(0f, 1f, new Vector2(12f, -12f), new Vector2(150f, 164f));
        view.Parts = [.. view.Parts, cell.Entity];
    }

    /// <summary>A wheel's two dots on the moving layer, in frames the size and place of its cell and plots.</summary>
    static void LiveDots(Entity liveCard, TelemetryOverlay.WheelView view, int index)
    {
        var cell = Frame(liveCard, "Wheel " + index + " dots");
        cell.Anchor(0f, 1f, CellAt(index), CellSize);
        view.ForwardDot = Mark(PlotFrame(cell.Entity, "Forward", ForwardAt), "Dot", DotColor, 12f);
        view.SidewaysDot = Mark(PlotFrame(cell.Entity, "Sideways", SidewaysAt), "Dot", DotColor, 12f);
        view.Parts = [.. view.Parts, cell.Entity];
    }

    static Entity PlotFrame(Entity cell, string name, Vector2 at)
    {
        var frame = Frame(cell, name);
        frame.Anchor(0f, 1f, at, PlotSize);
        return frame.Entity;
    }

    static (Image plot, Image[] curve) Plot(Entity cell, string name, string caption, Vector2 at)
    {
        var plot = Plain(cell, name, PlotColor, 6f);
        plot.Anchor(0f, 1f, at, PlotSize);
        UiKit.Label(plot.Entity, "Caption", caption, 15f, alignment: TextAlignment.Right, color: UiKit.Muted)
            .Anchor(1f, 0f, new Vector2(-4f, 2f), new Vector2(80f, 18f));
        var curve = new Image[CurveDots];
        for (int i = 0; i < curve.Length; i++) curve[i] = Mark(plot.Entity, "Curve", CurveColor, 4f, round: false);
        return (plot, curve);
    }

    // A curve's points are a few pixels wide: square, they look the same and draw with two
    // triangles instead of a rounded shape's dozens.
    static Image Mark(Entity plot, string name, Color color, float size, bool round = true)
    {
        var mark = Plain(plot, name, color, round ? size / 2f : 0f);
        // Anchored to the plot's bottom left but pivoted at its own centre, so a mark's Position
        // is the plotted point itself, whatever the mark's size.
        mark.AnchorMin = mark.AnchorMax = Vector2.Zero;
        mark.Pivot = new Vector2(0.5f, 0.5f);
        mark.Size = new Vector2(size, size);
        return mark;
    }

    static void Key(Entity card, string caption, Color color, float x)
    {
        var swatch = Plain(card, caption + " key", color, 3f);
        swatch.Anchor(0f, 0f, new Vector2(x, 16f), new Vector2(16f, 16f));
        UiKit.Label(card, caption + " label", caption, 20f, alignment: TextAlignment.Left, color: UiKit.Muted)
            .Anchor(0f, 0f, new Vector2(x + 24f, 12f), new Vector2(160f, 26f));
    }

    /// <summary>An invisible rectangle that places its children.</summary>
    static Image Frame(Entity parent, string name) => Plain(parent, name, Clear, 0f);

    static Image Plain(Entity parent, string name, Color color, float corner) =>
        parent.CreateChild(name).Add(new Image { Color = color, CornerRadius = corner, RaycastTarget = false });
}
