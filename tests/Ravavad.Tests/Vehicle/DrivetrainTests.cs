/*
 * Tests the player car's engine, clutch, automatic gearbox and dashboard through PlayerCarRig,
 * mostly one 0.02 s frame at a time. Pedals and keys go in through the rig, and the controller's
 * public state, the wheel torque and the labels are read back. Gear tests first start and engage
 * the car, then pin engine and rear wheels at one speed with HoldEngineAt, so that only the
 * thresholds and waits decide the outcome. A shift passes from Running through CheckingChange,
 * where the speed is tested again after a wait, to Changing and back to Running.
 */
using System.Globalization;
using Ravavad.Platform.Input;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

public class DrivetrainTests
{
    [Fact]
    public void TheFirstThrottleStartsTheEngineOnceAndTorqueWaitsForTheClutch()
    {
        using var rig = new PlayerCarRig();
        // Ten frames without throttle show that time alone does not start the engine.
        rig.Frames(10);
        Assert.Equal(0, rig.Car.isEngineRunning);
        Assert.Equal(GearState.Neutral, rig.Car.gearState);
        Assert.Equal("N", rig.GearText.Text);
        Assert.Equal(0f, rig.Car.RPM);
        Assert.Equal(0f, rig.RR.motorTorque);

        PlayerCarRig.Hold(rig.Gas, 1f);
        rig.Frames(1);
        Assert.Equal(1, rig.Car.isEngineRunning);
        Assert.Equal(GearState.Running, rig.Car.gearState);
        Assert.Equal(1, rig.Starter.PlayCount);

        // Each physics step uses the clutch of the frame before it.
        bool engaged = false;
        for (int i = 0; i < 30; i++)
        {
            // Both values are taken before the frame, because its physics step works with the
            // clutch left by the previous one.
            float clutchBefore = rig.Car.clutch;
            float rpmBefore = rig.Car.RPM;
            rig.Frames(1);
            // Below 0.1 the clutch counts as open: no torque reaches the wheels and the engine
            // revs freely. From 0.1 on, both rear wheels get the same torque.
            if (clutchBefore < 0.1f)
            {
                Assert.Equal(0f, rig.RR.motorTorque);
                Assert.True(rig.Car.RPM > rpmBefore, $"free-revving toward the red line, but {rpmBefore} -> {rig.Car.RPM}");
            }
            else
            {
                engaged = true;
                Assert.True(rig.RR.motorTorque > 0f && rig.RL.motorTorque == rig.RR.motorTorque, $"torque {rig.RR.motorTorque} / {rig.RL.motorTorque} at clutch {clutchBefore}");
            }
        }
        Assert.True(engaged);

        // The start frame, the 30 frames above and these 40 make 71 × 0.02 s = 1.42 s. By then the
        // state has gone from 1 to 2 without a second starter sound.
        rig.Frames(40);                                      // 1.42 s after the start
        Assert.Equal(2, rig.Car.isEngineRunning);
        Assert.Equal(1, rig.Starter.PlayCount);
    }

    [Fact]
    public void LeftShiftHoldsTheClutchOpenSoTheEngineRevsFreelyAndNeverShifts()
    {
        using var rig = new PlayerCarRig();
        rig.Input.KeyPressed(KeyCode.LeftShift);
        PlayerCarRig.Hold(rig.Gas, 1f);
        // Eight seconds at full throttle are enough to reach the red line, so an up-shift would be
        // requested if the open clutch did not prevent it.
        for (int i = 0; i < 400; i++)
        {
            rig.Frames(1);
            Assert.Equal(0f, rig.Car.clutch);
            Assert.Equal(0f, rig.RR.motorTorque);
        }
        Assert.InRange(rig.Car.RPM, PlayerCarRig.RedLine - 80f, PlayerCarRig.RedLine + 50f);
        Assert.Equal(GearState.Running, rig.Car.gearState);  // far above the up-shift speed, no request

        rig.Input.KeyReleased(KeyCode.LeftShift);
        // The engine still turns far above the up-shift speed, so the request follows as soon as
        // the clutch begins to close.
        rig.Frames(2);
        Assert.True(rig.Car.clutch > 0f);
        Assert.Equal(GearState.CheckingChange, rig.Car.gearState);
    }

    [Fact]
    public void LeftShiftOpensAClosedClutchAtOnce()
    {
        using var rig = new PlayerCarRig();
        rig.StartAndEngage();
        rig.Frames(1);
        Assert.Equal(1f, rig.Car.clutch);
        rig.Input.KeyPressed(KeyCode.LeftShift);
        rig.Frames(1);
        Assert.Equal(0f, rig.Car.clutch);                    // a pedal pressed, not a clutch held where it was
        rig.Input.KeyReleased(KeyCode.LeftShift);
        rig.Frames(1);
        Assert.Equal(0.02f, rig.Car.clutch, 1e-5f);          // closing again at rate Δt
    }

    [Theory]
    [InlineData(0, 6000f, GearState.Running)]         // equal to the up-shift speed: nothing
    [InlineData(0, 6001f, GearState.CheckingChange)]
    [InlineData(1, 2500f, GearState.Running)]         // equal to the down-shift speed: nothing
    [InlineData(1, 2499f, GearState.CheckingChange)]
    [InlineData(0, 2499f, GearState.Running)]         // no gear below first: settled at once
    public void AShiftIsRequestedOnlyBeyondAThreshold(int gear, float rpm, GearState expected)
    {
        using var rig = new PlayerCarRig();
        rig.StartAndEngage();
        // The gear index is set directly and counts from 0, so 1 is second gear.
        rig.Car.currentGear = gear;
        HoldEngineAt(rig, rpm);
        rig.Frames(1);
        Assert.Equal(expected, rig.Car.gearState);
        // A request alone does not change the gear; that happens only after the wait and the
        // second check.
        Assert.Equal(gear, rig.Car.currentGear);
    }

    [Theory]
    [InlineData(0, 6001f, 6001f, 1)]
    [InlineData(0, 6001f, 6000f, 1)]   // exactly the threshold after the wait still shifts
    [InlineData(0, 6001f, 5999f, 0)]   // fell below: refused
    [InlineData(1, 2499f, 2499f, 0)]
    [InlineData(1, 2499f, 2500f, 0)]   // exactly the threshold still shifts down
    [InlineData(1, 2499f, 2501f, 1)]   // rose above: refused
    public void AShiftIsConfirmedAfterItsWaitAndTakesChangeGearTime(int gear, float requestRpm, float checkRpm, int expectedGear)
    {
        using var rig = new PlayerCarRig();
        rig.StartAndEngage();
        rig.Car.currentGear = gear;
        HoldEngineAt(rig, requestRpm);
        rig.Frames(1);
        Assert.Equal(GearState.CheckingChange, rig.Car.gearState);
        // This is the speed the second check will see. With a request at 6001 and 5999 here, the
        // up-shift is refused and gear 0 stays.
        HoldEngineAt(rig, checkRpm);

        // An up-shift waits 0.7 s and a down-shift 0.1 s, which is 35 or 5 frames.
        float wait = requestRpm > PlayerCarRig.UpShift ? 0.7f : 0.1f;
        // Rounding matters: the float division may land just under a whole number, and a plain
        // cast would then drop a frame.
        int waitFrames = (int)MathF.Round(wait / 0.02f);
        // One frame before the wait ends the decision must still be open; two frames later it must
        // have been made.
        rig.Frames(waitFrames - 1);
        Assert.Equal(GearState.CheckingChange, rig.Car.gearState);
        rig.Frames(2);
        bool shifts = expectedGear != gear;
        Assert.Equal(shifts ? GearState.Changing : GearState.Running, rig.Car.gearState);
        if (!shifts) return;

        // Changing: the clutch is held open, no torque, and the label still shows the old gear.
        rig.Frames(20);
        Assert.Equal(0f, rig.Car.clutch);
        Assert.Equal(0f, rig.RR.motorTorque);
        Assert.Equal((gear + 1).ToString(CultureInfo.InvariantCulture), rig.GearText.Text);
        int frames = 20;
        // The gear index changes only at the end of the shift. The limit of 100 frames keeps a
        // shift that never ends from hanging the test.
        while (rig.Car.currentGear == gear && frames < 100) { rig.Frames(1); frames++; }
        Assert.Equal(expectedGear, rig.Car.currentGear);
        Assert.Equal(GearState.Running, rig.Car.gearState);
        Assert.InRange(frames * 0.02f, 0.46f, 0.56f);      // counted from the check, give or take a frame
    }

    [Fact]
    public void AnUpShiftInTopGearIsRefusedAfterItsWaitAndAskedForAgain()
    {
        using var rig = new PlayerCarRig();
        rig.StartAndEngage();
        // Index 3 is the top gear of this rig, so there is no higher gear to take.
        rig.Car.currentGear = 3;
        HoldEngineAt(rig, 6500f);
        rig.Frames(1);
        Assert.Equal(GearState.CheckingChange, rig.Car.gearState);
        int frames = 1;
        while (rig.Car.gearState == GearState.CheckingChange && frames < 100) { rig.Frames(1); frames++; }
        Assert.Equal(GearState.Running, rig.Car.gearState);
        // The wait is as long as for a shift that succeeds, 0.7 s, with up to three frames of
        // slack.
        Assert.InRange(frames * 0.02f, 0.7f, 0.76f);
        rig.Frames(1);                                       // the next step asks again
        Assert.Equal(GearState.CheckingChange, rig.Car.gearState);
        Assert.Equal(3, rig.Car.currentGear);
    }

    [Theory]
    [InlineData(0, 900f, GearState.Neutral, "N")]
    [InlineData(0, 1000f, GearState.Running, "1")]   // not below idle + 200 yet
    [InlineData(1, 900f, GearState.CheckingChange, "2")]   // second gear never shows N (it asks to shift down)
    public void ComingToRestInFirstGearWithNoThrottleIsNeutral(int gear, float rpm, GearState expected, string label)
    {
        using var rig = new PlayerCarRig();
        rig.StartAndEngage();
        rig.Car.currentGear = gear;
        rig.Gas.isPressed = false;
        rig.Frames(1);                                       // the throttle is released this frame
        // The speed is set after the frame that releases the pedal, so the next frame meets zero
        // throttle and this speed together. In first gear 900 lies below the limit of 1000 and
        // gives N, while 1000 itself does not.
        rig.Car.RPM = rpm;
        rig.Frames(1);
        Assert.Equal(expected, rig.Car.gearState);
        Assert.Equal(label, rig.GearText.Text);
    }

    [Theory]
    [InlineData("de-DE", 0f, 120f, "0.000rpm")]
    [InlineData("de-DE", 850f, 120f - 240f * 850f / 7700f, "0.850rpm")]
    [InlineData("de-DE", 6500f, 120f - 240f * 6500f / 7700f, "6.500rpm")]
    [InlineData("de-DE", 6499.5f, 120f - 240f * 6499.5f / 7700f, "6.500rpm")]
    [InlineData("de-DE", 7700f, -120f, "7.700rpm")]
    [InlineData("de-DE", 14000f, -120f, "14.000rpm")]  // beyond 1.1 × red line the needle stops
    [InlineData("en-US", 6500f, 120f - 240f * 6500f / 7700f, "6,500rpm")]
    [InlineData("", 850f, 120f - 240f * 850f / 7700f, "0,850rpm")]
    public void TheDashboardShowsTheEngineSpeedOnTheNeedleAndTheLabel(string locale, float rpm, float needleAngle, string text)
    {
        // The label groups thousands as the player's locale does.
        var culture = CultureInfo.CurrentCulture;
        // The current culture outlives the test on its thread, so it is put back even when an
        // assertion fails.
        try
        {
            using var rig = new PlayerCarRig();
            rig.Frames(1);
            Assert.Equal(120f, AngleAboutZ(rig.Needle.Rotation), 0.01f);
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            rig.Car.RPM = rpm;                               // the engine is off: nothing changes it
            rig.Frames(1);                                   // a table made for another locale first
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(locale);
            rig.Frames(1);
            Assert.Equal(text, rig.RpmText.Text);
            // The needle sweeps 240° from 120° down to −120° at 7700 rpm. At 850 it has moved
            // 26.5° and stands at about 93.5°. It uses the unrounded speed: 6499.5 reads 6.500 on
            // the label but does not move the needle to 6500.
            Assert.Equal(needleAngle, AngleAboutZ(rig.Needle.Rotation), 0.01f);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void AThrottleOfTwoDoublesTheTorqueAndTheFreeRevTarget()
    {
        float Torque(float throttle)
        {
            using var rig = new PlayerCarRig();
            rig.StartAndEngage();
            rig.Input.SetKey(KeyCode.W, throttle > 1f);      // keyboard and pedal together
            rig.Frames(30);
            // Both runs are measured at 3000 rpm, so the throttle is the only difference between
            // the two torques. The speed also lies between the shift thresholds of 2500 and 6000.
            HoldEngineAt(rig, 3000f);
            rig.Frames(1);
            return rig.RR.motorTorque;
        }
        Assert.Equal(2f * Torque(1f), Torque(2f), 1f);

        using var revving = new PlayerCarRig();
        revving.Input.KeyPressed(KeyCode.LeftShift);
        revving.Input.KeyPressed(KeyCode.W);
        PlayerCarRig.Hold(revving.Gas, 1f);
        // Twelve seconds with the clutch open let the engine settle near twice the red line, well
        // past the end of the needle's scale.
        revving.Frames(600);
        Assert.InRange(revving.Car.RPM, 2f * PlayerCarRig.RedLine - 100f, 2f * PlayerCarRig.RedLine + 50f);
        Assert.Equal(-120f, AngleAboutZ(revving.Needle.Rotation), 0.01f);
    }

    /// <summary>Keeps the engaged engine at one speed: with ratios of 1 it follows the wheels' rpm exactly.</summary>
    static void HoldEngineAt(PlayerCarRig rig, float rpm)
    {
        // Engine and wheels are set together. If only RPM were changed, the closed clutch would
        // draw it back toward the wheels' old speed in the next step.
        rig.RR.rpm = rpm;
        rig.RL.rpm = rpm;
        rig.Car.RPM = rpm;
    }

    static float AngleAboutZ(Quaternion q)
    {
        // The formula below reads only Z and W, which is right only for a turn purely about Z, so
        // X and Y must be zero.
        Assert.Equal(0f, q.X, 1e-5f);
        Assert.Equal(0f, q.Y, 1e-5f);
        // For 120°, Z is 0.866 and W is 0.5; atan2 gives 60°, and doubled that is 120°. The factor
        // turns radians into degrees.
        return 2f * MathF.Atan2(q.Z, q.W) * 57.29578f;
    }
}
