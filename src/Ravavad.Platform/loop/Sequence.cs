using Ravavad.Platform.Core;

namespace Ravavad.Platform.Loop;

/// <summary>
/// A resumable routine owned by a behaviour, and the handle that stops it. It is also a pending
/// operation, done once it has ended, so one sequence can wait for another.
/// </summary>
public sealed class Sequence : IPendingOperation
{
    IEnumerator<Wait>? routine;
    internal Wait CurrentWait;
    internal long WaitFrame;      // frame in which the current wait began
    internal double ResumeAt;     // game clock at which a Seconds wait ends
    internal long EndOfFrameEpoch;
    bool running;

    internal Sequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        this.routine = routine;
        running = true;
    }

    Sequence(Behaviour owner) { Owner = owner; }

    internal static Sequence Finished(Behaviour owner) => new(owner);

    /// <summary>Counts the runs of this handle; the scheduler's entries of an earlier run are dropped.</summary>
    internal int Run { get; private set; }

    /// <summary>Takes a new routine on an ended handle (see <see cref="Behaviour.RestartSequence"/>).</summary>
    internal void Restart(IEnumerator<Wait> next)
    {
        routine = next;
        CurrentWait = default;
        running = true;
        Run++;
    }

    public Behaviour Owner { get; }

    /// <summary>True until the routine returns, is stopped, or its owner's entity goes inactive.</summary>
    public bool IsRunning => running;

    public bool IsDone => !running;

    /// <summary>Ends the sequence; its remaining steps never run. Stopping a finished sequence does nothing.</summary>
    public void Stop()
    {
        if (!running) return;
        running = false;
        try { routine?.Dispose(); }
        catch (Exception ex) { Owner.Game?.ReportFault(Owner, "Sequence.Stop", ex); }
    }

    /// <summary>Runs the next step. Returns false once the routine has ended (or failed).</summary>
    internal bool Advance(GameLoop loop)
    {
        if (!running || routine == null) return false;
        bool more;
        try { more = routine.MoveNext(); }
        catch (Exception ex)
        {
            loop.ReportFault(Owner, "Sequence", ex);
            more = false;
        }
        if (!running) return false; // stopped from inside its own step
        if (!more)
        {
            running = false;
            try { routine.Dispose(); } catch (Exception ex) { loop.ReportFault(Owner, "Sequence", ex); }
            return false;
        }
        CurrentWait = routine.Current;
        WaitFrame = loop.Time.FrameCount;
        if (CurrentWait.Kind == WaitKind.Seconds) ResumeAt = loop.Time.GameClock + CurrentWait.Duration;
        else if (CurrentWait.Kind == WaitKind.EndOfFrame) EndOfFrameEpoch = loop.Sequences.EndOfFrameEpoch;
        return true;
    }
}
