/*
 * Times the bare game loop by stepping a headless host through two kinds of behaviour, one working
 * in each frame and one spending its life in a waiting sequence. Run fills the scene, steps it
 * past start-up, then reads the clock and this thread's allocation counter around one long Step
 * call.
 */
using System.Diagnostics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Bench;

/// <summary>
/// The headless loop with 1000 behaviours doing a little arithmetic every frame and 100
/// sequences waiting in game time, at 60 frames a second of game time.
/// </summary>
public sealed class LoopBenchmark : IBenchmark
{
    public string Name => "loop";

    const int Workers = 1000;
    const int Waiters = 100;
    const int WarmUpFrames = 120;
    const int MeasuredFrames = 3600;

    sealed class Worker : Behaviour
    {
        public float Value = 1f;
        protected override void OnFrame()
        {
            // Each frame needs the last one's result, and the reset below keeps the value bounded
            // however long the loop runs.
            Value = Value * 1.0001f + Time.DeltaTime;
            if (Value > 1e6f) Value = 1f;
        }
    }

    sealed class Waiter : Behaviour
    {
        public float Period;
        public int Ticks;
        protected override void OnFirstFrame() => StartSequence(Tick());

        IEnumerator<Wait> Tick()
        {
            // The sequence never finishes, so each waiter keeps one running until the host is
            // disposed.
            while (true)
            {
                yield return Wait.Seconds(Period);
                Ticks++;
            }
        }
    }

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        host.Load(scene =>
        {
            var workers = scene.CreateEntity("workers");
            for (int i = 0; i < Workers; i++) workers.CreateChild("w" + i).Add(new Worker());
            var waiters = scene.CreateEntity("waiters");
            // Periods run from 0.05 s to 0.24 s, five waiters to each, which spreads the wake-ups
            // over different frames.
            for (int i = 0; i < Waiters; i++) waiters.CreateChild("s" + i).Add(new Waiter { Period = 0.05f + 0.01f * (i % 20) });
        });

        const float dt = 1f / 60f;
        host.Step(WarmUpFrames, dt);

        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        host.Step(MeasuredFrames, dt);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        report.Figure("frames_per_second", MeasuredFrames / watch.Elapsed.TotalSeconds);
        report.Figure("alloc_bytes_per_frame", (double)allocated / MeasuredFrames);
        report.Figure("behaviours", Workers + Waiters);
        report.Figure("sequences_running", host.Loop.Sequences.RunningCount);
    }
}
