/*
 * Keeps a player's profile, achievement progress and leaderboard scores in memory, backed by three
 * state files. Activate has to come first, then Authenticate, which reads the files through
 * SignIn; until both have succeeded, reports answer false and the screens do not open. A report
 * changes the dictionaries inside the call, writes that whole dictionary to its file, and posts
 * the answer to the loop's main-thread queue, so the state has already changed when the callback
 * runs. Screens and the unlock notice are made on first use and then reused.
 */
using System.Text.Json;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Platform.Services;

/// <summary>
/// The games service of this machine. Signing in reads the local profile, or creates one when
/// there is none (a corrupt profile is kept aside and replaced); a profile file that cannot be
/// read at all fails the sign-in, and then every operation does nothing. Achievement progress
/// and scores are kept in files of their own; a report made while nobody is signed in is
/// dropped, not queued. An achievement that reaches 100 for the first time shows a short notice.
/// </summary>
public sealed class LocalGamesService : IGamesService, IShared
{
    /// <summary>The state of one achievement: progress 0..100 and the time it was unlocked.</summary>
    public readonly record struct AchievementState(double Progress, DateTimeOffset? UnlockedAt)
    {
        /// <summary>
        /// Being unlocked depends on the time alone, not on Progress, so a state with progress 100
        /// and no time still counts as locked.
        /// </summary>
        public bool IsUnlocked => UnlockedAt != null;
    }

    public readonly record struct Score(long Value, DateTimeOffset At);

    /// <summary>How many scores a leaderboard keeps.</summary>
    public const int ScoresKept = 10;

    readonly GameLoop loop;
    readonly LocalServiceSettings settings;
    readonly ServiceStateFile profileFile, achievementsFile, scoresFile;
    /// <summary>
    /// Definitions by identifier, used to check and name reported achievements. Progress lives
    /// apart in achievements, which has an entry only for what was reported or loaded.
    /// </summary>
    readonly Dictionary<string, AchievementDefinition> catalogue = new(StringComparer.Ordinal);
    readonly Dictionary<string, AchievementState> achievements = new(StringComparer.Ordinal);
    /// <summary>
    /// Each list is kept sorted with the highest value first; ScoresOf hands it out as it is, so
    /// its order is what callers see.
    /// </summary>
    readonly Dictionary<string, List<Score>> scores = new(StringComparer.Ordinal);
    AchievementsScreen? achievementsScreen;
    LeaderboardScreen? leaderboardScreen;
    AchievementNotice? notice;

    public LocalGamesService(GameLoop loop, LocalServiceSettings settings)
    {
        this.loop = loop ?? throw new ArgumentNullException(nameof(loop));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        profileFile = new ServiceStateFile(settings.FileIn(LocalPlayerServices.ProfileFile), "Player profile", loop.Log);
        achievementsFile = new ServiceStateFile(settings.FileIn(LocalPlayerServices.AchievementsFile), "Achievements", loop.Log);
        scoresFile = new ServiceStateFile(settings.FileIn(LocalPlayerServices.ScoresFile), "Scores", loop.Log);
        // The indexer lets a repeated identifier replace the earlier definition here, where Add
        // would throw.
        foreach (var a in settings.Achievements) catalogue[a.Id] = a;
    }

    public bool IsActive { get; private set; }
    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player's name, or null.</summary>
    public string? PlayerName { get; private set; }

    public IReadOnlyList<AchievementDefinition> Catalogue => settings.Achievements;

    /// <summary>Test seams: run between the temporary file and the rename of each save.</summary>
    public ServiceStateFile AchievementsStore => achievementsFile;

    public void Activate()
    {
        IsActive = true;
        Social.SetProvider(this);
    }

    /// <summary>
    /// The sign-in work runs inside this call; only the answer is posted. Once signed in, a further
    /// call skips SignIn and answers true without reading the files again.
    /// </summary>
    public void Authenticate(Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        bool ok = IsActive && (IsAuthenticated || SignIn());
        loop.MainThread.Post(() => onDone(ok));
    }

    /// <summary>
    /// Returns false before touching PlayerName or the dictionaries, so a failed attempt leaves the
    /// service as it was and a later Authenticate tries again.
    /// </summary>
    bool SignIn()
    {
        string? name = null;
        var result = profileFile.Load(root => name = ServiceStateFile.RequireString(root, "name"));
        // Must be tested before the branch below, which would otherwise write a new profile over a
        // file that exists but could not be read.
        if (result == ServiceStateFile.LoadResult.Unreadable) return false;
        if (result != ServiceStateFile.LoadResult.Loaded)
        {
            name = settings.PlayerName;
            var created = settings.Now();
            if (!profileFile.Save(w =>
            {
                w.WriteString("name", name);
                w.WriteString("created", ServiceStateFile.FormatTime(created));
            })) return false;
        }
        // Achievements and scores are loaded before IsAuthenticated is set, so no report is
        // accepted against empty dictionaries and then saved over what the files hold. The result
        // of these two loads does not affect the sign-in.
        PlayerName = name;
        LoadAchievements();
        LoadScores();
        IsAuthenticated = true;
        return true;
    }

    // ------------------------------------------------------------------ achievements

    /// <summary>The state of an achievement by identifier (progress 0 and locked when never reported).</summary>
    public AchievementState StateOf(string achievementId) =>
        achievements.TryGetValue(achievementId, out var s) ? s : default;

    public void ReportProgress(string achievementId, double progress, Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        bool ok = IsActive && IsAuthenticated && Record(achievementId, progress);
        loop.MainThread.Post(() => onDone(ok));
    }

    /// <summary>
    /// Returns true when the report is accepted, even if it changes nothing; false means an unknown
    /// identifier or a progress that is not a number.
    /// </summary>
    bool Record(string? id, double progress)
    {
        if (id == null || !catalogue.TryGetValue(id, out var definition))
        {
            loop.Log.Warning($"The games service has no achievement '{id}'");
            return false;
        }
        // Has to precede the clamp: Math.Clamp and Math.Max both pass NaN through, so it would
        // replace the stored progress.
        if (double.IsNaN(progress)) return false;
        progress = Math.Clamp(progress, 0, 100);
        var old = StateOf(id);
        // Progress never goes down. With 40 stored, a report of 25 gives 40 again and the equality
        // test below returns without saving; a report of 130 is clamped to 100 and unlocks.
        var now = old with { Progress = Math.Max(old.Progress, progress) };
        // Testing the old unlock time keeps the first date and shows the notice once: a second
        // report of 100 leaves the state equal to the old one.
        bool unlocks = !old.IsUnlocked && now.Progress >= 100;
        if (unlocks) now = now with { UnlockedAt = settings.Now() };
        if (now == old) return true;
        achievements[id] = now;
        SaveAchievements();
        if (unlocks) Notice.Show(definition);
        return true;
    }

    /// <summary>
    /// Entries are gathered in a separate dictionary and copied only when the whole file loaded, so
    /// a file that fails at its third entry does not leave the first two behind.
    /// </summary>
    void LoadAchievements()
    {
        achievements.Clear();
        var read = new Dictionary<string, AchievementState>(StringComparer.Ordinal);
        var result = achievementsFile.Load(root =>
        {
            if (!root.TryGetProperty("achievements", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("'achievements' is not an object");
            foreach (var entry in list.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{entry.Name}' is not an object");
                double p = ServiceStateFile.RequireNumber(entry.Value, "progress");
                if (p < 0 || p > 100) throw new InvalidDataException($"'{entry.Name}' has progress {p}");
                // SaveAchievements omits "unlocked" for a locked achievement, so absence means
                // locked, while a present value has to be a valid time.
                DateTimeOffset? at = entry.Value.TryGetProperty("unlocked", out _) ? ServiceStateFile.RequireTime(entry.Value, "unlocked") : null;
                read[entry.Name] = new AchievementState(p, at);
            }
        });
        if (result == ServiceStateFile.LoadResult.Loaded)
            foreach (var (k, v) in read) achievements[k] = v;
    }

    void SaveAchievements()
    {
        // Sorting makes the order in the file depend on the identifiers only, not on the order of
        // the reports.
        var ids = new List<string>(achievements.Keys);
        ids.Sort(StringComparer.Ordinal);
        achievementsFile.Save(w =>
        {
            w.WriteStartObject("achievements");
            foreach (var id in ids)
            {
                var s = achievements[id];
                w.WriteStartObject(id);
                w.WriteNumber("progress", s.Progress);
                if (s.UnlockedAt is { } at) w.WriteString("unlocked", ServiceStateFile.FormatTime(at));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        });
    }

    // ------------------------------------------------------------------ scores

    /// <summary>The kept scores of a leaderboard, best first.</summary>
    public IReadOnlyList<Score> ScoresOf(string leaderboardId) =>
        scores.TryGetValue(leaderboardId, out var list) ? list : [];

    /// <summary>The leaderboards that have received a score, in the order of the game's list, then any others by identifier.</summary>
    public IReadOnlyList<string> LeaderboardsWithScores()
    {
        var ids = new List<string>();
        foreach (var l in settings.Leaderboards) if (scores.ContainsKey(l.Id)) ids.Add(l.Id);
        var others = new List<string>();
        // With A and B in the settings and scores for zed, B and C, the result is B, C, zed: A has
        // no score, and the unlisted ones follow in ordinal order.
        foreach (var id in scores.Keys) if (!ids.Contains(id)) others.Add(id);
        others.Sort(StringComparer.Ordinal);
        ids.AddRange(others);
        return ids;
    }

    /// <summary>
    /// Falls back to the identifier itself, since scores are also kept for leaderboards the
    /// settings don't list.
    /// </summary>
    public string LeaderboardName(string id)
    {
        foreach (var l in settings.Leaderboards) if (l.Id == id) return l.Name;
        return id;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        bool ok = IsActive && IsAuthenticated && !string.IsNullOrEmpty(leaderboardId);
        if (ok)
        {
            if (!scores.TryGetValue(leaderboardId, out var list)) scores[leaderboardId] = list = new List<Score>();
            list.Add(new Score(score, settings.Now()));
            // Comparing b with a puts the highest first, and CompareTo avoids the overflow a
            // subtraction of two long values could cause. The sort must precede the trim, which
            // cuts from the end: with ten scores from 100 down to 10, a new 5 lands eleventh and
            // is dropped, yet the report still answers true.
            list.Sort(static (a, b) => b.Value.CompareTo(a.Value));
            if (list.Count > ScoresKept) list.RemoveRange(ScoresKept, list.Count - ScoresKept);
            SaveScores();
        }
        loop.MainThread.Post(() => onDone(ok));
    }

    /// <summary>
    /// Works like LoadAchievements: nothing reaches scores unless the whole file loaded.
    /// </summary>
    void LoadScores()
    {
        scores.Clear();
        var read = new Dictionary<string, List<Score>>(StringComparer.Ordinal);
        var result = scoresFile.Load(root =>
        {
            if (!root.TryGetProperty("leaderboards", out var boards) || boards.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("'leaderboards' is not an object");
            foreach (var board in boards.EnumerateObject())
            {
                if (board.Value.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"'{board.Name}' is not a list");
                var list = new List<Score>();
                foreach (var s in board.Value.EnumerateArray())
                {
                    if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("score", out var v) || !v.TryGetInt64(out long value))
                        throw new InvalidDataException($"a score of '{board.Name}' is not a whole number");
                    list.Add(new Score(value, ServiceStateFile.RequireTime(s, "at")));
                }
                // The order in the file is not relied on; sorting here restores the best-first
                // rule.
                list.Sort(static (a, b) => b.Value.CompareTo(a.Value));
                read[board.Name] = list;
            }
        });
        if (result == ServiceStateFile.LoadResult.Loaded)
            foreach (var (k, v) in read) scores[k] = v;
    }

    void SaveScores()
    {
        var ids = new List<string>(scores.Keys);
        ids.Sort(StringComparer.Ordinal);
        scoresFile.Save(w =>
        {
            w.WriteStartObject("leaderboards");
            foreach (var id in ids)
            {
                w.WriteStartArray(id);
                foreach (var s in scores[id])
                {
                    w.WriteStartObject();
                    w.WriteNumber("score", s.Value);
                    w.WriteString("at", ServiceStateFile.FormatTime(s.At));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        });
    }

    // ------------------------------------------------------------------ screens

    public void ShowAchievementsScreen()
    {
        if (!IsActive || !IsAuthenticated) return;
        // Hiding the other screen first keeps the two from being up together;
        // ShowLeaderboardScreen does the same in reverse.
        leaderboardScreen?.Hide();
        (achievementsScreen ??= new AchievementsScreen(loop, this)).Show();
    }

    public void ShowLeaderboardScreen()
    {
        if (!IsActive || !IsAuthenticated) return;
        achievementsScreen?.Hide();
        (leaderboardScreen ??= new LeaderboardScreen(loop, this)).Show();
    }

    public bool AchievementsScreenShown => achievementsScreen?.IsShown ?? false;
    public bool LeaderboardScreenShown => leaderboardScreen?.IsShown ?? false;

    /// <summary>The "achievement unlocked" notice (made on first use).</summary>
    public AchievementNotice Notice => notice ??= new AchievementNotice(loop);
}
