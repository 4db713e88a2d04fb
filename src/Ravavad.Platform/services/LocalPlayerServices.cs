using Ravavad.Platform.Loop;

namespace Ravavad.Platform.Services;

/// <summary>An achievement as the games service knows it: the identifier it issued, a name and how to earn it.</summary>
public sealed record AchievementDefinition(string Id, string Name, string Description);

/// <summary>A leaderboard as the games service knows it.</summary>
public sealed record LeaderboardDefinition(string Id, string Name);

/// <summary>
/// The game's entry with the local services: where their files go (null keeps everything in
/// memory), the achievements and leaderboards the game has, the texts of the forms, and the
/// wall clock the services date things by.
/// </summary>
public sealed class LocalServiceSettings
{
    public string? Folder { get; init; }
    public string GameTitle { get; init; } = "this game";
    public string PlayerName { get; init; } = "Player";
    public IReadOnlyList<AchievementDefinition> Achievements { get; init; } = [];
    public IReadOnlyList<LeaderboardDefinition> Leaderboards { get; init; } = [];

    /// <summary>What the consent form says is stored and why, in a few short lines.</summary>
    public string ConsentText { get; init; } = "Your answer is kept on this computer.";

    /// <summary>The wall clock (dates of unlocking, the review dialog's 30 days).</summary>
    public Func<DateTimeOffset> Now { get; init; } = static () => DateTimeOffset.UtcNow;

    public string? FileIn(string name) => Folder == null ? null : Path.Combine(Folder, name);
}

/// <summary>
/// The services a player on this machine can use without a network: a local profile with
/// achievements and scores and their screens, a consent form drawn over the game, an ad network
/// that starts and shows nothing, and a review dialog. Each keeps its state in a file of its
/// own in the config folder.
/// </summary>
public static class LocalPlayerServices
{
    public const string ProfileFile = "profile.json";
    public const string AchievementsFile = "achievements.json";
    public const string ScoresFile = "scores.json";
    public const string ConsentFile = "consent.json";
    public const string ReviewFile = "review.json";

    public static PlayerServices Create(GameLoop loop, LocalServiceSettings settings) =>
        new(new LocalGamesService(loop, settings), new LocalConsentService(loop, settings), new LocalAdNetwork(loop), new LocalReviewService(loop, settings));

    public static PlayerServices Attach(GameLoop loop, LocalServiceSettings settings) => PlayerServices.Attach(loop, Create(loop, settings));
}
