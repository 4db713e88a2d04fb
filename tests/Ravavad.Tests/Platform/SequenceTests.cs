/*
 * Pins down when sequences resume, in frames and in game time, and what ends them. Make supplies a
 * host that has already run frame 1 and a Host behaviour with an empty journal; a test starts a
 * routine through Run, steps the host and compares the journal. Entries carry the frame number
 * after "@", so the first step after Make is frame 2. The last test leaves sequences aside and
 * awaits a delay on the main-thread queue instead.
 */
namespace Ravavad.Tests.Platform;

public class SequenceTests
{
    /// <summary>A behaviour that runs whatever routine a test gives it and records the frames.</summary>
    sealed class Host : Behaviour
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Calling an iterator method runs none of its body, so the part up to the first yield runs
        /// inside StartSequence, once the sequence has begun.
        /// </summary>
        public Sequence Run(Func<Host, IEnumerator<Wait>> routine) => StartSequence(routine(this));
        public void Note(string what) => Journal.Add($"{what}@{Time.FrameCount}");
        protected override void OnFrame() => Journal.Add($"frame@{Time.FrameCount}");
        protected override void OnLateFrame() => Journal.Add("late");
    }

    sealed class Pending : IPendingOperation { public bool IsDone { get; set; } }

    /// <summary>
    /// The host is handed over undisposed; callers take it into a using variable. Clearing the
    /// journal removes the entry of frame 1 but not the frame count, which is why routines note
    /// "start@1".
    /// </summary>
    static (HeadlessHost host, Host b) Make()
    {
        var host = new HeadlessHost();
        Host b = null!;
        host.Load(s => b = s.CreateEntity("owner").Add(new Host()));
        host.Step(); // frame 1: the behaviour starts
        b.Journal.Clear();
        return (host, b);
    }

    /// <summary>
    /// The wait is asked for anew at each step, so every yield gets its own. A count of n gives
    /// "start" and then n notes, each written only after its wait is over.
    /// </summary>
    static IEnumerator<Wait> Steps(Host h, Func<Wait> wait, int count)
    {
        h.Note("start");
        for (int i = 0; i < count; i++)
        {
            yield return wait();
            h.Note("step" + (i + 1));
        }
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNextFrameResumesBetweenTheFrameAndTheLateHooks()
    {
        var (host, b) = Make();
        using var _ = host;
        var seq = b.Run(h => Steps(h, () => Wait.NextFrame, 2));
        Assert.Equal(["start@1"], b.Journal);
        host.Step(3);
        // Step 2 is followed by the end of the routine, which finishes the sequence in frame 3;
        // frame 4 therefore shows only the behaviour's own hooks.
        Assert.Equal(["start@1", "frame@2", "step1@2", "late", "frame@3", "step2@3", "late", "frame@4", "late"], b.Journal);
        Assert.True(seq.IsDone);
        seq.Stop(); // stopping a finished sequence does nothing
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void SecondsWaitInGameTimeAndFreezeAtTimeScaleZero()
    {
        var (host, b) = Make();
        using var _ = host;
        // At 0.02 s a frame, frames 2 to 5 add up to 0.08 s, short of 0.09 s; frame 6 reaches 0.10
        // s and resumes the routine.
        b.Run(h => Steps(h, () => Wait.Seconds(0.09f), 2));
        host.Step(4, 0.02f);              // 0.08 s of game time: not yet
        Assert.DoesNotContain(b.Journal, j => j.StartsWith("step1"));
        host.Step(1, 0.02f);
        Assert.Contains("step1@6", b.Journal);
        host.Time.TimeScale = 0;
        // Frames 7 to 56 are counted but add no game time. The second wait began in frame 6, so it
        // needs five more running frames and ends in frame 61.
        host.Step(50, 0.02f);
        Assert.DoesNotContain(b.Journal, j => j.StartsWith("step2"));
        host.Time.TimeScale = 1;
        host.Step(5, 0.02f);
        Assert.Contains("step2@61", b.Journal);
    }

    [Fact]
    public void ZeroSecondsWaitsOneFrame()
    {
        var (host, b) = Make();
        using var _ = host;
        // A wait of zero must still give up the current frame; if it resumed at once, all three
        // steps would be noted in frame 1.
        b.Run(h => Steps(h, () => Wait.Seconds(0), 3));
        host.Step(3);
        Assert.Equal(["start@1", "frame@2", "step1@2", "late", "frame@3", "step2@3", "late", "frame@4", "step3@4", "late"], b.Journal);
    }

    [Fact]
    public void EndOfFrameResumesAfterRendering()
    {
        var (host, b) = Make();
        using var _ = host;
        host.Loop.RenderPhase = _ => b.Journal.Add("render");
        b.Run(h => Steps(h, () => Wait.EndOfFrame, 2));
        host.Step(2);
        // The second wait begins after frame 2 has rendered, so it can only be met after the
        // render of frame 3.
        Assert.Equal(["start@1", "frame@2", "late", "render", "step1@2", "frame@3", "late", "render", "step2@3"], b.Journal);
    }

    [Fact]
    public void WaitForAnOperationResumesOnceItIsDone()
    {
        var (host, b) = Make();
        using var _ = host;
        var op = new Pending();
        b.Run(h => Steps(h, () => Wait.For(op), 1));
        // Frames 2 to 4 pass with the operation pending. It is set done between frames, so the
        // routine resumes in frame 5 and not at the moment of setting.
        host.Step(3);
        Assert.DoesNotContain(b.Journal, j => j.StartsWith("step1"));
        op.IsDone = true;
        host.Step();
        Assert.Contains("step1@5", b.Journal);
    }

    /// <summary>
    /// Does not end by itself, so when its label stops appearing the sequence was ended from
    /// outside. The label has no frame number, which lets the tests count equal entries.
    /// </summary>
    static IEnumerator<Wait> Forever(Host h, string label)
    {
        while (true)
        {
            yield return Wait.NextFrame;
            h.Journal.Add(label);
        }
    }

    [Fact]
    public void StopAndDeactivationEndASequenceButDisablingDoesNot()
    {
        var (host, b) = Make();
        using var _ = host;
        var stopped = b.Run(h => Forever(h, "s"));
        var kept = b.Run(h => Forever(h, "k"));
        stopped.Stop();
        Assert.False(stopped.IsRunning);
        host.Step(3);
        // The sequence was stopped before its first wait was over, so not even one label was
        // written.
        Assert.Equal(0, b.Journal.Count(j => j == "s"));
        Assert.Equal(3, b.Journal.Count(j => j == "k"));

        b.Enabled = false;            // a disabled behaviour keeps its sequences
        host.Step(2);
        Assert.Equal(5, b.Journal.Count(j => j == "k"));

        b.Entity.SetActive(false);    // deactivating the entity ends them
        Assert.False(kept.IsRunning);
        b.Entity.SetActive(true);
        b.Enabled = true;
        host.Step(3);
        // Activating the entity again does not bring the sequence back: the count stays at 3 + 2 =
        // 5.
        Assert.Equal(5, b.Journal.Count(j => j == "k"));
        Assert.Equal(0, host.Loop.Sequences.RunningCount);
    }

    /// <summary>Three steps a frame apart, noted as LABEL0, LABEL1, LABEL2.</summary>
    sealed class ThreeSteps(Host h, string label) : StepRoutine
    {
        protected override bool Step(int step)
        {
            h.Note(label + step);
            // Steps 0 and 1 ask for the next step one frame later; step 2 makes the condition
            // false, and returning false ends the routine.
            return step < 2 && Then(Wait.NextFrame, step + 1);
        }
    }

    [Fact]
    public void AnEndedHandleStartedAgainRunsItsRewoundRoutineAsANewSequence()
    {
        var (host, b) = Make();
        using var _ = host;
        var routine = new ThreeSteps(b, "a");
        var a = b.StartSequence(routine.Rewind());
        // The handle is still running here, and restarting is allowed only for an ended one.
        Assert.Throws<InvalidOperationException>(() => b.RestartSequence(a, new ThreeSteps(b, "x").Rewind()));
        b.Run(h => Forever(h, "b"));
        // Stopped and started again in one frame, before the scheduler has let the old run go.
        a.Stop();
        Assert.Same(a, b.RestartSequence(a, routine.Rewind()));
        // Only the restarted run and b count; the stopped run of the same handle is no longer
        // included.
        Assert.Equal(2, host.Loop.Sequences.RunningCount);
        host.Step(3);
        // Started again after b, it now resumes after b; its steps run once a frame, from the first.
        Assert.Equal(["a0@1", "a0@1", "b", "a1@2", "b", "a2@3", "b"], b.Journal.Where(j => !j.StartsWith("frame") && j != "late"));
        Assert.True(a.IsDone);
    }

    [Fact]
    public void AThrowingStepEndsOnlyThatSequence()
    {
        var (host, b) = Make();
        using var _ = host;
        static IEnumerator<Wait> Bad(Host h)
        {
            // Waiting first makes the exception come out while the scheduler resumes the routine
            // in frame 2, not inside Run, where the test itself would receive it.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("bad step");
        }
        var bad = b.Run(Bad);
        // Started after the failing sequence, so its third step in frame 4 shows that the
        // scheduler carries on past the fault.
        var good = b.Run(h => Steps(h, () => Wait.NextFrame, 3));
        host.Step(4);
        Assert.True(bad.IsDone);
        Assert.Contains("step3@4", b.Journal);
        Assert.True(host.Log.Contains("Content fault in Host on 'owner' during Sequence: InvalidOperationException: bad step"));
    }

    sealed class Delayed : Behaviour
    {
        public readonly List<string> Journal = new();
        public int ThreadId;
        public async void Begin(int ms)
        {
            Journal.Add("asked@" + Time.FrameCount);
            await Game!.MainThread.DelayMilliseconds(ms);
            // Taken after the await, so it names the thread the continuation runs on, which the
            // test compares with its own.
            ThreadId = Environment.CurrentManagedThreadId;
            Journal.Add("resumed@" + Time.FrameCount);
        }
    }

    [Fact]
    public void AnAwaitedRealTimeDelayContinuesOnTheMainThreadBetweenFrames()
    {
        using var host = new HeadlessHost();
        Delayed d = null!;
        host.Load(s => d = s.CreateEntity("d").Add(new Delayed()));
        host.Step();
        host.Time.TimeScale = 0;       // real-time delays do not pause
        int main = Environment.CurrentManagedThreadId;
        // Posted instead of called, so Begin runs inside frame 2 and the delay is counted from
        // there.
        host.Loop.MainThread.Post(() => d.Begin(200));
        host.Step(1, 0.01f);           // frame 2: the posted work asks for the delay
        host.Step(19, 0.01f);          // 0.19 s later: not yet
        Assert.Equal(["asked@2"], d.Journal);
        // Two more steps bring the time since the request to 0.21 s, past the 200 ms asked for.
        // The frame of resumption is left open, so only the text before the number is compared.
        host.Step(1, 0.01f);
        host.Step(1, 0.01f);
        Assert.Equal("resumed@", d.Journal[1][..8]);
        Assert.Equal(main, d.ThreadId);
    }
}
