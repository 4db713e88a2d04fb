using Ravavad.Platform.Loop;

namespace Ravavad.Platform.Services;

/// <summary>
/// A device without outside services: sign-in fails; there is nothing to consent to (no form is
/// required) and no ads may be requested, since no ad network is there; the store is not
/// found. Every callback still arrives later, on the main thread.
/// </summary>
public static class OfflineServices
{
    public const string ConsentUnavailable = "no consent service on this device";

    public static PlayerServices For(GameLoop loop) =>
        new(new Games(loop.MainThread), new Consent(loop.MainThread), new Ads(loop.MainThread), new Review(loop.MainThread));

    sealed class Games(MainThreadQueue main) : IGamesService
    {
        public bool IsActive { get; private set; }
        /// <summary>
        /// Registers with Social like the local service does, although IsAuthenticated stays false
        /// afterwards.
        /// </summary>
        public void Activate() { IsActive = true; Social.SetProvider(this); }
        public bool IsAuthenticated => false;
        public void Authenticate(Action<bool> onDone) => main.Post(() => onDone(false));
        public void ShowLeaderboardScreen() { }
        public void ShowAchievementsScreen() { }
        /// <summary>
        /// Nothing is stored; the caller learns from false that the report was not taken.
        /// </summary>
        public void ReportScore(long score, string leaderboardId, Action<bool> onDone) => main.Post(() => onDone(false));
        public void ReportProgress(string achievementId, double progress, Action<bool> onDone) => main.Post(() => onDone(false));
    }

    sealed class Consent(MainThreadQueue main) : IConsentService
    {
        static readonly FormError Unavailable = new(1, ConsentUnavailable);
        /// <summary>
        /// A null error means the step succeeded, so a consent sequence carries on; it is
        /// CanRequestAds, still false afterwards, that keeps ads from being requested.
        /// </summary>
        public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<FormError?> onDone) => main.Post(() => onDone(null));
        public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDone) => main.Post(() => onDone(null));
        public bool CanRequestAds => false;
        public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => PrivacyOptionsRequirementStatus.NotRequired;
        /// <summary>
        /// The only consent step that reports an error, since the form was asked for explicitly and
        /// there is none to show.
        /// </summary>
        public void ShowPrivacyOptionsForm(Action<FormError?> onDone) => main.Post(() => onDone(Unavailable));
    }

    sealed class Ads(MainThreadQueue main) : IAdNetwork
    {
        public void Initialize(Action<AdNetworkStatus> onStarted) => main.Post(() => onStarted(new AdNetworkStatus("offline")));
    }

    sealed class Review(MainThreadQueue main) : IReviewService
    {
        public IReviewClient CreateClient() => new Client(main);

        sealed class Client(MainThreadQueue main) : IReviewClient
        {
            public ReviewRequestOperation RequestReviewFlow()
            {
                var op = new ReviewRequestOperation();
                // The token is null because only a request ending in NoError carries one.
                main.Post(() => op.Complete(ReviewErrorCode.StoreNotFound, null));
                return op;
            }

            /// <summary>
            /// The token is not looked at, so even a null one gets StoreNotFound, unlike the local
            /// service, which answers null with ErrorLaunchingFlow.
            /// </summary>
            public ReviewOperation LaunchReviewFlow(ReviewInfo info)
            {
                var op = new ReviewOperation();
                main.Post(() => op.Complete(ReviewErrorCode.StoreNotFound));
                return op;
            }
        }
    }
}
