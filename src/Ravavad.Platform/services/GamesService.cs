namespace Ravavad.Platform.Services;

/// <summary>
/// An online games service: the local player's sign-in, the service's own leaderboard and
/// achievement screens, score and achievement-progress reports. Identifiers of leaderboards
/// and achievements are the ones the service issued for the game. Every completion callback
/// arrives later on the main thread, through the loop's main-thread queue, never inside the
/// call that started it. Nothing reaches the service before <see cref="Activate"/>.
/// </summary>
public interface IGamesService
{
    /// <summary>Makes this service the provider behind the platform's social interface.</summary>
    void Activate();

    /// <summary>True once <see cref="Activate"/> has been called.</summary>
    bool IsActive { get; }

    /// <summary>Signs the local player in; the callback receives true when signed in.</summary>
    void Authenticate(Action<bool> onDone);

    /// <summary>The signed-in flag of the local player.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Opens the built-in leaderboard screen, without naming a leaderboard.</summary>
    void ShowLeaderboardScreen();

    /// <summary>Opens the built-in achievements screen.</summary>
    void ShowAchievementsScreen();

    /// <summary>Submits a score; the callback receives whether the service took it.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> onDone);

    /// <summary>Reports progress (0..100, 100 unlocks); the callback receives whether the service took it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> onDone);
}

/// <summary>
/// The platform's social interface: the one games service the whole process talks to, as the
/// last activated service made it. Before any activation it reaches no service, and every
/// call does nothing but report failure (callbacks still arrive later, on the main thread of
/// the loop that asked, when one is given).
/// </summary>
public static class Social
{
    static volatile IGamesService? active;

    /// <summary>The provider in use, or null before the first activation.</summary>
    public static IGamesService? Active => active;

    /// <summary>Called by a games service when it is activated.</summary>
    public static void SetProvider(IGamesService? provider) => active = provider;

    public static bool IsAuthenticated => active?.IsAuthenticated ?? false;

    public static void ReportProgress(string achievementId, double progress, Action<bool> onDone)
    {
        var provider = active;
        if (provider == null) return;
        provider.ReportProgress(achievementId, progress, onDone);
    }

    public static void ReportScore(long score, string leaderboardId, Action<bool> onDone)
    {
        var provider = active;
        if (provider == null) return;
        provider.ReportScore(score, leaderboardId, onDone);
    }

    public static void ShowLeaderboardScreen() => active?.ShowLeaderboardScreen();

    public static void ShowAchievementsScreen() => active?.ShowAchievementsScreen();
}
