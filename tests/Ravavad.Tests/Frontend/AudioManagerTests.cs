/*
 * Checks how a stored master volume reaches the mixer when a scene with an AudioManager starts.
 * Start sets a mixer to −12 dB, loads the scene and runs one frame, and Volume reads the outcome
 * back. What is stored has to be in the host's preferences before Start is called, because that
 * one frame is when it is applied. The last test covers the other direction: GameSettings stores a
 * slider value in one host, and a second host on the same file must come up with it.
 */
using Ravavad.Frontend;
using Ravavad.Platform.Audio;

namespace Ravavad.Tests.Frontend;

public class AudioManagerTests
{
    /// <summary>Starts a scene with an audio manager over a mixer whose content default is −12 dB.</summary>
    static AudioMixer Start(HeadlessHost host)
    {
        var mixer = new AudioMixer();
        mixer.SetFloat(AudioMixer.MasterVolume, -12f);
        host.Load(s => s.CreateEntity("Audio").Add(new AudioManager { theMixer = mixer }));
        host.Step();
        return mixer;
    }

    /// <summary>
    /// A mixer without the parameter gives NaN, which equals none of the expected levels, so a
    /// failed read cannot pass as a volume.
    /// </summary>
    static float Volume(AudioMixer m) => m.GetFloat(AudioMixer.MasterVolume, out var v) ? v : float.NaN;

    [Fact]
    public void NothingStoredLeavesTheMixerAsContentSetIt()
    {
        using var host = new HeadlessHost();
        Assert.Equal(-12f, Volume(Start(host)));
        // An empty store is a normal state, so it must not cause a warning or an error.
        Assert.DoesNotContain(host.Log.Recent, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(-35f)]
    [InlineData(-80f)]
    [InlineData(0f)]
    public void AStoredVolumeIsAppliedOnTheFirstFrame(float stored)
    {
        using var host = new HeadlessHost();
        host.Preferences.SetFloat("MasterVol", stored);
        Assert.Equal(stored, Volume(Start(host)));
    }

    public static TheoryData<string> BadVolumes => new() { "NaN", "Infinity", "-Infinity", "-500", "40", "int", "string" };

    [Theory]
    [MemberData(nameof(BadVolumes))]
    public void ABadStoredVolumeIsIgnoredWithAWarningAndTheOtherValuesKept(string bad)
    {
        using var host = new HeadlessHost();
        // An unrelated value is stored beside the bad one, to show that rejecting the volume does
        // not clear the rest of the store.
        host.Preferences.SetInt("carIndex", 7);
        switch (bad)
        {
            case "int": host.Preferences.SetInt("MasterVol", -20); break;
            case "string": host.Preferences.SetString("MasterVol", "loud"); break;
            default: host.Preferences.SetFloat("MasterVol", float.Parse(bad, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        Assert.Equal(-12f, Volume(Start(host)));
        Assert.Contains(host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("master volume"));
        Assert.Equal(7, host.Preferences.GetInt("carIndex"));
    }

    [Fact]
    public void TheVolumeSetOnThePanelHoldsAfterARestart()
    {
        var dir = Directory.CreateTempSubdirectory("ravavad-volume-");
        try
        {
            string file = Path.Combine(dir.FullName, "preferences.json");
            using (var first = new HeadlessHost(preferencesFile: file))
            {
                var mixer = new AudioMixer();
                GameSettings settings = null!;
                first.Load(s =>
                {
                    var e = s.CreateEntity("Settings");
                    settings = e.Add(new GameSettings
                    {
                        theMixer = mixer,
                        mastLabel = e.CreateChild("Label").Add(new Ravavad.Platform.UI.TextLabel()),
                        mastSlider = e.CreateChild("Slider").Add(new Ravavad.Platform.UI.Slider { MinValue = -80, MaxValue = 0 }),
                    });
                });
                // The slider is moved without its change event, so the explicit SetMasterVol call
                // is what stores the value.
                settings.mastSlider!.SetValueWithoutNotify(-27.5f);
                settings.SetMasterVol();
                first.Loop.Shutdown();
            }
            using var second = new HeadlessHost(preferencesFile: file);
            // Start's mixer begins at −12 dB, so −27.5 can only have come through the preferences
            // file.
            Assert.Equal(-27.5f, Volume(Start(second)));
        }
        finally { dir.Delete(recursive: true); }
    }
}
