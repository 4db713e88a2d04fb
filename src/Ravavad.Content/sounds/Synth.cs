namespace Ravavad.Content.Sounds;

/// <summary>Small building blocks for sounds made in code: noise, band-limited waves, levels.</summary>
internal static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>A repeatable white-noise source in −1..1.</summary>
    public struct Noise(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / 8388608f - 1f;
        }
    }

    /// <summary>A sawtooth of the phase (in cycles) built from its harmonics below the Nyquist limit, about −1..1.</summary>
    public static float Saw(double phaseCycles, float frequency, int maxHarmonics = 40)
    {
        int harmonics = Math.Min(maxHarmonics, (int)(SampleRate * 0.45f / MathF.Max(frequency, 1f)));
        double sum = 0;
        for (int h = 1; h <= harmonics; h++) sum += Math.Sin(2 * Math.PI * h * phaseCycles) / h;
        return (float)(sum * 0.55);
    }

    /// <summary>Scales the samples so the loudest reaches the peak.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        }
        return samples;
    }

    /// <summary>Raises the start and lowers the end over the given seconds, so a one-shot neither clicks in nor out.</summary>
    public static void Fade(float[] samples, float inSeconds, float outSeconds)
    {
        int fadeIn = Math.Min(samples.Length, (int)(inSeconds * SampleRate));
        int fadeOut = Math.Min(samples.Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < fadeIn; i++) samples[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= (float)i / fadeOut;
    }
}
