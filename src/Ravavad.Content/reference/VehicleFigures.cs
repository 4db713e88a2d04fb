namespace Ravavad.Content;

/// <summary>
/// Everything that makes one car model what it is, with the reference car's values as the
/// defaults: a 1200 kg saloon on four 0.33 m wheels with a 120 hp four-cylinder and four gears.
/// Make a model with <c>ReferenceVehicles.ReferenceCar with { ... }</c>.
/// </summary>
public sealed record CarFigures
{
    public string Name { get; init; } = "Reference car";
    /// <summary>Model tag on the body collider, which trigger volumes compare.</summary>
    public string Tag { get; init; } = "";

    // Body and chassis, metres and kilograms.
    public float Mass { get; init; } = 1200f;
    /// <summary>Width, height and length of the body's box.</summary>
    public Vector3 BodySize { get; init; } = new(1.8f, 0.75f, 4.3f);
    /// <summary>Height of the body box's centre above the wheels' mounting points.</summary>
    public float BodyHeight { get; init; } = 0.3f;
    public float CabinHeight { get; init; } = 0.5f;
    /// <summary>Centre of mass in the body's space (low, for stability).</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, -0.1f, 0.05f);
    public float Wheelbase { get; init; } = 2.6f;
    public float FrontTrack { get; init; } = 1.55f;
    public float RearTrack { get; init; } = 1.55f;
    public float FrontWheelRadius { get; init; } = 0.33f;
    public float RearWheelRadius { get; init; } = 0.33f;
    public float WheelWidth { get; init; } = 0.22f;
    public float WheelMass { get; init; } = 20f;
    public float SuspensionDistance { get; init; } = 0.2f;
    public float Spring { get; init; } = 35000f;
    public float Damper { get; init; } = 4500f;
    public float ForwardGrip { get; init; } = 1f;
    public float SidewaysGrip { get; init; } = 1f;
    /// <summary>Anti-roll bar stiffness, newtons per unit of travel difference; 0 leaves the bar off.</summary>
    public float AntiRoll { get; init; } = 5000f;
    /// <summary>The body's air drag (per second).</summary>
    public float LinearDrag { get; init; } = 0.05f;

    // Engine and gearbox.
    /// <summary>Horsepower at the top of the power curve.</summary>
    public float MotorPower { get; init; } = 120f;
    public int Cylinders { get; init; } = 4;
    public float IdleRpm { get; init; } = 850f;
    public float RedLine { get; init; } = 7000f;
    public float IncreaseGearRpm { get; init; } = 6200f;
    public float DecreaseGearRpm { get; init; } = 2600f;
    public float[] GearRatios { get; init; } = [3.2f, 2.1f, 1.5f, 1.15f];
    public float DifferentialRatio { get; init; } = 3.9f;
    public float ChangeGearTime { get; init; } = 0.5f;
    /// <summary>Fraction of the power against engine speed / red line.</summary>
    public (float rpmFraction, float power)[] PowerCurve { get; init; } =
        [(0f, 0.25f), (0.3f, 0.55f), (0.6f, 0.85f), (0.85f, 1f), (1f, 0.9f), (1.15f, 0.4f), (1.3f, 0f)];

    // Brakes and steering.
    /// <summary>Brake torque on the whole car at full demand, newton-metres.</summary>
    public float BrakePower { get; init; } = 3000f;
    /// <summary>Largest steer angle in degrees against speed in km/h.</summary>
    public (float kmh, float degrees)[] SteeringCurve { get; init; } =
        [(0f, 35f), (40f, 24f), (80f, 14f), (140f, 8f), (220f, 5f)];

    // Dashboard.
    public float MinNeedleRotation { get; init; } = 135f;
    public float MaxNeedleRotation { get; init; } = -135f;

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
    public Vector3 BodySize { get; init; } = new(0.45f, 0.6f, 1.9f);
    public float BodyHeight { get; init; } = 0.25f;
    public float Wheelbase { get; init; } = 1.45f;
    public float WheelRadius { get; init; } = 0.31f;
    public float WheelWidth { get; init; } = 0.16f;
    public float WheelMass { get; init; } = 12f;
    public float SuspensionDistance { get; init; } = 0.15f;
    public float Spring { get; init; } = 18000f;
    public float Damper { get; init; } = 1800f;

    public float MotorPower { get; init; } = 70f;
    /// <summary>The motorcycle has no starter: 1 or more lets its engine drive.</summary>
    public int IsEngineRunning { get; init; } = 2;
    public float IdleRpm { get; init; } = 1300f;
    public float RedLine { get; init; } = 10000f;
    public float IncreaseGearRpm { get; init; } = 9000f;
    public float DecreaseGearRpm { get; init; } = 4000f;
    public float[] GearRatios { get; init; } = [2.8f, 2.0f, 1.6f, 1.3f, 1.1f];
    public float DifferentialRatio { get; init; } = 3.0f;
    public float ChangeGearTime { get; init; } = 0.3f;
    public (float rpmFraction, float power)[] PowerCurve { get; init; } =
        [(0f, 0.2f), (0.4f, 0.55f), (0.75f, 0.9f), (0.9f, 1f), (1f, 0.95f), (1.2f, 0f)];
    public float BrakePower { get; init; } = 900f;

    public float MinNeedleRotation { get; init; } = 135f;
    public float MaxNeedleRotation { get; init; } = -135f;
    public Color Paint { get; init; } = new(0.1f, 0.3f, 0.75f);
    public Color Trim { get; init; } = new(0.1f, 0.1f, 0.1f);
}
