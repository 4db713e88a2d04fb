using Ravavad.Platform.Audio;

namespace Ravavad.Content.Sounds;

/// <summary>Emergency-vehicle sounds made in code: a wailing siren loop and an air horn.</summary>
public static class SirenSounds
{
    static readonly Lazy<AudioClip> wail = new(MakeWail);
    static readonly Lazy<AudioClip> airHorn = new(MakeAirHorn);

    /// <summary>
    /// The wail: a tone sweeping slowly between about 650 and 1500 Hz and back, four seconds a
    /// sweep. The sweep's mean frequency fits a whole number of cycles into the loop, so it
    /// repeats without a seam.
    /// </summary>
    public static AudioClip Wail => wail.Value;

    /// <summary>The air horn: two low, slightly detuned reed tones blown for a second and a half.</summary>
    public static AudioClip AirHorn => airHorn.Value;

    static AudioClip MakeWail()
    {
        const int seconds = 4;
        const float centre = 1075f, swing = 425f;
        int length = seconds * Synth.SampleRate;
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // Phase of f(t) = centre − swing·cos(2πt/T), integrated: exact over one sweep.
            double phase = centre * t - swing * seconds / (2 * Math.PI) * Math.Sin(2 * Math.PI * t / seconds);
            float s = (float)Math.Sin(2 * Math.PI * phase);
            // A few odd overtones give the horn's edge.
            s += 0.3f * (float)Math.Sin(2 * Math.PI * 3 * phase);
            s += 0.12f * (float)Math.Sin(2 * Math.PI * 5 * phase);
            samples[i] = s;
        }
        return new AudioClip("siren wail", Synth.Normalize(samples, 0.8f), Synth.SampleRate);
    }

    static AudioClip MakeAirHorn()
    {
        const float seconds = 1.5f;
        int length = (int)(seconds * Synth.SampleRate);
        var samples = new float[length];
        double phaseLow = 0, phaseHigh = 0;
        var noise = new Synth.Noise(4242);
        for (int i = 0; i < length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            // The reeds start a little flat and come up to pitch as the pressure builds.
            float bend = 1f - 0.06f * MathF.Exp(-t / 0.08f);
            float low = 233f * bend, high = 277f * bend;
            phaseLow += low / Synth.SampleRate;
            phaseHigh += high / Synth.SampleRate;
            float attack = MathF.Min(1f, t / 0.03f);
            samples[i] = attack * (Synth.Saw(phaseLow, low, 24) + 0.8f * Synth.Saw(phaseHigh, high, 24) + 0.05f * noise.Next());
        }
        Synth.Normalize(samples, 0.85f);
        Synth.Fade(samples, 0f, 0.15f);
        return new AudioClip("air horn", samples, Synth.SampleRate);
    }
}
