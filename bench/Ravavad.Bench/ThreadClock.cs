using System.Runtime.InteropServices;

namespace Ravavad.Bench;

/// <summary>
/// The CPU time the calling thread has used, in seconds. On a machine shared with other work a
/// wall clock also counts the time the thread waited for a core; this counts only its own.
/// Where the system offers no thread clock, the wall clock stands in.
/// </summary>
public static class ThreadClock
{
    const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static readonly bool available = Probe();

    static bool Probe()
    {
        try { return OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTime, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>True when the figures are thread CPU time, false when they fell back to the wall clock.</summary>
    public static bool IsThreadTime => available;

    public static double Now()
    {
        if (available && ClockGetTime(ThreadCpuTime, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
    }
}
