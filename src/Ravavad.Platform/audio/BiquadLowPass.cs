namespace Ravavad.Platform.Audio;

/// <summary>
/// A second-order low-pass filter for interleaved stereo (the usual biquad form), with its
/// state carried from one block to the next. Changing the cutoff or resonance keeps the state,
/// so a moving cutoff does not click.
/// </summary>
public struct BiquadLowPass
{
    float b0, b1, b2, a1, a2;
    float xl1, xl2, yl1, yl2, xr1, xr2, yr1, yr2;
    float cutoff, resonance;
    int sampleRate;

    public readonly float Cutoff => cutoff;

    /// <summary>Sets the coefficients for a cutoff in hertz and a resonance (Q) at a sample rate.</summary>
    public void Configure(float cutoffHz, float q, int rate)
    {
        if (cutoffHz == cutoff && q == resonance && rate == sampleRate) return;
        cutoff = cutoffHz;
        resonance = q;
        sampleRate = rate;
        float fc = Math.Clamp(cutoffHz, 10f, rate * 0.49f);
        float w0 = 2f * MathF.PI * fc / rate;
        float cos = MathF.Cos(w0);
        float alpha = MathF.Sin(w0) / (2f * MathF.Max(0.1f, q));
        float a0 = 1f + alpha;
        b0 = (1f - cos) * 0.5f / a0;
        b1 = (1f - cos) / a0;
        b2 = b0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }

    public void Reset()
    {
        xl1 = xl2 = yl1 = yl2 = 0;
        xr1 = xr2 = yr1 = yr2 = 0;
    }

    /// <summary>Filters interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float xl = stereo[i];
            float yl = b0 * xl + b1 * xl1 + b2 * xl2 - a1 * yl1 - a2 * yl2;
            xl2 = xl1; xl1 = xl; yl2 = yl1; yl1 = yl;
            stereo[i] = yl;

            float xr = stereo[i + 1];
            float yr = b0 * xr + b1 * xr1 + b2 * xr2 - a1 * yr1 - a2 * yr2;
            xr2 = xr1; xr1 = xr; yr2 = yr1; yr1 = yr;
            stereo[i + 1] = yr;
        }
    }
}
