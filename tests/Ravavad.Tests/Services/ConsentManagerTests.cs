/*
 * Follows `ConsentManager` through its chain: consent update, then consent form, then ad network
 * start. The fakes answer through the main-thread queue, so the chain moves on as the host is
 * stepped, and the tests count calls between steps. OpenScene marks the log after loading, so
 * Written and Lines return only what came later. AdsInitialized is static and outlives a scene,
 * which is why FakeServices resets it around each test.
 */
using Ravavad.Platform.Services;
using Ravavad.Services;

namespace Ravavad.Tests.Services;

[Collection(ProcessWideServices.Name)]
public sealed class ConsentManagerTests : IDisposable
{
    readonly FakeServices f = new();

    public void Dispose() => f.Dispose();

    ConsentManager OpenScene()
    {
        ConsentManager manager = null!;
        f.Host.Load(s => manager = s.CreateEntity("Player Services").Add(new ConsentManager()));
        f.Mark();
        return manager;
    }

    [Fact]
    public void TheFlowStartsTheAdNetworkAfterTheFormStepAndASecondLoadDoesNotStartItAgain()
    {
        OpenScene();
        f.Host.Step();
        // The tuple counts updates, forms and ad starts. One step moves the chain one stage: (1,
        // 0, 0), then (1, 1, 0), then one start.
        Assert.Equal((1, 0, 0), (f.Consent.Updates, f.Consent.Forms, f.Ads.Starts));
        f.Host.Step();
        Assert.Equal((1, 1, 0), (f.Consent.Updates, f.Consent.Forms, f.Ads.Starts));
        f.Host.Step();
        Assert.Equal(1, f.Ads.Starts);
        Assert.False(ConsentManager.AdsInitialized);   // set only when the network reports its start
        f.Host.Step();
        Assert.True(ConsentManager.AdsInitialized);
        Assert.Equal(["Ad network initialized."], f.Lines(LogLevel.Info));

        OpenScene();
        f.Host.Step(6);
        // The second scene repeats the update and the form, giving 2 of each, while the start
        // count stays at 1.
        Assert.Equal((2, 2, 1), (f.Consent.Updates, f.Consent.Forms, f.Ads.Starts));
        Assert.Empty(f.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The last value in a row is the expected number of form calls: a failed update ends the chain
    /// before the form (0), while the other two cases end after it (1).
    /// </summary>
    [Theory]
    [InlineData("offline", null, true, LogLevel.Error, "Consent update failed: offline", 0)]
    [InlineData(null, "no form", true, LogLevel.Error, "Consent form failed: no form", 1)]
    [InlineData(null, null, false, LogLevel.Info, "Cannot request ads yet.", 1)]
    public void EachFailureLogsExactlyItsLineAndStartsNothing(string? updateError, string? formError, bool adsAllowed, LogLevel level, string line, int forms)
    {
        f.Consent.UpdateError = updateError == null ? null : new FormError(7, updateError);
        f.Consent.FormError = formError == null ? null : new FormError(8, formError);
        f.Consent.AdsAllowed = adsAllowed;
        OpenScene();
        f.Host.Step(8);
        Assert.Equal([(level, line)], f.Written());
        Assert.Equal(forms, f.Consent.Forms);
        Assert.Equal(0, f.Ads.Starts);
        Assert.False(ConsentManager.AdsInitialized);
    }

    [Theory]
    [InlineData(PrivacyOptionsRequirementStatus.Unknown)]
    [InlineData(PrivacyOptionsRequirementStatus.NotRequired)]
    public void PrivacyOptionsThatAreNotRequiredOnlyLog(PrivacyOptionsRequirementStatus status)
    {
        f.Consent.Status = status;
        f.Consent.AdsAllowed = false;
        var manager = OpenScene();
        // Four steps let the opening flow finish, and the new mark drops its "Cannot request ads
        // yet." line, so only the click's own output is compared.
        f.Host.Step(4);
        f.Mark();
        manager.OnPrivacySettingsButtonClicked();
        f.Host.Step(3);
        Assert.Equal(0, f.Consent.PrivacyForms);
        Assert.Equal([(LogLevel.Info, "Privacy options not required for this user.")], f.Written());
    }

    [Theory]
    [InlineData(null, LogLevel.Info, "Privacy form opened successfully.")]
    [InlineData("busy", LogLevel.Warning, "Privacy form not available: busy")]
    public void RequiredPrivacyOptionsShowTheFormAndLogHowItEnded(string? error, LogLevel level, string line)
    {
        f.Consent.PrivacyFormError = error == null ? null : new FormError(3, error);
        var manager = OpenScene();
        f.Host.Step(6);
        Assert.Equal(1, f.Ads.Starts);
        f.Mark();
        manager.OnPrivacySettingsButtonClicked();
        Assert.Empty(f.Written());   // nothing before the form's answer
        f.Host.Step(2);
        Assert.Equal(1, f.Consent.PrivacyForms);
        Assert.Equal([(level, line)], f.Written());
        Assert.Equal((1, 1), (f.Consent.Updates, f.Ads.Starts));   // nothing re-examined or restarted
    }
}
