using Ravavad.Vehicle;

namespace Ravavad.Run;

/// <summary>
/// The telemetry overlay, toggled by its key (F3): for each wheel of the player's car its load,
/// forward slip and slip angle, and two small plots of its tyre curves (forward force against
/// slip ratio, sideways force against slip angle, each as a share of the peak) with a dot where
/// the wheel sits on each; the engine's speed and torque, the gear, the clutch and the drift
/// angle; and a graph of the last frames' real time in physics, behaviours and render, stacked,
/// with a line at 16.7 ms. Every text is written into a fixed buffer and every mark is a widget
/// made with the display, so a shown overlay allocates nothing from frame to frame.
/// </summary>
public sealed class TelemetryOverlay : Behaviour
{
    /// <summary>One wheel's part of the display.</summary>
    public sealed class WheelView
    {
        public Entity? Root;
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
    /// <summary>The overlay's canvas, shown while the overlay is on.</summary>
    public Entity? panel;
    public WheelView[] wheels = [];
    public TextLabel? engineText;
    /// <summary>The frame graph's bars: three a column (physics, behaviours, render, bottom to top), oldest column first.</summary>
    public Image[] graphBars = [];
    /// <summary>Height of the graph in canvas units and the time it spans, ms.</summary>
    public float graphHeight = 150f;
    public float graphMilliseconds = 33.4f;
    /// <summary>Width of the graph in canvas units: the columns are laid out across it in whole pixels.</summary>
    public float graphWidth = 688f;
    /// <summary>Frames a column of the graph stands for (their longest is shown).</summary>
    public int framesPerColumn = 2;

    readonly TextBuffer engineBuffer = new(160);
    RigidBody? car;
    DrivetrainController? drivetrain;
    DriftManager? drift;
    float nextSearch;
    float columnsScale;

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
        for (int i = 0; i < wheels.Length; i++)
        {
            var view = wheels[i];
            view.Wheel = i < found.Count ? found[i] : null;
            view.Root?.SetActive(view.Wheel != null);
            if (view.Wheel is not { } wheel) continue;
            var name = wheel.Entity.Name;
            const string prefix = "Wheel Collider ";
            view.Name = name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name;
            view.ForwardRange = RangeOf(wheel.forwardFriction);
            view.SidewaysRange = RangeOf(wheel.sidewaysFriction);
            DrawCurve(view.ForwardCurve, view.ForwardPlot, wheel.forwardFriction, view.ForwardRange);
            DrawCurve(view.SidewaysCurve, view.SidewaysPlot, wheel.sidewaysFriction, view.SidewaysRange);
        }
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
            b.Append("engine ").Append(d.RPM, 0).Append(" rpm   ")
                .Append(d.currentTorque, 0).Append(" N m   gear ");
            if (d.gearState == GearState.Neutral) b.Append('N');
            else b.Append(d.currentGear + 1);
            b.Append("   clutch ").Append(d.clutch, 2);
        }
        else b.Append("no engine");
        b.Append("   drift ").Append(drift?.driftAngle ?? 0f, 1).Append('\u00B0');
    }

    void ShowFrames()
    {
        var timings = Game!.Timings;
        int columns = graphBars.Length / 3;
        var screen = Screen.Of(Game);
        float scale = Canvas.ScaleFor(new Vector2(screen.Width, screen.Height));
        if (scale != columnsScale) LayOutColumns(columns, scale);
        float perMs = graphHeight / graphMilliseconds;
        for (int c = 0; c < columns; c++)
        {
            // The newest column on the right.
            int age = (columns - 1 - c) * framesPerColumn;
            float physics = 0f, behaviours = 0f, render = 0f, longest = -1f;
            for (int f = 0; f < framesPerColumn; f++)
            {
                timings.Get(age + f, out float p, out float b, out float r);
                if (p + b + r > longest) { longest = p + b + r; physics = p; behaviours = b; render = r; }
            }
            float y = 0f;
            y = Stack(graphBars[c * 3], y, physics * perMs);
            y = Stack(graphBars[c * 3 + 1], y, behaviours * perMs);
            Stack(graphBars[c * 3 + 2], y, render * perMs);
        }
    }

    /// <summary>
    /// Puts the columns a whole number of pixels apart, each a whole number of pixels wide with a
    /// one-pixel gap where there is room, the newest against the right edge: columns spaced in
    /// fractions of a pixel would show gaps of none or one pixel at random, as stripes.
    /// </summary>
    void LayOutColumns(int columns, float scale)
    {
        columnsScale = scale;
        if (columns == 0) return;
        float widthPixels = graphWidth * scale;
        float pitch = MathF.Max(1f, MathF.Floor(widthPixels / columns));
        float gap = pitch >= 2f ? 1f : 0f;
        float left = MathF.Max(0f, MathF.Floor(widthPixels - pitch * columns));
        for (int c = 0; c < columns; c++)
            for (int k = 0; k < 3; k++)
            {
                var bar = graphBars[c * 3 + k];
                bar.Position = new Vector2((left + c * pitch) / scale, bar.Position.Y);
                bar.Size = new Vector2((pitch - gap) / scale, bar.Size.Y);
            }
    }

    float Stack(Image bar, float bottom, float height)
    {
        float h = Math.Clamp(height, 0f, MathF.Max(0f, graphHeight - bottom));
        bar.Position = new Vector2(bar.Position.X, bottom);
        bar.Size = new Vector2(bar.Size.X, h);
        return bottom + h;
    }
}
