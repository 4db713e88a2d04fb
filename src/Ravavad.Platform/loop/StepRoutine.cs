using System.Collections;

namespace Ravavad.Platform.Loop;

/// <summary>
/// A sequence's routine written as numbered steps, for a sequence a behaviour starts over and
/// over: <see cref="Rewind"/> sets it back to its first step, and
/// <see cref="Core.Behaviour.RestartSequence"/> runs it again on the handle of its last run, so
/// a repeat makes nothing new (an iterator method makes a new object at every call).
/// </summary>
public abstract class StepRoutine : IEnumerator<Wait>
{
    int next = -1;

    public Wait Current { get; private set; }
    object IEnumerator.Current => Current;

    /// <summary>Back to step 0, to be started again.</summary>
    public StepRoutine Rewind()
    {
        next = 0;
        Current = default;
        return this;
    }

    public bool MoveNext()
    {
        if (next < 0) return false;
        int step = next;
        next = -1;
        return Step(step);
    }

    /// <summary>Runs a step: returns <see cref="Then"/> to wait before the next one, or false at the end.</summary>
    protected abstract bool Step(int step);

    /// <summary>Waits, then goes on with step <paramref name="nextStep"/>.</summary>
    protected bool Then(Wait wait, int nextStep)
    {
        Current = wait;
        next = nextStep;
        return true;
    }

    void IEnumerator.Reset() => Rewind();

    /// <summary>A stopped routine ends where it is.</summary>
    public void Dispose() => next = -1;
}
