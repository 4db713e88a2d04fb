using Ravavad.Platform.Services;

namespace Ravavad.Services;

/// <summary>
/// Signs the player in to the games service on its first frame and, once signed in, keeps its
/// entity through later scene loads. One is kept at most: the manager of a later visit to the
/// menu finds the kept one and removes its own entity. Its four operations need no instance
/// and do nothing unless the player is signed in at that moment: what is reported while
/// signed out is lost.
/// </summary>
public sealed class PlayGamesManager : Behaviour
{
    protected override void OnFirstFrame()
    {
        if (AnotherIsKept()) { Entity.Destroy(); return; }
        var games = PlayerServices.Of(Game!).Games;
        games.Activate();
        games.Authenticate(ProcessAuthentication);
    }

    /// <summary>The sign-in's answer, on the main thread in a later frame.</summary>
    void ProcessAuthentication(bool success)
    {
        if (!success) return;
        // The scene may have gone while the service answered; then there is nothing to keep.
        if (IsDestroyed || !IsAttached || Entity.IsDestroyed || Game == null) return;
        if (AnotherIsKept()) { Entity.Destroy(); return; }
        Game.Scenes.MarkSurvivesLoads(Entity);
    }

    /// <summary>Whether a manager of an earlier visit already survives the loads.</summary>
    bool AnotherIsKept()
    {
        var kept = new List<PlayGamesManager>(2);
        Game!.Scenes.Persistent.FindAll(kept);
        for (int i = 0; i < kept.Count; i++)
            if (!ReferenceEquals(kept[i], this) && !kept[i].IsDestroyed) return true;
        return false;
    }

    public static void ShowLeaderboard()
    {
        if (!Social.IsAuthenticated) return;
        Social.ShowLeaderboardScreen();
    }

    public static void ShowAchievements()
    {
        if (!Social.IsAuthenticated) return;
        Social.ShowAchievementsScreen();
    }

    public static void ReportLeaderboard(long score, string leaderboard)
    {
        if (!Social.IsAuthenticated) return;
        Social.ReportScore(score, leaderboard, Ignore);
    }

    public static void ReportAchievement(string achievementID, double progress)
    {
        if (!Social.IsAuthenticated) return;
        Social.ReportProgress(achievementID, progress, Ignore);
    }

    static readonly Action<bool> Ignore = static _ => { };
}
