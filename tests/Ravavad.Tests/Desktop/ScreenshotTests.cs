namespace Ravavad.Tests.Desktop;

/// <summary>
/// Starts the game in a real window on the demo scene and looks at its last frame. The
/// positions below follow the demo's layout on the 1920×1080 canvas at a 1280×720 window
/// (scale 2/3).
/// </summary>
public class ScreenshotTests
{
    // The slider's left end (speed 0, so the camera stops where it starts) and the button's centre.
    const string StopTheOrbit = "2:49,657";
    const string PressTheButton = "40:1113,640";

    [DisplayFact]
    public void TheDemoShowsALitBoxItsLabelsAndAButtonThatHearsAClick()
    {
        var png = Path.Combine(Path.GetTempPath(), "ravavad-demo-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var run = GameProcess.Run("--scene", "Demo", "--frames", "90", "--size", "1280x720", "--screenshot", png,
                "--click", StopTheOrbit, "--click", PressTheButton);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
            Assert.Contains("Demo button clicked (1)", run.Errors);
            var image = Png.Read(png);
            Assert.Equal((1280, 720), (image.Width, image.Height));

            // Not blank: many colours and a real spread of brightness.
            var colors = new HashSet<int>();
            double sum = 0, sumSq = 0;
            int n = 0;
            for (int y = 0; y < image.Height; y += 4)
                for (int x = 0; x < image.Width; x += 4)
                {
                    var (r, g, b) = image[x, y];
                    colors.Add((r >> 3) << 10 | (g >> 3) << 5 | b >> 3);
                    double l = 0.3 * r + 0.59 * g + 0.11 * b;
                    sum += l; sumSq += l * l; n++;
                }
            double spread = Math.Sqrt(sumSq / n - (sum / n) * (sum / n));
            Assert.True(colors.Count > 300, $"only {colors.Count} colours");
            Assert.True(spread > 20, $"brightness spread {spread:0.0}");

            // The camera looks at the orange box, and the face it sees is in the sun: far brighter
            // than ambient light alone would make it (about 90 in red).
            var (cr, cg, cb) = Median(image, 640, 360, 6);
            Assert.True(cr > 170 && cr - cb > 100 && cg > cb, $"centre is ({cr}, {cg}, {cb}), not a sunlit orange");

            // The title is drawn: white letters on the dark panel in the top left.
            int white = 0, dark = 0;
            for (int y = 40; y < 95; y++)
                for (int x = 45; x < 380; x++)
                {
                    var (r, g, b) = image[x, y];
                    if (r > 215 && g > 215 && b > 215) white++;
                    else if (r < 90 && g < 100 && b < 120) dark++;
                }
            Assert.True(white > 400 && dark > 2000, $"title area: {white} white and {dark} dark pixels");

            // The click's listener turned the button green.
            var (br, bg, bb) = Median(image, 1010, 665, 3);
            Assert.True(bg > br + 40 && bg > bb + 20, $"button is ({br}, {bg}, {bb}), not green");
        }
        finally
        {
            File.Delete(png);
        }
    }

    static (int, int, int) Median(Png image, int cx, int cy, int half)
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
}

/// <summary>The command line refuses bad values before any window opens (no display needed).</summary>
public class LaunchFlagTests
{
    [Theory]
    [InlineData("--frames", "0", "--frames '0'")]
    [InlineData("--size", "1280by720", "--size '1280by720'")]
    [InlineData("--hold", "W,Hyper", "'Hyper' is not a key")]
    [InlineData("--scene", "NoSuchMap", "--scene 'NoSuchMap' is not in the build list")]
    [InlineData("--screenshot", "shot.jpg", "must name a .png file")]
    [InlineData("--click", "10:abc", "--click '10:abc'")]
    [InlineData("--fps", "60", "unknown flag '--fps'")]
    public void ABadValueIsNamedAndExitsWithCode2(string flag, string value, string message)
    {
        var run = GameProcess.Run(flag, value);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
    }
}
