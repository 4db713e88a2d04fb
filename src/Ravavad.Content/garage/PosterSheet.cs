using Ravavad.Content.Fleet;

namespace Ravavad.Content.Garage;

/// <summary>
/// The facts a car's poster prints, from its fleet entry: name, year and body type, engine
/// power, mass, the number of gears and the top speed that the gearing allows at the red line
/// (air and rolling drag aside: the speed of the wheels with the engine at the red line in the
/// highest gear).
/// </summary>
public readonly record struct PosterSheet(string Name, int Year, string Body, float PowerHp, float MassKg, int Gears, float RedLine, float TopSpeedKmh)
{
    public static PosterSheet Of(FleetEntry e) => new(
        e.Name, e.Year, BodyName(e.Body), e.Engine.MotorPower, e.Mass, e.Engine.GearRatios.Length, e.Engine.RedLine, TopSpeed(e));

    /// <summary>km/h at the red line in the top gear: rpm × wheel circumference ÷ (top ratio × final drive).</summary>
    public static float TopSpeed(FleetEntry e)
    {
        var engine = e.Engine;
        float top = float.MaxValue;
        foreach (var ratio in engine.GearRatios) if (ratio > 0f) top = MathF.Min(top, ratio);
        if (top == float.MaxValue || engine.DifferentialRatio <= 0f) return 0f;
        float wheelRpm = engine.RedLine / (top * engine.DifferentialRatio);
        float metresPerSecond = wheelRpm * MathF.Tau * e.Dimensions.WheelRadius / 60f;
        return metresPerSecond * 3.6f;
    }

    public static string BodyName(BodyType body) => body switch
    {
        BodyType.Sedan => "Saloon",
        BodyType.Hatchback => "Hatchback",
        BodyType.Estate => "Estate",
        BodyType.Coupe => "Coupé",
        BodyType.Convertible => "Convertible",
        BodyType.Suv => "Off-roader",
        BodyType.Minivan => "People carrier",
        BodyType.Van => "Van",
        BodyType.Bus => "Bus",
        BodyType.Truck => "Lorry",
        BodyType.Tractor => "Tractor unit",
        BodyType.Formula => "Single-seater racer",
        BodyType.Motorcycle => "Motorcycle",
        _ => body.ToString(),
    };

    /// <summary>The sheet's rows as the poster prints them, caption and value.</summary>
    public (string caption, string value)[] Rows() =>
    [
        ("Body", Body),
        ("Year", Year.ToString()),
        ("Engine power", $"{PowerHp:0} hp"),
        ("Mass", $"{MassKg:0} kg"),
        ("Gears", Gears.ToString()),
        ("Red line", $"{RedLine:0} rpm"),
        ("Top speed", $"{TopSpeedKmh:0} km/h"),
    ];
}
