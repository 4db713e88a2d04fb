using System.Globalization;
using Ravavad.Vehicle;

namespace Ravavad.Content.Cars;

/// <summary>The engine-speed dial of a car: its scale and the needle's travel.</summary>
public readonly record struct DialScale(float RedLine, float MinNeedleRotation, float MaxNeedleRotation)
{
    /// <summary>The needle stops at 1.1 × the red line.</summary>
    public float FullScale => RedLine * 1.1f;

    /// <summary>The needle's angle at an engine speed, as the controller turns it.</summary>
    public float AngleAt(float rpm) =>
        MinNeedleRotation + (MaxNeedleRotation - MinNeedleRotation) * Math.Clamp(rpm / FullScale, 0f, 1f);
}

/// <summary>
/// The car's heads-up display on one canvas of the 1920×1080 reference, laid out as on a
/// phone held sideways: steering buttons bottom left, brake and accelerator bottom right, the
/// engine-speed dial with the gear and the speed readout bottom centre, the drift score top
/// centre and the camera and rescue buttons top right. The top-left corner stays free for the
/// map's stopwatch and pause button. Buttons carry the key that works them as a small hint.
/// </summary>
public static class CarHud
{
    /// <summary>The driving controls and the dashboard.</summary>
    public sealed record Controls(Canvas Canvas, Mybutton Gas, Mybutton Brake, Mybutton Left, Mybutton Right,
        Entity Needle, TextLabel RpmText, TextLabel GearText, TextLabel SpeedText);

    /// <summary>The drift score: the run's total (always shown) and the panel of the drift under way.</summary>
    public sealed record DriftDisplay(Entity Panel, TextLabel Total, TextLabel Current, TextLabel Factor, TextLabel Angle);

    public const int SortOrder = 10;

    static readonly Color PanelColor = new(0.035f, 0.045f, 0.06f, 0.74f);
    static readonly Color ButtonColor = new(0.09f, 0.11f, 0.14f, 0.72f);
    static readonly Color ButtonPressed = new(0.24f, 0.28f, 0.34f, 0.92f);
    static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    static readonly Color DimInk = new(0.62f, 0.67f, 0.75f);
    static readonly Color Accent = new(1f, 0.47f, 0.12f);
    static readonly Color RedZone = new(0.96f, 0.22f, 0.16f);
    static readonly Color GasAccent = new(0.32f, 0.86f, 0.46f);

    public static readonly Color NormalDrift = new(1f, 1f, 1f);
    public static readonly Color NearStop = new(1f, 0.78f, 0.22f);
    public static readonly Color DriftEnded = new(0.36f, 0.95f, 0.48f);

    /// <summary>The canvas with the controls and the dashboard, on a child of the vehicle.</summary>
    public static Controls Build(Entity vehicle, DialScale dial)
    {
        var canvasEntity = vehicle.CreateChild("Display");
        var canvas = canvasEntity.Add(new Canvas { SortOrder = SortOrder });

        var left = SteeringButton(canvasEntity, "Steer left", pointsLeft: true, new Vector2(48f, 44f), "A");
        var right = SteeringButton(canvasEntity, "Steer right", pointsLeft: false, new Vector2(276f, 44f), "D");
        var brake = Pedal(canvasEntity, "Brake", "BRAKE", "S", new Vector2(-238f, 44f), new Vector2(206f, 190f), RedZone, ribs: 3);
        var gas = Pedal(canvasEntity, "Accelerator", "GAS", "W", new Vector2(-44f, 44f), new Vector2(168f, 292f), GasAccent, ribs: 6);

        var (needle, rpm, gear) = Dial(canvasEntity, dial);
        var speed = SpeedReadout(canvasEntity);
        return new Controls(canvas, gas, brake, left, right, needle, rpm, gear, speed);
    }

    /// <summary>The drift score at the top centre; the panel of the drift under way starts hidden.</summary>
    public static DriftDisplay AddDriftPanel(Canvas canvas)
    {
        var e = canvas.Entity;
        var pill = Panel(e, "Drift total", 0.5f, 1f, new Vector2(0f, -26f), new Vector2(380f, 76f), 38f);
        Label(pill.Entity, "Caption", "DRIFT", 26f, DimInk, bold: true, TextAlignment.Left).Anchor(0f, 0.5f, new Vector2(30f, 0f), new Vector2(140f, 40f));
        var total = Label(pill.Entity, "Total", "000", 46f, Ink, bold: true, TextAlignment.Right);
        total.Anchor(1f, 0.5f, new Vector2(-30f, 0f), new Vector2(230f, 58f));

        var panel = Panel(e, "Drift", 0.5f, 1f, new Vector2(0f, -116f), new Vector2(440f, 150f), 28f);
        var current = Label(panel.Entity, "Current", "000", 78f, NormalDrift, bold: true);
        current.Anchor(0.5f, 1f, new Vector2(0f, -4f), new Vector2(420f, 86f));
        var factor = Label(panel.Entity, "Factor", "1.0X", 38f, Accent, bold: true, TextAlignment.Left);
        factor.Anchor(0f, 0f, new Vector2(28f, 12f), new Vector2(190f, 48f));
        var angle = Label(panel.Entity, "Angle", "0\u00B0", 38f, Ink, bold: true, TextAlignment.Right);
        angle.Anchor(1f, 0f, new Vector2(-28f, 12f), new Vector2(190f, 48f));
        panel.Entity.SetActive(false);
        return new DriftDisplay(panel.Entity, total, current, factor, angle);
    }

    /// <summary>A label on the canvas that is never shown: the finish screen's drift total where a map has none.</summary>
    public static TextLabel AddHiddenLabel(Canvas canvas, string name)
    {
        var label = canvas.Entity.CreateChild(name).Add(new TextLabel());
        label.Entity.SetActive(false);
        return label;
    }

    /// <summary>The round camera button at the top right, with a camera drawn on it.</summary>
    public static Button AddCameraButton(Canvas canvas)
    {
        var e = canvas.Entity.CreateChild("Camera button");
        var button = e.Add(new Button { Color = ButtonColor, PressedColor = ButtonPressed, CornerRadius = 60f });
        button.Anchor(1f, 1f, new Vector2(-44f, -44f), new Vector2(120f, 120f));
        Shape(e, "Body", new Vector2(0f, 8f), new Vector2(58f, 38f), Ink, 8f);
        Shape(e, "Top", new Vector2(-12f, 30f), new Vector2(20f, 10f), Ink, 3f);
        Shape(e, "Lens", new Vector2(0f, 8f), new Vector2(26f, 26f), ButtonColor with { A = 1f }, 13f);
        Shape(e, "Glass", new Vector2(0f, 8f), new Vector2(12f, 12f), Ink, 6f);
        Hint(e, "C", new Vector2(0f, -34f));
        return button;
    }

    /// <summary>
    /// The round rescue button left of the camera button (the column below it holds a police
    /// car's siren and horn): an arrow lifting off a stretch of road, and the rescue key's hint.
    /// </summary>
    public static Button AddRescueButton(Canvas canvas)
    {
        var e = canvas.Entity.CreateChild("Rescue button");
        var button = e.Add(new Button { Color = ButtonColor, PressedColor = ButtonPressed, CornerRadius = 60f });
        button.Anchor(1f, 1f, new Vector2(-188f, -44f), new Vector2(120f, 120f));
        Shape(e, "Road", new Vector2(0f, -12f), new Vector2(60f, 7f), Ink, 3f);
        Shape(e, "Stem", new Vector2(0f, 8f), new Vector2(12f, 26f), Ink, 2f);
        // The arrow's head from strips, as the steering arrows are drawn.
        const float width = 44f, height = 24f, baseY = 20f;
        const int strips = 12;
        var head = e.CreateChild("Head");
        for (int i = 0; i < strips; i++)
        {
            float y = (i + 0.5f) * height / strips;
            Shape(head, "Strip", new Vector2(0f, baseY + y), new Vector2(width * (1f - y / height), height / strips + 0.6f), Ink, 0f);
        }
        Hint(e, "Bksp", new Vector2(0f, -34f));
        return button;
    }

    // ------------------------------------------------------------------ controls

    static Mybutton SteeringButton(Entity canvas, string name, bool pointsLeft, Vector2 position, string key)
    {
        var e = canvas.CreateChild(name);
        e.Add(new Button { Color = ButtonColor, PressedColor = ButtonPressed, CornerRadius = 100f }).Anchor(0f, 0f, position, new Vector2(200f, 200f));
        // A solid triangle from thin strips: the interface draws rectangles, and strips two
        // units high leave no visible steps.
        const float width = 66f, height = 80f;
        const int strips = 40;
        var arrow = e.CreateChild("Arrow");
        float offset = pointsLeft ? -4f : 4f;
        for (int i = 0; i < strips; i++)
        {
            float y = -height / 2f + (i + 0.5f) * height / strips;
            float w = width * (1f - MathF.Abs(y) / (height / 2f));
            if (w < 1f) continue;
            // The base stands on the far side from the tip.
            float x = pointsLeft ? width / 2f - w / 2f : -width / 2f + w / 2f;
            Shape(arrow, "Strip", new Vector2(x + offset, y + 10f), new Vector2(w, height / strips + 0.6f), Ink, 0f);
        }
        Hint(e, key, new Vector2(0f, -62f));
        return e.Add(new Mybutton());
    }

    static Mybutton Pedal(Entity canvas, string name, string caption, string key, Vector2 position, Vector2 size, Color accent, int ribs)
    {
        var e = canvas.CreateChild(name);
        e.Add(new Button { Color = ButtonColor, PressedColor = ButtonPressed, CornerRadius = 26f }).Anchor(1f, 0f, position, size);
        Shape(e, "Accent", new Vector2(0f, size.Y / 2f - 16f), new Vector2(size.X - 52f, 8f), accent, 4f);
        // Ribs across the pedal, as on a rubber pedal pad.
        float top = size.Y / 2f - 44f, bottom = -size.Y / 2f + 74f;
        for (int i = 0; i < ribs; i++)
        {
            float y = ribs == 1 ? (top + bottom) / 2f : top + (bottom - top) * i / (ribs - 1);
            Shape(e, "Rib", new Vector2(0f, y), new Vector2(size.X - 48f, 12f), new Color(1f, 1f, 1f, 0.16f), 6f);
        }
        Label(e, "Caption", caption, 30f, Ink, bold: true).Anchor(0.5f, 0f, new Vector2(0f, 30f), new Vector2(size.X, 38f));
        Label(e, "Key", key, 20f, DimInk, bold: false).Anchor(0.5f, 0f, new Vector2(0f, 8f), new Vector2(size.X, 24f));
        return e.Add(new Mybutton());
    }

    // ------------------------------------------------------------------ dashboard

    /// <summary>
    /// The engine-speed dial: a ring with a dot every step of engine speed (red from the red
    /// line), the numbers in thousands, the gear large in the lower part the needle never
    /// sweeps, the engine speed under it, and the needle on a hub.
    /// </summary>
    static (Entity needle, TextLabel rpm, TextLabel gear) Dial(Entity canvas, DialScale dial)
    {
        const float size = 300f, radius = size / 2f;
        var ring = canvas.CreateChild("Dashboard");
        ring.Add(new Image { Color = new Color(0.2f, 0.22f, 0.26f, 0.86f), CornerRadius = radius, RaycastTarget = false })
            .Anchor(0.5f, 0f, new Vector2(-136f, 26f), new Vector2(size, size));
        Shape(ring, "Face", Vector2.Zero, new Vector2(size - 14f, size - 14f), new Color(0.03f, 0.035f, 0.05f, 0.93f), radius - 7f);

        float step = MajorStep(dial.FullScale);
        int minors = (int)MathF.Floor(dial.FullScale / (step / 2f) + 1e-3f);
        for (int i = 0; i <= minors; i++)
        {
            float rpm = i * step / 2f;
            bool major = i % 2 == 0;
            var at = Around(dial.AngleAt(rpm), radius - 26f);
            var color = rpm >= dial.RedLine - 1f ? RedZone : major ? Ink : DimInk;
            float dot = major ? 11f : 6f;
            Shape(ring, major ? "Mark" : "Minor mark", at, new Vector2(dot, dot), color, dot / 2f);
            if (major && MathF.Abs(rpm % 1000f) < 1f)
            {
                var number = Label(ring, "Number", (rpm / 1000f).ToString("0", CultureInfo.InvariantCulture), 24f,
                    rpm >= dial.RedLine - 1f ? RedZone : Ink, bold: true);
                number.Anchor(0.5f, 0.5f, Around(dial.AngleAt(rpm), radius - 56f), new Vector2(44f, 30f));
            }
        }
        Label(ring, "Scale", "x1000 rpm", 16f, DimInk, bold: false).Anchor(0.5f, 0.5f, new Vector2(0f, 46f), new Vector2(140f, 22f));
        var gear = Label(ring, "Gear", "N", 78f, Ink, bold: true);
        gear.Anchor(0.5f, 0.5f, new Vector2(0f, -50f), new Vector2(110f, 86f));
        var rpmText = Label(ring, "Engine speed", "0,000rpm", 22f, DimInk, bold: false);
        rpmText.Anchor(0.5f, 0.5f, new Vector2(0f, -104f), new Vector2(200f, 28f));

        // The needle turns about its foot, which sits a little behind the hub.
        var needle = ring.CreateChild("Needle");
        var needleImage = needle.Add(new Image { Color = Accent, RaycastTarget = false });
        needleImage.AnchorMin = needleImage.AnchorMax = new Vector2(0.5f, 0.5f);
        needleImage.Pivot = new Vector2(0.5f, 0.1f);
        needleImage.Size = new Vector2(8f, 124f);
        needle.Rotation = Euler.AboutZ(dial.MinNeedleRotation);
        Shape(ring, "Hub", Vector2.Zero, new Vector2(30f, 30f), new Color(0.86f, 0.88f, 0.92f), 15f);
        return (needle, rpmText, gear);
    }

    /// <summary>The step between numbered dots: about six to ten of them over the scale.</summary>
    static float MajorStep(float fullScale)
    {
        foreach (var s in (ReadOnlySpan<float>)[500f, 1000f, 2000f, 2500f, 5000f])
            if (fullScale / s <= 10f) return s;
        return 10000f;
    }

    /// <summary>A point at a distance from the dial's centre in the needle's direction at an angle.</summary>
    static Vector2 Around(float degrees, float distance)
    {
        float a = degrees * Angles.Deg2Rad;
        // The needle points up at 0 and turns counter-clockwise with the angle.
        return new Vector2(-MathF.Sin(a), MathF.Cos(a)) * distance;
    }

    static TextLabel SpeedReadout(Entity canvas)
    {
        var panel = Panel(canvas, "Speed", 0.5f, 0f, new Vector2(160f, 60f), new Vector2(250f, 170f), 26f);
        var speed = Label(panel.Entity, "Speed value", "0", 100f, Ink, bold: true);
        speed.Anchor(0.5f, 1f, new Vector2(0f, -10f), new Vector2(240f, 110f));
        Label(panel.Entity, "Unit", "km/h", 28f, DimInk, bold: false).Anchor(0.5f, 0f, new Vector2(0f, 14f), new Vector2(200f, 34f));
        return speed;
    }

    // ------------------------------------------------------------------ pieces

    static Image Panel(Entity parent, string name, float anchorX, float anchorY, Vector2 position, Vector2 size, float corner)
    {
        var image = parent.CreateChild(name).Add(new Image { Color = PanelColor, CornerRadius = corner, RaycastTarget = false });
        image.Anchor(anchorX, anchorY, position, size);
        return image;
    }

    /// <summary>A plain rectangle centred at a point of its parent, drawn on top of it and never hit.</summary>
    static Image Shape(Entity parent, string name, Vector2 center, Vector2 size, Color color, float corner)
    {
        var image = parent.CreateChild(name).Add(new Image { Color = color, CornerRadius = corner, RaycastTarget = false });
        image.Anchor(0.5f, 0.5f, center, size);
        return image;
    }

    static TextLabel Label(Entity parent, string name, string text, float fontSize, Color color, bool bold, TextAlignment alignment = TextAlignment.Center) =>
        parent.CreateChild(name).Add(new TextLabel { Text = text, FontSize = fontSize, Color = color, Bold = bold, Alignment = alignment });

    static void Hint(Entity button, string key, Vector2 center) =>
        Label(button, "Key", key, 22f, DimInk, bold: false).Anchor(0.5f, 0.5f, center, new Vector2(60f, 28f));
}
