using Ravavad.Content.Cars;

namespace Ravavad.Content;

/// <summary>
/// An engine with its gearbox and the dial that shows it; by default the reference car's
/// 120 hp four-cylinder with four gears.
/// </summary>
public sealed record EngineFigures
{
    /// <summary>Horsepower at the top of the power curve.</summary>
    public float MotorPower { get; init; } = 120f;
    /// <summary>How many cylinders the engine sounds like.</summary>
    public int Cylinders { get; init; } = 4;
    public float IdleRpm { get; init; } = 850f;
    public float RedLine { get; init; } = 7000f;
    public float IncreaseGearRpm { get; init; } = 6200f;
    public float DecreaseGearRpm { get; init; } = 2600f;
    public float[] GearRatios { get; init; } = [3.2f, 2.0f, 1.35f, 0.9f];
    public float DifferentialRatio { get; init; } = 3.42f;
    public float ChangeGearTime { get; init; } = 0.5f;
    /// <summary>Fraction of the power against engine speed / red line.</summary>
    public (float rpmFraction, float power)[] PowerCurve { get; init; } =
        [(0f, 0.25f), (0.3f, 0.55f), (0.6f, 0.85f), (0.85f, 1f), (1f, 0.9f), (1.15f, 0.4f), (1.3f, 0f)];
    /// <summary>The dashboard needle's angle at 0 rpm and at 1.1 × the red line.</summary>
    public float MinNeedleRotation { get; init; } = 135f;
    public float MaxNeedleRotation { get; init; } = -135f;

    public DialScale Dial => new(RedLine, MinNeedleRotation, MaxNeedleRotation);
}

/// <summary>
/// The slip curves of a road tyre. Grip is about 1.0 of the load at the peak both ways, 0.85
/// forward when locked (braking from 100 km/h in some 45 m) and 0.8 sideways in a full slide.
/// </summary>
public static class RoadTyre
{
    public static WheelFrictionCurve Forward => new()
    {
        extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.85f, stiffness = 1f,
    };

    public static WheelFrictionCurve Sideways => new()
    {
        extremumSlip = 0.15f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.8f, stiffness = 1f,
    };
}

/// <summary>
/// Everything that makes one car model what it is, with the reference car's values as the
/// defaults: 1200 kg on four 0.33 m wheels with a 120 hp four-cylinder and four gears. The
/// springs give about 1.8 Hz per corner (a firm road car) and settle each wheel near the middle
/// of its travel; the dampers about 0.4 of critical.
/// Make a model with <c>ReferenceVehicles.ReferenceCar with { ... }</c>.
/// </summary>
public sealed record CarFigures
{
    public string Name { get; init; } = "Reference car";
    /// <summary>Model tag on the body collider, which trigger volumes compare.</summary>
    public string Tag { get; init; } = "";

    // Body and chassis, metres and kilograms. The car's origin sits on the ground at rest,
    // x right, z forward.
    public float Mass { get; init; } = 1200f;
    /// <summary>The lower body's box (width, height, length) and the height of its centre.</summary>
    public Vector3 HullSize { get; init; } = new(1.8f, 0.55f, 4.2f);
    public float HullHeight { get; init; } = 0.72f;
    /// <summary>The cabin's box and its centre.</summary>
    public Vector3 CabinSize { get; init; } = new(1.5f, 0.5f, 2.2f);
    public Vector3 CabinCenter { get; init; } = new(0f, 1.25f, -0.2f);
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.5f, 0f);
    public float Wheelbase { get; init; } = 2.6f;
    public float FrontTrack { get; init; } = 1.56f;
    public float RearTrack { get; init; } = 1.56f;
    /// <summary>Height of the wheels' mounting points above the origin.</summary>
    public float MountHeight { get; init; } = 0.45f;
    public float FrontWheelRadius { get; init; } = 0.33f;
    public float RearWheelRadius { get; init; } = 0.33f;
    public float WheelWidth { get; init; } = 0.22f;
    public float WheelMass { get; init; } = 20f;
    public float SuspensionDistance { get; init; } = 0.25f;
    public JointSpring Suspension { get; init; } = new() { spring = 40000f, damper = 3500f, targetPosition = 0.8f };
    public WheelFrictionCurve ForwardFriction { get; init; } = RoadTyre.Forward;
    public WheelFrictionCurve SidewaysFriction { get; init; } = RoadTyre.Sideways;
    /// <summary>Anti-roll bar stiffness, newtons per unit of travel difference; 0 leaves the bar off.</summary>
    public float AntiRoll { get; init; } = 5000f;
    /// <summary>Air drag: the fraction of its speed the body loses per second.</summary>
    public float LinearDrag { get; init; } = 0.025f;

    /// <summary>Engine, gearbox and dashboard dial.</summary>
    public EngineFigures Engine { get; init; } = new();

    // Brakes and steering.
    /// <summary>Brake torque on the whole car at full demand, newton-metres.</summary>
    public float BrakePower { get; init; } = 3000f;
    /// <summary>Largest steer angle in degrees against speed in km/h.</summary>
    public (float kmh, float degrees)[] SteeringCurve { get; init; } =
        [(0f, 35f), (40f, 24f), (80f, 14f), (140f, 8f), (220f, 5f)];

    // Engine sound.
    public float IdleMaxVolume { get; init; } = 0.5f;
    public float RunningMaxVolume { get; init; } = 0.9f;
    public float RunningMaxPitch { get; init; } = 2f;
    public float ReverseMaxVolume { get; init; } = 0.7f;
    public float ReverseMaxPitch { get; init; } = 1.6f;

    // Colours.
    public Color Paint { get; init; } = new(0.75f, 0.12f, 0.1f);
    public Color Trim { get; init; } = new(0.12f, 0.12f, 0.14f);
    public Color Glass { get; init; } = new(0.2f, 0.25f, 0.3f, 0.7f);
    public Color BrakeLight { get; init; } = new(1f, 0.08f, 0.04f, 1f);
    /// <summary>Brake-light brightness in stops.</summary>
    public float BrakeLightIntensity { get; init; } = 2f;
}

/// <summary>A motorcycle model, with the reference motorcycle's values as the defaults.</summary>
public sealed record MotorcycleFigures
{
    public string Name { get; init; } = "Reference motorcycle";
    public string Tag { get; init; } = "";
    public float Mass { get; init; } = 220f;
    /// <summary>
    /// The body's box and the height of its centre above the origin. The origin sits in the
    /// body, so the controller's centre of mass half a metre below it comes out just above the
    /// ground.
    /// </summary>
    public Vector3 BodySize { get; init; } = new(0.45f, 0.6f, 1.9f);
    public float BodyHeight { get; init; } = 0f;
    /// <summary>
    /// Height of the wheels' mounting points above the origin (below it: negative). Above the
    /// centre of mass, so the suspension holds the leaning body up like a pendulum.
    /// </summary>
    public float MountHeight { get; init; } = -0.1f;
    public float Wheelbase { get; init; } = 1.45f;
    public float WheelRadius { get; init; } = 0.31f;
    public float WheelWidth { get; init; } = 0.16f;
    public float WheelMass { get; init; } = 12f;
    public float SuspensionDistance { get; init; } = 0.15f;
    public float Spring { get; init; } = 18000f;
    public float Damper { get; init; } = 1800f;
    public WheelFrictionCurve ForwardFriction { get; init; } = RoadTyre.Forward;
    public WheelFrictionCurve SidewaysFriction { get; init; } = RoadTyre.Sideways;

    /// <summary>
    /// Gain from the lean command to roll acceleration. The lean command has no feedback from
    /// the actual roll, so on our physics a strong gain (the controller's own default is 250)
    /// rolls the motorcycle over at full steering; 4 leans it some 30° into a full turn.
    /// </summary>
    public float LeanTorque { get; init; } = 4f;

    /// <summary>A 70 hp twin that revs to 10,000 through five gears.</summary>
    public EngineFigures Engine { get; init; } = new()
    {
        MotorPower = 70f,
        Cylinders = 2,
        IdleRpm = 1300f,
        RedLine = 10000f,
        IncreaseGearRpm = 9000f,
        DecreaseGearRpm = 4000f,
        GearRatios = [2.8f, 2.0f, 1.6f, 1.3f, 1.1f],
        DifferentialRatio = 3.0f,
        ChangeGearTime = 0.3f,
        PowerCurve = [(0f, 0.2f), (0.4f, 0.55f), (0.75f, 0.9f), (0.9f, 1f), (1f, 0.95f), (1.2f, 0f)],
    };
    /// <summary>The motorcycle has no starter: 1 or more lets its engine drive.</summary>
    public int IsEngineRunning { get; init; } = 2;
    public float BrakePower { get; init; } = 900f;
    public Color Paint { get; init; } = new(0.1f, 0.3f, 0.75f);
    public Color Trim { get; init; } = new(0.1f, 0.1f, 0.1f);
}
