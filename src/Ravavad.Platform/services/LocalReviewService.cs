using System.Globalization;
using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.UI;

namespace Ravavad.Platform.Services;

/// <summary>
/// The review service of this machine. A request always yields a token; a launch shows the
/// rating dialog (one to five stars, or "Not now") only if the player has never rated and the
/// dialog was not shown in the last 30 days of real time, and completes when the dialog is
/// dismissed (at once, on the next frame, when it decides not to show it). Its state lives in
/// the config folder. Both steps complete on the main thread, never inside the call.
/// </summary>
public sealed class LocalReviewService : IReviewService, IShared
{
    public const string DialogName = "Review Dialog";
    public const string NotNowCaption = "Not now";
    public static readonly TimeSpan QuietPeriod = TimeSpan.FromDays(30);

    readonly GameLoop loop;
    readonly LocalServiceSettings settings;
    readonly ServiceStateFile file;
    bool loaded;
    long tokens;
    Entity? dialog;
    ReviewOperation? showing;
    Action? retryShow;

    public LocalReviewService(GameLoop loop, LocalServiceSettings settings)
    {
        this.loop = loop ?? throw new ArgumentNullException(nameof(loop));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        file = new ServiceStateFile(settings.FileIn(LocalPlayerServices.ReviewFile), "Review", loop.Log);
    }

    /// <summary>When the dialog was last shown, or null.</summary>
    public DateTimeOffset? LastShown { get { EnsureLoaded(); return lastShown; } private set => lastShown = value; }
    DateTimeOffset? lastShown;

    /// <summary>The player's rating, 1..5, or 0 when none was given.</summary>
    public int Rating { get { EnsureLoaded(); return rating; } private set => rating = value; }
    int rating;

    public bool DialogShown => dialog != null && dialog.ActiveSelf && !dialog.IsDestroyed;

    public ServiceStateFile Store => file;

    public IReviewClient CreateClient()
    {
        EnsureLoaded();
        return new Client(this);
    }

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        DateTimeOffset? last = null;
        int stars = 0;
        var result = file.Load(root =>
        {
            if (root.TryGetProperty("lastShown", out _)) last = ServiceStateFile.RequireTime(root, "lastShown");
            double r = ServiceStateFile.RequireNumber(root, "rating");
            if (r != Math.Floor(r) || r < 0 || r > 5) throw new InvalidDataException($"'rating' is {r}");
            stars = (int)r;
        });
        if (result == ServiceStateFile.LoadResult.Loaded) { lastShown = last; rating = stars; }
    }

    /// <summary>Whether a launch now would show the dialog.</summary>
    public bool WouldShow
    {
        get
        {
            EnsureLoaded();
            if (Rating > 0 || DialogShown || showing != null) return false;
            return LastShown == null || settings.Now() - LastShown.Value >= QuietPeriod;
        }
    }

    sealed class Client(LocalReviewService service) : IReviewClient
    {
        public ReviewRequestOperation RequestReviewFlow()
        {
            var op = new ReviewRequestOperation();
            var token = new ReviewInfo(++service.tokens);
            service.loop.MainThread.Post(() => op.Complete(ReviewErrorCode.NoError, token));
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo info)
        {
            var op = new ReviewOperation();
            if (info == null) service.loop.MainThread.Post(() => op.Complete(ReviewErrorCode.ErrorLaunchingFlow));
            else if (!service.WouldShow) service.loop.MainThread.Post(() => op.Complete(ReviewErrorCode.NoError));
            else service.Show(op);
            return op;
        }
    }

    void Show(ReviewOperation op)
    {
        showing = op;
        retryShow ??= TryShow;
        TryShow();
    }

    // The dialog waits until no other form of the services is up (the consent form comes first).
    void TryShow()
    {
        if (showing == null || DialogShown) return;
        if (ServiceOverlay.OtherModalShown(loop, dialog)) { loop.MainThread.Post(retryShow!); return; }
        LastShown = settings.Now();
        Save();
        (dialog ??= BuildDialog()).SetActive(true);
    }

    /// <summary>The player's answer on the dialog: 1..5 stars, or 0 for "Not now" (its buttons call this).</summary>
    public void Answer(int stars)
    {
        if (!DialogShown) return;
        if (stars is >= 1 and <= 5) { Rating = stars; Save(); }
        dialog!.SetActive(false);
        var op = showing;
        showing = null;
        if (op != null) loop.MainThread.Post(() => op.Complete(ReviewErrorCode.NoError));
    }

    void Save()
    {
        var last = LastShown;
        int stars = Rating;
        file.Save(w =>
        {
            if (last is { } t) w.WriteString("lastShown", ServiceStateFile.FormatTime(t));
            w.WriteNumber("rating", stars);
        });
    }

    Entity BuildDialog()
    {
        var (screen, card) = ServiceOverlay.Modal(loop, DialogName, new Vector2(1000f, 520f));
        ServiceOverlay.Label(card, "Title", "Enjoying " + settings.GameTitle + "?", 56f, bold: true, alignment: TextAlignment.Center)
            .Anchor(0.5f, 1f, new Vector2(0f, -40f), new Vector2(920f, 72f));
        ServiceOverlay.Label(card, "Text", "Tap a star to rate it. Your rating stays on this computer.", 28f, color: ServiceOverlay.Faint, alignment: TextAlignment.Center)
            .Anchor(0.5f, 1f, new Vector2(0f, -128f), new Vector2(920f, 40f));
        for (int i = 1; i <= 5; i++)
        {
            int stars = i;
            ServiceOverlay.Button(card, "Stars " + i, "★ " + i.ToString(CultureInfo.InvariantCulture), accent: true, () => Answer(stars), 40f)
                .Anchor(0.5f, 0.5f, new Vector2((i - 3) * 164f, 0f), new Vector2(144f, 110f));
        }
        ServiceOverlay.Button(card, NotNowCaption, NotNowCaption, accent: false, () => Answer(0), 36f)
            .Anchor(0.5f, 0f, new Vector2(0f, 40f), new Vector2(320f, 84f));
        screen.Add(new OnKeyDown { Run = () => Answer(0) });   // Escape: not now
        return screen;
    }
}
