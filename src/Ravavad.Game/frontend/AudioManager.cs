namespace Ravavad.Frontend;

/// <summary>
/// Applies the stored master volume to the mixer when its scene starts, so the volume chosen
/// once holds on every map and after a restart. Nothing stored leaves the mixer as content set
/// it. A stored value the panel could never have written (not a number, not finite, far
/// outside −80..0, or of another kind) is ignored with a warning, so a damaged file cannot
/// silence or deafen the game for good; the file's other values are kept.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public AudioMixer? theMixer;

    /// <summary>How far outside −80..0 a stored volume may lie and still count as the panel's.</summary>
    public const float Tolerance = 1f;

    protected override void OnFirstFrame()
    {
        const string key = GameSettings.MasterVolKey;
        if (!Preferences.HasKey(key)) return;
        var mixer = theMixer ?? throw new InvalidOperationException("theMixer is not set");
        // A key of another kind reads as the default given here.
        float stored = Preferences.GetFloat(key, float.NaN);
        if (!IsPlausible(stored))
        {
            Log.Warning($"The stored master volume ({Describe(stored)}) is not a volume from -80 to 0 dB; it is ignored");
            return;
        }
        mixer.SetFloat(key, stored);
    }

    public static bool IsPlausible(float decibels) =>
        float.IsFinite(decibels) && decibels >= AudioMixer.SilentDecibels - Tolerance && decibels <= Tolerance;

    // What the file held, for the warning: a float that is out of range, or a value of another kind.
    string Describe(float stored)
    {
        const string key = GameSettings.MasterVolKey;
        if (!float.IsNaN(stored)) return stored.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Preferences.GetInt(key, int.MinValue) != int.MinValue || Preferences.GetInt(key, int.MaxValue) != int.MaxValue) return "a whole number";
        if (Preferences.GetString(key, "\0") != "\0") return "text";
        return "NaN";
    }
}
