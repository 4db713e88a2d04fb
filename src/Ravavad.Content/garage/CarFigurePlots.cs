using Ravavad.Content.Fleet;

namespace Ravavad.Content.Garage;

/// <summary>
/// The poster's two small plots, from the car's fleet data: engine power and torque against
/// engine speed (idle to red line), and road speed against engine speed in each forward gear
/// (the wheels' speed with the clutch closed, slip and drag aside). Drawn once into a small
/// texture when the poster is built; nothing is drawn per frame.
/// </summary>
public static class CarFigurePlots
{
    /// <summary>Samples along each curve.</summary>
    public const int Samples = 48;

    /// <summary>hp·rpm to N·m: torque = power × this ÷ rpm.</summary>
    public const float HpRpmToNewtonMetres = Ravavad.Vehicle.DrivetrainController.HpRpmToNewtonMetres;

    /// <summary>The engine's power (hp) and torque (N·m) at <paramref name="rpm"/>, as the drivetrain pulls.</summary>
    public static (float powerHp, float torqueNm) At(FleetEntry e, Curve powerCurve, float rpm)
    {
        float power = powerCurve.Evaluate(rpm / e.Engine.RedLine) * e.Engine.MotorPower;
        return (power, rpm > 0f ? power * HpRpmToNewtonMetres / rpm : 0f);
    }

    /// <summary>Road speed in km/h at <paramref name="rpm"/> in a gear of <paramref name="ratio"/>.</summary>
    public static float SpeedKmh(FleetEntry e, float ratio, float rpm)
    {
        float overall = ratio * e.Engine.DifferentialRatio;
        if (overall <= 0f) return 0f;
        return rpm / overall * MathF.Tau * e.Dimensions.WheelRadius / 60f * 3.6f;
    }

    /// <summary>The curves' figures: sampled power and torque, the highest of each, the forward gears' ratios.</summary>
    public sealed record Figures(float[] Rpm, float[] PowerHp, float[] TorqueNm, float MaxPowerHp, float MaxTorqueNm, float[] ForwardRatios, float TopSpeedKmh);

    public static Figures Of(FleetEntry e)
    {
        var curve = e.BuildPowerCurve();
        float idle = MathF.Max(1f, e.Engine.IdleRpm), red = MathF.Max(idle + 1f, e.Engine.RedLine);
        var rpm = new float[Samples];
        var power = new float[Samples];
        var torque = new float[Samples];
        float maxP = 0f, maxT = 0f;
        for (int i = 0; i < Samples; i++)
        {
            rpm[i] = idle + (red - idle) * i / (Samples - 1);
            (power[i], torque[i]) = At(e, curve, rpm[i]);
            maxP = MathF.Max(maxP, power[i]);
            maxT = MathF.Max(maxT, torque[i]);
        }
        var ratios = new List<float>();
        foreach (var r in e.Engine.GearRatios) if (r > 0f) ratios.Add(r);
        float top = 0f;
        foreach (var r in ratios) top = MathF.Max(top, SpeedKmh(e, r, red));
        return new Figures(rpm, power, torque, maxP, maxT, ratios.ToArray(), top);
    }

    public const int Width = 300, Height = 190;
    const int Margin = 6;

    public static readonly Color Back = new(0.10f, 0.11f, 0.14f, 1f);
    public static readonly Color Grid = new(0.22f, 0.24f, 0.29f, 1f);
    public static readonly Color PowerColour = new(0.98f, 0.62f, 0.18f, 1f);
    public static readonly Color TorqueColour = new(0.36f, 0.78f, 1f, 1f);

    /// <summary>Power (orange) and torque (blue) against engine speed, each scaled to its own highest value.</summary>
    public static Texture2D PowerAndTorque(FleetEntry e, Figures f)
    {
        var t = Canvas(e.Key + " power plot");
        Line(t, f.Rpm, f.TorqueNm, f.Rpm[0], f.Rpm[^1], f.MaxTorqueNm * 1.1f, TorqueColour);
        Line(t, f.Rpm, f.PowerHp, f.Rpm[0], f.Rpm[^1], f.MaxPowerHp * 1.1f, PowerColour);
        t.MarkChanged();
        return t;
    }

    /// <summary>Speed against engine speed, one line a gear, from 0 rpm to the red line.</summary>
    public static Texture2D GearSpeeds(FleetEntry e, Figures f)
    {
        var t = Canvas(e.Key + " gear plot");
        float red = f.Rpm[^1];
        var rpm = new[] { 0f, red };
        var speed = new float[2];
        for (int g = 0; g < f.ForwardRatios.Length; g++)
        {
            speed[1] = SpeedKmh(e, f.ForwardRatios[g], red);
            float k = f.ForwardRatios.Length == 1 ? 0f : g / (float)(f.ForwardRatios.Length - 1);
            Line(t, rpm, speed, 0f, red, f.TopSpeedKmh * 1.05f, Color.Lerp(new Color(0.55f, 0.95f, 0.55f), new Color(0.95f, 0.35f, 0.45f), k));
        }
        t.MarkChanged();
        return t;
    }

    static Texture2D Canvas(string name)
    {
        var t = new Texture2D(name, Width, Height) { Repeat = false };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                bool grid = (x - Margin) % ((Width - 2 * Margin) / 4) == 0 && x >= Margin && x <= Width - Margin
                            || (y - Margin) % ((Height - 2 * Margin) / 4) == 0 && y >= Margin && y <= Height - Margin;
                t.SetPixel(x, y, grid ? Grid : Back);
            }
        return t;
    }

    /// <summary>A polyline through (xs, ys), x from x0 to x1 across the plot, y from 0 to yMax upwards, 2 px thick.</summary>
    static void Line(Texture2D t, float[] xs, float[] ys, float x0, float x1, float yMax, Color c)
    {
        if (yMax <= 0f || x1 <= x0) return;
        float Px(float x) => Margin + (x - x0) / (x1 - x0) * (Width - 2 * Margin - 1);
        float Py(float y) => Height - 1 - Margin - Math.Clamp(y / yMax, 0f, 1f) * (Height - 2 * Margin - 1);
        for (int i = 1; i < xs.Length; i++)
        {
            float ax = Px(xs[i - 1]), ay = Py(ys[i - 1]), bx = Px(xs[i]), by = Py(ys[i]);
            int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(bx - ax), MathF.Abs(by - ay))) + 1;
            for (int s = 0; s <= steps; s++)
            {
                float k = s / (float)steps;
                int x = (int)MathF.Round(ax + (bx - ax) * k), y = (int)MathF.Round(ay + (by - ay) * k);
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int px = x + dx, py = y + dy;
                        if (px >= 0 && px < Width && py >= 0 && py < Height) t.SetPixel(px, py, c);
                    }
            }
        }
    }
}
