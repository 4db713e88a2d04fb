using Ravavad.Content;
using Ravavad.Content.Scenes;
using Ravavad.Frontend;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Storage;

namespace Ravavad.Bench;

/// <summary>
/// The game loop with the main menu's frame limiter at 60 frames a second on the real clock,
/// for 12 s of the main menu (headless, so a frame is light). A frame's "present" is its render
/// phase, after which the limiter waits; the figures are the intervals between presents, the
/// frames that ended after their deadline, and the share of the time spent spinning.
/// </summary>
public sealed class PacingBenchmark : IBenchmark
{
    public string Name => "pacing";

    const int WarmUpFrames = 60;
    const int MeasuredFrames = 720;

    public void Run(Report report)
    {
        var clock = new RealClock();
        using var log = Log.Memory();
        var loop = new GameLoop(clock, log, Preferences.InMemory(log));
        loop.InputPhase = Ravavad.Platform.UI.UiEventSystem.RunInputPhase;
        PacingClock.Attach(loop, clock);

        var presents = new double[WarmUpFrames + MeasuredFrames];
        int frame = 0;
        loop.RenderPhase = _ => { if (frame < presents.Length) presents[frame] = clock.Seconds; };

        loop.Scenes.SetBuildList(BuildList.Scenes);
        var scene = loop.Scenes.LoadImmediately(0);
        var limiter = scene.Find(SceneManagers.EntityName)!.GetComponent<FrameRateManager>()!;
        loop.ResetFrameClock();

        for (frame = 0; frame < WarmUpFrames; frame++) loop.Step();
        long missedBefore = limiter.MissedDeadlines;
        double spinBefore = limiter.SpinSeconds;
        for (; frame < presents.Length; frame++) loop.Step();

        int n = MeasuredFrames - 1;
        double sum = 0, max = 0;
        for (int i = WarmUpFrames + 1; i < presents.Length; i++)
        {
            double d = presents[i] - presents[i - 1];
            sum += d;
            if (d > max) max = d;
        }
        double mean = sum / n, squares = 0;
        for (int i = WarmUpFrames + 1; i < presents.Length; i++)
        {
            double d = presents[i] - presents[i - 1] - mean;
            squares += d * d;
        }
        double elapsed = presents[^1] - presents[WarmUpFrames];

        report.Figure("target_fps", limiter.TargetFrameRate);
        report.Figure("frames", MeasuredFrames);
        report.Figure("seconds", elapsed);
        report.Figure("mean_interval_ms", mean * 1000);
        report.Figure("interval_sd_ms", Math.Sqrt(squares / n) * 1000);
        report.Figure("max_interval_ms", max * 1000);
        report.Figure("missed_deadlines", limiter.MissedDeadlines - missedBefore);
        report.Figure("cpu_busy_fraction", (limiter.SpinSeconds - spinBefore) / elapsed);
    }
}
