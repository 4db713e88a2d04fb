using Ravavad.Content.Fleet;

namespace Ravavad.Content.Cars;

/// <summary>
/// A fleet entry's tuning in the figures the shared vehicle builders take (the engine, gearbox,
/// brakes, steering, wheels and sound; the shape comes from the entry's model), and what the
/// data leaves to the template: where the centre of mass sits, how the wheels hang at rest,
/// how many cylinders the engine sounds like.
/// </summary>
internal static class FleetFigures
{
    /// <summary>Where a wheel hangs when the car rests on the ground: half way down its travel.</summary>
    public const float RestPosition = 0.5f;

    const float Gravity = 9.81f;

    public static CarFigures Car(FleetEntry e) => ReferenceVehicles.ReferenceCar with
    {
        Name = e.Name,
        Tag = e.Tag,
        Mass = e.Mass,
        WheelMass = WheelMass(e),
        SuspensionDistance = e.Wheels.SuspensionDistance,
        Suspension = Suspension(e),
        ForwardFriction = RoadTyre.Forward with { stiffness = e.Wheels.ForwardStiffness },
        SidewaysFriction = RoadTyre.Sideways with { stiffness = e.Wheels.SidewaysStiffness },
        AntiRoll = e.AntiRollBar ? e.AntiRoll : 0f,
        Engine = Engine(e),
        BrakePower = e.BrakePower,
        SteeringCurve = Points(e.SteeringCurve),
        BrakeLight = new Color(1f, 0.08f, 0.04f, 1f),
        BrakeLightIntensity = 1f,
    };

    public static MotorcycleFigures Motorcycle(FleetEntry e) => ReferenceVehicles.ReferenceMotorcycle with
    {
        Name = e.Name,
        Tag = e.Tag,
        Mass = e.Mass,
        WheelMass = WheelMass(e),
        SuspensionDistance = e.Wheels.SuspensionDistance,
        Spring = e.Wheels.Spring,
        Damper = e.Wheels.Damper,
        ForwardFriction = RoadTyre.Forward with { stiffness = e.Wheels.ForwardStiffness },
        SidewaysFriction = RoadTyre.Sideways with { stiffness = e.Wheels.SidewaysStiffness },
        Engine = Engine(e),
        BrakePower = e.BrakePower,
    };

    /// <summary>The entry's engine and gearbox, with the dial of the reference car.</summary>
    public static EngineFigures Engine(FleetEntry e)
    {
        var engine = e.Engine;
        return new EngineFigures
        {
            MotorPower = engine.MotorPower,
            Cylinders = Cylinders(e),
            IdleRpm = engine.IdleRpm,
            RedLine = engine.RedLine,
            IncreaseGearRpm = engine.IncreaseGearRpm,
            DecreaseGearRpm = engine.DecreaseGearRpm,
            GearRatios = (float[])engine.GearRatios.Clone(),
            DifferentialRatio = engine.DifferentialRatio,
            ChangeGearTime = engine.ChangeGearTime,
            PowerCurve = Points(engine.PowerCurve),
        };
    }

    /// <summary>
    /// The suspension of every wheel: the data's spring and damper, relaxed at the point that
    /// lets the static load settle the wheel at <see cref="RestPosition"/> of its travel.
    /// </summary>
    public static JointSpring Suspension(FleetEntry e) => new()
    {
        spring = e.Wheels.Spring,
        damper = e.Wheels.Damper,
        targetPosition = MathF.Min(1f, RestPosition + Sag(e)),
    };

    /// <summary>Where the wheel settles at rest, 0 (compressed) to 1 (extended).</summary>
    public static float RestOf(FleetEntry e) => Suspension(e).targetPosition - Sag(e);

    /// <summary>The share of its travel the spring gives under the wheel's static load.</summary>
    static float Sag(FleetEntry e)
    {
        int wheels = e.IsMotorcycle ? 2 : 4;
        return e.Mass * Gravity / wheels / (e.Wheels.Spring * e.Wheels.SuspensionDistance);
    }

    /// <summary>
    /// The centre of mass above the ground: about a third of the body's height (a car's engine
    /// and floor sit low), kept within reach of the wheels' track so hard cornering does not
    /// roll a tall body over.
    /// </summary>
    public static float CentreOfMassHeight(FleetEntry e) => Math.Clamp(e.Dimensions.Height * 0.3f, 0.25f, 0.8f);

    /// <summary>
    /// The engine's cylinders, by what the car is: a twin on the motorcycle, a screaming ten in
    /// the formula car, a diesel six in the heavy vehicles, eights in the big-engined cars,
    /// sixes in the strong ones and fours in the rest.
    /// </summary>
    public static int Cylinders(FleetEntry e) => e.Body switch
    {
        BodyType.Motorcycle => 2,
        BodyType.Formula => 10,
        BodyType.Bus or BodyType.Truck or BodyType.Tractor => 6,
        _ when e.Engine.MotorPower >= 240f || (e.Engine.MotorPower >= 190f && e.Engine.RedLine <= 5500f) => 8,
        _ when e.Engine.MotorPower >= 150f => 6,
        _ => 4,
    };

    /// <summary>A wheel's mass grows with the vehicle's.</summary>
    static float WheelMass(FleetEntry e) => Math.Clamp(e.Mass / 60f, 10f, 120f);

    static (float, float)[] Points(CurvePoint[] points)
    {
        var p = new (float, float)[points.Length];
        for (int i = 0; i < points.Length; i++) p[i] = (points[i].X, points[i].Y);
        return p;
    }
}
