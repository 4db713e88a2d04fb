using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.UI;

namespace Ravavad.Platform.Services;

/// <summary>
/// The consent service of this machine. The first time (or whenever the stored answer is
/// missing or cannot be read) its form must be shown: a dialog over the game with a short text
/// about what is stored, "Accept" and "Decline". The answer is kept in the config folder; ads
/// may be requested once the player has accepted. The privacy-options requirement is
/// <see cref="PrivacyOptionsRequirementStatus.Required"/> once the player has answered, so the
/// answer can be changed later, and <see cref="PrivacyOptionsRequirementStatus.Unknown"/> before.
/// </summary>
public sealed class LocalConsentService : IConsentService, IShared
{
    public const string FormName = "Consent Form";
    public const string AcceptCaption = "Accept";
    public const string DeclineCaption = "Decline";

    public const int NotUpdated = 1, FormAlreadyShown = 2, NotRequired = 3;

    public enum ConsentAnswer { None, Accepted, Declined }

    readonly GameLoop loop;
    readonly LocalServiceSettings settings;
    readonly ServiceStateFile file;
    bool updated;
    Entity? form;
    TextLabel? answerLine;
    Action<FormError?>? pending;

    public LocalConsentService(GameLoop loop, LocalServiceSettings settings)
    {
        this.loop = loop ?? throw new ArgumentNullException(nameof(loop));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        file = new ServiceStateFile(settings.FileIn(LocalPlayerServices.ConsentFile), "Consent", loop.Log);
    }

    public ConsentAnswer Answer { get; private set; }
    public DateTimeOffset? AnsweredAt { get; private set; }

    /// <summary>Test seam: runs between the temporary file and the rename of each save.</summary>
    public ServiceStateFile Store => file;

    public bool FormShown => form != null && form.ActiveSelf && !form.IsDestroyed;

    public bool CanRequestAds => Answer == ConsentAnswer.Accepted;

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
        Answer == ConsentAnswer.None ? PrivacyOptionsRequirementStatus.Unknown : PrivacyOptionsRequirementStatus.Required;

    public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<FormError?> onDone)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onDone);
        // The answer on disk is the truth; an unreadable one counts as none, so the form is shown again.
        var answer = ConsentAnswer.None;
        DateTimeOffset? at = null;
        var result = file.Load(root =>
        {
            answer = ServiceStateFile.RequireString(root, "answer") switch
            {
                "accepted" => ConsentAnswer.Accepted,
                "declined" => ConsentAnswer.Declined,
                var other => throw new InvalidDataException($"'{other}' is not an answer"),
            };
            at = ServiceStateFile.RequireTime(root, "answered");
        });
        if (result == ServiceStateFile.LoadResult.Loaded) { Answer = answer; AnsweredAt = at; }
        // An answer of this run that could not be stored (or a store in memory) still holds.
        else if (result != ServiceStateFile.LoadResult.Missing && !FormShown) { Answer = ConsentAnswer.None; AnsweredAt = null; }
        updated = true;
        loop.MainThread.Post(() => onDone(null));
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (!updated) { Fail(onDone, NotUpdated, "the consent information has not been updated"); return; }
        if (Answer != ConsentAnswer.None) { loop.MainThread.Post(() => onDone(null)); return; }
        Open(onDone);
    }

    public void ShowPrivacyOptionsForm(Action<FormError?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required) { Fail(onDone, NotRequired, "privacy options are not required"); return; }
        Open(onDone);
    }

    void Fail(Action<FormError?> onDone, int code, string message)
    {
        var error = new FormError(code, message);
        loop.MainThread.Post(() => onDone(error));
    }

    void Open(Action<FormError?> onDone)
    {
        if (FormShown) { Fail(onDone, FormAlreadyShown, "a consent form is already shown"); return; }
        pending = onDone;
        form ??= BuildForm();
        answerLine!.Text = Answer == ConsentAnswer.None || AnsweredAt == null ? ""
            : $"Your answer: {(Answer == ConsentAnswer.Accepted ? "accepted" : "declined")} on {AchievementsScreen.FormatDate(AnsweredAt.Value)}";
        form.SetActive(true);
    }

    /// <summary>The player's choice on the form (its buttons call this).</summary>
    public void Choose(bool accept)
    {
        if (!FormShown) return;
        Answer = accept ? ConsentAnswer.Accepted : ConsentAnswer.Declined;
        AnsweredAt = settings.Now();
        var at = AnsweredAt.Value;
        file.Save(w =>
        {
            w.WriteString("answer", accept ? "accepted" : "declined");
            w.WriteString("answered", ServiceStateFile.FormatTime(at));
        });
        form!.SetActive(false);
        var done = pending;
        pending = null;
        if (done != null) loop.MainThread.Post(() => done(null));
    }

    Entity BuildForm()
    {
        var (screen, card) = ServiceOverlay.Modal(loop, FormName, new Vector2(1160f, 620f));
        ServiceOverlay.Label(card, "Title", "Your privacy", 60f, bold: true).Anchor(0f, 1f, new Vector2(56f, -34f), new Vector2(1000f, 76f));
        ServiceOverlay.Label(card, "Text", settings.ConsentText, 30f).Anchor(0f, 1f, new Vector2(60f, -136f), new Vector2(1040f, 250f));
        answerLine = ServiceOverlay.Label(card, "Answer", "", 26f, color: ServiceOverlay.Faint);
        answerLine.Anchor(0f, 0f, new Vector2(60f, 160f), new Vector2(1040f, 36f));
        ServiceOverlay.Button(card, AcceptCaption, AcceptCaption, accent: true, () => Choose(true), 40f)
            .Anchor(0.5f, 0f, new Vector2(-200f, 48f), new Vector2(360f, 92f));
        ServiceOverlay.Button(card, DeclineCaption, DeclineCaption, accent: false, () => Choose(false), 40f)
            .Anchor(0.5f, 0f, new Vector2(200f, 48f), new Vector2(360f, 92f));
        return screen;
    }
}

/// <summary>
/// The ad network of this machine: it starts, reports that it has started, and shows nothing,
/// since the game has no ad inventory.
/// </summary>
public sealed class LocalAdNetwork(GameLoop loop) : IAdNetwork, IShared
{
    /// <summary>How many times the network was asked to start.</summary>
    public int StartCount { get; private set; }

    public void Initialize(Action<AdNetworkStatus> onStarted)
    {
        ArgumentNullException.ThrowIfNull(onStarted);
        StartCount++;
        var status = new AdNetworkStatus("started; no ad inventory, nothing is shown");
        loop.MainThread.Post(() => onStarted(status));
    }
}
