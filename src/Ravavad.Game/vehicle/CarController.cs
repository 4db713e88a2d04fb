namespace Ravavad.Vehicle;

/// <summary>
/// The body of an AI car: the player car's engine, gearbox, brakes and wheels, driven through
/// <see cref="SetInput"/> by a driver instead of the controls. Everything runs in the frame
/// update (torque, brakes and the engine speed advance once a frame with the frame's Δt);
/// steering is an angle handed in by the driver, plus a counter-steer term while the car rolls
/// forward, limited to <see cref="maxSteering"/>.
/// </summary>
public sealed class CarController : DrivetrainController, WheelEffects.IParticleSet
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

    public WheelColliders colliders = new();
    public WheelMeshes wheelMeshes = new();
    public WheelParticles wheelParticles = new();
    /// <summary>Degrees between the heading and (velocity − heading), from the last <see cref="SetInput"/>.</summary>
    public float slipAngle;
    /// <summary>Limit of the front steer angle either way, degrees.</summary>
    public float maxSteering = 70f;
    public bool handrbake;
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
        if (COM != null) Require.Set(playerRB).CenterOfMass = COM.LocalPosition;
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
        for (int i = 0; i < Corners.Count; i++) PlaceWheel(Wheel(i), Require.Corner(MeshAt(i), "wheelMeshes.{0}Wheel", i));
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
        var velocity = Require.Set(playerRB).Velocity;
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
    /// rest) the angle from the heading to the rear axle's velocity + heading, limited to
    /// ±maxSteering. The rear axle's travel, as for the player's car: the centre's would count
    /// the turn itself as a slide and add it to the driver's angle in every tight bend.
    /// </summary>
    public void ApplySteering(float steeringAngle)
    {
        if (slipAngle < 120f)
        {
            var heading = Entity.Forward;
            var velocity = SlideAngle.RearAxleTravel(Require.Set(playerRB), RR, RL);
            steeringAngle += SlideAngle.Degrees(heading, velocity + heading);
        }
        steeringAngle = Math.Clamp(steeringAngle, -maxSteering, maxSteering);
        FR.steerAngle = steeringAngle;
        FL.steerAngle = steeringAngle;
    }

    /// <summary>Engine speed over the red line, for the engine sound: RPM × clamp(|throttle|, 0.5, 1) / redLine.</summary>
    public float GetSpeedRatio() => Drivetrain.SpeedRatio(this, 0.5f);

    // ------------------------------------------------------------------ drivetrain, brakes, wheels

    public void ApplyMotor()
    {
        currentTorque = CalculateTorque();
        float torque = currentTorque * gasInput;
        RR.motorTorque = torque;
        RL.motorTorque = torque;
    }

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

    static void PlaceWheel(WheelCollider coll, Entity target)
    {
        coll.GetWorldPose(out var position, out var rotation);
        target.SetPositionAndRotation(position, rotation);
    }

    // ------------------------------------------------------------------ wheel effects

    /// <summary>The wheel collider and the wheel mesh at a corner, 0 FR, 1 FL, 2 RR, 3 RL.</summary>
    public ref WheelCollider? ColliderAt(int corner) =>
        ref Corners.Of(corner, ref colliders.FRWheel, ref colliders.FLWheel, ref colliders.RRWheel, ref colliders.RLWheel);
    public ref Entity? MeshAt(int corner) =>
        ref Corners.Of(corner, ref wheelMeshes.FRWheel, ref wheelMeshes.FLWheel, ref wheelMeshes.RRWheel, ref wheelMeshes.RLWheel);
    ref ParticleSystem? WheelEffects.IParticleSet.Smoke(int corner) =>
        ref Corners.Of(corner, ref wheelParticles.FRWheel, ref wheelParticles.FLWheel, ref wheelParticles.RRWheel, ref wheelParticles.RLWheel);
    ref TrailRenderer? WheelEffects.IParticleSet.Trail(int corner) =>
        ref Corners.Of(corner, ref wheelParticles.FRWheelTrail, ref wheelParticles.FLWheelTrail, ref wheelParticles.RRWheelTrail, ref wheelParticles.RLWheelTrail);

    /// <summary>Makes the smoke of every wheel, then the tyre mark of every wheel, from the templates that are set.</summary>
    public void InitiateParticles() => WheelEffects.CreateForCar(Scene!, smokePrefab, tireTrail, [FR, FL, RR, RL], this);

    /// <summary>Switches every wheel's smoke and mark by its slip, FR, FL, RR, RL.</summary>
    public void CheckParticles() => WheelEffects.Switch([FR, FL, RR, RL], this, "wheelParticles.{0}Wheel", "wheelParticles.{0}WheelTrail");

    // The wheel colliders the hooks need; a missing one stops the hook that asks for it.
    WheelCollider Wheel(int corner) => Require.Corner(ColliderAt(corner), "colliders.{0}Wheel", corner);
    WheelCollider FR => Wheel(0);
    WheelCollider FL => Wheel(1);
    WheelCollider RR => Wheel(2);
    WheelCollider RL => Wheel(3);

    internal override float DrivenWheelRpm() => MathF.Abs((RR.rpm + RL.rpm) / 2f);
}
