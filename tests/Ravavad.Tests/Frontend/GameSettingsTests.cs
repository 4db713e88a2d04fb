/*
 * Drives a GameSettings panel through its widgets and button methods and checks what reaches the
 * Screen, the mixer and the preferences. Each test builds a Panel, which prepares the screen,
 * mixer and offered sizes and leaves the settings entity inactive. Open then activates it and
 * steps one frame, and from that moment the widgets show real values. Screen changes wait for
 * ApplyGraphics, while a slider change takes effect at once through a listener.
 */
using Ravavad.Frontend;
using Ravavad.Platform.Audio;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Frontend;

public class GameSettingsTests
{
    /// <summary>A hidden settings panel with its widgets, over a mixer whose content default is −12 dB.</summary>
    sealed class Panel : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly AudioMixer Mixer = new();
        public GameSettings Settings = null!;
        public Entity Entity = null!;

        public Panel((int w, int h)[] offered, int screenW = 1920, int screenH = 1080, int vsync = 1, bool full = false,
            bool exposeVolume = true, string? preferencesFile = null)
        {
            Host = new HeadlessHost(preferencesFile: preferencesFile);
            Mixer = new AudioMixer(exposeMasterVolume: exposeVolume);
            // Set before the panel exists, so that the slider has a level other than zero to read.
            // With exposeVolume false the mixer has no such parameter, and reading it back fails.
            Mixer.SetFloat(AudioMixer.MasterVolume, -12f);
            var screen = Screen.Of(Host.Loop);
            screen.Width = screenW;
            screen.Height = screenH;
            screen.VSyncCount = vsync;
            screen.FullScreen = full;
            Host.Load(s =>
            {
                Entity = s.CreateEntity("Settings");
                Settings = Entity.Add(new GameSettings
                {
                    fullscreenTog = Entity.CreateChild("Full").Add(new Toggle()),
                    vsyncTog = Entity.CreateChild("VSync").Add(new Toggle()),
                    resolutionLabel = Entity.CreateChild("Res").Add(new TextLabel()),
                    mastLabel = Entity.CreateChild("Vol").Add(new TextLabel()),
                    mastSlider = Entity.CreateChild("Slider").Add(new Slider { MinValue = -80f, MaxValue = 0f }),
                    theMixer = Mixer,
                });
                foreach (var (w, h) in offered) Settings.resolutions.Add(new ResItem(w, h));
                // Assigning the slider's Value runs SetMasterVol through this listener, which is
                // how the volume tests stand in for a dragging player.
                Settings.mastSlider!.onValueChanged.AddListener(_ => Settings.SetMasterVol());
                // Hidden before any frame has run, so the first Open is also the first time the
                // panel shows.
                Entity.SetActive(false);
            });
        }

        public void Open()
        {
            // Activation alone is not enough: the frame that follows gives the panel its chance to
            // fill the widgets, so tests read them only after this call.
            Entity.SetActive(true);
            Host.Step();
        }

        public string Label => Settings.resolutionLabel!.Text;
        public void Dispose() => Host.Dispose();
    }

    static readonly (int, int)[] Offered = [(1280, 800), (1600, 900), (1920, 1080)];

    [Fact]
    public void TheScreenIsReadOnlyWhenThePanelFirstShows()
    {
        using var p = new Panel(Offered, vsync: 0, full: true);
        // The panel was built with a count of 0, so a toggle that shows on proves the screen was
        // read at opening and not at creation.
        Screen.Of(p.Host.Loop).VSyncCount = 1; // changed while the panel is still hidden
        p.Open();
        Assert.True(p.Settings.fullscreenTog!.IsOn);
        Assert.True(p.Settings.vsyncTog!.IsOn);
        Assert.Equal(2, p.Settings.selectedResolution);
        Assert.Equal("1920 x 1080", p.Label);

        // A later visit shows the panel as the player left it.
        p.Settings.ResLeft();
        p.Settings.vsyncTog.IsOn = false;
        p.Entity.SetActive(false);
        p.Host.Step();
        p.Open();
        // The screen still has 1920 x 1080 and a sync count of 1, so a second reading would have
        // brought back index 2 and a toggle that is on. The unchanged count of three shows that
        // nothing was appended again.
        Assert.Equal(1, p.Settings.selectedResolution);
        Assert.False(p.Settings.vsyncTog.IsOn);
        Assert.Equal(3, p.Settings.resolutions.Count);
    }

    [Fact]
    public void AMissingCurrentSizeIsAppendedAndSelectedAndThePickerStopsAtTheEnds()
    {
        // 1280 x 720 is not among the three offered sizes, so it goes to the end as index 3.
        using var p = new Panel(Offered, 1280, 720);
        p.Open();
        Assert.Equal(4, p.Settings.resolutions.Count);
        Assert.Equal(3, p.Settings.selectedResolution);
        Assert.Equal("1280 x 720", p.Label);

        // Index 3 is already the last, and the picker stays there and does not wrap round to 0.
        p.Settings.ResRight();
        Assert.Equal(3, p.Settings.selectedResolution);
        p.Settings.ResLeft();
        Assert.Equal("1920 x 1080", p.Label);
        // From index 2, two of the five presses reach 0 and the other three must change nothing.
        for (int i = 0; i < 5; i++) p.Settings.ResLeft();
        Assert.Equal(0, p.Settings.selectedResolution);
        Assert.Equal("1280 x 800", p.Label);
    }

    [Fact]
    public void WithDuplicatesTheLastMatchIsSelected()
    {
        // The current 1920 x 1080 stands at indexes 0 and 2. The later one wins, and as a match
        // exists the list keeps its four entries.
        using var p = new Panel([(1920, 1080), (1280, 800), (1920, 1080), (1600, 900)]);
        p.Open();
        Assert.Equal(2, p.Settings.selectedResolution);
        Assert.Equal(4, p.Settings.resolutions.Count);
    }

    [Fact]
    public void AnEmptyListGetsTheCurrentSize()
    {
        // With no sizes offered, the current one becomes the only entry, so index 0 is valid and
        // the label has something to show.
        using var p = new Panel([], 1024, 600);
        p.Open();
        Assert.Equal("1024 x 600", p.Label);
        Assert.Equal(0, p.Settings.selectedResolution);
    }

    /// <summary>
    /// The toggle keeps only on or off, so a count of 2 or 4 comes back as 1 after ApplyGraphics
    /// even if the player touched nothing.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 1)]
    [InlineData(4, true, 1)]
    public void VerticalSyncShowsOnForAnyCountAndAppliesAsOne(int count, bool shown, int applied)
    {
        using var p = new Panel(Offered, vsync: count);
        p.Open();
        Assert.Equal(shown, p.Settings.vsyncTog!.IsOn);
        p.Settings.ApplyGraphics();
        Assert.Equal(applied, Screen.Of(p.Host.Loop).VSyncCount);
    }

    [Fact]
    public void ApplySetsFullScreenVerticalSyncAndTheSelectedResolution()
    {
        using var p = new Panel(Offered);
        p.Open();
        p.Settings.ResLeft();
        p.Settings.fullscreenTog!.IsOn = true;
        p.Settings.vsyncTog!.IsOn = false;
        p.Settings.ApplyGraphics();
        var screen = Screen.Of(p.Host.Loop);
        Assert.True(screen.FullScreen);
        Assert.Equal(0, screen.VSyncCount);
        // One step left of index 2 is 1600 x 900. The request carries the new full-screen flag as
        // its third value.
        Assert.Equal((1600, 900, true), screen.PendingResolution);
    }

    [Fact]
    public void ApplyWithAnIndexOutsideTheListHasAlreadySetFullScreenAndVerticalSync()
    {
        using var p = new Panel(Offered, vsync: 1);
        p.Open();
        p.Settings.fullscreenTog!.IsOn = true;
        p.Settings.vsyncTog!.IsOn = false;
        // The list has three entries, so 7 is out of range. ApplyGraphics sets full screen and
        // vertical sync before it looks up the size, so the exception leaves those two changed and
        // no resolution pending.
        p.Settings.selectedResolution = 7;
        var ex = Assert.Throws<InvalidOperationException>(p.Settings.ApplyGraphics);
        Assert.Contains("selectedResolution 7", ex.Message);
        var screen = Screen.Of(p.Host.Loop);
        Assert.True(screen.FullScreen);
        Assert.Equal(0, screen.VSyncCount);
        Assert.Null(screen.PendingResolution);
    }

    /// <summary>
    /// The label is the level plus 80, rounded to a whole number: -20.5 gives 59.5 and -19.5 gives
    /// 60.5, and both show 60. Likewise -1.5 gives 78.5 and shows 78. Only the label is rounded.
    /// </summary>
    [Theory]
    [InlineData(-80f, "0")]
    [InlineData(0f, "80")]
    [InlineData(-20.5f, "60")]
    [InlineData(-19.5f, "60")]
    [InlineData(-33.4f, "47")]
    [InlineData(-0.5f, "80")]
    [InlineData(-1.5f, "78")]
    public void TheVolumeGoesUnchangedToMixerAndPreferencesAndItsLabelRoundsHalvesToEven(float value, string label)
    {
        using var p = new Panel(Offered);
        p.Open();
        p.Settings.mastSlider!.Value = value;
        Assert.Equal(label, p.Settings.mastLabel!.Text);
        Assert.True(p.Mixer.GetFloat(AudioMixer.MasterVolume, out var db));
        Assert.Equal(value, db);
        Assert.Equal(value, p.Host.Preferences.GetFloat(GameSettings.MasterVolKey));
    }

    [Fact]
    public void OpeningShowsTheMixersVolumeWithoutStoringIt()
    {
        using var p = new Panel(Offered);
        p.Open();
        Assert.Equal(-12f, p.Settings.mastSlider!.Value);
        Assert.Equal("68", p.Settings.mastLabel!.Text);
        // Showing the mixer's -12 (label -12 + 80 = 68) must not take the path that saves a
        // player's change, or merely opening the panel would write a preference.
        Assert.False(p.Host.Preferences.HasKey(GameSettings.MasterVolKey));
    }

    [Fact]
    public void AMixerWithoutTheVolumeReadsAsZeroAndIgnoresChanges()
    {
        using var p = new Panel(Offered, exposeVolume: false);
        p.Open();
        Assert.Equal(0f, p.Settings.mastSlider!.Value);
        Assert.Equal("80", p.Settings.mastLabel!.Text);
        // The mixer has nothing to change, yet the player's choice is still stored.
        p.Settings.mastSlider.Value = -40f;
        Assert.False(p.Mixer.GetFloat(AudioMixer.MasterVolume, out _));
        Assert.Equal(-40f, p.Host.Preferences.GetFloat(GameSettings.MasterVolKey));
    }
}
