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

            PngChecks.AssertNotBlank(image);

            // The camera looks at the orange box, and the face it sees is in the sun: far brighter
            // than ambient light alone would make it (about 90 in red).
            var (cr, cg, cb) = PngChecks.Median(image, 640, 360, 6);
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
            var (br, bg, bb) = PngChecks.Median(image, 1010, 665, 3);
            Assert.True(bg > br + 40 && bg > bb + 20, $"button is ({br}, {bg}, {bb}), not green");
        }
        finally
        {
            File.Delete(png);
        }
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
    [InlineData("--press", "0:Escape", "--press '0:Escape'")]
    [InlineData("--press", "40:Hyper", "--press '40:Hyper'")]
    [InlineData("--dt", "0", "--dt '0'")]
    [InlineData("--dt", "0.5", "--dt '0.5'")]
    [InlineData("--dt", "NaN", "--dt 'NaN'")]
    [InlineData("--pref", "carIndex=twelve", "--pref carIndex: 'twelve' is not a whole number")]
    [InlineData("--pref", "MasterVol=loud", "--pref MasterVol: 'loud' is not a number")]
    [InlineData("--pref", "carindex=3", "is not KEY=VALUE with one of the game's preferences")]
    [InlineData("--pref", "carIndex", "is not KEY=VALUE")]
    public void ABadValueIsNamedAndExitsWithCode2(string flag, string value, string message)
    {
        var run = GameProcess.Run(flag, value);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
    }
}
