namespace Ravavad.Tests.Desktop;

/// <summary>What screenshot tests look for in a picture: how varied it is, and colours in regions.</summary>
public static class PngChecks
{
    /// <summary>Fails unless the picture has many colours and a real spread of brightness (not blank, not one flat tone).</summary>
    public static void AssertNotBlank(Png image, int minColours = 300, double minSpread = 20)
    {
        var colors = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 4)
            for (int x = 0; x < image.Width; x += 4)
            {
                var (r, g, b) = image[x, y];
                colors.Add((r >> 3) << 10 | (g >> 3) << 5 | b >> 3);
                double l = Luma(r, g, b);
                sum += l; sumSq += l * l; n++;
            }
        double spread = Math.Sqrt(sumSq / n - (sum / n) * (sum / n));
        Assert.True(colors.Count > minColours, $"only {colors.Count} colours");
        Assert.True(spread > minSpread, $"brightness spread {spread:0.0}");
    }

    public static double Luma(int r, int g, int b) => 0.3 * r + 0.59 * g + 0.11 * b;

    /// <summary>The median colour of the square of half-size <paramref name="half"/> around a pixel.</summary>
    public static (int R, int G, int B) Median(Png image, int cx, int cy, int half)
    {
        var rs = new List<int>(); var gs = new List<int>(); var bs = new List<int>();
        for (int y = cy - half; y <= cy + half; y++)
            for (int x = cx - half; x <= cx + half; x++)
            {
                var (r, g, b) = image[x, y];
                rs.Add(r); gs.Add(g); bs.Add(b);
            }
        rs.Sort(); gs.Sort(); bs.Sort();
        return (rs[rs.Count / 2], gs[gs.Count / 2], bs[bs.Count / 2]);
    }

    /// <summary>The share (0..1) of the pixels of a rectangle, from the top left, whose colour passes the test.</summary>
    public static double Share(Png image, int x0, int y0, int width, int height, Func<int, int, int, bool> test)
    {
        int hits = 0, n = 0;
        for (int y = y0; y < y0 + height; y += 2)
            for (int x = x0; x < x0 + width; x += 2)
            {
                var (r, g, b) = image[x, y];
                if (test(r, g, b)) hits++;
                n++;
            }
        return n == 0 ? 0 : hits / (double)n;
    }

    /// <summary>The mean brightness of a rectangle, from the top left.</summary>
    public static double MeanLuma(Png image, int x0, int y0, int width, int height)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y0 + height; y += 2)
            for (int x = x0; x < x0 + width; x += 2)
            {
                var (r, g, b) = image[x, y];
                sum += Luma(r, g, b);
                n++;
            }
        return sum / n;
    }

    /// <summary>The mean absolute difference of two pictures of the same size, per channel, 0..255.</summary>
    public static double Difference(Png a, Png b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        int n = 0;
        for (int y = 0; y < a.Height; y += 3)
            for (int x = 0; x < a.Width; x += 3)
            {
                var p = a[x, y];
                var q = b[x, y];
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n += 3;
            }
        return sum / n;
    }
}
