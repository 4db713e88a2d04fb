using Ravavad.Platform.Services;
using Ravavad.Services;

namespace Ravavad.Tests.Services;

/// <summary>
/// Tests that touch what the whole process shares (the social interface, the ad network's
/// started flag) run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideServices
{
    public const string Name = "process-wide player services";
}

/// <summary>
/// Stand-ins for the outside services that succeed, fail or stay pending as a test says, record
/// every call they receive, and answer only through the main-thread queue. Each callback notes
/// the thread and frame it ran on, so a test can see it arrived later on the main thread.
/// </summary>
public sealed class FakeServices : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly FakeGames Games;
    public readonly FakeConsent Consent;
    public readonly FakeAds Ads;
    public readonly FakeReview Review;

    public FakeServices()
    {
        Social.SetProvider(null);
        ConsentManager.AdsInitialized = false;
        var main = Host.Loop.MainThread;
        Games = new FakeGames(main);
        Consent = new FakeConsent(main);
        Ads = new FakeAds(main);
        Review = new FakeReview(main);
        PlayerServices.Attach(Host.Loop, new PlayerServices(Games, Consent, Ads, Review));
    }

    public long Frame => Host.Time.FrameCount;

    public void Dispose()
    {
        Social.SetProvider(null);
        ConsentManager.AdsInitialized = false;
        Host.Dispose();
    }

    int mark;

    /// <summary>From now on: what <see cref="Written"/> returns starts here (after a scene's own load lines).</summary>
    public void Mark() => mark = Host.Log.Recent.Count;

    /// <summary>The log lines written since the last mark, in order.</summary>
    public List<(LogLevel, string)> Written() => Host.Log.Recent.Skip(mark).Select(e => (e.Level, e.Message)).ToList();

    /// <summary>Log lines at one level since the last mark, in order.</summary>
    public List<string> Lines(LogLevel level) => Written().Where(e => e.Item1 == level).Select(e => e.Item2).ToList();
}

public sealed class FakeGames(MainThreadQueue main) : IGamesService
{
    /// <summary>The sign-in's answer; null keeps it pending until <see cref="FinishSignIn"/>.</summary>
    public bool? SignInResult = true;
    Action<bool>? waiting;

    public readonly List<(string id, double progress)> ProgressReceived = new();
    public readonly List<(long score, string board)> ScoresReceived = new();
    public int AchievementScreens, LeaderboardScreens, Activations, SignIns;

    public bool IsActive { get; private set; }
    public bool IsAuthenticated { get; private set; }

    public void Activate() { IsActive = true; Activations++; Social.SetProvider(this); }

    public void Authenticate(Action<bool> onDone)
    {
        SignIns++;
        waiting = onDone;
        if (SignInResult is bool result) main.Post(() => FinishSignIn(result));
    }

    public void FinishSignIn(bool success)
    {
        IsAuthenticated = success;
        var done = waiting;
        waiting = null;
        done?.Invoke(success);
    }

    public void ShowAchievementsScreen() { if (IsAuthenticated) AchievementScreens++; }
    public void ShowLeaderboardScreen() { if (IsAuthenticated) LeaderboardScreens++; }

    public void ReportProgress(string achievementId, double progress, Action<bool> onDone)
    {
        ProgressReceived.Add((achievementId, progress));
        bool ok = IsAuthenticated;
        main.Post(() => onDone(ok));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onDone)
    {
        ScoresReceived.Add((score, leaderboardId));
        bool ok = IsAuthenticated;
        main.Post(() => onDone(ok));
    }
}

public sealed class FakeConsent(MainThreadQueue main) : IConsentService
{
    public FormError? UpdateError, FormError, PrivacyFormError;
    public bool AdsAllowed = true;
    public PrivacyOptionsRequirementStatus Status = PrivacyOptionsRequirementStatus.Required;
    public int Updates, Forms, PrivacyForms;

    public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<FormError?> onDone)
    {
        Updates++;
        var e = UpdateError;
        main.Post(() => onDone(e));
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDone)
    {
        Forms++;
        var e = FormError;
        main.Post(() => onDone(e));
    }

    public bool CanRequestAds => AdsAllowed;
    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => Status;

    public void ShowPrivacyOptionsForm(Action<FormError?> onDone)
    {
        PrivacyForms++;
        var e = PrivacyFormError;
        main.Post(() => onDone(e));
    }
}

public sealed class FakeAds(MainThreadQueue main) : IAdNetwork
{
    public int Starts;

    public void Initialize(Action<AdNetworkStatus> onStarted)
    {
        Starts++;
        main.Post(() => onStarted(new AdNetworkStatus("fake")));
    }
}

public sealed class FakeReview(MainThreadQueue main) : IReviewService, IReviewClient
{
    /// <summary>The request's outcome; null keeps it pending.</summary>
    public ReviewErrorCode? RequestResult = ReviewErrorCode.NoError;
    public ReviewErrorCode? LaunchResult = ReviewErrorCode.NoError;
    public readonly List<ReviewRequestOperation> Requests = new();
    public readonly List<(ReviewInfo info, ReviewOperation op)> Launches = new();

    public IReviewClient CreateClient() => this;

    public ReviewRequestOperation RequestReviewFlow()
    {
        var op = new ReviewRequestOperation();
        Requests.Add(op);
        if (RequestResult is ReviewErrorCode code) main.Post(() => op.Complete(code, ReviewInfo.Create()));
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation();
        Launches.Add((info, op));
        if (LaunchResult is ReviewErrorCode code) main.Post(() => op.Complete(code));
        return op;
    }
}
