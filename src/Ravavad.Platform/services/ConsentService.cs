namespace Ravavad.Platform.Services;

/// <summary>A failure reported by the consent service: a code and a message for the log.</summary>
public sealed record FormError(int ErrorCode, string Message);

/// <summary>What the consent-information update is asked with; the defaults suit an adult player without debug options.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>The player is under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }

    /// <summary>Debug settings for testing the form; none in a release.</summary>
    public string? DebugGeography { get; init; }
}

/// <summary>Whether the player must be offered a way to revisit the consent choices.</summary>
public enum PrivacyOptionsRequirementStatus { Unknown = 0, NotRequired = 1, Required = 2 }

/// <summary>
/// The ad network's consent service: it learns whether the player must be asked, shows its
/// consent form when it must, says whether ads may be requested and offers the privacy-options
/// form. Every callback arrives later on the main thread, never inside the call that started it;
/// a null error means success.
/// </summary>
public interface IConsentService
{
    void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<FormError?> onDone);

    /// <summary>Shows the consent form if the service needs an answer; the callback runs when it is dismissed or was not needed.</summary>
    void LoadAndShowConsentFormIfRequired(Action<FormError?> onDone);

    bool CanRequestAds { get; }

    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }

    void ShowPrivacyOptionsForm(Action<FormError?> onDone);
}

/// <summary>What the ad network reports when it has started (not examined by the game).</summary>
public sealed record AdNetworkStatus(string Description);

/// <summary>The ad network. Its start callback arrives later, on the main thread.</summary>
public interface IAdNetwork
{
    void Initialize(Action<AdNetworkStatus> onStarted);
}
