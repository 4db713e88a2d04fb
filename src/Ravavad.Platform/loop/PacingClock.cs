using Ravavad.Platform.Core;

namespace Ravavad.Platform.Loop;

/// <summary>
/// The real-time clock and the main-thread sleep that a frame limiter waits on. The window's
/// host attaches the wall clock here even when the game clock runs in fixed steps; tests attach
/// a scripted clock. A loop without one (the headless host) has nothing to wait on, so frame
/// limiters leave its frames unpaced.
/// </summary>
public sealed class PacingClock(IClock clock) : IShared
{
    public IClock Clock { get; } = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>The loop's pacing clock, or null when its host attached none.</summary>
    public static PacingClock? Of(GameLoop loop) => loop.Services.Get<PacingClock>();

    public static void Attach(GameLoop loop, IClock clock) => loop.Services.Set(new PacingClock(clock));
}
