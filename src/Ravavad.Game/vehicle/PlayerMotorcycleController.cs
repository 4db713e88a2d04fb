namespace Ravavad.Vehicle;

/// <summary>
/// The player's motorcycle: two wheel colliders, rear-wheel drive, a steering front wheel, and
/// a body held upright and leaned into turns by a roll acceleration, its roll rate damped every
/// step. The steering blends from ordinary steering at low speed to a small counter-steer
/// (front wheel turned against the rider's input) at high speed. The engine has no starter:
/// it delivers torque only when the template sets <see cref="isEngineRunning"/> to 1 or more.
/// </summary>
public sealed class PlayerMotorcycleController : DrivetrainController
{
    /// <summary>The two wheel colliders. A plain class: each copy of a template gets its own.</summary>
    public sealed class MotorcycleWheelColliders
    {
        public WheelCollider? FrontWheel;
        public WheelCollider? RearWheel;
    }

    /// <summary>The entities of the two visible wheels.</summary>
    public sealed class MotorcycleWheelMeshes
    {
        public Entity? FrontWheel;
        public Entity? RearWheel;
    }

    /// <summary>The rear wheel's smoke and tyre mark, made on the first frame.</summary>
    public sealed class MotorcycleWheelParticles
    {
        public ParticleSystem? RearWheelSmoke;
        public TrailRenderer? RearWheelTrail;
    }

    public MotorcycleWheelColliders playerColliders = new();
    public MotorcycleWheelMeshes playerWheelMeshes = new();
    public MotorcycleWheelParticles playerWheelParticles = new();
    /// <summary>Steering demand, neither smoothed nor clamped (−2..2 with keyboard and buttons together).</summary>
    public float steeringInput;
    /// <summary>Largest target lean at full steering and speed, degrees.</summary>
    public float maxLeanAngle = 45f;
    /// <summary>Gain from lean to roll acceleration.</summary>
    public float leanTorque = 250f;
    /// <summary>Smoothed lean command, degrees; negative leans right.</summary>
    public float currentLean;
    /// <summary>Front steer angle per unit of steering at low speed, degrees.</summary>
    public float lowSpeedSteerAngle = 25f;
    /// <summary>Counter-steer angle per unit of steering at high speed before <see cref="counterSteerStrength"/>, degrees.</summary>
    public float highSpeedSteerAngle = 6f;
    public float counterSteerStrength = 0.6f;
    /// <summary>m/s at which the blend toward counter-steer begins.</summary>
    public float counterSteerStartSpeed = 6f;
    /// <summary>m/s at which the counter-steer is complete.</summary>
    public float counterSteerFullSpeed = 20f;
    public Mybutton? gasPedal;
    public Mybutton? brakePedal;
    public Mybutton? leftButton;
    public Mybutton? rightButton;

    // ------------------------------------------------------------------ hooks

    protected override void OnFirstFrame()
    {
        playerRB = Entity.GetComponent<RigidBody>();
        var body = Require.Set(playerRB);
        body.CenterOfMass = new Vector3(0f, -0.5f, 0f);
        body.Interpolation = true;
        body.AngularDrag = 2.5f;
        InitiateParticles();
    }

    protected override void OnFrame()
    {
        Drivetrain.ShowDashboard(this, required: true);
        CheckInput();
    }

    protected override void OnPhysicsStep()
    {
        var rear = Rear;
        speed = rear.rpm * rear.radius * 2f * MathF.PI / 10f;
        speedClamped = Smoothing.Approach(speedClamped, speed, Time.DeltaTime);
        ApplyMotor();
        ApplyBrake();
        ApplyLeaning();
        ApplySteerAngle();
        CheckParticles();
        ApplyWheelPositions();
    }

    // ------------------------------------------------------------------ input

    /// <summary>Throttle, steering, clutch and brake demand from the controls.</summary>
    public void CheckInput()
    {
        gasInput = Input.GetAxis(InputState.Vertical);
        var gas = Require.Set(gasPedal);
        if (gas.isPressed) gasInput += gas.dampenPress;
        var brake = Require.Set(brakePedal);
        if (brake.isPressed) gasInput -= brake.dampenPress;

        // There is no starter: the throttle only takes the box out of neutral.
        if (gasInput != 0f && isEngineRunning == 0) gearState = GearState.Running;

        steeringInput = Input.GetAxis(InputState.Horizontal);
        var right = Require.Set(rightButton);
        if (right.isPressed) steeringInput += right.dampenPress;
        var left = Require.Set(leftButton);
        if (left.isPressed) steeringInput -= left.dampenPress;

        Drivetrain.ClutchPedal(this, (Input.GetKey(clutchKey) || Input.GetKey(clutchButton)), Time.DeltaTime);
        // Any negative throttle brakes, whichever way the motorcycle rolls.
        brakeInput = gasInput < 0f ? MathF.Abs(gasInput) : 0f;
    }

    // ------------------------------------------------------------------ drivetrain

    /// <summary>Drive torque on the rear wheel.</summary>
    public void ApplyMotor()
    {
        currentTorque = CalculateTorque();
        Rear.motorTorque = currentTorque * gasInput;
    }

    /// <summary>The motorcycle's gear change: no confirmation and no declutching (see <see cref="DirectGearChange"/>).</summary>
    internal override GearChangeSteps NewGearChange() => new DirectGearChange(this);

    bool GearExists(int gearChange)
    {
        int target = currentGear + gearChange;
        return target >= 0 && target < gearRatios.Length;
    }

    public float GetSpeedRatio() => Drivetrain.SpeedRatio(this, 0.75f);

    // ------------------------------------------------------------------ brakes, lean, steering, wheels

    /// <summary>Front 70 %, rear 30 % of brakePower × demand. No brake lights.</summary>
    public void ApplyBrake()
    {
        Front.brakeTorque = brakePower * brakeInput * Brakes.FrontShare;
        Rear.brakeTorque = brakePower * brakeInput * Brakes.RearShare;
    }

    /// <summary>
    /// Leans into the turn: the target lean grows with speed and steering, the smoothed lean is
    /// applied as a roll acceleration about the heading, and the roll rate is damped.
    /// </summary>
    public void ApplyLeaning()
    {
        float dt = Time.DeltaTime;
        var body = Require.Set(playerRB);
        float v = body.Velocity.Length();
        float speedFactor = Math.Clamp(v / 10f, 0.2f, 1f);
        float leanLimit = 8f + (maxLeanAngle - 8f) * MathF.Min(v / 20f, 1f);
        float target = speedFactor * leanLimit * -steeringInput;
        currentLean = Smoothing.Approach(currentLean, target, 4f * dt);
        body.AddTorque(Entity.Forward * currentLean * leanTorque * dt, ForceMode.Acceleration);

        var local = Entity.InverseTransformDirection(body.AngularVelocity);
        local.Z *= 0.8f;
        body.AngularVelocity = Entity.TransformDirection(local);
    }

    /// <summary>
    /// The front steer angle: steeringInput × lowSpeedSteerAngle up to counterSteerStartSpeed,
    /// blending to a counter-steer of −steeringInput × highSpeedSteerAngle × counterSteerStrength
    /// at counterSteerFullSpeed.
    /// </summary>
    public void ApplySteerAngle()
    {
        float v = Require.Set(playerRB).Velocity.Length();
        float span = counterSteerFullSpeed - counterSteerStartSpeed;
        float t = span == 0f ? 0f : Vectors.Clamp01((v - counterSteerStartSpeed) / span);
        float low = steeringInput * lowSpeedSteerAngle;
        float counter = -steeringInput * highSpeedSteerAngle * counterSteerStrength;
        Front.steerAngle = low + t * (counter - low);
    }

    /// <summary>The two wheel meshes take their colliders' world poses.</summary>
    public void ApplyWheelPositions()
    {
        PlaceWheel(Front, playerWheelMeshes.FrontWheel, "playerWheelMeshes.FrontWheel");
        PlaceWheel(Rear, playerWheelMeshes.RearWheel, "playerWheelMeshes.RearWheel");
    }

    static void PlaceWheel(WheelCollider coll, Entity? mesh, string field)
    {
        var target = Require.Set(mesh, field);
        coll.GetWorldPose(out var position, out var rotation);
        target.SetPositionAndRotation(position, rotation);
    }

    // ------------------------------------------------------------------ wheel effects

    /// <summary>The rear wheel's smoke when a smoke template is set; its mark only when both templates are.</summary>
    public void InitiateParticles()
    {
        if (smokePrefab == null) return;
        var scene = Scene!;
        playerWheelParticles.RearWheelSmoke = WheelEffects.Create<ParticleSystem>(scene, smokePrefab, Rear);
        if (tireTrail != null) playerWheelParticles.RearWheelTrail = WheelEffects.Create<TrailRenderer>(scene, tireTrail, Rear);
    }

    public void CheckParticles() => WheelEffects.Switch(Rear,
        playerWheelParticles.RearWheelSmoke, "playerWheelParticles.RearWheelSmoke",
        playerWheelParticles.RearWheelTrail, "playerWheelParticles.RearWheelTrail");

    WheelCollider Front => Require.Set(playerColliders.FrontWheel);
    WheelCollider Rear => Require.Set(playerColliders.RearWheel);

    internal override float DrivenWheelRpm() => MathF.Abs(Rear.rpm);

    // The motorcycle's engine settles without jitter.
    internal override int IdleJitter() => 0;

    internal override void RequestGearChange(int gearChange)
    {
        // A shift past either end ends at once; settling it here keeps the top gear's
        // request, made every step at high revs, free of cost.
        if (!GearExists(gearChange))
        {
            // The change is checked and ends in the same instant: nothing sees the check between.
            gearState = GearState.Running;
            return;
        }
        ChangeGear(gearChange);
    }
}
