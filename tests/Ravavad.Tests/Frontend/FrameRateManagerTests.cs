using Ravavad.Frontend;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Frontend;

public class FrameRateManagerTests
{
    /// <summary>
    /// Real time for the limiter: it moves only when the game's frame does work, when the main
    /// thread sleeps, and by a small step on every read (a read inside the spin loop takes time).
    /// </summary>
    sealed class ScriptedClock(double start) : IClock
    {
        public double Now = start;
        public const double ReadStep = 0.0001;
        public readonly List<int> Sleeps = new();
        public int Reads;

        public double Seconds
        {
            get
            {
                Reads++;
                double t = Now;
                Now += ReadStep;
                return t;
            }
        }

        public void Sleep(int milliseconds)
        {
            Sleeps.Add(milliseconds);
            Now += milliseconds / 1000.0;
        }
    }

    /// <summary>A scene with only the limiter; each frame "works" for a set time while it renders, and the present times are kept.</summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ScriptedClock Real;
        public readonly FrameRateManager Limiter;
        public double Work;
        public readonly List<double> Presented = new();

        public Rig(float targetFrameRate, double start = 100.0)
        {
            Real = new ScriptedClock(start);
            PacingClock.Attach(Host.Loop, Real);
            Host.Loop.RenderPhase = _ =>
            {
                Real.Now += Work;
                Presented.Add(Real.Now);
            };
            FrameRateManager limiter = null!;
            Host.Load(s => limiter = s.CreateEntity("Limiter").Add(new FrameRateManager { TargetFrameRate = targetFrameRate }));
            Limiter = limiter;
        }

        /// <summary>One frame; returns the sleeps and the clock reads it made.</summary>
        public (List<int> sleeps, int reads) Frame()
        {
            int sleeps = Real.Sleeps.Count, reads = Real.Reads;
            Host.Step();
            return (Real.Sleeps.GetRange(sleeps, Real.Sleeps.Count - sleeps), Real.Reads - reads);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void OnCreationTurnsVerticalSyncOffAndTheOwnLimiterUp()
    {
        using var rig = new Rig(60f);
        var screen = Screen.Of(rig.Host.Loop);
        Assert.Equal(0, screen.VSyncCount);
        Assert.Equal(9999, screen.TargetFrameRate);
        Assert.Equal(100f, rig.Limiter.currentFrameTime);
    }

    [Fact]
    public void AFrameWith25MsLeftSleeps15WholeMsAndSpinsTheRestThenIsPresentedOnTheBeat()
    {
        // 50 ms a frame; the creation's read took 0.1 ms, the frame's work 24.2: 25.7 ms are left,
        // 15.7 of them may be slept, truncated to 15.
        using var rig = new Rig(20f) { Work = 0.0242 };
        var (sleeps, reads) = rig.Frame();
        Assert.Equal([15], sleeps);
        // After 15 ms of sleep 10.7 ms are left, spun away in reads of 0.1 ms each.
        Assert.InRange(reads, 100, 110);
        Assert.InRange(rig.Limiter.SpinSeconds, 0.0106, 0.0109);
        Assert.InRange(rig.Real.Now - 100.05, 0, 2 * ScriptedClock.ReadStep);

        // The wait follows the frame's present, so presents keep the beat of the deadline.
        for (int i = 0; i < 5; i++) rig.Frame();
        for (int i = 2; i < rig.Presented.Count; i++)
            Assert.InRange(rig.Presented[i] - rig.Presented[i - 1], 0.05 - 1e-6, 0.05 + 3 * ScriptedClock.ReadStep);
        Assert.Equal(0, rig.Limiter.MissedDeadlines);
    }

    [Fact]
    public void AFrameThatEndsAfterItsDeadlineDoesNotWait()
    {
        using var rig = new Rig(60f) { Work = 0.030 };
        var (sleeps, reads) = rig.Frame();
        Assert.Empty(sleeps);
        Assert.Equal(1, reads);
        Assert.Equal(1, rig.Limiter.MissedDeadlines);
    }

    [Fact]
    public void AfterAStallFramesRunUnpacedUntilTheDeadlineCatchesUp()
    {
        using var rig = new Rig(60f) { Work = 0.001 };
        for (int i = 0; i < 10; i++) rig.Frame();
        Assert.Equal(0, rig.Limiter.MissedDeadlines);

        rig.Real.Now += 1.0; // the game hangs for a second
        int unpaced = 0;
        while (rig.Frame().sleeps.Count == 0 && unpaced < 1000) unpaced++;
        // Each catching-up frame takes about 1 ms while the deadline moves 16.7 ms: about 64 frames.
        Assert.InRange(unpaced, 60, 66);
        Assert.InRange(rig.Limiter.MissedDeadlines, 60, 67);

        // Then the beat is back: 1/60 s from present to present.
        for (int i = 0; i < 5; i++) rig.Frame();
        var p = rig.Presented;
        Assert.InRange(p[^1] - p[^2], 1 / 60.0 - 1e-6, 1 / 60.0 + 3 * ScriptedClock.ReadStep);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(float.NaN)]
    public void ATargetRateThatIsNotPositiveEndsTheLimiterWithAnError(float rate)
    {
        using var rig = new Rig(rate) { Work = 0.001 };
        for (int i = 0; i < 20; i++) Assert.Empty(rig.Frame().sleeps);
        Assert.Single(rig.Host.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("TargetFrameRate"));
        Assert.Equal(0, rig.Host.Loop.Sequences.RunningCount);
        Assert.Equal(0, rig.Limiter.FramesPaced);
    }

    [Fact]
    public void PacesInRealTimeWhileTheGameIsPaused()
    {
        using var rig = new Rig(60f) { Work = 0.004 };
        rig.Host.Loop.Time.TimeScale = 0f;
        for (int i = 0; i < 5; i++) Assert.NotEmpty(rig.Frame().sleeps);
    }

    [Fact]
    public void WithoutAPacingClockFramesAreNotHeld()
    {
        using var host = new HeadlessHost();
        FrameRateManager limiter = null!;
        host.Load(s => limiter = s.CreateEntity("Limiter").Add(new FrameRateManager()));
        host.Step(30);
        Assert.Equal(0, limiter.FramesPaced);
        Assert.Equal(30 / 60f, limiter.currentFrameTime, 3);
    }
}
