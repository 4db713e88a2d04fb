namespace Ravavad.Platform.Loop;

/// <summary>
/// Keeps the running sequences in the order they were started and resumes them at two points of
/// the frame: after the frame hooks (next frame, game seconds, operations) and at the end of the
/// frame. First started, first resumed (a handle started again counts from its new start).
/// Allocates nothing once its list has grown.
/// </summary>
public sealed class SequenceScheduler
{
    /// <summary>A run of a sequence; an entry left from an earlier run of the handle no longer counts.</summary>
    readonly record struct Entry(Sequence Sequence, int Run)
    {
        public bool IsLive => Sequence.IsRunning && Sequence.Run == Run;
    }

    readonly GameLoop loop;
    readonly List<Entry> running = new(256);

    internal SequenceScheduler(GameLoop loop) => this.loop = loop;

    internal long EndOfFrameEpoch { get; private set; }

    /// <summary>Sequences that have not ended yet.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].IsLive) n++;
            return n;
        }
    }

    internal void Start(Sequence seq)
    {
        running.Add(new Entry(seq, seq.Run));
        seq.Advance(loop); // the first step runs at once, in the caller's frame
    }

    /// <summary>Frame phase: resume sequences waiting for the next frame, game seconds or an operation.</summary>
    internal void ResumeAfterFrame()
    {
        long frame = loop.Time.FrameCount;
        double now = loop.Time.GameClock;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var entry = running[i];
            var s = entry.Sequence;
            if (!entry.IsLive || s.WaitFrame >= frame) continue;
            bool due = s.CurrentWait.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now >= s.ResumeAt,
                WaitKind.Operation => s.CurrentWait.Operation!.IsDone,
                _ => false,
            };
            if (due) s.Advance(loop);
        }
        Compact();
    }

    /// <summary>End of the frame: resume sequences that waited for it before this point.</summary>
    internal void ResumeAtEndOfFrame()
    {
        long epoch = EndOfFrameEpoch++;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var entry = running[i];
            var s = entry.Sequence;
            if (entry.IsLive && s.CurrentWait.Kind == WaitKind.EndOfFrame && s.EndOfFrameEpoch <= epoch) s.Advance(loop);
        }
        Compact();
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            var entry = running[read];
            if (entry.IsLive) running[write++] = entry;
        }
        if (write < running.Count) running.RemoveRange(write, running.Count - write);
    }
}
