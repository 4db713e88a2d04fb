namespace Ravavad.Vehicle;

/// <summary>
/// The player's car: reads the axes and the four on-screen buttons, turns them into throttle,
/// brake and steering, and drives four wheel colliders through the drivetrain. Rear-wheel
/// drive, front-wheel steering, brakes on all four split 70 : 30 front to rear. While the car
/// rolls forward the front wheels also turn by the slide angle between its heading and its
/// travel, so with the controls centred they point where the car is going.
/// </summary>
public sealed class PlayerCarController : DrivetrainController, WheelEffects.IParticleSet
{
    /// <summary>The local axis about which the steering-wheel mesh turns.</summary>
    public enum SteeringAxis : int { X = 0, Y = 1, Z = 2 }

    /// <summary>The four wheel colliders. A plain class: each copy of a car template gets its own.</summary>
    public sealed class PlayerWheelColliders
    {
        public WheelCollider? PlayerFRWheel;
        public WheelCollider? PlayerFLWheel;
        public WheelCollider? PlayerRRWheel;
        public WheelCollider? PlayerRLWheel;
    }

    /// <summary>The four visible wheels, moved onto their colliders' poses.</summary>
    public sealed class PlayerWheelMeshes
    {
        public MeshRenderer? PlayerFRWheel;
        public MeshRenderer? PlayerFLWheel;
        public MeshRenderer? PlayerRRWheel;
        public MeshRenderer? PlayerRLWheel;
    }

    /// <summary>Smoke and tyre mark of each wheel, made on the first frame.</summary>
    public sealed class PlayerWheelParticles
    {
        public ParticleSystem? PlayerFRWheel;
        public ParticleSystem? PlayerFLWheel;
        public ParticleSystem? PlayerRRWheel;
        public ParticleSystem? PlayerRLWheel;
        public TrailRenderer? PlayerFRWheelTrail;
        public TrailRenderer? PlayerFLWheelTrail;
        public TrailRenderer? PlayerRRWheelTrail;
        public TrailRenderer? PlayerRLWheelTrail;
    }

    public PlayerWheelColliders playerColliders = new();
    public PlayerWheelMeshes playerWheelMeshes = new();
    public PlayerWheelParticles playerWheelParticles = new();
    /// <summary>Smoothed steering demand in −1..1, negative to the left.</summary>
    public float steeringInput;
    /// <summary>Largest steer angle in degrees against speed in km/h.</summary>
    public Curve? steeringCurve;
    public Mybutton? gasPedal;
    public Mybutton? brakePedal;
    public Mybutton? leftButton;
    public Mybutton? rightButton;
    public Material? brakeMaterial;
    public Material? brakeMaterial2;
    public Color brakingColor;
    /// <summary>Brightness in stops: the colour is multiplied by 2 to this power.</summary>
    public float brakeColorIntensity;
    public Entity? steeringWheel;
    /// <summary>Steering-wheel mesh angle at full steering; the sign chooses its direction.</summary>
    public float steeringWheelRotation = 60f;
    public float currentWheelRotation;
    public SteeringAxis steeringAxis = SteeringAxis.Z;
    public Quaternion steeringWheelStartRotation = Quaternion.Identity;
    public float smoothSteeringInput;

    // ------------------------------------------------------------------ hooks

    protected override void OnFirstFrame()
    {
        if (steeringWheel != null) steeringWheelStartRotation = steeringWheel.LocalRotation;
        playerRB = Entity.GetComponent<RigidBody>();
        InitiateParticles();
    }

    protected override void OnFrame()
    {
        Drivetrain.ShowDashboard(this, required: true);
        speed = Require.Set(playerRB).Velocity.Length() * 3.6f;
        speedClamped = Smoothing.Approach(speedClamped, speed, Time.DeltaTime);
        CheckInput();
        UpdateSteeringWheel();
        CheckParticles();
    }

    protected override void OnLateFrame() => ApplyWheelPositions();

    protected override void OnPhysicsStep()
    {
        ApplyMotor();
        ApplySteering();
        ApplyBrake();
    }

    // ------------------------------------------------------------------ input

    /// <summary>Throttle, engine start, steering, clutch and brake demand from the controls.</summary>
    public void CheckInput()
    {
        float dt = Time.DeltaTime;
        gasInput = Input.GetAxis(InputState.Vertical);
        var gas = Require.Set(gasPedal);
        if (gas.isPressed) gasInput += gas.dampenPress;
        var brake = Require.Set(brakePedal);
        if (brake.isPressed) gasInput -= brake.dampenPress;

        if (gasInput != 0f && isEngineRunning == 0)
        {
            Require.Set(Entity.GetComponent<PlayerEngineAudio>(), "the PlayerEngineAudio on the car").StartEngine();
            gearState = GearState.Running;
        }

        float h = Input.GetAxis(InputState.Horizontal);
        var right = Require.Set(rightButton);
        if (right.isPressed) h += right.dampenPress;
        var left = Require.Set(leftButton);
        if (left.isPressed) h -= left.dampenPress;
        h = Math.Clamp(h, -1f, 1f);
        smoothSteeringInput = Smoothing.Approach(smoothSteeringInput, h, 8f * dt);
        steeringInput = smoothSteeringInput;

        float forwardSpeed = Vector3.Dot(Entity.Forward, Require.Set(playerRB).Velocity);
        Drivetrain.ClutchPedal(this, (Input.GetKey(clutchKey) || Input.GetKey(clutchButton)), dt);
        brakeInput = Brakes.Demand(forwardSpeed, gasInput);
    }

    /// <summary>Turns the cabin's steering wheel with the steering demand, about its own axis in its rest pose.</summary>
    public void UpdateSteeringWheel()
    {
        if (steeringWheel == null) return;
        currentWheelRotation = Smoothing.Approach(currentWheelRotation, steeringInput * steeringWheelRotation, 10f * Time.DeltaTime);
        var turn = steeringAxis switch
        {
            SteeringAxis.X => Euler.AboutX(currentWheelRotation),
            SteeringAxis.Y => Euler.AboutY(currentWheelRotation),
            _ => Euler.AboutZ(currentWheelRotation),
        };
        steeringWheel.LocalRotation = steeringWheelStartRotation * turn;
    }

    // ------------------------------------------------------------------ drivetrain

    /// <summary>Drive torque on both rear wheels, the full amount on each.</summary>
    public void ApplyMotor()
    {
        currentTorque = CalculateTorque();
        float torque = currentTorque * gasInput;
        RR.motorTorque = torque;
        RL.motorTorque = torque;
    }

    /// <summary>Engine speed over the red line, for the engine sound: RPM × clamp(|throttle|, 0.75, 1) / redLine.</summary>
    public float GetSpeedRatio() => Drivetrain.SpeedRatio(this, 0.75f);

    // ------------------------------------------------------------------ steering, brakes, wheels

    /// <summary>
    /// The front steer angle: the curve's angle for the speed, plus the slide angle of the rear
    /// axle while it rolls forward. The rear axle's travel, not the centre's: in a turn without
    /// a slide the rear axle travels along the heading while the centre, ahead of it, travels to
    /// the inside, the more so the tighter the turn. Counted at the centre, a tight turn at
    /// walking pace would add that angle to the lock, which tightens the turn and adds more,
    /// until the front wheels stand across the car and scrub it to a stop.
    /// </summary>
    public void ApplySteering()
    {
        float angle = steeringInput * Require.Set(steeringCurve).Evaluate(speed);
        var velocity = SlideAngle.RearAxleTravel(Require.Set(playerRB), RR, RL);
        var heading = Entity.Forward;
        if (Vector3.Dot(heading, velocity) > 0.5f)
            angle += SlideAngle.Degrees(heading, Vectors.SafeNormalize(velocity));
        FR.steerAngle = angle;
        FL.steerAngle = angle;
    }

    /// <summary>Brake torques (70 : 30), then the brake lights. There is no handbrake.</summary>
    public void ApplyBrake()
    {
        Brakes.Split(FR, FL, RR, RL, brakePower, brakeInput);
        WheelEffects.BrakeLights(brakeMaterial, brakeMaterial2, brakeInput, brakingColor, brakeColorIntensity);
    }

    /// <summary>Puts every wheel mesh on its collider's pose (after the frame, on the last physics state).</summary>
    public void ApplyWheelPositions()
    {
        for (int i = 0; i < Corners.Count; i++)
            UpdateWheel(Wheel(i), Require.Corner(MeshAt(i), "playerWheelMeshes.Player{0}Wheel", i));
    }

    /// <summary>Moves a wheel mesh's entity to the collider's world pose (travel, steer and spin).</summary>
    public void UpdateWheel(WheelCollider coll, MeshRenderer wheelMesh)
    {
        coll.GetWorldPose(out var position, out var rotation);
        wheelMesh.Entity.SetPositionAndRotation(position, rotation);
    }

    // ------------------------------------------------------------------ wheel effects

    /// <summary>The wheel collider and the wheel mesh at a corner, 0 FR, 1 FL, 2 RR, 3 RL.</summary>
    public ref WheelCollider? ColliderAt(int corner) =>
        ref Corners.Of(corner, ref playerColliders.PlayerFRWheel, ref playerColliders.PlayerFLWheel, ref playerColliders.PlayerRRWheel, ref playerColliders.PlayerRLWheel);
    public ref MeshRenderer? MeshAt(int corner) =>
        ref Corners.Of(corner, ref playerWheelMeshes.PlayerFRWheel, ref playerWheelMeshes.PlayerFLWheel, ref playerWheelMeshes.PlayerRRWheel, ref playerWheelMeshes.PlayerRLWheel);
    ref ParticleSystem? WheelEffects.IParticleSet.Smoke(int corner) =>
        ref Corners.Of(corner, ref playerWheelParticles.PlayerFRWheel, ref playerWheelParticles.PlayerFLWheel, ref playerWheelParticles.PlayerRRWheel, ref playerWheelParticles.PlayerRLWheel);
    ref TrailRenderer? WheelEffects.IParticleSet.Trail(int corner) =>
        ref Corners.Of(corner, ref playerWheelParticles.PlayerFRWheelTrail, ref playerWheelParticles.PlayerFLWheelTrail, ref playerWheelParticles.PlayerRRWheelTrail, ref playerWheelParticles.PlayerRLWheelTrail);

    /// <summary>Makes the smoke of every wheel, then the tyre mark of every wheel, from the templates that are set.</summary>
    public void InitiateParticles() => WheelEffects.CreateForCar(Scene!, smokePrefab, tireTrail, [FR, FL, RR, RL], this);

    /// <summary>Switches every wheel's smoke and mark by its slip, FR, FL, RR, RL.</summary>
    public void CheckParticles() => WheelEffects.Switch([FR, FL, RR, RL], this,
        "playerWheelParticles.Player{0}Wheel", "playerWheelParticles.Player{0}WheelTrail");

    // The wheel colliders the hooks need; a missing one stops the hook that asks for it.
    WheelCollider Wheel(int corner) => Require.Corner(ColliderAt(corner), "playerColliders.Player{0}Wheel", corner);
    WheelCollider FR => Wheel(0);
    WheelCollider FL => Wheel(1);
    WheelCollider RR => Wheel(2);
    WheelCollider RL => Wheel(3);

    internal override float DrivenWheelRpm() => MathF.Abs((RR.rpm + RL.rpm) / 2f);
}
