namespace Ravavad.Vehicle;

/// <summary>
/// Engine speed, torque, clutch and automatic gearbox. The engine speed follows the throttle
/// while the clutch is open and the driven wheels through the gear while it is closed; the
/// power curve gives the power at that speed, which becomes torque through the gear and the
/// final drive. Nothing here allocates; a gear change runs as a sequence (see <see cref="GearChanges"/>).
/// </summary>
internal static class Drivetrain
{
    /// <summary>Converts horsepower at an engine speed in rpm into torque.</summary>
    public const float HorsepowerToTorque = 5252f;

    /// <summary>Advances the engine speed by one step and returns the drive torque before the throttle.</summary>
    public static float CalculateTorque(DrivetrainController car, float dt)
    {
        ref float rpm = ref car.RPM;
        ref GearState state = ref car.gearState;
        float gas = car.gasInput;

        // Rolling to a stop in first gear with the throttle released puts the box in neutral,
        // whatever it was doing.
        if (rpm < car.idleRPM + 200f && gas == 0f && car.currentGear == 0) state = GearState.Neutral;

        if (state == GearState.Running && car.clutch > 0f)
        {
            if (rpm > car.increaseGearRPM) car.RequestGearChange(+1);
            else if (rpm < car.decreaseGearRPM) car.RequestGearChange(-1);
        }

        if (car.isEngineRunning <= 0) return 0f;

        if (car.clutch < 0.1f)
        {
            // Declutched: the engine revs freely toward what the throttle asks for.
            float target = MathF.Max(car.idleRPM, car.redLine * gas) + car.IdleJitter();
            rpm = Smoothing.Approach(rpm, target, dt);
            return 0f;
        }

        float[] ratios = car.gearRatios;
        float wheels = car.DrivenWheelRpm();
        if (ratios == null || ratios.Length == 0) throw new InvalidOperationException("gearRatios is empty");
        float gear = ratios[car.currentGear];
        float differential = car.differentialRatio;
        car.wheelRPM = wheels * gear * differential;
        rpm = Smoothing.Approach(rpm, MathF.Max(car.idleRPM - 100f, car.wheelRPM), 3f * dt);
        var curve = Require.Set(car.hpToRPMCurve, "hpToRPMCurve");
        float power = curve.Evaluate(rpm / car.redLine);
        // The content keeps the idle speed above 100 rpm; an engine at 0 rpm gives no torque.
        if (rpm == 0f) return 0f;
        return car.clutch * (power * car.motorPower / rpm * gear * differential * HorsepowerToTorque);
    }

    /// <summary>
    /// The engine's own torque now, N·m at the crankshaft: what the power curve gives at the
    /// engine's speed, in the share the throttle asks for (either way, forward or reverse), before
    /// the clutch, the gears and the final drive. None while the engine is off.
    /// </summary>
    public static float EngineTorque(DrivetrainController car)
    {
        float rpm = car.RPM;
        if (car.isEngineRunning <= 0 || rpm <= 0f || car.redLine <= 0f || car.hpToRPMCurve is not { } curve) return 0f;
        float power = curve.Evaluate(rpm / car.redLine) * car.motorPower * MathF.Min(1f, MathF.Abs(car.gasInput));
        return power * DrivetrainController.HpRpmToNewtonMetres / rpm;
    }

    /// <summary>
    /// The clutch of a driven car: open while changing gear or in neutral (a throttle then puts
    /// the box in gear); otherwise it closes with a time constant of about a second, or stays
    /// open while the clutch key is held.
    /// </summary>
    public static void ClutchPedal(DrivetrainController car, bool clutchKeyHeld, float dt)
    {
        ref float clutch = ref car.clutch;
        switch (car.gearState)
        {
            case GearState.Changing:
                clutch = 0f;
                break;
            case GearState.Neutral:
                clutch = 0f;
                if (car.gasInput != 0f) car.gearState = GearState.Running;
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
    public static void ShowDashboard(DrivetrainController car, bool required)
    {
        float rpm = car.RPM;
        var needle = car.rpmNeedle;
        if (needle != null || required)
        {
            float t = Vectors.Clamp01(rpm / (car.redLine * 1.1f));
            float angle = car.minNeedleRotation + (car.maxNeedleRotation - car.minNeedleRotation) * t;
            Require.Set(needle, "rpmNeedle").Rotation = Euler.AboutZ(angle);
        }
        var rpmText = car.rpmText;
        if (rpmText != null || required) Require.Set(rpmText).Buffer = car.rpmShown.Show(rpm);
        var gearText = car.gearText;
        if (gearText != null || required) Require.Set(gearText).Text = DashboardText.Gear(car.gearState, car.currentGear);
    }

    /// <summary>RPM × clamp(|throttle|, floor, 1) / redLine: the engine speed over the red line, a little more with more throttle.</summary>
    public static float SpeedRatio(DrivetrainController car, float throttleFloor) =>
        car.RPM * Math.Clamp(MathF.Abs(car.gasInput), throttleFloor, 1f) / car.redLine;
}
