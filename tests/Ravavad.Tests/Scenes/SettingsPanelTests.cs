/*
 * Drives the main menu's settings panel by taps and key presses on a headless host and checks what
 * reaches the screen, the stored preferences and the audio mixer. Most tests start from OpenMenu,
 * which fixes the window and display sizes, loads the menu and taps Settings open, then find
 * controls on the card through At. The last test leaves the panel closed and checks the entity
 * that holds the managers instead.
 */
using Ravavad.Content;
using Ravavad.Content.Menu;
using Ravavad.Content.Scenes;
using Ravavad.Frontend;
using Ravavad.Platform.Audio;
using Ravavad.Platform.Render;
using Ravavad.Platform.Input;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Scenes;

/// <summary>The main menu's settings panel, tapped as a player taps it, on a 1280 × 720 window of a 1920 × 1080 display.</summary>
public class SettingsPanelTests
{
    const string Card = "Main Menu/" + MainMenuScene.SettingsName + "/Card/";

    static HeadlessHost OpenMenu()
    {
        var host = new HeadlessHost();
        // The sizes are set before the scene loads, so anything in the menu that reads them as it
        // starts finds a window size that is not among the display's own two.
        var screen = Screen.Of(host.Loop);
        (screen.Width, screen.Height) = (1280, 720);
        screen.DisplaySizes = [(1600, 900), (1920, 1080)];
        host.Load(BuildList.Scenes);
        host.Step();
        Player.Tap(host, Player.ButtonAt(host, "Main Menu/Buttons/Settings"));
        return host;
    }

    /// <summary>
    /// Searches below the settings card only, so the controls page has to be found by its own path.
    /// A missing entity or component fails here with its path, not later as a null.
    /// </summary>
    static T At<T>(HeadlessHost host, string path) where T : Component =>
        host.Scene!.Find(Card + path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    [Fact]
    public void TheResolutionPickerOffersTheDisplaysSizesAndTheWindowsAndApplies()
    {
        using var host = OpenMenu();
        var label = At<TextLabel>(host, "Resolution/Value");
        Assert.Equal("1280 x 720", label.Text);
        // The window's own size sits last, after the display's: Right stays there without wrapping
        // round, and Left steps back to 1920 x 1080.
        Player.Tap(host, At<Button>(host, "Resolution/Right"));
        Assert.Equal("1280 x 720", label.Text);
        Player.Tap(host, At<Button>(host, "Resolution/Left"));
        Assert.Equal("1920 x 1080", label.Text);

        Player.Tap(host, At<Toggle>(host, "Vertical Sync/Toggle")); // the limiter had turned it off
        Player.Tap(host, At<Button>(host, "Apply Row/Apply"));
        var screen = Screen.Of(host.Loop);
        Assert.Equal((1920, 1080, false), screen.PendingResolution);
        Assert.Equal(1, screen.VSyncCount);
    }

    [Fact]
    public void TheVolumeSliderRunsFromSilentToFullAndIsStored()
    {
        using var host = OpenMenu();
        var slider = At<Slider>(host, "Master Volume/Slider");
        Assert.Equal((-80f, 0f), (slider.MinValue, slider.MaxValue));
        // Halfway from -80 to 0 is -40, and this one tap must reach the stored preference, the
        // label and the mixer. The two floats are compared to one decimal place.
        Player.Tap(host, slider); // the middle of the track
        Assert.Equal(-40f, host.Preferences.GetFloat(GameSettings.MasterVolKey), 1);
        Assert.Equal("40", At<TextLabel>(host, "Master Volume/Value").Text);
        Assert.True(AudioMixer.Of(host.Loop).GetFloat(AudioMixer.MasterVolume, out var db));
        Assert.Equal(-40f, db, 1);
    }

    [Theory]
    [InlineData("Close")]
    [InlineData("Done")]
    public void TheControlsPageTakesThePlaceOfTheSettingsAndGivesItBackWhenClosed(string close)
    {
        using var host = OpenMenu();
        var settings = host.Scene!.Find("Main Menu/" + MainMenuScene.SettingsName)!;
        var page = host.Scene!.Find("Main Menu/" + ControlsSettings.Name)!;
        Player.Tap(host, At<Button>(host, "Controls"));
        // Both shown at once, the settings' rows would read through the page's card.
        Assert.Equal((true, false), (page.ActiveInHierarchy, settings.ActiveInHierarchy));
        Player.Tap(host, page.Find("Card/" + close)!.GetComponent<Button>()!);
        Assert.Equal((false, true), (page.ActiveInHierarchy, settings.ActiveInHierarchy));
    }

    [Fact]
    public void EscapeFirstStopsWaitingForAKeyThenClosesTheControlsPageThenTheSettings()
    {
        using var host = OpenMenu();
        var settings = host.Scene!.Find("Main Menu/" + MainMenuScene.SettingsName)!;
        var page = host.Scene!.Find("Main Menu/" + ControlsSettings.Name)!;
        Player.Tap(host, At<Button>(host, "Controls"));
        Player.Tap(host, page.Find("Card/Throttle/Key")!.GetComponent<Button>()!);
        Assert.True(page.GetComponent<ControlsPage>()!.Listening);

        Player.Press(host, KeyCode.Escape);
        Assert.False(page.GetComponent<ControlsPage>()!.Listening);
        Assert.True(page.ActiveInHierarchy, "the Escape that stopped the wait also closed the page");
        Player.Press(host, KeyCode.Escape);
        Assert.Equal((false, true), (page.ActiveInHierarchy, settings.ActiveInHierarchy));
        Player.Press(host, KeyCode.Escape);
        Assert.False(settings.ActiveInHierarchy);
    }

    [Fact]
    public void EveryScenesHoldsTheVolumeManagerAndTheFrameLimiter()
    {
        using var host = new HeadlessHost();
        // Stored before the load, so the value must travel from the preferences to the mixer with
        // no slider touched.
        host.Preferences.SetFloat(GameSettings.MasterVolKey, -33f);
        host.Load(BuildList.Scenes);
        host.Step();
        var managers = host.Scene!.Find(SceneManagers.EntityName)!;
        Assert.NotNull(managers.GetComponent<FrameRateManager>());
        Assert.Same(AudioMixer.Of(host.Loop), managers.GetComponent<AudioManager>()!.theMixer);
        Assert.True(AudioMixer.Of(host.Loop).GetFloat(AudioMixer.MasterVolume, out var db));
        Assert.Equal(-33f, db);
        // These scenes are not loaded here; their build delegates are inspected. A lambda's method
        // can belong to a nested class, whose full name still holds the enclosing type's, hence
        // Contains and not an exact match.
        foreach (var scene in BuildList.Scenes)
            Assert.Contains(nameof(SceneManagers), scene.Build.Method.DeclaringType!.FullName);
    }
}
