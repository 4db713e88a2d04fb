/*
 * Loads scene 0 twice on one host with the in-memory services, to check what a second visit must
 * not repeat: the consent form, the rating dialog and the ad start. The provider and
 * AdsInitialized are static and outlive a test, so the constructor and Dispose both reset them.
 */
using Ravavad.Content;
using Ravavad.Content.Services;
using Ravavad.Platform.Services;
using Ravavad.Services;

namespace Ravavad.Tests.Services;

/// <summary>The main menu on the local services (kept in memory), opened twice in one run.</summary>
[Collection(ProcessWideServices.Name)]
public sealed class MenuWithLocalServicesTests : IDisposable
{
    readonly HeadlessHost host = new();

    public MenuWithLocalServicesTests()
    {
        Social.SetProvider(null);
        ConsentManager.AdsInitialized = false;
    }

    public void Dispose()
    {
        Social.SetProvider(null);
        ConsentManager.AdsInitialized = false;
        host.Dispose();
    }

    [Fact]
    public void TheSecondVisitToTheMenuRunsTheFlowAgainWithoutAFormARatingOrASecondAdStart()
    {
        var services = PlayerServiceSetup.AttachLocal(host.Loop, folder: null);
        var consent = (LocalConsentService)services.Consent;
        var ads = (LocalAdNetwork)services.Ads;
        var review = (LocalReviewService)services.Review;

        host.Load(BuildList.Scenes, 0);
        host.Step(3);
        Assert.True(consent.FormShown);
        // The rating dialog comes up only after the consent choice, within the 1.5 s stepped next,
        // so the two answers must be given in this order.
        consent.Choose(accept: true);
        host.StepSeconds(1.5f);
        Assert.True(review.DialogShown);
        review.Answer(0);
        host.Step(2);
        Assert.Equal(1, ads.StartCount);
        Assert.True(ConsentManager.AdsInitialized);
        Assert.True(services.Games.IsAuthenticated);

        host.Scenes.LoadImmediately(0);
        host.StepSeconds(2f);
        Assert.False(consent.FormShown);
        Assert.False(review.DialogShown);
        // Both visits share one ads object, so a second start would make this 2.
        Assert.Equal(1, ads.StartCount);
        Assert.True(host.Log.Contains("Ad network initialized.", LogLevel.Info));
        Assert.DoesNotContain(host.Log.Recent, e => e.Level == LogLevel.Error);
    }
}
