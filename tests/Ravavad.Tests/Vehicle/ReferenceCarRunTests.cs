/*
 * Checks the reference player car as a template and as a running machine. The first test puts two
 * copies of one template in a scene and proves that each copy's references lead to its own parts,
 * then presses one pedal to see that only that car reacts. The second holds the throttle down and
 * steps frame by frame until top gear, comparing each frame with the one before to catch changes
 * of gear state. Label, rpm text, engine sound and shift timing are all checked inside that one
 * loop.
 */
using System.Globalization;
using Ravavad.Content;
using Ravavad.Platform.Audio;
using Ravavad.Platform.Physics;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

public class ReferenceCarRunTests
{
    [Fact]
    public void CopiesOfTheTemplateDriveTheirOwnParts()
    {
        var template = ReferenceVehicles.PlayerCar();
        using var host = new HeadlessHost();
        Entity a = null!, b = null!;
        host.Load(scene =>
        {
            a = scene.Instantiate(template, new Vector3(-5f, 0f, 0f), Quaternion.Identity);
            b = scene.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        });
        var ca = a.GetComponent<PlayerCarController>()!;
        var cb = b.GetComponent<PlayerCarController>()!;
        // A copy that shared this object with its sibling would drive the other car's wheels, so
        // identity is compared here, not equal values.
        Assert.NotSame(ca.playerColliders, cb.playerColliders);
        Assert.Same(a.Find("Wheel FR")!.GetComponent<WheelCollider>(), ca.playerColliders.PlayerFRWheel);
        Assert.Same(b.Find("Wheel RL")!.GetComponent<WheelCollider>(), cb.playerColliders.PlayerRLWheel);
        Assert.Same(b.Find("Wheel mesh RL")!.GetComponent<Ravavad.Platform.Render.MeshRenderer>(), cb.playerWheelMeshes.PlayerRLWheel);
        Assert.True(cb.gasPedal!.Entity.IsDescendantOf(b) && cb.rpmNeedle!.IsDescendantOf(b) && cb.gearText!.Entity.IsDescendantOf(b));
        Assert.NotSame(ca.gearRatios, cb.gearRatios);
        var sb = b.GetComponent<PlayerEngineAudio>()!;
        Assert.True(sb.idleSound!.Entity.IsDescendantOf(b));
        var bar = b.GetComponent<AntiRollBar>()!;
        Assert.Same(cb.playerColliders.PlayerFLWheel, bar.WheelL);
        Assert.Same(cb.playerColliders.PlayerFRWheel, bar.WheelR);

        PlayerCarRig.Hold(cb.gasPedal, 1f);                 // pressing one car's pedal moves that car only
        host.Step(3);
        Assert.Equal(0, ca.isEngineRunning);
        Assert.Equal(1, cb.isEngineRunning);
        // The pedal stays down for three frames, yet the starter may sound only once.
        Assert.Equal(1, sb.startingSound!.PlayCount);
        Assert.Equal(0, a.GetComponent<PlayerEngineAudio>()!.startingSound!.PlayCount);
    }

    [Fact]
    public void AtFullThrottleTheCarShiftsUpThroughItsGearsAtTheThresholdsWithTheLabelAndTheSoundFollowing()
    {
        using var host = new HeadlessHost();
        Entity root = null!;
        host.Load(scene =>
        {
            FlatGround.Create(scene);
            root = scene.Instantiate(ReferenceVehicles.PlayerCar(), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        });
        var car = root.GetComponent<PlayerCarController>()!;
        var sound = root.GetComponent<PlayerEngineAudio>()!;
        AudioSource running = sound.runningSound!, reverse = sound.reverseSound!;
        host.Step(60);                                       // settle
        Assert.Equal("N", car.gearText!.Text);

        PlayerCarRig.Hold(car.gasPedal!, 1f);
        const float dt = 1f / 60f;
        // Gears count from 0, so five ratios would make 4 the top gear, reached after four shifts.
        int topGear = car.gearRatios.Length - 1;
        int gear = 0;
        // NaN in confirmedAt means that no confirmed shift is waiting for its pitch check.
        float t = 0f, confirmedAt = float.NaN;
        var shiftTimes = new List<float>();
        float pitchAtConfirmation = 0f;
        var state = car.gearState;
        // The first half runs until top gear or 40 s. The second keeps the loop going while a
        // confirmed shift still awaits its pitch check, without which the shift into top gear
        // would go unchecked.
        while (t < 40f && car.currentGear < topGear || (t < 41.5f && !float.IsNaN(confirmedAt)))
        {
            int gearBefore = car.currentGear;
            // Taken before the step, so the frame in which the engine sound switches on is not
            // held to the formula below.
            bool audible = sound.isEngineRunning;
            host.Step(1, dt);
            t += dt;
            string where = $"at {t:0.00} s in gear {car.currentGear + 1}, {car.RPM:0} rpm, {car.speed:0} km/h";

            // The label shows the gear as it stood when the frame began.
            Assert.Equal(state == GearState.Neutral ? "N" : (gearBefore + 1).ToString(CultureInfo.InvariantCulture), car.gearText.Text);
            // Unlike the gear label, this text must already show the RPM reached in this frame.
            Assert.Equal(DashboardText(car.RPM), car.rpmText!.Text);
            Assert.NotEqual(GearState.Neutral, car.gearState);

            // The running loop follows the engine's speed ratio (the reverse loop stays silent).
            if (audible)
            {
                // Pitch and volume rise in a straight line from 0.1 at ratio 0 to their maximum at
                // ratio 1, and stay there beyond it. With a maximum of 1.1, a ratio of 0.5 gives
                // 0.6.
                float k = MathF.Min(1f, car.GetSpeedRatio());
                Assert.Equal(0.1f + (sound.runningMaxPitch - 0.1f) * k, running.Pitch, 1e-4f);
                Assert.Equal(0.1f + (sound.runningMaxVolume - 0.1f) * k, running.Volume, 1e-4f);
                Assert.Equal(0f, reverse.Volume);
            }

            if (state != GearState.CheckingChange && car.gearState == GearState.CheckingChange)
                Assert.True(car.RPM > car.increaseGearRPM, "a request below the up-shift speed " + where);
            if (state == GearState.CheckingChange && car.gearState == GearState.Changing)
            {
                // Confirmed after the wait, at or beyond the up-shift speed.
                Assert.True(car.RPM >= car.increaseGearRPM, "confirmed below the threshold " + where);
                confirmedAt = t;
                pitchAtConfirmation = running.Pitch;
            }
            if (car.currentGear != gear)
            {
                Assert.True(car.currentGear == gear + 1, "gears go up one at a time " + where);
                // Times are only known to a frame of about 0.017 s, hence the slack of one frame
                // below and two above. A gear change without a confirmation leaves NaN here, which
                // lies in no range and fails.
                Assert.InRange(t - confirmedAt, car.changeGearTime - 0.02f, car.changeGearTime + 0.04f);
                gear = car.currentGear;
                shiftTimes.Add(t);
            }
            if (!float.IsNaN(confirmedAt) && t - confirmedAt > car.changeGearTime + 1.5f)
            {
                // Once the new gear has taken up the drive the engine, and its sound, are lower.
                Assert.True(running.Pitch < pitchAtConfirmation - 0.2f, $"pitch {running.Pitch} after {pitchAtConfirmation} " + where);
                confirmedAt = float.NaN;
            }
            // Has to come last, since the checks above need the state as the previous frame left
            // it.
            state = car.gearState;
        }
        Assert.Equal(topGear, car.currentGear);
        Assert.Equal(topGear, shiftTimes.Count);
        Assert.Equal(1, sound.startingSound!.PlayCount);
        Assert.DoesNotContain(host.Log.Recent, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Rounds halves away from zero and pads to four digits with the current culture's group
    /// separator: where that is a comma, 849.5 gives "0,850rpm".
    /// </summary>
    static string DashboardText(float rpm) => MathF.Round(rpm, MidpointRounding.AwayFromZero).ToString("0,000", CultureInfo.CurrentCulture) + "rpm";
}
