namespace Ravavad.Vehicle;

/// <summary>
/// The engine-and-gearbox fields that every controller (player car, AI car body, motorcycle)
/// declares as its own public fields, so that content sets them on the controller itself. The
/// shared drivetrain logic reads and writes them through this view.
/// </summary>
internal interface IDrivetrain
{
    ref float GasInput { get; }
    ref float MotorPower { get; }
    ref int IsEngineRunning { get; }
    ref float Rpm { get; }
    ref float RedLine { get; }
    ref float IdleRpm { get; }
    ref TextLabel? RpmText { get; }
    ref TextLabel? GearText { get; }
    ref Entity? RpmNeedle { get; }
    ref float MinNeedleRotation { get; }
    ref float MaxNeedleRotation { get; }
    ref int CurrentGear { get; }
    ref float[] GearRatios { get; }
    ref float DifferentialRatio { get; }
    ref float Clutch { get; }
    ref float WheelRpm { get; }
    ref Curve? HpToRpmCurve { get; }
    ref GearState State { get; }
    ref float IncreaseGearRpm { get; }
    ref float DecreaseGearRpm { get; }
    ref float ChangeGearTime { get; }

    /// <summary>|signed rpm of the driven wheels, averaged|; throws when a driven wheel is missing.</summary>
    float DrivenWheelRpm();

    /// <summary>The jitter added to the free-revving target: a whole number in −50..49, or 0.</summary>
    int IdleJitter();

    /// <summary>Starts the controller's gear-change sequence (or settles a refusal at once).</summary>
    void RequestGearChange(int gearChange);
}

/// <summary>
/// Engine speed, torque, clutch and automatic gearbox. The engine speed follows the throttle
/// while the clutch is open and the driven wheels through the gear while it is closed; the
/// power curve gives the power at that speed, which becomes torque through the gear and the
/// final drive. Nothing here allocates: only a gear change that has to wait creates a sequence.
/// </summary>
internal static class Drivetrain
{
    /// <summary>Converts horsepower at an engine speed in rpm into torque.</summary>
    public const float HorsepowerToTorque = 5252f;

    /// <summary>Advances the engine speed by one step and returns the drive torque before the throttle.</summary>
    public static float CalculateTorque(IDrivetrain car, float dt)
    {
        ref float rpm = ref car.Rpm;
        ref GearState state = ref car.State;
        float gas = car.GasInput;

        // Rolling to a stop in first gear with the throttle released puts the box in neutral,
        // whatever it was doing.
        if (rpm < car.IdleRpm + 200f && gas == 0f && car.CurrentGear == 0) state = GearState.Neutral;

        if (state == GearState.Running && car.Clutch > 0f)
        {
            if (rpm > car.IncreaseGearRpm) car.RequestGearChange(+1);
            else if (rpm < car.DecreaseGearRpm) car.RequestGearChange(-1);
        }

        if (car.IsEngineRunning <= 0) return 0f;

        if (car.Clutch < 0.1f)
        {
            // Declutched: the engine revs freely toward what the throttle asks for.
            float target = MathF.Max(car.IdleRpm, car.RedLine * gas) + car.IdleJitter();
            rpm = Smoothing.Approach(rpm, target, dt);
            return 0f;
        }

        float[] ratios = car.GearRatios;
        float wheels = car.DrivenWheelRpm();
        if (ratios == null || ratios.Length == 0) throw new InvalidOperationException("gearRatios is empty");
        float gear = ratios[car.CurrentGear];
        float differential = car.DifferentialRatio;
        car.WheelRpm = wheels * gear * differential;
        rpm = Smoothing.Approach(rpm, MathF.Max(car.IdleRpm - 100f, car.WheelRpm), 3f * dt);
        var curve = Require.Set(car.HpToRpmCurve, "hpToRPMCurve");
        float power = curve.Evaluate(rpm / car.RedLine);
        // The content keeps the idle speed above 100 rpm; an engine at 0 rpm gives no torque.
        if (rpm == 0f) return 0f;
        return car.Clutch * (power * car.MotorPower / rpm * gear * differential * HorsepowerToTorque);
    }

    /// <summary>
    /// The car's gear change: checks the condition again after a wait (0.7 s up, 0.1 s down),
    /// then holds the clutch open for changeGearTime and puts the new gear in.
    /// </summary>
    public static IEnumerator<Wait> ConfirmedGearChange(IDrivetrain car, int gearChange)
    {
        car.State = GearState.CheckingChange;
        if (car.CurrentGear + gearChange < 0)
        {
            car.State = GearState.Running;
            yield break;
        }
        if (gearChange > 0)
        {
            yield return Wait.Seconds(0.7f);
            if (car.Rpm < car.IncreaseGearRpm || car.CurrentGear >= car.GearRatios.Length - 1)
            {
                car.State = GearState.Running;
                yield break;
            }
        }
        else
        {
            yield return Wait.Seconds(0.1f);
            if (car.Rpm > car.DecreaseGearRpm || car.CurrentGear <= 0)
            {
                car.State = GearState.Running;
                yield break;
            }
        }
        car.State = GearState.Changing;
        yield return Wait.Seconds(car.ChangeGearTime);
        car.CurrentGear += gearChange;
        // A car that fell to neutral during the shift stays there.
        if (car.State != GearState.Neutral) car.State = GearState.Running;
    }

    /// <summary>
    /// Starts the car's gear change, or settles at once a request for a gear below first, which
    /// a car idling below the down-shift speed makes every step: that costs nothing.
    /// </summary>
    public static void RequestConfirmedGearChange(Behaviour owner, IDrivetrain car, int gearChange)
    {
        if (car.CurrentGear + gearChange < 0)
        {
            car.State = GearState.CheckingChange;
            car.State = GearState.Running;
            return;
        }
        owner.StartSequence(ConfirmedGearChange(car, gearChange));
    }

    /// <summary>
    /// The clutch of a driven car: open while changing gear or in neutral (a throttle then puts
    /// the box in gear); otherwise it closes with a time constant of about a second, or stays
    /// open while the clutch key is held.
    /// </summary>
    public static void ClutchPedal(IDrivetrain car, bool clutchKeyHeld, float dt)
    {
        ref float clutch = ref car.Clutch;
        switch (car.State)
        {
            case GearState.Changing:
                clutch = 0f;
                break;
            case GearState.Neutral:
                clutch = 0f;
                if (car.GasInput != 0f) car.State = GearState.Running;
                break;
            default:
                clutch = clutchKeyHeld ? 0f : Smoothing.Approach(clutch, 1f, dt);
                break;
        }
    }

    /// <summary>
    /// The dashboard: needle turned about the world Z axis, engine-speed and gear labels. The
    /// player's vehicles need all three (a missing one stops the frame there); the AI car skips
    /// what it lacks.
    /// </summary>
    public static void ShowDashboard(IDrivetrain car, bool required)
    {
        float rpm = car.Rpm;
        var needle = car.RpmNeedle;
        if (needle != null || required)
        {
            float t = Vectors.Clamp01(rpm / (car.RedLine * 1.1f));
            float angle = car.MinNeedleRotation + (car.MaxNeedleRotation - car.MinNeedleRotation) * t;
            Require.Set(needle, "rpmNeedle").Rotation = Euler.AboutZ(angle);
        }
        var rpmText = car.RpmText;
        if (rpmText != null || required) Require.Set(rpmText, "rpmText").Text = DashboardText.Rpm(rpm);
        var gearText = car.GearText;
        if (gearText != null || required) Require.Set(gearText, "gearText").Text = DashboardText.Gear(car.State, car.CurrentGear);
    }

    /// <summary>RPM × clamp(|throttle|, floor, 1) / redLine: the engine speed over the red line, a little more with more throttle.</summary>
    public static float SpeedRatio(IDrivetrain car, float throttleFloor) =>
        car.Rpm * Math.Clamp(MathF.Abs(car.GasInput), throttleFloor, 1f) / car.RedLine;
}
