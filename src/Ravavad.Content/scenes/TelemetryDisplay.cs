using Ravavad.Run;

namespace Ravavad.Content.Scenes;

/// <summary>
/// The telemetry overlay of a driving scene, laid out on the left of the 1920×1080 reference
/// below the stopwatch: a card with the four wheels in two rows (text, then the forward and
/// sideways tyre curves), the engine line, and the frame graph with its 16.7 ms line and key.
/// Every mark the overlay moves is made here, once. It draws over the car's own display but
/// under the race display, so the pause panel and the finish screen (and their shade) cover it.
/// </summary>
public static class TelemetryDisplay
{
    public const string Name = "Telemetry";
    public const int Columns = 120;
    public const int CurveDots = 16;
    /// <summary>Between the car's display (<see cref="Cars.CarHud.SortOrder"/>) and the race display's.</summary>
    public const int SortOrder = 15;

    static readonly Color CellColor = new(0.12f, 0.14f, 0.19f, 0.9f);
    static readonly Color PlotColor = new(0.02f, 0.03f, 0.05f, 0.92f);
    static readonly Color CurveColor = new(0.62f, 0.67f, 0.75f, 0.9f);
    static readonly Color DotColor = new(1f, 0.47f, 0.12f);
    public static readonly Color PhysicsColor = new(0.3f, 0.6f, 1f);
    public static readonly Color BehaviourColor = new(0.36f, 0.9f, 0.48f);
    public static readonly Color RenderColor = new(1f, 0.62f, 0.2f);
    static readonly Color BudgetColor = new(0.96f, 0.25f, 0.2f, 0.9f);

    public static TelemetryOverlay AddTo(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, Name, sortOrder: SortOrder);
        var card = UiKit.Panel(canvas, "Card", UiKit.Card, 22f);
        card.RaycastTarget = false;
        card.Anchor(0f, 1f, new Vector2(32f, -170f), new Vector2(720f, 652f));

        var wheels = new TelemetryOverlay.WheelView[4];
        for (int i = 0; i < wheels.Length; i++)
            wheels[i] = Wheel(card.Entity, i, new Vector2(16f + i % 2 * 352f, -16f - i / 2 * 200f));

        var engine = UiKit.Label(card.Entity, "Engine", "", 24f, bold: true, TextAlignment.Left);
        engine.Anchor(0f, 1f, new Vector2(18f, -420f), new Vector2(690f, 34f));

        const float graphHeight = 140f, width = 688f;
        var graph = Plain(card.Entity, "Frames", PlotColor, 8f);
        graph.Anchor(0f, 1f, new Vector2(16f, -462f), new Vector2(width, graphHeight));
        var bars = new Image[Columns * 3];
        float step = width / Columns;
        for (int c = 0; c < Columns; c++)
            for (int k = 0; k < 3; k++)
            {
                var bar = Plain(graph.Entity, "Bar", k == 0 ? PhysicsColor : k == 1 ? BehaviourColor : RenderColor, 0f);
                bar.AnchorMin = bar.AnchorMax = bar.Pivot = Vector2.Zero;
                bar.Position = new Vector2(c * step, 0f);
                bar.Size = new Vector2(step - 0.8f, 0f);
                bars[c * 3 + k] = bar;
            }
        const float budget = 1000f / 60f, span = 33.4f;
        var line = Plain(graph.Entity, "16.7 ms", BudgetColor, 0f);
        line.AnchorMin = line.AnchorMax = line.Pivot = Vector2.Zero;
        line.Position = new Vector2(0f, graphHeight * budget / span - 1f);
        line.Size = new Vector2(width, 2f);
        UiKit.Label(graph.Entity, "16.7 ms label", "16.7 ms", 18f, bold: true, TextAlignment.Right, BudgetColor)
            .Anchor(1f, 0f, new Vector2(-6f, graphHeight * budget / span + 2f), new Vector2(120f, 22f));

        Key(card.Entity, "physics", PhysicsColor, 18f);
        Key(card.Entity, "behaviours", BehaviourColor, 190f);
        Key(card.Entity, "render", RenderColor, 390f);
        UiKit.Label(card.Entity, "Key", "F3", 20f, color: UiKit.Muted, alignment: TextAlignment.Right)
            .Anchor(1f, 0f, new Vector2(-18f, 10f), new Vector2(80f, 26f));

        canvas.SetActive(false);
        return scene.CreateEntity("Telemetry Key").Add(new TelemetryOverlay
        {
            panel = canvas,
            wheels = wheels,
            engineText = engine,
            graphBars = bars,
            graphHeight = graphHeight,
            graphWidth = width,
            graphMilliseconds = span,
        });
    }

    static TelemetryOverlay.WheelView Wheel(Entity card, int index, Vector2 at)
    {
        var cell = Plain(card, "Wheel " + index, CellColor, 12f);
        cell.Anchor(0f, 1f, at, new Vector2(340f, 188f));
        var text = UiKit.Label(cell.Entity, "Figures", "", 22f, alignment: TextAlignment.Left);
        text.Anchor(0f, 1f, new Vector2(12f, -12f), new Vector2(150f, 164f));
        var view = new TelemetryOverlay.WheelView { Root = cell.Entity, Text = text };
        (view.ForwardPlot, view.ForwardCurve, view.ForwardDot) = Plot(cell.Entity, "Forward", "slip", new Vector2(172f, -12f));
        (view.SidewaysPlot, view.SidewaysCurve, view.SidewaysDot) = Plot(cell.Entity, "Sideways", "angle", new Vector2(172f, -98f));
        return view;
    }

    static (Image plot, Image[] curve, Image dot) Plot(Entity cell, string name, string caption, Vector2 at)
    {
        var plot = Plain(cell, name, PlotColor, 6f);
        plot.Anchor(0f, 1f, at, new Vector2(156f, 78f));
        UiKit.Label(plot.Entity, "Caption", caption, 15f, alignment: TextAlignment.Right, color: UiKit.Muted)
            .Anchor(1f, 0f, new Vector2(-4f, 2f), new Vector2(80f, 18f));
        var curve = new Image[TelemetryDisplay.CurveDots];
        for (int i = 0; i < curve.Length; i++) curve[i] = Mark(plot.Entity, "Curve", CurveColor, 4f, round: false);
        var dot = Mark(plot.Entity, "Dot", DotColor, 12f);
        return (plot, curve, dot);
    }

    // A curve's points are a few pixels wide: square, they look the same and draw with two
    // triangles instead of a rounded shape's dozens.
    static Image Mark(Entity plot, string name, Color color, float size, bool round = true)
    {
        var mark = Plain(plot, name, color, round ? size / 2f : 0f);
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

    static Image Plain(Entity parent, string name, Color color, float corner) =>
        parent.CreateChild(name).Add(new Image { Color = color, CornerRadius = corner, RaycastTarget = false });
}
