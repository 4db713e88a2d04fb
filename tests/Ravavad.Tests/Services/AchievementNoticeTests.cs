/*
 * Raises a real notice on the airport map and checks that its card overlaps no visible widget of
 * the driving display. The local services are attached before the map loads; then the player signs
 * in and full progress is reported. The layout is computed for each window size without opening a
 * window. The social provider is shared by the whole process, so the class joins the collection
 * that does not run in parallel, and Dispose clears it.
 */
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Platform.Services;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Services;

/// <summary>The short notice of an unlocked achievement, shown while the player drives.</summary>
[Collection(ProcessWideServices.Name)]
public sealed class AchievementNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so every case starts with an empty folder.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ravavad-notice-").FullName;

    public void Dispose()
    {
        Social.SetProvider(null);
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(720, 900, 0)]    // a narrow window
    [InlineData(2560, 1080, 0)]  // a wide one
    [InlineData(1280, 720, 7)]   // a police car, with its siren and horn buttons
    public void ItCoversNothingOfTheDrivingDisplayNotEvenADriftUnderWay(int width, int height, int car)
    {
        using var host = new HeadlessHost();
        // Set before the map loads, so that the scene starts with this car and its own buttons.
        host.Preferences.SetInt(Game_Manager.CarIndexKey, car);
        var games = (LocalGamesService)LocalPlayerServices.Attach(host.Loop, new LocalServiceSettings
        {
            Folder = dir,
            Achievements = [new("ACH-A", "A car of the garage driven through its zone", "drive it")],
            PlayerName = "Tester",
        }).Games;
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Step(2);
        games.Activate();
        games.Authenticate(_ => { });
        // Gives the sign-in a frame to be answered before progress is reported.
        host.Step();
        games.ReportProgress("ACH-A", 100, _ => { });
        Assert.True(games.Notice.IsShown);

        var notice = ServiceOverlay.Root(host.Loop).Find(AchievementNotice.Name)!;
        var drifts = new List<DriftManager>();
        host.Scene!.FindAll(drifts);
        // Must come before the widgets are gathered, since inactive ones are left out and the
        // drift score would go unchecked.
        Assert.Single(drifts).driftingObject!.SetActive(true);   // the score of a drift under way, under the total

        // The size only feeds the layout arithmetic: card and widgets are both measured on this
        // canvas, so their rectangles are comparable.
        var size = Canvas.SizeFor(new Vector2(width, height));
        var card = notice.GetComponent<Widget>()!.RectIn(size);
        var widgets = new List<Widget>();
        host.Scene.FindAll(widgets, includeInactive: false);
        foreach (var w in widgets)
        {
            if (!w.Entity.ActiveInHierarchy) continue;
            var r = w.RectIn(size);
            // The comparisons are strict, so touching edges do not count: a card ending at 200 and
            // a widget starting at 200 pass.
            bool overlaps = card.X < r.XMax && r.X < card.XMax && card.Y < r.YMax && r.Y < card.YMax;
            Assert.False(overlaps, $"the notice at {card} covers '{w.Entity.Path}' at {r}");
        }
    }
}
