namespace Ravavad.Frontend;

/// <summary>
/// The frame limiter. On creation it turns vertical sync off and sets the platform's own limit
/// so high that it never limits, then at the end of every frame (after the frame is presented)
/// waits for a real-time deadline that advances by 1 / <see cref="TargetFrameRate"/> from the
/// previous deadline: it sleeps the main thread for all but the last 10 ms or more, in whole
/// milliseconds, then spins. A frame that ends after its deadline does not wait; after a stall
/// the frames run unpaced until the deadline has caught up. It paces on the loop's
/// <see cref="PacingClock"/>; a loop without one is left unpaced.
/// </summary>
public sealed class FrameRateManager : Behaviour
{
    public int MaxRate = 9999;
    public float TargetFrameRate = 60f;
    /// <summary>Deadline of the current frame, real seconds since the start (state).</summary>
    public float currentFrameTime;

    /// <summary>Sleep is never trusted closer to the deadline than this.</summary>
    public const double SpinMargin = 0.01;

    // Diagnostics for the pacing benchmark; kept as plain counters.
    public long FramesPaced { get; private set; }
    public long MissedDeadlines { get; private set; }
    public double SpinSeconds { get; private set; }

    // The deadline is kept in double as well: real time since the start outgrows a float's
    // precision within hours, and a float deadline would then step in coarse jumps.
    double deadline;
    IClock? clock;

    protected override void OnCreated()
    {
        var screen = Screen.Of(Game!);
        screen.VSyncCount = 0;
        screen.TargetFrameRate = MaxRate;
        clock = PacingClock.Of(Game!)?.Clock;
        deadline = clock?.Seconds ?? Game!.Clock.Seconds;
        currentFrameTime = (float)deadline;
        StartSequence(WaitForNextFrame());
    }

    IEnumerator<Wait> WaitForNextFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!(TargetFrameRate > 0f) || float.IsInfinity(TargetFrameRate))
            {
                Log.Error($"FrameRateManager on '{Entity.Path}': TargetFrameRate {TargetFrameRate} is not a positive frame rate; frames are no longer paced");
                yield break;
            }
            deadline += 1.0 / TargetFrameRate;
            currentFrameTime = (float)deadline;
            if (clock == null) continue;
            WaitUntil(deadline);
        }
    }

    void WaitUntil(double until)
    {
        var c = clock!;
        double t = c.Seconds;
        FramesPaced++;
        if (t >= until) { MissedDeadlines++; return; }
        double s = until - t - SpinMargin;
        if (s > 0)
        {
            c.Sleep((int)(s * 1000.0));
            t = c.Seconds;
        }
        double spinFrom = t;
        while (t < until) t = c.Seconds;
        SpinSeconds += t - spinFrom;
    }
}
