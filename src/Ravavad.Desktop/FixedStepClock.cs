using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Desktop;

/// <summary>
/// The clock of a run with --dt: it stands still until the host ticks it once before every
/// frame, so each frame lasts exactly the given length however long drawing it took, and a
/// run plays out the same way every time. Sleeping does not move it.
/// </summary>
sealed class FixedStepClock(double frameLength) : IClock, IShared
{
    long frames;

    public double Seconds => frames * frameLength;

    public void Tick() => frames++;

    public void Sleep(int milliseconds) { }
}
