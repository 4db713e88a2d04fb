/*
 * Loads the game's real scenes over fake services and checks that the service behaviours and
 * buttons are where the game needs them. The main menu test taps buttons as a player would and
 * reads the fakes' counters to see which calls got through. The map test looks for an
 * `AchievementManager` on each trigger box below the zone root.
 */
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Content.Menu;
using Ravavad.Content.Scenes;
using Ravavad.Platform.Physics;
using Ravavad.Run;
using Ravavad.Services;
using Ravavad.Tests.Scenes;

namespace Ravavad.Tests.Services;

/// <summary>Where the scenes hold the services' behaviours and buttons.</summary>
[Collection(ProcessWideServices.Name)]
public sealed class MenuAndZoneWiringTests : IDisposable
{
    readonly FakeServices f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void TheMainMenuSignsInGathersConsentAsksForAReviewAndItsButtonsReachTheServices()
    {
        f.Host.Load(BuildList.Scenes, 0);
        var scene = f.Host.Scene!;
        Assert.NotNull(scene.Find(MenuServices.PlayGamesName)!.GetComponent<PlayGamesManager>());
        var holder = scene.Find(MenuServices.ServicesName)!;
        Assert.NotNull(holder.GetComponent<ConsentManager>());
        Assert.NotNull(holder.GetComponent<appreview>());

        string Button(string caption) => "Main Menu/" + MenuServices.ButtonsName + "/" + caption;
        // The first tap lands before the sign-in has answered, and does nothing.
        Player.Tap(f.Host, Player.ButtonAt(f.Host, Button(MenuServices.AchievementsButton)));
        Assert.Equal(0, f.Games.AchievementScreens);
        // This step lets the queued sign-in answer arrive, so the next tap on the same button is
        // honoured.
        f.Host.Step();
        Player.Tap(f.Host, Player.ButtonAt(f.Host, Button(MenuServices.AchievementsButton)));
        Player.Tap(f.Host, Player.ButtonAt(f.Host, Button(MenuServices.LeaderboardButton)));
        Player.Tap(f.Host, Player.ButtonAt(f.Host, Button(MenuServices.PrivacyButton)));
        // 1.5 s takes the scene past the one-second wait before the review request.
        f.Host.StepSeconds(1.5f);
        // One achievements screen from two taps: the tap made before the sign-in answered was
        // dropped, not saved up.
        Assert.Equal((1, 1, 1), (f.Games.SignIns, f.Games.AchievementScreens, f.Games.LeaderboardScreens));
        Assert.Equal((1, 1), (f.Consent.Updates, f.Consent.PrivacyForms));
        Assert.Equal(1, f.Ads.Starts);
        Assert.Single(f.Review.Requests);
        // The sign-in entity must be in the persistent scene so that it outlives a change of
        // scene.
        Assert.True(f.Host.Scenes.Persistent.Find(MenuServices.PlayGamesName)!.SurvivesLoads);
    }

    public static TheoryData<string> Maps() => new(MapScenes.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryAchievementZoneOfEveryMapHasItsManager(string map)
    {
        var scene = f.Host.Load(BuildList.Scenes, BuildList.IndexOf(map));
        var zones = scene.Find(AchievementZones.RootName)!;
        var triggers = new List<BoxCollider>();
        // Inactive objects are included, so a zone that starts switched off is checked too.
        zones.GetComponentsInChildren(triggers, includeInactive: true);
        // Assert.All passes on an empty list, so the minimum of three keeps a map without zones
        // from passing.
        Assert.True(triggers.Count >= 3);
        Assert.All(triggers, t => Assert.NotNull(t.Entity.GetComponent<AchievementManager>()));
    }
}
