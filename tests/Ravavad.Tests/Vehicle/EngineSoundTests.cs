/*
 * Tests how EngineAudio turns engine speed and throttle into the volume and pitch of its loops.
 * Most tests use FrozenEngine, where no physics step comes, so the RPM a test writes stays put
 * while the sound still updates each frame. The loops stay silent until the starter has had its
 * time, so the tests of the mix run the car past that first. The last two tests cover a sound
 * without a car and a sound with a loop missing.
 */
using Ravavad.Platform.Audio;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

public class EngineSoundTests
{
    /// <summary>A car whose engine speed only the test changes: the physics step is made too long to come.</summary>
    static PlayerCarRig FrozenEngine()
    {
        var rig = new PlayerCarRig();
        rig.Host.Time.FixedDeltaTime = 1e6f;
        return rig;
    }

    [Fact]
    public void TheEngineIsSilentUntilTheStarterHasRunForSixTenthsOfASecond()
    {
        using var rig = FrozenEngine();
        // A high speed is set while the engine is off, so the silence below comes from the missing
        // start and not from a low speed.
        rig.Car.RPM = 5000f;
        rig.Frames(20);
        Assert.Equal(0f, rig.Idle.Volume);
        Assert.Equal(0f, rig.Running.Volume);
        Assert.Equal(0f, rig.Reverse.Volume);
        Assert.False(rig.Starter.IsPlaying);

        PlayerCarRig.Hold(rig.Gas, 1f);
        rig.Frames(1);
        Assert.True(rig.Starter.IsPlaying);
        rig.Frames(28);                                      // 0.58 s after the start
        Assert.False(rig.Sound.isEngineRunning);
        Assert.Equal(0f, rig.Idle.Volume);
        Assert.Equal(0f, rig.Running.Volume);
        // These bring the time since the start to 33 frames, or 0.66 s, just past the wait.
        rig.Frames(4);                                      // the loops mix from the frame after the wait
        Assert.True(rig.Sound.isEngineRunning);
        // Idle runs from 0.1 to 0.5, so at 5000 of 7000 rpm it is about 0.386.
        Assert.Equal(0.1f + 0.4f * 5000f / 7000f, rig.Idle.Volume, 1e-5f);
    }

    [Theory]
    [InlineData(800f, 0f, 0.75f * 800f / 7000f)]     // idling with no throttle
    [InlineData(3500f, 0.5f, 0.375f)]
    [InlineData(7000f, 1f, 1f)]
    [InlineData(14000f, 2f, 2f)]                     // beyond the red line: the maxima, no more
    [InlineData(3500f, -1f, 0.5f)]                   // backing up is heard on the running loop
    public void TheLoopsFollowTheSpeedRatioUpToTheirMaxima(float rpm, float throttle, float ratio)
    {
        using var rig = FrozenEngine();
        PlayerCarRig.Hold(rig.Gas, 1f);
        rig.Frames(40);                                      // started and audible
        // Both pedals are settled before the one measured frame, so the ratio comes from this
        // case's throttle alone.
        rig.Gas.isPressed = false;
        if (throttle > 0f) PlayerCarRig.Hold(rig.Gas, throttle);
        if (throttle < 0f) PlayerCarRig.Hold(rig.Brake, -throttle);
        rig.Car.RPM = rpm;
        rig.Frames(1);

        // The ratio itself may pass 1 and is reported uncapped; only its effect on volume and
        // pitch stops there.
        float k = MathF.Min(ratio, 1f);
        // The ratio is RPM / 7000 times a throttle weight: 0.75 in the cases with throttle 0 and
        // 0.5, and 1 at full throttle or more, forward or back. So 3500 rpm at half throttle gives
        // 0.5 × 0.75 = 0.375.
        Assert.Equal(ratio, rig.Sound.speedRatio, 1e-5f);
        Assert.Equal(0.1f + (0.5f - 0.1f) * k, rig.Idle.Volume, 1e-5f);
        Assert.Equal(0.1f + (0.9f - 0.1f) * k, rig.Running.Volume, 1e-5f);
        Assert.Equal(0.1f + (2f - 0.1f) * k, rig.Running.Pitch, 1e-5f);
        Assert.Equal(0f, rig.Reverse.Volume);
    }

    [Fact]
    public void TheRevLimiterOscillatesAboveItsEngagePoint()
    {
        using var rig = FrozenEngine();
        PlayerCarRig.Hold(rig.Gas, 1f);
        rig.Car.RPM = 7000f;                                 // ratio 1
        var values = new List<(double t, float v)>();
        // Six seconds cover almost three periods, so both ends of the range from 0 to 0.4 are met,
        // and sample 50 has a partner one period later.
        for (int i = 0; i < 300; i++)
        {
            rig.Frames(1);
            values.Add((rig.Host.Time.GameTimePrecise, rig.Sound.revLimiter));
        }
        Assert.InRange(values.Max(x => x.v), 0.395f, 0.4f);
        Assert.InRange(values.Min(x => x.v), 0f, 0.005f);
        // A period of 2π/3 s: 2.094 s later the value comes round again.
        var (t0, v0) = values[50];
        // Frames seldom fall exactly one period apart, so the nearest sample is taken and the
        // comparison allows 0.01.
        var later = values.MinBy(x => Math.Abs(x.t - (t0 + 2 * Math.PI / 3)));
        Assert.Equal(v0, later.v, 0.01f);

        rig.Car.RPM = 3000f;                                 // below the engage point it holds
        rig.Frames(1);
        float held = rig.Sound.revLimiter;
        rig.Frames(20);
        Assert.Equal(held, rig.Sound.revLimiter);
    }

    [Fact]
    public void WithoutAControllerTheRatioFreezesAndTheReverseLoopPlays()
    {
        using var host = new HeadlessHost();
        AudioSource idle = null!, running = null!, reverse = null!;
        EngineAudio sound = null!;
        host.Load(scene =>
        {
            var e = scene.CreateEntity("Lone engine sound");
            idle = e.CreateChild("Idle").Add(new AudioSource());
            running = e.CreateChild("Running").Add(new AudioSource());
            reverse = e.CreateChild("Reverse").Add(new AudioSource());
            sound = e.Add(new EngineAudio
            {
                idleSound = idle, runningSound = running, reverseSound = reverse,
                idleMaxVolume = 0.5f, reverseMaxVolume = 0.8f, reverseMaxPitch = 1.2f,
                speedRatio = 0.5f, isEngineRunning = true,
            });
        });
        host.Step(3);
        // With no controller to supply a speed, the ratio keeps the 0.5 it was created with, and
        // the mix uses it: idle is 0.1 + 0.4 × 0.5 = 0.3, and reverse is half its maximum of 0.8.
        Assert.Equal(0.5f, sound.speedRatio);
        Assert.Equal(0.3f, idle.Volume, 1e-5f);
        Assert.Equal(0f, running.Volume);
        Assert.Equal(0.4f, reverse.Volume, 1e-5f);
        Assert.Equal(0.7f, reverse.Pitch, 1e-5f);
    }

    [Fact]
    public void AMissingLoopIsAFaultEveryFrame()
    {
        // The loop is taken away while the rig is set up, so the fault already appears in the
        // first frames.
        using var rig = new PlayerCarRig(r => r.Sound.runningSound = null);
        rig.Frames(3);
        Assert.True(rig.Logged("runningSound is not set"));
        Assert.Equal(0f, rig.Idle.Volume);                   // set before the missing one
        // Three frames give at least three faults, so the component keeps being called after it
        // has thrown.
        Assert.True(rig.Host.Log.FaultCount("Content fault in PlayerEngineAudio on 'Car' during OnFrame: InvalidOperationException: runningSound is not set") >= 3);
    }
}
