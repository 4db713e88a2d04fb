using Ravavad.Platform.Services;

namespace Ravavad.Services;

/// <summary>
/// Gathers privacy consent before the ad network starts: on its first frame it asks the consent
/// service to update, lets it show its form if it needs an answer, and starts the ad network
/// only if ads may then be requested, once per run. The privacy-options button reopens the
/// consent choices where the service requires that option. Failures are logged, never shown.
/// </summary>
public sealed class ConsentManager : Behaviour
{
    /// <summary>Set once the ad network reports that it has started; shared by the whole run.</summary>
    public static bool AdsInitialized;

    // Captured on the first frame: the service's answers may arrive after this scene is gone.
    [NotCopied] PlayerServices? services;
    [NotCopied] Log? log;
    [NotCopied] Action<FormError?>? onFormDone;

    protected override void OnFirstFrame()
    {
        services = PlayerServices.Of(Game!);
        log = Game!.Log;
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        services.Consent.RequestConsentInfoUpdate(request, OnConsentInfoUpdated);
    }

    PlayerServices Services => services ??= PlayerServices.Of(Game!);
    Log Logger => log ??= Game!.Log;

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            Logger.Error("Consent update failed: " + error.Message);
            return;
        }
        Services.Consent.LoadAndShowConsentFormIfRequired(onFormDone ??= OnConsentFormDone);
    }

    void OnConsentFormDone(FormError? error)
    {
        if (error != null)
        {
            Logger.Error("Consent form failed: " + error.Message);
            return;
        }
        TryInitializeAds();
    }

    public void TryInitializeAds()
    {
        if (Services.Consent.CanRequestAds) InitializeAds();
        else Logger.Info("Cannot request ads yet.");
    }

    public void InitializeAds()
    {
        if (AdsInitialized) return;
        Services.Ads.Initialize(_ =>
        {
            Logger.Info("Ad network initialized.");
            AdsInitialized = true;
        });
    }

    public void OnPrivacySettingsButtonClicked()
    {
        var consent = Services.Consent;
        if (consent.PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required)
        {
            Logger.Info("Privacy options not required for this user.");
            return;
        }
        consent.ShowPrivacyOptionsForm(error =>
        {
            if (error != null) Logger.Warning("Privacy form not available: " + error.Message);
            else Logger.Info("Privacy form opened successfully.");
        });
    }
}
