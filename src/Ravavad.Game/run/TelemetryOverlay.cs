using System.Runtime.InteropServices;
using Ravavad.Vehicle;

namespace Ravavad.Run;

/// <summary>
/// The telemetry overlay, toggled by its key (F3): for each wheel of the player's car its load,
/// forward slip and slip angle, and two small plots of its tyre curves (forward force against
/// slip ratio, sideways force against slip angle, each as a share of the peak) with a dot where
/// the wheel sits on each; the engine's speed and its own torque (at the crankshaft), the gear, the clutch and the drift
/// angle; and a graph of the last frames' real time in physics, behaviours and render, stacked,
/// with a line at 16.7 ms. What stays put (the cells, the plots and their curves) is on a still
/// canvas, drawn again only when the car or its wheels change; every text is written into a
/// fixed buffer, the dots are widgets made with the display and the graph is painted into a
/// picture of its own, so a shown overlay allocates nothing from frame to frame.
/// </summary>
public sealed class TelemetryOverlay : Behaviour
{
    /// <summary>One wheel's part of the display.</summary>
    public sealed class WheelView
    {
        /// <summary>Everything of the wheel on both layers: hidden when the car has no such wheel.</summary>
        public Entity[] Parts = [];
        public TextLabel? Text;
        public Image? ForwardPlot, SidewaysPlot;
        public Image[] ForwardCurve = [], SidewaysCurve = [];
        public Image? ForwardDot, SidewaysDot;
        internal readonly TextBuffer Buffer = new(96);
        internal WheelCollider? Wheel;
        internal string Name = "";
        internal float ForwardRange = 1f, SidewaysRange = 1f;
    }

    public KeyCode key = KeyCode.F3;
    public KeyCode controllerKey = KeyCode.JoystickButton9;
    /// <summary>The overlay's canvas, shown while the overlay is on (what moves is on a canvas inside it).</summary>
    public Entity? panel;
    /// <summary>The canvas of what stays put, asked to be drawn again when that changes.</summary>
    public Canvas? still;
    public WheelView[] wheels = [];
    public TextLabel? engineText;
    /// <summary>
    /// The frame graph's columns: an image whose picture is painted here, the newest column on
    /// the right, its rows from the bottom up spanning <see cref="graphMilliseconds"/>.
    /// </summary>
    public Image? graph;
    /// <summary>Height of the graph in canvas units and the time it spans, ms.</summary>
    public float graphHeight = 150f;
    public float graphMilliseconds = 33.4f;
    /// <summary>Width of the graph in canvas units: the columns are laid out across it in whole pixels.</summary>
    public float graphWidth = 688f;
    /// <summary>Columns of the graph, and the frames each stands for (their longest is shown).</summary>
    public int graphColumns = 120, framesPerColumn = 2;
    public Color physicsColor = new(0.3f, 0.6f, 1f), behaviourColor = new(0.36f, 0.9f, 0.48f), renderColor = new(1f, 0.62f, 0.2f);

    readonly TextBuffer engineBuffer = new(160);
    RigidBody? car;
    DrivetrainController? drivetrain;
    DriftManager? drift;
    float nextSearch;
    float columnsScale;
    int columnPitch = 1, columnWidth = 1;
    // The rows each column's three parts reach in the picture as it was last painted.
    int[] paintedTops = [];

    public bool Shown => panel != null && panel.ActiveSelf;

    protected override void OnFirstFrame()
    {
        if (engineText != null) engineText.Buffer = engineBuffer;
        foreach (var w in wheels)
            if (w.Text != null) w.Text.Buffer = w.Buffer;
    }

    // Late, so the figures are those the car's behaviours left this frame.
    protected override void OnLateFrame()
    {
        if (Input.GetKeyDown(key) || Input.GetKeyDown(controllerKey)) Toggle();
        if (Shown) Refresh();
    }

    /// <summary>Brings every figure, dot and bar up to date (what a shown overlay does each frame).</summary>
    public void Refresh()
    {
        // A car that is gone (or not yet there) is looked for again once a real second.
        if ((car == null || car.IsDestroyed) && Time.RealTimeSeconds >= nextSearch)
        {
            nextSearch = Time.RealTimeSeconds + 1f;
            FindCar();
        }
        ShowWheels();
        ShowEngine();
        ShowFrames();
    }

    public void Toggle()
    {
        var p = panel ?? throw new InvalidOperationException("panel is not set");
        p.SetActive(!p.ActiveSelf);
        if (p.ActiveSelf) FindCar();
    }

    // Kept, so that looking for a car that is not there (once a second) allocates nothing.
    readonly List<DriftManager> searchDrifts = new(2);
    readonly List<WheelCollider> searchWheels = new(4);

    /// <summary>The player's car (the body whose drift is scored), its drivetrain and wheels.</summary>
    void FindCar()
    {
        car = null;
        drivetrain = null;
        drift = null;
        var scene = Scene;
        if (scene == null) return;
        var drifts = searchDrifts;
        drifts.Clear();
        scene.FindAll(drifts, includeInactive: false);
        if (drifts.Count > 0 && drifts[0].playerRB is { } body)
        {
            drift = drifts[0];
            car = body;
            drivetrain = body.Entity.GetComponent<DrivetrainController>();
        }
        var found = searchWheels;
        found.Clear();
        car?.Entity.GetComponentsInChildren(found);
        bool changed = false;
        for (int i = 0; i < wheels.Length; i++)
        {
            var view = wheels[i];
            view.Wheel = i < found.Count ? found[i] : null;
            foreach (var part in view.Parts)
            {
                changed |= part.ActiveSelf != (view.Wheel != null);
                part.SetActive(view.Wheel != null);
            }
            if (view.Wheel is not { } wheel) continue;
            changed = true;
            var name = wheel.Entity.Name;
            const string prefix = "Wheel Collider ";
            view.Name = name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name;
            view.ForwardRange = RangeOf(wheel.forwardFriction);
            view.SidewaysRange = RangeOf(wheel.sidewaysFriction);
            DrawCurve(view.ForwardCurve, view.ForwardPlot, wheel.forwardFriction, view.ForwardRange);
            DrawCurve(view.SidewaysCurve, view.SidewaysPlot, wheel.sidewaysFriction, view.SidewaysRange);
        }
        // The curves are on the still layer: its picture is drawn again with them.
        if (changed) still?.Redraw();
    }

    /// <summary>The slip a plot spans: past the curve's flat end, so the whole shape shows.</summary>
    static float RangeOf(in WheelFrictionCurve c) =>
        MathF.Max(MathF.Max(c.asymptoteSlip, c.extremumSlip) * 1.5f, 1e-3f);

    static float Share(in WheelFrictionCurve c, float slip)
    {
        float peak = c.Peak;
        return peak > 0f ? Math.Clamp(c.Evaluate(slip) / peak, 0f, 1f) : 0f;
    }

    static void DrawCurve(Image[] dots, Image? plot, in WheelFrictionCurve curve, float range)
    {
        if (plot == null || dots.Length == 0) return;
        var size = plot.Size;
        for (int i = 0; i < dots.Length; i++)
        {
            float slip = range * i / Math.Max(1, dots.Length - 1);
            dots[i].Position = new Vector2(size.X * slip / range, size.Y * Share(curve, slip));
        }
    }

    static void PlaceDot(Image? dot, Image? plot, in WheelFrictionCurve curve, float slip, float range)
    {
        if (dot == null || plot == null) return;
        var size = plot.Size;
        float s = MathF.Min(MathF.Abs(slip), range);
        dot.Position = new Vector2(size.X * s / range, size.Y * Share(curve, s));
    }

    void ShowWheels()
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            var view = wheels[i];
            if (view.Wheel is not { } wheel || wheel.IsDestroyed) continue;
            wheel.GetGroundHit(out var hit);
            var b = view.Buffer.Clear();
            b.Append(view.Name).Append('\n')
                .Append("load ").Append(hit.force / 1000f, 2).Append(" kN\n")
                .Append("slip ").Append(hit.forwardSlip, 3).Append('\n')
                .Append("angle ").Append(hit.sidewaysSlip * Angles.Rad2Deg, 1).Append('\u00B0');
            PlaceDot(view.ForwardDot, view.ForwardPlot, wheel.forwardFriction, hit.forwardSlip, view.ForwardRange);
            PlaceDot(view.SidewaysDot, view.SidewaysPlot, wheel.sidewaysFriction, hit.sidewaysSlip, view.SidewaysRange);
        }
    }

    void ShowEngine()
    {
        var b = engineBuffer.Clear();
        if (drivetrain is { } d)
        {
            // The engine's own torque at the crankshaft, not what the wheels get through the gears.
            b.Append("engine ").Append(d.RPM, 0).Append(" rpm  torque ")
                .Append(d.EngineTorque, 0).Append(" N\u00B7m  gear ");
            if (d.gearState == GearState.Neutral) b.Append('N');
            else b.Append(d.currentGear + 1);
            b.Append("  clutch ").Append(d.clutch, 2);
        }
        else b.Append("no engine");
        b.Append("  drift ").Append(drift?.driftAngle ?? 0f, 1).Append('\u00B0');
    }

    /// <summary>
    /// Paints the graph: for each column the longest of its frames, physics at the bottom, then
    /// behaviours, then render, each a share of <see cref="graphMilliseconds"/> of the graph's
    /// height, a pixel of the picture to a pixel of the window. Only the columns whose parts
    /// reach other rows than before are painted again, and the picture is marked changed (sent to
    /// the window again) only when one was.
    /// </summary>
    void ShowFrames()
    {
        if (graph == null) return;
        var screen = Screen.Of(Game!);
        float scale = Canvas.ScaleFor(new Vector2(screen.Width, screen.Height));
        if (scale != columnsScale || graph.Texture == null) LayOutColumns(scale);
        var picture = graph.Texture!;
        var timings = Game!.Timings;
        int width = picture.Width, rows = picture.Height;
        var pixels = MemoryMarshal.Cast<byte, uint>(picture.Pixels.AsSpan());
        uint physicsPixel = Pixel(physicsColor), behaviourPixel = Pixel(behaviourColor), renderPixel = Pixel(renderColor);
        float perMs = rows / graphMilliseconds;
        bool changed = false;
        for (int c = 0; c < graphColumns; c++)
        {
            // The newest column on the right.
            int age = (graphColumns - 1 - c) * framesPerColumn;
            float physics = 0f, behaviours = 0f, render = 0f, longest = -1f;
            for (int f = 0; f < framesPerColumn; f++)
            {
                timings.Get(age + f, out float p, out float b, out float r);
                if (p + b + r > longest) { longest = p + b + r; physics = p; behaviours = b; render = r; }
            }
            int physicsTop = Rows(physics * perMs, rows);
            int behaviourTop = Rows((physics + behaviours) * perMs, rows);
            int renderTop = Rows((physics + behaviours + render) * perMs, rows);
            int k = c * 3;
            if (paintedTops[k] == physicsTop && paintedTops[k + 1] == behaviourTop && paintedTops[k + 2] == renderTop) continue;
            (paintedTops[k], paintedTops[k + 1], paintedTops[k + 2]) = (physicsTop, behaviourTop, renderTop);
            changed = true;
            // Rows of the picture run from the top: row y stands at height rows - 1 - y.
            int left = c * columnPitch;
            for (int y = 0; y < rows; y++)
            {
                int h = rows - 1 - y;
                uint pixel = h < physicsTop ? physicsPixel : h < behaviourTop ? behaviourPixel : h < renderTop ? renderPixel : 0u;
                pixels.Slice(y * width + left, columnWidth).Fill(pixel);
            }
        }
        if (changed) picture.MarkChanged();
    }

    /// <summary>
    /// Sizes the graph's picture to the window's pixels: the columns a whole number of pixels
    /// apart, each a whole number of pixels wide with a one-pixel gap where there is room, the
    /// newest against the right edge, and a row a pixel. Columns spaced in fractions of a pixel
    /// would show gaps of none or one pixel at random, as stripes. Only a new window size makes
    /// a new picture.
    /// </summary>
    void LayOutColumns(float scale)
    {
        columnsScale = scale;
        int columns = Math.Max(1, graphColumns);
        float widthPixels = graphWidth * scale;
        columnPitch = Math.Max(1, (int)MathF.Floor(widthPixels / columns));
        columnWidth = columnPitch >= 2 ? columnPitch - 1 : 1;
        float left = MathF.Max(0f, MathF.Floor(widthPixels - columnPitch * columns));
        int rows = Math.Max(1, (int)MathF.Round(graphHeight * scale));
        graph!.Texture = new Texture2D("Frame graph", columnPitch * columns, rows) { Smooth = false, Repeat = false };
        paintedTops = new int[columns * 3];
        Array.Fill(paintedTops, -1);
        graph.Position = new Vector2(left / scale, 0f);
        graph.Size = new Vector2(columnPitch * columns / scale, rows / scale);
    }

    /// <summary>How many rows a height (in rows) fills, within the picture.</summary>
    static int Rows(float height, int rows) => float.IsFinite(height) ? Math.Clamp((int)MathF.Round(height), 0, rows) : 0;

    /// <summary>A colour as the picture's four bytes, red first.</summary>
    static uint Pixel(Color c) =>
        (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
