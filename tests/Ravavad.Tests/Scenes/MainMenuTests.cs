/*
 * Plays the main menu in a headless host and checks the panels it opens, the maps it loads, the
 * links it follows and the car placed on a map started from it. Most tests share the nested Menu
 * fixture, which keeps the real menu at index 0 and swaps the other scenes for ones that wait at a
 * gate on a worker thread. A test can thus look at the loading screen for as long as the gate is
 * shut, then open it and wait for the map. The airport test loads the real scenes instead, because
 * it needs the car itself.
 */
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Content.Menu;
using Ravavad.Frontend;
using Ravavad.Platform.Services;
using Ravavad.Platform.Input;
using Ravavad.Platform.UI;
using Ravavad.Tests.Frontend;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Scenes;

/// <summary>
/// The main menu as a player uses it: its buttons are tapped where they are drawn. The other
/// scenes of the build list are stand-ins under their real names and indices that wait at a
/// gate while they build, so the loading screen can be seen while a map loads.
/// </summary>
public class MainMenuTests
{
    sealed class Menu : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ManualResetEventSlim Gate = new();

        public Menu()
        {
            // Each replacement keeps its name and place in the list, so build indices still agree
            // with BuildList. The wait ends after 10 seconds at the latest, so a test that never
            // opens the gate cannot hold a build for ever.
            var list = BuildList.Scenes.Select((s, i) => i == 0 ? s : new SceneDefinition(s.Name, _ => Gate.Wait(TimeSpan.FromSeconds(10)))).ToList();
            Host.Load(list);
            // With builds on a worker thread the test can go on stepping frames while one waits at
            // the gate; on the test's own thread the wait would stop those frames too.
            Host.Scenes.BuildOnWorkerThread = true;
            Host.Step();
        }

        public Entity Panel(string name) => Host.Scene!.Find("Main Menu/" + name)!;
        public Button Button(string path) => Player.ButtonAt(Host, "Main Menu/" + path);
        public void Tap(string path) => Player.Tap(Host, Button(path));

        public void Dispose()
        {
            // Opened before the host is disposed, so a build still waiting is let go at once and
            // does not sit out its 10 seconds.
            Gate.Set();
            Host.Dispose();
        }
    }

    [Fact]
    public void TheMenuIsBuildIndexZeroWithEveryPanelAuthoredHidden()
    {
        using var menu = new Menu();
        Assert.Equal(0, menu.Host.Scenes.ActiveSceneBuildIndex);
        var change = menu.Host.Scene!.Find("Scene Change")!.GetComponent<SceneChange>()!;
        Assert.Same(menu.Panel(MainMenuScene.MountainPickerName), change.vararMapSelect);
        Assert.Same(menu.Panel(MainMenuScene.SettingsName), change.settingsMenu);
        Assert.Same(menu.Panel(MainMenuScene.ControlsName), change.controlTab);
        Assert.Same(menu.Panel(MainMenuScene.CreditsName), change.credits);
        Assert.Same(menu.Panel(MainMenuScene.LoadingScreenName), change.LoadingScreen);
        // ActiveSelf asks for the panel's own flag, so a panel that is hidden only because its
        // parent is does not pass.
        foreach (var panel in new[] { change.vararMapSelect, change.settingsMenu, change.controlTab, change.credits, change.LoadingScreen })
            Assert.False(panel!.ActiveSelf, $"'{panel.Name}' is shown at the start");
        Assert.True(change.LoadingBarFill!.Entity.IsDescendantOf(change.LoadingScreen!));
        Assert.Equal(FillMethod.Horizontal, change.LoadingBarFill.FillMethod);
        Assert.NotNull(menu.Host.Scene!.Find("Menu Camera")!.GetComponent<Ravavad.Platform.Render.Camera>());
    }

    /// <summary>
    /// A null first tap means the map's button is on the menu itself. The mountain maps need their
    /// picker opened first, since a tap fails on a widget that is not shown.
    /// </summary>
    [Theory]
    [InlineData(null, "Buttons/Mall", MapScenes.RavavadMallMap)]
    [InlineData(null, "Buttons/Airport", MapScenes.AirportMap)]
    [InlineData("Buttons/Mountain road", "Mountain Road/Card/Sunrise downhill", MapScenes.VararSunriseDH)]
    [InlineData("Buttons/Mountain road", "Mountain Road/Card/Night downhill", MapScenes.VararNightDH)]
    [InlineData("Buttons/Mountain road", "Mountain Road/Card/Sunrise uphill", MapScenes.VararSunriseUH)]
    [InlineData("Buttons/Mountain road", "Mountain Road/Card/Night uphill", MapScenes.VararNightUH)]
    public void AMapButtonLoadsItsMapBehindTheLoadingBar(string? first, string button, string map)
    {
        using var menu = new Menu();
        if (first != null)
        {
            menu.Tap(first);
            Assert.True(menu.Panel(MainMenuScene.MountainPickerName).ActiveInHierarchy);
        }
        // The gate is still shut, so the load cannot finish before the loading screen and its
        // empty bar have been checked.
        menu.Tap(button);
        var loading = menu.Panel(MainMenuScene.LoadingScreenName);
        Assert.True(loading.ActiveInHierarchy, "the loading screen covers the menu");
        Assert.Equal(0f, loading.Find("Bar/Fill")!.GetComponent<Image>()!.FillAmount);

        menu.Gate.Set();
        // The worker needs real time, not just frames: 2000 frames with a pause of 5 ms each allow
        // it at least 10 seconds.
        Player.StepUntil(menu.Host, () => menu.Host.Scenes.ActiveSceneName == map, 2000, $"loading '{map}'", realMsPerFrame: 5);
        Assert.Equal(BuildList.IndexOf(map), menu.Host.Scenes.ActiveSceneBuildIndex);
    }

    /// <summary>
    /// Stands in the test data where a button's name would be, and makes the test press the key.
    /// Any other value becomes part of a path, such as "Close" under the panel's card.
    /// </summary>
    const string EscapeKey = "Escape key";

    [Theory]
    [InlineData("Buttons/Settings", MainMenuScene.SettingsName, "Close")]
    [InlineData("Buttons/Settings", MainMenuScene.SettingsName, "Done")]
    [InlineData("Buttons/Controls", MainMenuScene.ControlsName, "Close")]
    [InlineData("Buttons/Credits", MainMenuScene.CreditsName, "Close")]
    [InlineData("Buttons/Credits", MainMenuScene.CreditsName, "Done")]
    [InlineData("Buttons/Mountain road", MainMenuScene.MountainPickerName, "Close")]
    // Escape closes a panel as its close button does.
    [InlineData("Buttons/Settings", MainMenuScene.SettingsName, EscapeKey)]
    [InlineData("Buttons/Controls", MainMenuScene.ControlsName, EscapeKey)]
    [InlineData("Buttons/Credits", MainMenuScene.CreditsName, EscapeKey)]
    [InlineData("Buttons/Mountain road", MainMenuScene.MountainPickerName, EscapeKey)]
    [InlineData(BestTimesPanel.Name + " Tile", BestTimesPanel.Name, EscapeKey)]
    public void APanelButtonOpensItsPanelAndThePanelsButtonClosesIt(string open, string panel, string close)
    {
        using var menu = new Menu();
        menu.Tap(open);
        Assert.True(menu.Panel(panel).ActiveInHierarchy);
        Assert.False(menu.Panel(MainMenuScene.LoadingScreenName).ActiveSelf);
        if (close == EscapeKey) Player.Press(menu.Host, KeyCode.Escape);
        else menu.Tap(panel + "/Card/" + close);
        Assert.False(menu.Panel(panel).ActiveSelf);
        // Opening and closing a panel must not have started a map, so the menu is still the active
        // scene.
        Assert.Equal(0, menu.Host.Scenes.ActiveSceneBuildIndex);
    }

    [Fact]
    public void TheListOfControlsNamesTheKeysBoundWhenItOpens()
    {
        using var menu = new Menu();
        // The test keeps the bindings that the loop uses, so that it can change them further down
        // while the menu is running.
        var bindings = new ControlBindings().Use(menu.Host.Loop);
        // Row names hold "/" ("siren / horn"), so they are looked up among the card's children.
        string Row(string name) => menu.Panel(MainMenuScene.ControlsName + "/Card").Children.Single(c => c.Name == name).GetComponent<TextLabel>()!.Text;
        menu.Tap("Buttons/Controls");
        Assert.Equal("W", Row("KEYBOARD throttle"));
        Assert.Equal("Escape", Row("KEYBOARD pause"));
        // Closed before the keys change and opened again afterwards: the rows have to be filled in
        // on each opening, not once when the scene is built.
        menu.Tap(MainMenuScene.ControlsName + "/Card/Close");

        // As the controls page would change them.
        bindings.Bind(ControlAction.Throttle, Ravavad.Platform.Input.KeyCode.UpArrow);
        bindings.Bind(ControlAction.Camera, Ravavad.Platform.Input.KeyCode.JoystickButton0);
        menu.Tap("Buttons/Controls");
        Assert.Equal("Up arrow", Row("KEYBOARD throttle"));
        Assert.Equal("Bottom face button", Row("CONTROLLER camera"));
        Assert.Equal("-", Row("CONTROLLER save photo"));
        Assert.Contains("R restarts", Row("Note"));
    }

    [Fact]
    public void TheLinkButtonsOpenTheSevenPagesAndQuitEndsTheGame()
    {
        using var menu = new Menu();
        var opener = new RecordingOpener();
        // Set before the first tap, so the pages are recorded in the order they were asked for and
        // no browser opens.
        menu.Host.Loop.Services.Set<IBrowserOpener>(opener);
        foreach (var caption in new[] { "Community page", "News feed", "More games", "3D models", "The Vantor car", "Technical museum", "Privacy policy" })
            menu.Tap("Links/" + caption);
        // Compares order as well as content, so the captions above and the links here must be
        // listed in the same sequence.
        Assert.Equal([SiteLinks.Community, SiteLinks.News, SiteLinks.Games, SiteLinks.Models, SiteLinks.Vantor, SiteLinks.Museum, SiteLinks.PrivacyPolicy], opener.Opened);
        // Checked first, so that the true value after the tap can only come from the quit button
        // and not from one of the links.
        Assert.False(menu.Host.Loop.QuitRequested);
        menu.Tap("Buttons/Quit");
        Assert.True(menu.Host.Loop.QuitRequested);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void TheAirportLoadedFromTheMenuPlacesTheChosenCarAtItsStartPose(int carIndex)
    {
        using var host = new HeadlessHost();
        // Stored before loading, as a choice made in an earlier session would be.
        host.Preferences.SetInt("carIndex", carIndex);
        host.Load(BuildList.Scenes);
        host.Step();
        Player.Tap(host, Player.ButtonAt(host, "Main Menu/Buttons/Airport"));
        Player.StepUntil(host, () => host.Scene!.Name == MapScenes.AirportMap && Car(host) != null, 600, "the airport with the car on it");

        var car = Car(host)!;
        var pose = StartPoses.Airport.For(carIndex);
        Assert.True(Vector3.Distance(pose.Position, car.Position) < 0.05f, $"the car starts at {car.Position}, not at {pose.Position}");
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.9999 allows the car to be turned by about 1.6°.
        Assert.True(Quaternion.Dot(pose.Orientation, car.Rotation) > 0.9999f, "the car faces down the runway");
        Assert.Equal(1f, host.Time.TimeScale);
    }

    /// <summary>
    /// Looks at root entities only and gives null while none has a player's controller, which lets
    /// the caller use it as the condition to wait for.
    /// </summary>
    static Entity? Car(HeadlessHost host)
    {
        foreach (var root in host.Scene!.Roots)
            if (root.GetComponent<PlayerCarController>() != null) return root;
        return null;
    }
}
