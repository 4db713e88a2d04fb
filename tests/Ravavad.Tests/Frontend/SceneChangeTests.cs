/*
 * Exercises the main menu's SceneChange component: loading a map behind a progress bar, showing
 * and hiding panels, opening links and quitting. Each test creates a Menu, which builds a small
 * menu scene in a headless host, then calls the component's button methods directly and looks at
 * entity flags, the log or the recorded addresses. The map's builder runs on a worker thread and
 * stops at two gates, so the loading test can inspect the bar at a known progress. Tests of links
 * swap in a RecordingOpener through the loop's services before the first step.
 */
using Ravavad.Frontend;
using Ravavad.Platform.Services;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Frontend;

public class SceneChangeTests
{
    /// <summary>The main menu with its panels and loading screen, and a map whose loading the test holds at two gates.</summary>
    sealed class Menu : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public SceneChange Change = null!;
        public Entity Canvas = null!, Credits = null!, Settings = null!, Controls = null!, VararPicker = null!, Loading = null!;
        public Image Bar = null!;
        /// <summary>
        /// The test sets StartBuilding and FinishBuilding to let the builder go on; the builder
        /// sets Reported and Complete to tell the test how far it has come.
        /// </summary>
        public readonly ManualResetEventSlim StartBuilding = new(), Reported = new(), FinishBuilding = new(), Complete = new();

        public Menu()
        {
            // The position in this list is the build index: 0 is the menu, 1 the map, and 7, used
            // by the refusal test, is outside it.
            Host.Load([new SceneDefinition("Menu", BuildMenu), new SceneDefinition("Map", BuildMap)]);
            // The builder has to wait off the test's thread: run there, it would block at
            // StartBuilding while the test that opens the gate could not continue, until the wait
            // timed out.
            Host.Scenes.BuildOnWorkerThread = true;
        }

        void BuildMenu(Scene s)
        {
            Canvas = s.CreateEntity("Canvas");
            Credits = Canvas.CreateChild("Credits");
            Settings = Canvas.CreateChild("Settings");
            Controls = Canvas.CreateChild("Controls");
            VararPicker = Canvas.CreateChild("VararPicker");
            Loading = Canvas.CreateChild("LoadingScreen");
            // Starts at 0.3 rather than 0, so the loading test can tell that ChangeScene itself
            // resets the bar.
            Bar = Loading.CreateChild("BarFill").Add(new Image { FillMethod = FillMethod.Horizontal, FillAmount = 0.3f });
            foreach (var panel in new[] { Credits, Settings, Controls, VararPicker, Loading }) panel.SetActive(false);
            Change = s.CreateEntity("SceneChange").Add(new SceneChange
            {
                credits = Credits, vararMapSelect = VararPicker, settingsMenu = Settings, controlTab = Controls,
                LoadingScreen = Loading, LoadingBarFill = Bar,
            });
        }

        void BuildMap(Scene s)
        {
            // The wait is bounded and its result ignored, so a test that fails before opening the
            // gate delays the builder by ten seconds at most instead of hanging it.
            StartBuilding.Wait(TimeSpan.FromSeconds(10));
            s.ReportLoadProgress(0.5f);
            // Signalled after the progress is reported, so a test that has seen Reported can count
            // on the 0.5 being in place when it steps.
            Reported.Set();
            FinishBuilding.Wait(TimeSpan.FromSeconds(10));
            s.CreateEntity("Road");
            s.ReportLoadProgress(1f);
            Complete.Set();
        }

        public void Dispose()
        {
            // Both gates open before the host goes, so a builder still waiting after a failed
            // assertion can run to its end.
            StartBuilding.Set();
            FinishBuilding.Set();
            Host.Dispose();
        }
    }

    [Fact]
    public void TheLoadingBarFollowsTheLoadUntilTheMapIsActive()
    {
        using var menu = new Menu();
        menu.Host.Step();
        menu.Change.ChangeScene(1);
        Assert.True(menu.Loading.ActiveSelf);
        Assert.Equal(0f, menu.Bar.FillAmount); // set at once, before the scene has reported anything

        menu.StartBuilding.Set();
        Assert.True(menu.Reported.Wait(TimeSpan.FromSeconds(10)));
        menu.Host.Step();
        // The builder's share counts for 0.9 of the load, and the bar divides by that again: 0.5
        // reported gives 0.45 progress, and 0.45 / 0.9 fills half the bar.
        Assert.Equal(0.5f, menu.Bar.FillAmount, 1e-5f); // progress 0.45
        Assert.Equal("Menu", menu.Host.Scenes.ActiveSceneName);

        menu.FinishBuilding.Set();
        Assert.True(menu.Complete.Wait(TimeSpan.FromSeconds(10)));
        // The map opens at the end of the first frame after its builder has returned.
        for (int frame = 0; frame < 1000 && menu.Host.Scenes.ActiveSceneName != "Map"; frame++)
        {
            menu.Host.Step();
            Assert.Equal(1f, menu.Bar.FillAmount); // progress 0.9 fills the bar
            // Complete is set just before the builder returns, so the worker may need a moment
            // more. The short sleep gives it time, and the limit of 1000 frames turns a map that
            // never opens into a failed assertion.
            if (menu.Host.Scenes.ActiveSceneName != "Map") Thread.Sleep(1);
        }
        Assert.Equal("Map", menu.Host.Scenes.ActiveSceneName);
        Assert.NotNull(menu.Host.Scene!.Find("Road"));
    }

    [Fact]
    public void ARefusedBuildIndexHidesTheLoadingScreenAgain()
    {
        using var menu = new Menu();
        menu.Host.Step();
        menu.Change.ChangeScene(7);
        menu.Host.Step();
        Assert.False(menu.Loading.ActiveSelf);
        Assert.Equal("Menu", menu.Host.Scenes.ActiveSceneName);
        Assert.True(menu.Host.Log.Contains("build index 7", LogLevel.Error));
    }

    [Theory]
    [InlineData("credits")]
    [InlineData("settings")]
    [InlineData("controls")]
    public void APanelButtonTogglesAndItsCloseButtonOnlyCloses(string panel)
    {
        using var menu = new Menu();
        menu.Host.Step();
        var (entity, toggle, close) = panel switch
        {
            "credits" => (menu.Credits, (Action)menu.Change.whenButtonClicked1, (Action)menu.Change.whenButtonClicked2),
            "settings" => (menu.Settings, menu.Change.settingsMenuIn, menu.Change.settingsMenuOut),
            _ => (menu.Controls, (Action)menu.Change.controlTabIn, (Action)menu.Change.controlTabOut),
        };
        toggle();
        Assert.True(entity.ActiveSelf);
        toggle();
        Assert.False(entity.ActiveSelf);
        close(); // hidden: nothing happens
        Assert.False(entity.ActiveSelf);
        toggle();
        close();
        Assert.False(entity.ActiveSelf);

        // Hiding the parent separates the two flags: the panel's ActiveSelf can be true while
        // ActiveInHierarchy is false. Toggle and close go by the second, which is why close leaves
        // the flag set here and the panel appears once the canvas is back.
        menu.Canvas.SetActive(false);
        toggle(); // not visible under the hidden parent, so its own flag is set
        Assert.True(entity.ActiveSelf);
        close();  // not visible either: close leaves it
        Assert.True(entity.ActiveSelf);
        menu.Canvas.SetActive(true);
        Assert.True(entity.ActiveInHierarchy);
    }

    [Fact]
    public void TheMountainRoadPickerOpensAndClosesUnconditionally()
    {
        using var menu = new Menu();
        menu.Host.Step();
        // Leaving while already hidden and entering twice in a row show that these methods set a
        // fixed state; a toggle would end hidden after the second enter.
        menu.Change.exitVararModeSelect();
        Assert.False(menu.VararPicker.ActiveSelf);
        menu.Change.enterVararModeSelect();
        menu.Change.enterVararModeSelect();
        Assert.True(menu.VararPicker.ActiveSelf);
        menu.Change.exitVararModeSelect();
        Assert.False(menu.VararPicker.ActiveSelf);
    }

    [Fact]
    public void TheLinkButtonsOpenTheirPages()
    {
        using var menu = new Menu();
        var opener = new RecordingOpener();
        menu.Host.Loop.Services.Set<IBrowserOpener>(opener);
        menu.Host.Step();
        var c = menu.Change;
        c.OpenFacebookLink(); c.OpenTwitterLink(); c.OpenPlayStoreLink(); c.OpenSketchfabLink();
        c.OpenVantorLink(); c.OpenMuseumLink(); c.OpenPrivacyPolicy();
        // The semicolon and the space must reach the opener unchanged, as the expected list below
        // shows.
        c.OpenSiteByLink("https://example.org/a;b c");
        Assert.Equal(
            [SiteLinks.Community, SiteLinks.News, SiteLinks.Games, SiteLinks.Models, SiteLinks.Vantor, SiteLinks.Museum, SiteLinks.PrivacyPolicy, "https://example.org/a;b c"],
            opener.Opened);
        // Comparing with the SiteLinks constants would still pass if two of them held the same
        // address, so the seven fixed links are also checked to differ.
        Assert.Equal(7, opener.Opened.Take(7).Distinct().Count());
        Assert.All(opener.Opened, a => Assert.StartsWith("https://", a));
    }

    /// <summary>
    /// Covers other schemes, a bare path, a host name without a scheme and an empty string. The
    /// host name is refused, not completed to https, and each refusal leaves a warning in the log.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/etc/passwd")]
    [InlineData("example.org")]
    [InlineData("")]
    public void OnlyWebAddressesAreOpened(string address)
    {
        using var menu = new Menu();
        var opener = new RecordingOpener();
        menu.Host.Loop.Services.Set<IBrowserOpener>(opener);
        menu.Host.Step();
        menu.Change.OpenSiteByLink(address);
        Assert.Empty(opener.Opened);
        Assert.True(menu.Host.Log.Contains("only http and https", LogLevel.Warning));
    }

    [Fact]
    public void WithoutASystemBrowserTheStandInRecordsTheLinkAndQuitIsRequested()
    {
        using var menu = new Menu();
        menu.Host.Step();
        menu.Change.OpenMuseumLink();
        // No opener was registered in this test, so the application falls back to
        // LocalBrowserOpener, which keeps the address and logs it.
        var standIn = Assert.IsType<LocalBrowserOpener>(Application.Of(menu.Host.Loop).Browser);
        Assert.Equal([SiteLinks.Museum], standIn.Opened);
        Assert.True(menu.Host.Log.Contains(SiteLinks.Museum, LogLevel.Info));
        // Checked before the call as well, so the request seen afterwards can only come from
        // ApplicationQuit.
        Assert.False(menu.Host.Loop.QuitRequested);
        menu.Change.ApplicationQuit();
        Assert.True(menu.Host.Loop.QuitRequested);
    }
}
