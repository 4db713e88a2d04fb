using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Platform.Audio;

/// <summary>
/// The game's mixer. Its exposed parameter "MasterVol" is the master volume in decibels:
/// −80 (or less) is silent, 0 is full; the output multiplies everything by
/// <see cref="MasterGain"/>. Other parameters can be exposed by name.
/// </summary>
public sealed class AudioMixer : IShared
{
    public const string MasterVolume = "MasterVol";
    public const float SilentDecibels = -80f;

    readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Master", bool exposeMasterVolume = true)
    {
        Name = name;
        if (exposeMasterVolume) parameters[MasterVolume] = 0f;
    }

    /// <summary>The mixer that the output plays through, one per game loop.</summary>
    public static AudioMixer Of(GameLoop loop) => loop.Services.GetOrCreate(static () => new AudioMixer());

    public string Name { get; }

    public void Expose(string parameter, float initial) => parameters[parameter] = initial;

    /// <summary>Sets an exposed parameter; false (and nothing changes) when it is not exposed.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!parameters.ContainsKey(parameter) || float.IsNaN(value)) return false;
        parameters[parameter] = value;
        return true;
    }

    /// <summary>Reads an exposed parameter; false and 0 when it is not exposed.</summary>
    public bool GetFloat(string parameter, out float value) => parameters.TryGetValue(parameter, out value);

    /// <summary>Linear gain of "MasterVol": 10^(dB/20), and 0 at −80 dB and below.</summary>
    public float MasterGain
    {
        get
        {
            if (!parameters.TryGetValue(MasterVolume, out var db)) return 1f;
            return DecibelsToGain(db);
        }
    }

    public static float DecibelsToGain(float db) => db <= SilentDecibels ? 0f : MathF.Pow(10f, db / 20f);
}
