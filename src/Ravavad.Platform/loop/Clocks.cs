using System.Diagnostics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Loop;

/// <summary>A monotonic real-time clock. The window uses the real one; tests and benchmarks a fake one.</summary>
public interface IClock
{
    /// <summary>Real seconds since the clock started.</summary>
    double Seconds { get; }

    /// <summary>Blocks the calling thread for a number of milliseconds (a fake clock just advances).</summary>
    void Sleep(int milliseconds);
}

public sealed class RealClock : IClock, IShared
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    public double Seconds => watch.Elapsed.TotalSeconds;
    public void Sleep(int milliseconds)
    {
        if (milliseconds > 0) Thread.Sleep(milliseconds);
    }
}

/// <summary>A clock that moves only when told to; thread-safe.</summary>
public sealed class FakeClock : IClock, IShared
{
    long ticks; // in 100 ns units, to keep frame arithmetic exact enough over long runs
    const double TicksPerSecond = 10_000_000.0;

    public double Seconds => Interlocked.Read(ref ticks) / TicksPerSecond;

    public void Advance(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clock only moves forward");
        Interlocked.Add(ref ticks, (long)Math.Round(seconds * TicksPerSecond));
    }

    public void Sleep(int milliseconds)
    {
        if (milliseconds > 0) Advance(milliseconds / 1000.0);
    }
}
