/*
 * Runs the file-backed games, consent, ad and review services on real files and checks what they
 * save, answer and refuse. Calling Start again within a test plays a restart of the game: a new
 * host and new services read the same folder, so only saved state carries over. Answers come
 * through a queue, so a test makes a call, steps the host and then looks at the result; SignIn,
 * Run and Prompt wrap that sequence. Damage is staged either by writing bad contents before Start
 * or by making a store throw in its BeforeReplace hook.
 */
using Ravavad.Platform.Services;

namespace Ravavad.Tests.Services;

/// <summary>The local services a player uses, each on its files in a folder of the test's own.</summary>
[Collection(ProcessWideServices.Name)]
public sealed class LocalServicesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so folder, hosts and clock
    /// are not shared between them.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ravavad-services-").FullName;
    /// <summary>
    /// Hosts from earlier starts stay open until Dispose, so a restart finds only what was written
    /// during play, not something saved at shutdown.
    /// </summary>
    readonly List<HeadlessHost> hosts = new();
    /// <summary>
    /// The services read this field through a lambda, so changing it moves the time for running
    /// services as well as for later starts.
    /// </summary>
    DateTimeOffset now = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    static readonly AchievementDefinition[] Catalogue =
    [
        new("ACH-A", "First", "drive the first car"),
        new("ACH-B", "Second", "drive the second car"),
    ];

    public void Dispose()
    {
        // The social provider belongs to the whole process, so it is cleared for the next test.
        // Hosts are disposed before the folder they work on is deleted.
        Social.SetProvider(null);
        foreach (var h in hosts) h.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    string FileOf(string name) => Path.Combine(dir, name);

    /// <summary>A fresh start of the game: a new loop with new services over the same folder.</summary>
    (HeadlessHost host, PlayerServices services) Start()
    {
        var host = new HeadlessHost();
        hosts.Add(host);
        host.Load(_ => { });
        var settings = new LocalServiceSettings { Folder = dir, Achievements = Catalogue, Now = () => now, PlayerName = "Tester" };
        return (host, LocalPlayerServices.Attach(host.Loop, settings));
    }

    /// <summary>
    /// Returns the sign-in's answer after one step. The answer starts as null so that "not answered
    /// yet" can be told apart from a refusal, which is false.
    /// </summary>
    static bool SignIn(HeadlessHost host, IGamesService games)
    {
        games.Activate();
        bool? answer = null;
        games.Authenticate(ok => answer = ok);
        Assert.Null(answer);          // never inside the call
        host.Step();
        Assert.NotNull(answer);
        return answer.Value;
    }

    [Fact]
    public void EveryCallbackArrivesOnALaterFrameOnTheMainThread()
    {
        var (host, services) = Start();
        int mainThread = Environment.CurrentManagedThreadId;
        var arrivals = new List<(string what, long frame, int thread)>();
        void Note(string what) => arrivals.Add((what, host.Time.FrameCount, Environment.CurrentManagedThreadId));

        // Taken before the calls, so the expected arrival is exactly this frame plus one.
        long frame = host.Time.FrameCount;
        services.Games.Activate();
        services.Games.Authenticate(_ => Note("sign-in"));
        // The reports go out before the sign-in has answered, and they must still get their
        // callbacks.
        services.Games.ReportProgress("ACH-A", 10, _ => Note("progress"));
        services.Games.ReportScore(5, "board", _ => Note("score"));
        services.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => Note("update"));
        services.Consent.ShowPrivacyOptionsForm(_ => Note("privacy"));
        services.Ads.Initialize(_ => Note("ads"));
        var request = services.Review.CreateClient().RequestReviewFlow();
        Assert.Empty(arrivals);
        Assert.False(request.IsDone);
        host.Step();
        // Seven calls give six arrivals, because the review request hands back an operation to
        // poll instead of taking a callback.
        Assert.Equal(6, arrivals.Count);
        Assert.All(arrivals, a => Assert.Equal((frame + 1, mainThread), (a.frame, a.thread)));
        Assert.True(request.IsDone);
    }

    [Fact]
    public void SigningInMakesAProfileAndUnlocksKeepTheirDateAcrossARestart()
    {
        var (host, services) = Start();
        var games = (LocalGamesService)services.Games;
        Assert.True(SignIn(host, games));
        Assert.True(File.Exists(FileOf(LocalPlayerServices.ProfileFile)));
        Assert.Equal("Tester", games.PlayerName);

        bool? took = null;
        // 40 is accepted as progress but stays short of the 100 that unlocks, so there is no
        // notice.
        games.ReportProgress("ACH-A", 40, ok => took = ok);
        host.Step();
        Assert.True(took);
        Assert.False(games.StateOf("ACH-A").IsUnlocked);
        Assert.False(games.Notice.IsShown);

        games.ReportProgress("ACH-A", 100, _ => { });
        // No step is needed here: the unlock and its notice happen inside the call, and only the
        // callback waits for the next frame.
        Assert.True(games.Notice.IsShown);
        Assert.Equal("First", games.Notice.Text);
        Assert.Equal(now, games.StateOf("ACH-A").UnlockedAt);
        host.StepSeconds(4.5f);
        Assert.False(games.Notice.IsShown);          // a short notice, gone by itself

        // Already complete: passed on like any report, no second notice, the first date kept.
        var first = now;
        // Moving the clock a day on makes a rewritten unlock date visible, since it would no
        // longer equal `first`.
        now = now.AddDays(1);
        took = null;
        games.ReportProgress("ACH-A", 100, ok => took = ok);
        host.Step();
        Assert.True(took);
        Assert.False(games.Notice.IsShown);
        Assert.Equal(first, games.StateOf("ACH-A").UnlockedAt);

        var (host2, services2) = Start();
        var again = (LocalGamesService)services2.Games;
        Assert.True(SignIn(host2, again));
        Assert.Equal(first, again.StateOf("ACH-A").UnlockedAt);
        Assert.False(again.StateOf("ACH-B").IsUnlocked);
        // A .corrupt file would mean that the restart had rejected something the first run saved.
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt*"));
    }

    [Fact]
    public void AnUnreadableProfileFailsTheSignInAndThenEveryOperationDoesNothing()
    {
        // A folder at the profile's path makes the read itself fail. That differs from readable
        // but bad contents, which are set aside and still let the player sign in.
        Directory.CreateDirectory(FileOf(LocalPlayerServices.ProfileFile));   // cannot be read as a file
        var (host, services) = Start();
        var games = (LocalGamesService)services.Games;
        Assert.False(SignIn(host, games));
        Assert.False(games.IsAuthenticated);
        bool? took = null;
        games.ReportProgress("ACH-A", 100, ok => took = ok);
        games.ShowAchievementsScreen();
        games.ShowLeaderboardScreen();
        host.Step();
        Assert.False(took);
        Assert.False(games.AchievementsScreenShown || games.LeaderboardScreenShown || games.Notice.IsShown);
        // The refused report must not create an achievements file either.
        Assert.False(File.Exists(FileOf(LocalPlayerServices.AchievementsFile)));
        Assert.True(Directory.Exists(FileOf(LocalPlayerServices.ProfileFile)));   // left as it was
        Assert.False(host.Log.Contains("could not be saved"));                   // no new profile written over it
        Assert.True(host.Log.Contains("cannot be read", LogLevel.Warning));
    }

    [Fact]
    public void AReportWhileSignedOutIsDroppedAndNotSentAfterALaterSignIn()
    {
        var (host, services) = Start();
        var games = (LocalGamesService)services.Games;
        games.Activate();
        bool? took = null;
        games.ReportProgress("ACH-B", 100, ok => took = ok);
        games.ReportScore(99, "board", _ => { });
        host.Step();
        Assert.False(took);
        Assert.True(SignIn(host, games));
        // The extra frames give a report that had been held back time to show up after the
        // sign-in.
        host.Step(3);
        Assert.False(games.StateOf("ACH-B").IsUnlocked);
        Assert.Empty(games.LeaderboardsWithScores());
        Assert.False(File.Exists(FileOf(LocalPlayerServices.AchievementsFile)));
    }

    /// <summary>
    /// Four rows are well-formed JSON of the wrong shape or type, such as a list for an object, a
    /// word for a number or 1.5 as a score; the remaining one is not JSON. In each case the player
    /// starts afresh instead of being locked out.
    /// </summary>
    [Theory]
    [InlineData(LocalPlayerServices.AchievementsFile, "{ \"achievements\": [1, 2] }")]
    [InlineData(LocalPlayerServices.AchievementsFile, "{ \"achievements\": { \"ACH-A\": { \"progress\": \"lots\" } } }")]
    [InlineData(LocalPlayerServices.AchievementsFile, "\u00ff\u00fe not json")]
    [InlineData(LocalPlayerServices.ProfileFile, "[]")]
    [InlineData(LocalPlayerServices.ScoresFile, "{ \"leaderboards\": { \"b\": [ { \"score\": 1.5 } ] } }")]
    public void ACorruptFileIsKeptAsideWithAWarningAndThePlayerStillSignsIn(string file, string contents)
    {
        // Written before Start, so the services meet the damaged file on their first read.
        File.WriteAllText(FileOf(file), contents);
        var (host, services) = Start();
        var games = (LocalGamesService)services.Games;
        Assert.True(SignIn(host, games));
        Assert.False(games.StateOf("ACH-A").IsUnlocked);
        Assert.Equal(contents, File.ReadAllText(FileOf(file) + ".corrupt"));
        Assert.True(host.Log.Contains("kept aside", LogLevel.Warning));
        // Setting a file aside must leave the service usable, so a new unlock has to work straight
        // away.
        games.ReportProgress("ACH-A", 100, _ => { });
        Assert.True(games.StateOf("ACH-A").IsUnlocked);
    }

    [Fact]
    public void AKillDuringASaveLeavesTheOldAchievementsReadable()
    {
        var (host, services) = Start();
        var games = (LocalGamesService)services.Games;
        Assert.True(SignIn(host, games));
        games.ReportProgress("ACH-A", 100, _ => { });
        // Throwing in this hook stops the save of ACH-B before the old file is replaced, so the
        // disk still holds the state with only ACH-A unlocked.
        games.AchievementsStore.BeforeReplace = () => throw new IOException("power cut");
        games.ReportProgress("ACH-B", 100, _ => { });
        Assert.True(host.Log.Contains("could not be saved", LogLevel.Warning));

        // The hook was set on the first run's store only, so this run can save again.
        var (host2, services2) = Start();
        var again = (LocalGamesService)services2.Games;
        Assert.True(SignIn(host2, again));
        Assert.True(again.StateOf("ACH-A").IsUnlocked);
        Assert.False(again.StateOf("ACH-B").IsUnlocked);
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt*"));
        again.ReportProgress("ACH-B", 100, _ => { });   // a stale temporary file does not stop the next save
        // A third start proves that ACH-B reached the disk, not just the second run's memory.
        var (host3, services3) = Start();
        Assert.True(SignIn(host3, services3.Games));
        Assert.True(((LocalGamesService)services3.Games).StateOf("ACH-B").IsUnlocked);
    }

    [Fact]
    public void ScreensOpenOnlyWhenSignedInAndLeaderboardsListScoresBestFirst()
    {
        var (host, services) = Start();
        var games = (LocalGamesService)services.Games;
        // Activating without authenticating leaves the player signed out, so the request for the
        // screen is ignored.
        games.Activate();
        games.ShowAchievementsScreen();
        Assert.False(games.AchievementsScreenShown);
        Assert.True(SignIn(host, games));
        games.ShowAchievementsScreen();
        Assert.True(games.AchievementsScreenShown);
        games.ShowLeaderboardScreen();
        Assert.True(games.LeaderboardScreenShown);
        Assert.False(games.AchievementsScreenShown);   // one screen at a time
        Ravavad.Tests.Scenes.Player.Press(host, Ravavad.Platform.Input.KeyCode.Escape);
        Assert.False(games.LeaderboardScreenShown);

        // Reported out of order and with a negative value: 30, 90, -5, 60 must list as 90, 60, 30,
        // -5, with -5 kept rather than dropped.
        foreach (var s in new long[] { 30, 90, -5, 60 }) games.ReportScore(s, "laps", _ => { });
        Assert.Equal([90L, 60L, 30L, -5L], games.ScoresOf("laps").Select(s => s.Value));
        Assert.Equal(["laps"], games.LeaderboardsWithScores());
        // The same order must come back from the saved file.
        var (host2, services2) = Start();
        Assert.True(SignIn(host2, services2.Games));
        Assert.Equal([90L, 60L, 30L, -5L], ((LocalGamesService)services2.Games).ScoresOf("laps").Select(s => s.Value));
    }

    // ------------------------------------------------------------------ consent

    static FormError? Run(HeadlessHost host, Action<Action<FormError?>> call, int frames = 1)
    {
        // Null means success here, so the variable starts as an error; a callback that never came
        // would then fail a check for null.
        FormError? error = new(-1, "no answer");
        call(e => error = e);
        host.Step(frames);
        return error;
    }

    [Fact]
    public void TheConsentFormIsRequiredOnceAndItsAnswerIsKept()
    {
        var (host, services) = Start();
        var consent = (LocalConsentService)services.Consent;
        // The status stays Unknown until the player has answered, even after a successful update
        // and while the form is up.
        Assert.Equal(PrivacyOptionsRequirementStatus.Unknown, consent.PrivacyOptionsRequirementStatus);
        Assert.Null(Run(host, cb => consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), cb)));
        bool done = false;
        consent.LoadAndShowConsentFormIfRequired(e => done = e == null);
        // Several frames without a choice show that the form's callback depends on the player and
        // not on time.
        host.Step(3);
        Assert.True(consent.FormShown);
        Assert.False(done);                          // waits for the player
        Assert.False(consent.CanRequestAds);
        Assert.Equal(PrivacyOptionsRequirementStatus.Unknown, consent.PrivacyOptionsRequirementStatus);
        // The choice only queues the callback; `done` turns true on the next step.
        consent.Choose(accept: true);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Assert.True(consent.CanRequestAds);
        Assert.Equal(PrivacyOptionsRequirementStatus.Required, consent.PrivacyOptionsRequirementStatus);

        // The next start: no form, the answer holds; privacy options reopen it and can change it.
        var (host2, services2) = Start();
        var next = (LocalConsentService)services2.Consent;
        Assert.Null(Run(host2, cb => next.RequestConsentInfoUpdate(new ConsentRequestParameters(), cb)));
        // With an answer on file the call still reports success, but no form opens.
        Assert.Null(Run(host2, next.LoadAndShowConsentFormIfRequired));
        Assert.False(next.FormShown);
        Assert.True(next.CanRequestAds);
        Assert.Equal(PrivacyOptionsRequirementStatus.Required, next.PrivacyOptionsRequirementStatus);
        FormError? privacy = new(-1, "none");
        next.ShowPrivacyOptionsForm(e => privacy = e);
        // The form opens inside the call, so a choice can follow without a step.
        Assert.True(next.FormShown);
        next.Choose(accept: false);
        host2.Step();
        Assert.Null(privacy);
        Assert.False(next.CanRequestAds);
    }

    /// <summary>
    /// The rows hold an unknown answer, an answer without its date, and text that is not JSON. None
    /// of them may count as consent, so the player is asked again.
    /// </summary>
    [Theory]
    [InlineData("{ \"answer\": \"maybe\", \"answered\": \"2026-01-01T00:00:00Z\" }")]
    [InlineData("{ \"answer\": \"accepted\" }")]
    [InlineData("not json at all")]
    public void ACorruptConsentFileIsKeptAsideAndTheFormIsShownAgain(string contents)
    {
        File.WriteAllText(FileOf(LocalPlayerServices.ConsentFile), contents);
        var (host, services) = Start();
        var consent = (LocalConsentService)services.Consent;
        Assert.Null(Run(host, cb => consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), cb)));
        consent.LoadAndShowConsentFormIfRequired(_ => { });
        Assert.True(consent.FormShown);
        Assert.Equal(contents, File.ReadAllText(FileOf(LocalPlayerServices.ConsentFile) + ".corrupt"));
        Assert.True(host.Log.Contains("kept aside", LogLevel.Warning));
    }

    [Fact]
    public void AKillDuringTheConsentSaveKeepsTheOldAnswer()
    {
        var (host, services) = Start();
        var consent = (LocalConsentService)services.Consent;
        Run(host, cb => consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), cb));
        consent.LoadAndShowConsentFormIfRequired(_ => { });
        consent.Choose(accept: true);
        // The accepted answer is already saved at this point; only the later refusal fails to
        // replace it, so the restart must still read "accepted".
        consent.Store.BeforeReplace = () => throw new IOException("power cut");
        consent.ShowPrivacyOptionsForm(_ => { });
        consent.Choose(accept: false);

        var (host2, services2) = Start();
        var next = (LocalConsentService)services2.Consent;
        Run(host2, cb => next.RequestConsentInfoUpdate(new ConsentRequestParameters(), cb));
        Assert.True(next.CanRequestAds);
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt*"));
    }

    [Fact]
    public void ConsentFormsBeforeTheUpdateOrBeforeAnAnswerReportErrors()
    {
        var (host, services) = Start();
        var consent = services.Consent;
        // Both calls must answer with an error rather than open a form or leave the caller
        // waiting.
        Assert.NotNull(Run(host, consent.LoadAndShowConsentFormIfRequired));   // no update yet
        Assert.NotNull(Run(host, consent.ShowPrivacyOptionsForm));             // nothing answered yet
    }

    // ------------------------------------------------------------------ review

    /// <summary>Request then launch, as the game does; returns whether the dialog came up.</summary>
    static bool Prompt(HeadlessHost host, LocalReviewService review, out ReviewOperation launch)
    {
        var client = review.CreateClient();
        var request = client.RequestReviewFlow();
        host.Step();
        Assert.Equal(ReviewErrorCode.NoError, request.Error);
        // The result may be used without a null check because the line above has shown that the
        // request succeeded.
        launch = client.LaunchReviewFlow(request.Result!);
        // Read before the next step, which is there to deliver the launch's completion when no
        // dialog came up. With a dialog up, `launch` comes back still pending.
        bool shown = review.DialogShown;
        host.Step();
        return shown;
    }

    [Fact]
    public void TheRatingDialogShowsAtMostOnceEveryThirtyDaysAndNeverAfterARating()
    {
        var (host, services) = Start();
        var review = (LocalReviewService)services.Review;
        Assert.True(Prompt(host, review, out var launch));
        Assert.False(launch.IsDone);                 // the dialog is up until the player answers
        // 0 counts as an answer but not as a rating, so the dialog may return later.
        review.Answer(0);                            // "Not now"
        Assert.False(launch.IsDone);
        host.Step();
        Assert.True(launch.IsDone);

        // On day 29 the dialog stays away, yet the launch completes with NoError, so the caller
        // cannot tell that nothing was shown.
        now = now.AddDays(29);
        var (host2, services2) = Start();
        var review2 = (LocalReviewService)services2.Review;
        Assert.False(Prompt(host2, review2, out launch));
        Assert.True(launch.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, launch.Error);

        // Day 30 is the first day the dialog may return. The attempt on day 29 showed nothing and
        // so did not restart the count.
        now = now.AddDays(1);
        var (host3, services3) = Start();
        var review3 = (LocalReviewService)services3.Review;
        Assert.True(Prompt(host3, review3, out _));
        review3.Answer(4);
        host3.Step();

        // 400 days is far past the thirty-day limit, so only the saved rating of 4 can be holding
        // the dialog back.
        now = now.AddDays(400);
        var (host4, services4) = Start();
        var review4 = (LocalReviewService)services4.Review;
        Assert.Equal(4, review4.Rating);
        Assert.False(Prompt(host4, review4, out _));
    }

    [Fact]
    public void TheRatingDialogWaitsWhileTheConsentFormIsUp()
    {
        var (host, services) = Start();
        var consent = (LocalConsentService)services.Consent;
        Run(host, cb => consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), cb));
        consent.LoadAndShowConsentFormIfRequired(_ => { });
        var review = (LocalReviewService)services.Review;
        Assert.False(Prompt(host, review, out var launch));
        // The launch is neither refused nor completed while the consent form is open; it stays
        // pending and the dialog follows once the player has chosen.
        host.Step(5);
        Assert.False(review.DialogShown);
        Assert.False(launch.IsDone);
        consent.Choose(accept: true);
        host.Step(2);
        Assert.True(review.DialogShown);
    }

    [Fact]
    public void ACorruptReviewFileIsKeptAsideAndTheDialogMayShow()
    {
        // This is valid JSON, but a rating of 9 is not accepted. The file is treated as corrupt,
        // so it does not block the dialog as a real rating would.
        File.WriteAllText(FileOf(LocalPlayerServices.ReviewFile), "{ \"rating\": 9 }");
        var (host, services) = Start();
        Assert.True(Prompt(host, (LocalReviewService)services.Review, out _));
        Assert.True(File.Exists(FileOf(LocalPlayerServices.ReviewFile) + ".corrupt"));
        Assert.True(host.Log.Contains("kept aside", LogLevel.Warning));
    }
}
