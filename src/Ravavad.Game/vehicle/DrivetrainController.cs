namespace Ravavad.Vehicle;

/// <summary>
/// What the player car, the AI car body and the motorcycle share: the physics body, the
/// throttle and brake demand, the engine, clutch and gearbox fields that content sets, and the
/// gear-change plumbing. The drivetrain works on these fields directly; each controller adds
/// only its own wheels, controls and effects.
/// </summary>
public abstract class DrivetrainController : Behaviour
{
    public RigidBody? playerRB;
    /// <summary>Throttle this frame: positive forward, negative backward.</summary>
    public float gasInput;
    /// <summary>Brake demand this frame, 0 or more.</summary>
    public float brakeInput;
    public ITemplate? smokePrefab;
    /// <summary>Engine power in horsepower at the top of the power curve.</summary>
    public float motorPower;
    /// <summary>Brake torque on the whole vehicle at full demand.</summary>
    public float brakePower;
    /// <summary>The controller's own measure of speed (km/h for the player car, a wheel's rolling speed for the others).</summary>
    public float speed;
    public float speedClamped;
    /// <summary>0 off, 1 starting, 2 running; written by the engine-start sequence.</summary>
    public int isEngineRunning;
    public float RPM;
    public float redLine;
    public float idleRPM;
    public TextLabel? rpmText;
    public TextLabel? gearText;
    internal readonly DashboardText.RpmReadout rpmShown = new();
    public Entity? rpmNeedle;
    public float minNeedleRotation;
    public float maxNeedleRotation;
    /// <summary>Index into <see cref="gearRatios"/>; 0 is first gear.</summary>
    public int currentGear;
    public float[] gearRatios = [];
    public float differentialRatio;
    /// <summary>The drive torque before the throttle, through the clutch, the gear and the final drive: what each driven wheel is given at full throttle.</summary>
    public float currentTorque;
    /// <summary>0 open, 1 closed.</summary>
    public float clutch;
    /// <summary>The key and controller button that hold the clutch pedal down.</summary>
    public KeyCode clutchKey = KeyCode.LeftShift;
    public KeyCode clutchButton = KeyCode.JoystickButton1;
    public float wheelRPM;
    /// <summary>Fraction of motorPower against RPM / redLine.</summary>
    public Curve? hpToRPMCurve;
    public GearState gearState = GearState.Neutral;
    public float increaseGearRPM;
    public float decreaseGearRPM;
    public float changeGearTime = 0.5f;
    public ITemplate? tireTrail;

    /// <summary>Advances the engine speed by one step of Δt; the drive torque before the throttle.</summary>
    public float CalculateTorque() => Drivetrain.CalculateTorque(this, Time.DeltaTime);

    /// <summary>hp·rpm to N·m: an engine making P hp at n rpm turns its crankshaft with P × this ÷ n N·m.</summary>
    public const float HpRpmToNewtonMetres = 7120.9f;

    /// <summary>The engine's own torque at its speed and throttle now, N·m at the crankshaft (see <see cref="Drivetrain.EngineTorque"/>).</summary>
    public float EngineTorque => Drivetrain.EngineTorque(this);

    [NotCopied] GearChanges? gearChanges;

    /// <summary>The gear-change sequence: +1 up, −1 down. The cars confirm the change before they make it.</summary>
    public Sequence ChangeGear(int gearChange) => (gearChanges ??= new GearChanges(this)).Start(this, gearChange);

    /// <summary>Makes the gear change ready while the scene loads (a vehicle that adds its own creation step calls this first).</summary>
    protected override void OnCreated() => gearChanges ??= new GearChanges(this);

    /// <summary>The steps of this vehicle's gear change, made once for each change that may run at a time.</summary>
    internal virtual GearChangeSteps NewGearChange() => new ConfirmedGearChange(this);

    /// <summary>|signed rpm of the driven wheels, averaged|; throws when a driven wheel is missing.</summary>
    internal abstract float DrivenWheelRpm();

    /// <summary>The jitter added to the free-revving target: a whole number in −50..49.</summary>
    internal virtual int IdleJitter() => Random.Range(-50, 50);

    /// <summary>
    /// Starts a gear change, or settles at once a request for a gear below first, which a car
    /// idling below the down-shift speed makes every step: that costs nothing.
    /// </summary>
    internal virtual void RequestGearChange(int gearChange)
    {
        if (currentGear + gearChange < 0)
        {
            // The change is checked and ends in the same instant: nothing sees the check between.
            gearState = GearState.Running;
            return;
        }
        ChangeGear(gearChange);
    }
}
