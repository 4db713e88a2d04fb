namespace Ravavad.Content.Fleet;

/// <summary>The shape family a car model is built from.</summary>
public enum BodyType { Sedan, Hatchback, Estate, Coupe, Convertible, Suv, Minivan, Van, Bus, Truck, Tractor, Formula, Motorcycle }

/// <summary>How a car is dressed beyond its paint: taxi signs, service stripes, camouflage.</summary>
public enum Livery { Plain, Taxi, Police, Militia, Medical, Military, Racing, TwoTone }

/// <summary>Which beacon behaviour a car carries, if any.</summary>
public enum BeaconPattern { None, Sirens, SirenBlue, SirensZiyelo, SirensCrown }

public enum SirenKind { None, Siren, Airhorn }

/// <summary>
/// Outer measures of a model, in metres. The root of a built car sits <see cref="OriginHeight"/>
/// above the ground when the car rests on its wheels; its wheels stand
/// <see cref="Wheelbase"/> apart along z and <see cref="Track"/> apart along x.
/// </summary>
public sealed record Dimensions(
    float Length, float Width, float Height,
    float Wheelbase, float Track, float WheelRadius,
    float RideHeight, float OriginHeight);

/// <summary>Engine and gearbox tuning of one model.</summary>
public sealed record EngineTuning(
    float MotorPower, float RedLine, float IdleRpm,
    float[] GearRatios, float DifferentialRatio,
    float IncreaseGearRpm, float DecreaseGearRpm, float ChangeGearTime,
    CurvePoint[] PowerCurve);

/// <summary>A point of a curve given in data: x and the value there.</summary>
public readonly record struct CurvePoint(float X, float Y);

/// <summary>Suspension and tyre tuning shared by the four wheels of a model.</summary>
public sealed record WheelTuning(
    float Spring, float Damper, float SuspensionDistance,
    float ForwardStiffness, float SidewaysStiffness);

/// <summary>One vehicle of the fleet, as the data file describes it.</summary>
public sealed record FleetEntry(
    int Index,
    string Key,
    string Name,
    int Year,
    string Tag,
    BodyType Body,
    Livery Livery,
    Color Paint,
    Color Accent,
    bool PaintPanel,
    Dimensions Dimensions,
    float Mass,
    EngineTuning Engine,
    CurvePoint[] SteeringCurve,
    float BrakePower,
    WheelTuning Wheels,
    bool AntiRollBar,
    float AntiRoll,
    BeaconPattern Beacon,
    SirenKind Siren)
{
    public bool IsMotorcycle => Body == BodyType.Motorcycle;

    /// <summary>The power curve as the drivetrain reads it: fraction of power by rpm / red line.</summary>
    public Curve BuildPowerCurve() => ToCurve(Engine.PowerCurve);

    /// <summary>The largest steer angle in degrees by speed in km/h.</summary>
    public Curve BuildSteeringCurve() => ToCurve(SteeringCurve);

    static Curve ToCurve(CurvePoint[] points)
    {
        var p = new (float, float)[points.Length];
        for (int i = 0; i < points.Length; i++) p[i] = (points[i].X, points[i].Y);
        return Curve.Smooth(p);
    }
}
