using Ravavad.Platform.Services;

namespace Ravavad.Services;

/// <summary>
/// Signs the player in to the games service on its first frame and, once signed in, keeps its
/// entity through later scene loads. Its four operations need no instance and do nothing
/// unless the player is signed in at that moment: what is reported while signed out is lost.
/// </summary>
public sealed class PlayGamesManager : Behaviour
{
    protected override void OnFirstFrame()
    {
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
        Game.Scenes.MarkSurvivesLoads(Entity);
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
