namespace Ravavad.Platform.Maths;

/// <summary>Two-dimensional gradient noise with values in about 0..1 (0.5 on whole-number lattice points).</summary>
public static class Perlin
{
    static readonly byte[] perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        // A fixed shuffle of 0..255 from our own seed, doubled so lookups need no wrapping.
        var p = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // Eight gradient directions, 22.5° off the axes and the diagonals and √2 long: none has a
    // zero component, so no row or column of the lattice has a gradient flat along it, and
    // the noise is never 0.5 over a stretch of a line (only at points). √2 keeps the range
    // at about 0..1.
    static readonly float[] gradX = new float[8], gradY = new float[8];

    static Perlin()
    {
        for (int k = 0; k < 8; k++)
        {
            double a = (22.5 + 45.0 * k) * Math.PI / 180.0;
            gradX[k] = (float)(Math.Sqrt(2.0) * Math.Cos(a));
            gradY[k] = (float)(Math.Sqrt(2.0) * Math.Sin(a));
        }
    }

    static float Gradient(int hash, float x, float y) => gradX[hash & 7] * x + gradY[hash & 7] * y;

    public static float Noise(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];
        float x1 = Lerp(Gradient(aa, xf, yf), Gradient(ba, xf - 1f, yf), u);
        float x2 = Lerp(Gradient(ab, xf, yf - 1f), Gradient(bb, xf - 1f, yf - 1f), u);
        float n = Lerp(x1, x2, v); // about −1..1
        return Math.Clamp(0.5f + 0.5f * n, 0f, 1f);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
