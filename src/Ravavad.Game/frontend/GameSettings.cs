using System.Globalization;

namespace Ravavad.Frontend;

/// <summary>
/// The settings panel of the front end: full screen, vertical sync and a resolution picker that
/// take effect on apply, and a master-volume slider that takes effect at once and is stored.
/// The panel reads the screen and the mixer once, the first time it is shown in a scene; later
/// visits show the widgets as the player left them.
/// </summary>
public sealed class GameSettings : Behaviour
{
    public Toggle? fullscreenTog;
    public Toggle? vsyncTog;
    /// <summary>The offered resolutions in picker order; the current size is appended when it is missing.</summary>
    public List<ResItem> resolutions = new();
    public int selectedResolution;
    public TextLabel? resolutionLabel;
    public AudioMixer? theMixer;
    public TextLabel? mastLabel;
    /// <summary>The mixer's "MasterVol" itself, in decibels (the game's panel runs from −80 to 0).</summary>
    public Slider? mastSlider;

    public const string MasterVolKey = AudioMixer.MasterVolume;

    protected override void OnFirstFrame()
    {
        var screen = Screen.Of(Game!);
        Need(fullscreenTog, nameof(fullscreenTog)).IsOn = screen.FullScreen;
        Need(vsyncTog, nameof(vsyncTog)).IsOn = screen.VSyncCount != 0;

        bool found = false;
        // Every match is taken, so with duplicates the last one stays selected.
        for (int i = 0; i < resolutions.Count; i++)
        {
            var r = resolutions[i];
            if (r.horizontal == screen.Width && r.vertical == screen.Height)
            {
                selectedResolution = i;
                found = true;
                UpdateResLabel();
            }
        }
        if (!found)
        {
            resolutions.Add(new ResItem(screen.Width, screen.Height));
            selectedResolution = resolutions.Count - 1;
            UpdateResLabel();
        }

        // A mixer without the parameter reads as 0. The slider is set quietly: opening the panel
        // is not a change of volume, so nothing is stored.
        Need(theMixer, nameof(theMixer)).GetFloat(MasterVolKey, out float volume);
        var slider = Need(mastSlider, nameof(mastSlider));
        slider.SetValueWithoutNotify(volume);
        Need(mastLabel, nameof(mastLabel)).Text = VolumeLabel(slider.Value);
    }

    public void UpdateResLabel()
    {
        var r = resolutions[selectedResolution];
        Need(resolutionLabel, nameof(resolutionLabel)).Text = ResolutionText(r.horizontal, r.vertical);
    }

    public void ResLeft()
    {
        selectedResolution = Math.Max(selectedResolution - 1, 0);
        UpdateResLabel();
    }

    public void ResRight()
    {
        selectedResolution = Math.Min(selectedResolution + 1, resolutions.Count - 1);
        UpdateResLabel();
    }

    /// <summary>Full screen, then vertical sync, then the resolution; a bad index stops after the first two.</summary>
    public void ApplyGraphics()
    {
        var screen = Screen.Of(Game!);
        bool full = Need(fullscreenTog, nameof(fullscreenTog)).IsOn;
        screen.FullScreen = full;
        screen.VSyncCount = Need(vsyncTog, nameof(vsyncTog)).IsOn ? 1 : 0;
        if ((uint)selectedResolution >= (uint)resolutions.Count)
            throw new InvalidOperationException($"selectedResolution {selectedResolution} is outside the {resolutions.Count} resolutions");
        var r = resolutions[selectedResolution];
        screen.SetResolution(r.horizontal, r.vertical, full);
    }

    /// <summary>The slider's value goes to the label, the mixer and the preferences unchanged.</summary>
    public void SetMasterVol()
    {
        float value = Need(mastSlider, nameof(mastSlider)).Value;
        Need(mastLabel, nameof(mastLabel)).Text = VolumeLabel(value);
        Need(theMixer, nameof(theMixer)).SetFloat(MasterVolKey, value);
        Preferences.SetFloat(MasterVolKey, value);
    }

    public static string ResolutionText(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + " x " + height.ToString(CultureInfo.InvariantCulture);

    /// <summary>The volume as the panel shows it: value + 80 to the nearest whole number, halves to even.</summary>
    public static string VolumeLabel(float value) =>
        ((long)Math.Round((double)value + 80.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    static T Need<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException(field + " is not set");
}
