using System.Reflection;
using Ravavad.Content.Fleet;
using Ravavad.Content.Scenes;
using Ravavad.Frontend;

namespace Ravavad.Content.Garage;

/// <summary>
/// A car's own panels in the garage, on a canvas that rides on its display model (so they show
/// only while that car is on show): the poster, a full panel with a picture of the car and its
/// sheet, and for the cars that can be repainted the paint panel with its colour buttons. The
/// panels hang on <see cref="SceneChange"/> under their names, and their buttons call its
/// operations.
/// </summary>
public static partial class GaragePosters
{
    /// <summary>The colours of every paint panel, with their names; the car's own colour comes first.</summary>
    public static readonly (string name, Color color)[] Colours =
    [
        ("Snow white", new Color(0.93f, 0.93f, 0.91f)),
        ("Silver", new Color(0.66f, 0.68f, 0.71f)),
        ("Graphite", new Color(0.10f, 0.10f, 0.11f)),
        ("Signal red", new Color(0.78f, 0.06f, 0.06f)),
        ("Ocean blue", new Color(0.07f, 0.24f, 0.62f)),
        ("Forest green", new Color(0.08f, 0.36f, 0.16f)),
        ("Lemon yellow", new Color(0.95f, 0.80f, 0.10f)),
        ("Tangerine", new Color(0.95f, 0.42f, 0.06f)),
        ("Plum", new Color(0.40f, 0.12f, 0.42f)),
        ("Teal", new Color(0.05f, 0.52f, 0.52f)),
    ];

    const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>The show operation of car index i's poster.</summary>
    public static Action ShowOperation(SceneChange change, int carIndex) => Operation(change, GaragePanels.Posters[carIndex].Show);

    /// <summary>The paint panel operation of a car, or null for a car without one.</summary>
    public static Action? PaintOperation(SceneChange change, string key)
    {
        foreach (var p in GaragePanels.Paints) if (p.Key == key) return Operation(change, p.Toggle);
        return null;
    }

    static Action Operation(SceneChange change, string name) =>
        (Action)Delegate.CreateDelegate(typeof(Action), change, typeof(SceneChange).GetMethod(name, Public, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"SceneChange has no operation {name}"));

    static void Assign(SceneChange change, string field, Entity panel) =>
        (typeof(SceneChange).GetField(field, Public) ?? throw new InvalidOperationException($"SceneChange has no field {field}")).SetValue(change, panel);

    public static void Build(Entity car, FleetEntry entry, SceneChange change, Material paint, RenderTexture picture)
    {
        var poster = GaragePanels.Posters[entry.Index];
        if (poster.Key != entry.Key) throw new InvalidOperationException($"car {entry.Index} is {entry.Key} in the fleet but {poster.Key} in the garage's poster list");
        var canvas = car.CreateChild(GarageScene.PanelsName);
        canvas.Add(new Canvas { SortOrder = 10 });
        foreach (var p in GaragePanels.Paints)
        {
            if (p.Key != entry.Key) continue;
            var panel = PaintPanel(canvas, entry, paint, Operation(change, p.Toggle));
            Assign(change, p.Field, panel);
        }
        // Made after the paint panel, so an open paint panel lies under the poster and its shade.
        var posterPanel = Poster(canvas, entry, Operation(change, poster.Close), picture);
        Assign(change, poster.Field, posterPanel);
    }

    /// <summary>The poster's line under the name: the achievement the car earns, or nothing.</summary>
    public static string PosterAchievementLine(string tag) =>
        Services.PlayerServiceSetup.TitleEarnedBy(tag) is { } title ? "Achievement: " + title : "";

    static Entity Poster(Entity canvas, FleetEntry entry, Action close, RenderTexture picture)
    {
        var panel = UiKit.Overlay(canvas, GarageScene.PosterName, UiKit.Shade).Entity;
        panel.Add(new CloseOnEscape { close = close });
        var card = UiKit.Panel(panel, "Card", UiKit.Card with { A = 0.98f }, 30f);
        card.Anchor(0.5f, 0.5f, Vector2.Zero, new Vector2(1640f, 860f));
        var frame = UiKit.Panel(card.Entity, "Frame", new Color(0.16f, 0.18f, 0.22f, 1f), 18f);
        frame.Anchor(0f, 1f, new Vector2(40f, -40f), new Vector2(976f, 616f));
        var image = frame.Entity.CreateChild("Picture").Add(new Image { RenderTexture = picture });
        image.Stretch(8f);

        var sheet = PosterSheet.Of(entry);
        // Up to the close button; a long name is drawn smaller.
        var title = UiKit.Label(card.Entity, "Title", sheet.Name, 66f, bold: true, TextAlignment.Left);
        title.Anchor(0f, 1f, new Vector2(1060f, -44f), new Vector2(440f, 80f));
        title.FitWidth = true;
        // The achievement the car earns in a zone, rather than the bare tag the zones read.
        var earns = UiKit.Label(card.Entity, "Tag", PosterAchievementLine(entry.Tag), 28f, bold: true, TextAlignment.Left, UiKit.Accent);
        earns.Anchor(0f, 1f, new Vector2(1062f, -124f), new Vector2(540f, 36f));
        earns.FitWidth = true;
        var rows = sheet.Rows();
        for (int r = 0; r < rows.Length; r++)
        {
            float y = -196f - r * 62f;
            UiKit.Label(card.Entity, rows[r].caption, rows[r].caption, 32f, alignment: TextAlignment.Left, color: UiKit.Muted)
                .Anchor(0f, 1f, new Vector2(1062f, y), new Vector2(260f, 44f));
            UiKit.Label(card.Entity, rows[r].caption + " Value", rows[r].value, 34f, bold: true, TextAlignment.Left)
                .Anchor(0f, 1f, new Vector2(1330f, y), new Vector2(290f, 44f));
        }
        PosterPlots(card.Entity, entry);
        UiKit.Label(card.Entity, "Note", "Top speed: at the red line in top gear.", 26f, alignment: TextAlignment.Left, color: UiKit.Muted)
            .Anchor(0f, 0f, new Vector2(44f, 150f), new Vector2(960f, 36f));
        UiKit.Button(card.Entity, "Close", "X", 40f, onClick: close).Anchor(1f, 1f, new Vector2(-30f, -30f), new Vector2(84f, 84f));
        UiKit.Button(card.Entity, "Done", "Close", 40f, accent: true, onClick: close).Anchor(0.5f, 0f, new Vector2(0f, 36f), new Vector2(320f, 86f));

        // The picture: a camera of this poster, looking at the car from the front three-quarter.
        // It lives inside the panel, so it only renders while the poster is shown.
        var d = entry.Dimensions;
        var eye = panel.CreateChild("Poster Camera");
        var centre = new Vector3(0f, d.Height / 2f - d.OriginHeight, 0f);
        float distance = 2.2f + d.Length * 1.35f;
        var from = centre + Vector3.Normalize(new Vector3(-0.62f, 0.24f, 0.75f)) * distance;
        eye.LocalPosition = from;
        eye.LocalRotation = Rotations.LookRotation(centre - from, Vector3.UnitY);
        eye.Add(new Camera { FieldOfView = 30f, NearClip = 0.2f, FarClip = 120f, TargetTexture = picture, Depth = -1f, ClearColor = new Color(0.12f, 0.13f, 0.16f) });

        panel.SetActive(false);
        return panel;
    }

    static Entity PaintPanel(Entity canvas, FleetEntry entry, Material paint, Action toggle)
    {
        var panel = UiKit.Panel(canvas, GarageScene.PaintName, UiKit.Card, 26f);
        // On the left, between the menu button and the drive card, clear of the car.
        panel.Anchor(0f, 1f, new Vector2(40f, -150f), new Vector2(480f, 520f));
        var e = panel.Entity;
        UiKit.Label(e, "Title", "Paint", 48f, bold: true, TextAlignment.Left).Anchor(0f, 1f, new Vector2(30f, -22f), new Vector2(300f, 60f));
        UiKit.Button(e, "Close", "X", 36f, onClick: toggle).Anchor(1f, 1f, new Vector2(-22f, -22f), new Vector2(70f, 70f));

        var swatches = new List<(string name, Color color)> { ("Original", entry.Paint) };
        swatches.AddRange(Colours);
        const int columns = 4;
        for (int i = 0; i < swatches.Count; i++)
        {
            var (name, color) = swatches[i];
            var button = UiKit.Button(e, name, i == 0 ? "Own" : "", 24f);
            button.Color = color with { A = 1f };
            button.PressedColor = Color.Lerp(color, Color.White, 0.35f) with { A = 1f };
            button.CornerRadius = 14f;
            int col = i % columns, row = i / columns;
            button.Anchor(0f, 1f, new Vector2(30f + col * 108f, -110f - row * 108f), new Vector2(94f, 94f));
            var custom = button.Entity.Add(new CarCustomization { carPaint = paint, carColor = color });
            button.onClick.AddListener(custom.ColorChange);
        }
        UiKit.Label(e, "Note", "The colour stays until the game is closed.", 24f, alignment: TextAlignment.Left, color: UiKit.Muted)
            .Anchor(0f, 0f, new Vector2(30f, 24f), new Vector2(440f, 34f));
        e.SetActive(false);
        return e;
    }
}
