namespace Ravavad.Vehicle;

/// <summary>
/// The body of an AI car: the player car's engine, gearbox, brakes and wheels, driven through
/// <see cref="SetInput"/> by a driver instead of the controls. Everything runs in the frame
/// update (torque, brakes and the engine speed advance once a frame with the frame's Δt);
/// steering is an angle handed in by the driver, plus a counter-steer term while the car rolls
/// forward, limited to <see cref="maxSteering"/>.
/// </summary>
public sealed class CarController : Behaviour, IDrivetrain
{
    /// <summary>The four wheel colliders. A plain class: each copy of a car template gets its own.</summary>
    public sealed class WheelColliders
    {
        public WheelCollider? FRWheel;
        public WheelCollider? FLWheel;
        public WheelCollider? RRWheel;
        public WheelCollider? RLWheel;
    }

    /// <summary>The entities of the four visible wheels.</summary>
    public sealed class WheelMeshes
    {
        public Entity? FRWheel;
        public Entity? FLWheel;
        public Entity? RRWheel;
        public Entity? RLWheel;
    }

    /// <summary>Smoke and tyre mark of each wheel, made on the first frame.</summary>
    public sealed class WheelParticles
    {
        public ParticleSystem? FRWheel;
        public ParticleSystem? FLWheel;
        public ParticleSystem? RRWheel;
        public ParticleSystem? RLWheel;
        public TrailRenderer? FRWheelTrail;
        public TrailRenderer? FLWheelTrail;
        public TrailRenderer? RRWheelTrail;
        public TrailRenderer? RLWheelTrail;
    }

    public RigidBody? playerRB;
    public WheelColliders colliders = new();
    public WheelMeshes wheelMeshes = new();
    public WheelParticles wheelParticles = new();
    /// <summary>Throttle as last given to <see cref="SetInput"/>.</summary>
    public float gasInput;
    public float brakeInput;
    public ITemplate? smokePrefab;
    public float motorPower;
    public float brakePower;
    /// <summary>Degrees between the heading and (velocity − heading), from the last <see cref="SetInput"/>.</summary>
    public float slipAngle;
    /// <summary>Rear right wheel's rolling speed in metres per minute / 10, signed (1 km/h reads about 1.67).</summary>
    public float speed;
    public float speedClamped;
    /// <summary>Limit of the front steer angle either way, degrees.</summary>
    public float maxSteering = 70f;
    public int isEngineRunning;
    public float RPM;
    public float redLine;
    public float idleRPM;
    public TextLabel? rpmText;
    public TextLabel? gearText;
    public Entity? rpmNeedle;
    public float minNeedleRotation;
    public float maxNeedleRotation;
    public int currentGear;
    public float[] gearRatios = [];
    public float differentialRatio;
    public float currentTorque;
    public float clutch;
    public float wheelRPM;
    public Curve? hpToRPMCurve;
    public GearState gearState = GearState.Neutral;
    public float increaseGearRPM;
    public float decreaseGearRPM;
    public float changeGearTime = 0.5f;
    public bool handrbake;
    public ITemplate? tireTrail;
    public Material? brakeMaterial;
    public Material? brakeMaterial2;
    public Color brakingColor;
    public float brakeColorIntensity;
    /// <summary>Centre-of-mass marker, a child of the car's root.</summary>
    public Entity? COM;

    // ------------------------------------------------------------------ hooks

    protected override void OnFirstFrame()
    {
        playerRB = Entity.GetComponent<RigidBody>();
        if (COM != null) Require.Set(playerRB, nameof(playerRB)).CenterOfMass = COM.LocalPosition;
        InitiateParticles();
    }

    protected override void OnFrame()
    {
        Drivetrain.ShowDashboard(this, required: false);
        var rr = RR;
        speed = rr.rpm * rr.radius * 2f * MathF.PI / 10f;
        speedClamped = Smoothing.Approach(speedClamped, speed, Time.DeltaTime);
        ApplyMotor();
        ApplyBrake();
        CheckParticles();
        PlaceWheel(FR, wheelMeshes.FRWheel, "wheelMeshes.FRWheel");
        PlaceWheel(FL, wheelMeshes.FLWheel, "wheelMeshes.FLWheel");
        PlaceWheel(RR, wheelMeshes.RRWheel, "wheelMeshes.RRWheel");
        PlaceWheel(RL, wheelMeshes.RLWheel, "wheelMeshes.RLWheel");
    }

    // ------------------------------------------------------------------ the driver's controls

    /// <summary>
    /// The whole control interface: throttle (positive forward), a steer angle in degrees
    /// (positive right) before counter-steer and limit, a clutch pedal (0 released, 1 pressed)
    /// and a handbrake (engaged above 0.5).
    /// </summary>
    public void SetInput(float throttleIn, float steeringIn, float clutchIn, float handbrakeIn)
    {
        gasInput = throttleIn;
        if (throttleIn != 0f && isEngineRunning == 0)
        {
            var audio = Entity.GetComponent<EngineAudio>();
            if (audio == null)
            {
                Log.Fault($"Content fault: CarController on '{Entity.Path}' has no EngineAudio to start its engine");
                return;
            }
            audio.StartEngine();
            gearState = GearState.Running;
        }

        ApplySteering(steeringIn);

        var heading = Entity.Forward;
        var velocity = Require.Set(playerRB, nameof(playerRB)).Velocity;
        slipAngle = Angles.Angle(heading, velocity - heading);

        switch (gearState)
        {
            case GearState.Changing:
                clutch = 0f;
                break;
            case GearState.Neutral:
                clutch = 0f;
                if (gasInput != 0f) gearState = GearState.Running;
                break;
            default:
                clutch = MathF.Abs(1f - clutchIn);
                break;
        }

        brakeInput = Brakes.Demand(Vector3.Dot(heading, velocity), gasInput);
        handrbake = handbrakeIn > 0.5f;
    }

    /// <summary>
    /// Sets the front steer angle: the driver's angle, plus (unless the car is backing up or at
    /// rest) the angle from the heading to velocity + heading, limited to ±maxSteering.
    /// </summary>
    public void ApplySteering(float steeringAngle)
    {
        if (slipAngle < 120f)
        {
            var heading = Entity.Forward;
            var velocity = Require.Set(playerRB, nameof(playerRB)).Velocity;
            steeringAngle += SlideAngle.Degrees(heading, velocity + heading);
        }
        steeringAngle = Math.Clamp(steeringAngle, -maxSteering, maxSteering);
        FR.steerAngle = steeringAngle;
        FL.steerAngle = steeringAngle;
    }

    /// <summary>Engine speed over the red line, for the engine sound: RPM × clamp(|throttle|, 0.5, 1) / redLine.</summary>
    public float GetSpeedRatio() => Drivetrain.SpeedRatio(this, 0.5f);

    // ------------------------------------------------------------------ drivetrain, brakes, wheels

    /// <summary>Advances the engine speed by one frame; the drive torque before the throttle.</summary>
    public float CalculateTorque() => Drivetrain.CalculateTorque(this, Time.DeltaTime);

    public void ApplyMotor()
    {
        currentTorque = CalculateTorque();
        float torque = currentTorque * gasInput;
        RR.motorTorque = torque;
        RL.motorTorque = torque;
    }

    /// <summary>The gear-change sequence: +1 up, −1 down.</summary>
    public Sequence ChangeGear(int gearChange) => StartSequence(Drivetrain.ConfirmedGearChange(this, gearChange));

    /// <summary>
    /// Brake torques (70 : 30), the brake lights (from the brake demand only), then the
    /// handbrake: it opens the clutch and locks the rear wheels.
    /// </summary>
    public void ApplyBrake()
    {
        var rr = RR;
        var rl = RL;
        Brakes.Split(FR, FL, rr, rl, brakePower, brakeInput);
        WheelEffects.BrakeLights(brakeMaterial, brakeMaterial2, brakeInput, brakingColor, brakeColorIntensity);
        if (!handrbake) return;
        clutch = 0f;
        rr.brakeTorque = brakePower * 1000f;
        rl.brakeTorque = brakePower * 1000f;
    }

    static void PlaceWheel(WheelCollider coll, Entity? mesh, string field)
    {
        var target = Require.Set(mesh, field);
        coll.GetWorldPose(out var position, out var rotation);
        target.SetPositionAndRotation(position, rotation);
    }

    // ------------------------------------------------------------------ wheel effects

    /// <summary>Makes the smoke of every wheel, then the tyre mark of every wheel, from the templates that are set.</summary>
    public void InitiateParticles()
    {
        var p = wheelParticles;
        WheelEffects.CreateForCar(Scene!, smokePrefab, tireTrail, FR, FL, RR, RL,
            ref p.FRWheel, ref p.FLWheel, ref p.RRWheel, ref p.RLWheel,
            ref p.FRWheelTrail, ref p.FLWheelTrail, ref p.RRWheelTrail, ref p.RLWheelTrail);
    }

    /// <summary>Switches every wheel's smoke and mark by its slip, FR, FL, RR, RL.</summary>
    public void CheckParticles()
    {
        var p = wheelParticles;
        WheelEffects.Switch(FR, p.FRWheel, "wheelParticles.FRWheel", p.FRWheelTrail, "wheelParticles.FRWheelTrail");
        WheelEffects.Switch(FL, p.FLWheel, "wheelParticles.FLWheel", p.FLWheelTrail, "wheelParticles.FLWheelTrail");
        WheelEffects.Switch(RR, p.RRWheel, "wheelParticles.RRWheel", p.RRWheelTrail, "wheelParticles.RRWheelTrail");
        WheelEffects.Switch(RL, p.RLWheel, "wheelParticles.RLWheel", p.RLWheelTrail, "wheelParticles.RLWheelTrail");
    }

    // The wheel colliders the hooks need; a missing one stops the hook that asks for it.
    WheelCollider FR => Require.Set(colliders.FRWheel, "colliders.FRWheel");
    WheelCollider FL => Require.Set(colliders.FLWheel, "colliders.FLWheel");
    WheelCollider RR => Require.Set(colliders.RRWheel, "colliders.RRWheel");
    WheelCollider RL => Require.Set(colliders.RLWheel, "colliders.RLWheel");

    // ------------------------------------------------------------------ the drivetrain's view of the fields

    ref float IDrivetrain.GasInput => ref gasInput;
    ref float IDrivetrain.MotorPower => ref motorPower;
    ref int IDrivetrain.IsEngineRunning => ref isEngineRunning;
    ref float IDrivetrain.Rpm => ref RPM;
    ref float IDrivetrain.RedLine => ref redLine;
    ref float IDrivetrain.IdleRpm => ref idleRPM;
    ref TextLabel? IDrivetrain.RpmText => ref rpmText;
    ref TextLabel? IDrivetrain.GearText => ref gearText;
    ref Entity? IDrivetrain.RpmNeedle => ref rpmNeedle;
    ref float IDrivetrain.MinNeedleRotation => ref minNeedleRotation;
    ref float IDrivetrain.MaxNeedleRotation => ref maxNeedleRotation;
    ref int IDrivetrain.CurrentGear => ref currentGear;
    ref float[] IDrivetrain.GearRatios => ref gearRatios;
    ref float IDrivetrain.DifferentialRatio => ref differentialRatio;
    ref float IDrivetrain.Clutch => ref clutch;
    ref float IDrivetrain.WheelRpm => ref wheelRPM;
    ref Curve? IDrivetrain.HpToRpmCurve => ref hpToRPMCurve;
    ref GearState IDrivetrain.State => ref gearState;
    ref float IDrivetrain.IncreaseGearRpm => ref increaseGearRPM;
    ref float IDrivetrain.DecreaseGearRpm => ref decreaseGearRPM;
    ref float IDrivetrain.ChangeGearTime => ref changeGearTime;

    float IDrivetrain.DrivenWheelRpm() => MathF.Abs((RR.rpm + RL.rpm) / 2f);

    int IDrivetrain.IdleJitter() => Random.Range(-50, 50);

    void IDrivetrain.RequestGearChange(int gearChange) => Drivetrain.RequestConfirmedGearChange(this, this, gearChange);
}
