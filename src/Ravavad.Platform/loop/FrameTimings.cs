using System.Diagnostics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Loop;

/// <summary>
/// How long the last frames spent in their three big phases, in milliseconds of real time:
/// physics (the fixed steps), behaviours (first frames, frames, sequences, late frames) and
/// render. The loop measures each with the system's high-resolution timestamp and keeps the
/// last <see cref="HistoryLength"/> frames, newest first when read.
/// </summary>
public sealed class FrameTimings : IShared
{
    public const int HistoryLength = 300;

    readonly float[] physics = new float[HistoryLength];
    readonly float[] behaviours = new float[HistoryLength];
    readonly float[] render = new float[HistoryLength];
    int next;

    /// <summary>Frames recorded so far, at most <see cref="HistoryLength"/>.</summary>
    public int Count { get; private set; }

    public float PhysicsMilliseconds { get; private set; }
    public float BehaviourMilliseconds { get; private set; }
    public float RenderMilliseconds { get; private set; }

    /// <summary>The phases of the frame <paramref name="age"/> frames back (0 the last one); zeros before the first.</summary>
    public void Get(int age, out float physicsMs, out float behaviourMs, out float renderMs)
    {
        if ((uint)age >= (uint)Count) { physicsMs = behaviourMs = renderMs = 0f; return; }
        int i = (next - 1 - age + HistoryLength) % HistoryLength;
        physicsMs = physics[i];
        behaviourMs = behaviours[i];
        renderMs = render[i];
    }

    public static float Milliseconds(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);

    /// <summary>Adds a frame's three phase lengths, in timestamp ticks.</summary>
    public void Record(long physicsTicks, long behaviourTicks, long renderTicks)
    {
        PhysicsMilliseconds = physics[next] = Milliseconds(physicsTicks);
        BehaviourMilliseconds = behaviours[next] = Milliseconds(behaviourTicks);
        RenderMilliseconds = render[next] = Milliseconds(renderTicks);
        next = (next + 1) % HistoryLength;
        if (Count < HistoryLength) Count++;
    }
}
