namespace Ravavad.Platform.Loop;

/// <summary>An operation that completes later (a scene load, a service call, another sequence).</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}

public enum WaitKind : byte { NextFrame, Seconds, EndOfFrame, Operation }

/// <summary>
/// What a sequence step waits for. A struct, so yielding one allocates nothing:
/// <c>yield return Wait.Seconds(0.7f);</c>
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly IPendingOperation? Operation;

    Wait(WaitKind kind, float duration, IPendingOperation? operation)
    {
        Kind = kind;
        Duration = duration;
        Operation = operation;
    }

    /// <summary>Resume in the next frame, after its frame hooks.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    /// <summary>Resume once this many seconds of game time have passed (never in the same frame).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume at the end of the current frame, after rendering.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Resume in the first later frame in which the operation is done.</summary>
    public static Wait For(IPendingOperation operation) => new(WaitKind.Operation, 0, operation ?? throw new ArgumentNullException(nameof(operation)));
}
