using System.Globalization;
using Ravavad.Tests.Desktop;
using static Ravavad.Tests.Desktop.PngChecks;

namespace Ravavad.Tests.Screenshots;

/// <summary>
/// The player services in a real window, over several starts of the game in one folder, as a
/// player meets them: the consent form on the first start, the rating dialog a second after the
/// menu opens (and not on the next start), the achievements screen all locked, a car driven
/// through a zone on the mall with its notice, and the screen listing it unlocked after a restart.
/// </summary>
public sealed class ServicesScreenshotTests : IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("ravavad-services-shots-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(home, recursive: true); } catch (IOException) { }
    }

    string Config(string file) => Path.Combine(home, "config", file);

    // Window pixels (1280×720) of the forms' parts, from their layout on the 1920×1080 canvas.
    const string ClickAccept = "10:507,504";
    const string ClickAchievements = "10:1140,49";
    const string ClickMall = "10:187,222";
    static readonly (int X, int Y) AcceptButton = (400, 490);
    static readonly (int X, int Y) StarButton = (600, 340);

    static bool Teal(int r, int g, int b) => r < 60 && g is > 100 and < 170 && b is > 110 and < 180;
    static bool Light(int r, int g, int b) => r > 225 && g > 225 && b > 225;

    Png Take(string name, int frames, params string[] args)
    {
        var path = Path.Combine(Shot.Folder, name + ".png");
        File.Delete(path);
        var all = new List<string>
        {
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dt", "0.0166667",
            "--size", $"{Shot.Width}x{Shot.Height}", "--screenshot", path,
        };
        all.AddRange(args);
        var run = GameProcess.RunIn(home, all.ToArray());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.DoesNotContain("Content fault", run.Errors);
        return Png.Read(path);
    }

    static bool StarsShown(Png image)
    {
        var c = Median(image, StarButton.X, StarButton.Y, 2);
        return Teal(c.R, c.G, c.B);
    }

    [DisplayFact]
    public void TheFirstStartAsksForConsentAndASecondLaterForARatingButTheNextStartAsksForNeither()
    {
        var form = Take("services-consent-form", 20);
        var accept = Median(form, AcceptButton.X, AcceptButton.Y, 2);
        Assert.True(Teal(accept.R, accept.G, accept.B), $"the consent form's Accept button is {accept}");
        Assert.True(Share(form, 900, 200, 100, 60, Light) > 0.9, "the consent form's card is not there");
        Assert.False(File.Exists(Config("consent.json")));

        // Accept on the next start (the form is still required), then look before the second is up.
        var early = Take("services-before-review", 45, "--click", ClickAccept);
        Assert.Contains("\"accepted\"", File.ReadAllText(Config("consent.json")));
        Assert.False(StarsShown(early), "the rating dialog is up before a second has passed");
        Assert.False(Share(early, 900, 200, 100, 60, Light) > 0.9, "the consent form is still up after Accept");

        var review = Take("services-review-dialog", 100);
        Assert.True(StarsShown(review), "the rating dialog is not up a second after the menu opened");
        Assert.True(File.Exists(Config("review.json")));

        var next = Take("services-next-start", 100);
        Assert.False(StarsShown(next), "the rating dialog came again on the next start");
        Assert.False(Share(next, 900, 200, 100, 60, Light) > 0.9, "a form is up on the next start");
    }

    [DisplayFact]
    public void ACarDrivenThroughAZoneOnTheMallUnlocksItsAchievementWhichTheScreenListsAfterARestart()
    {
        GameProcess.ReturningPlayer(home);
        // The cell of the Formula's achievement: second column, second row.
        (int x, int y) cell = (810, 191);
        bool Unlocked(Png image)
        {
            var c = Median(image, cell.x, cell.y, 2);
            return c.G > c.R + 20 && c.G > 215;
        }

        var locked = Take("services-achievements-locked", 40, "--click", ClickAchievements);
        Assert.True(Share(locked, 400, 20, 300, 20, Light) > 0.9, "the achievements screen is not up");
        Assert.False(Unlocked(locked), "an achievement is unlocked before any drive");

        // The Formula car (index 10, tag FORMULARAVAVAD) from the menu to the mall, full throttle
        // up the avenue and through the zone across it.
        var drive = Take("services-achievement-notice", 620, "--pref", "carIndex=10", "--hold", "W", "--click", ClickMall);
        Assert.True(Share(drive, 740, 195, 140, 70, Light) > 0.8, "no achievement notice under the drift score");
        Assert.Contains("\"unlocked\"", File.ReadAllText(Config("achievements.json")));

        var after = Take("services-achievements-unlocked", 40, "--click", ClickAchievements);
        Assert.True(Unlocked(after), "the achievements screen does not list the Formula's achievement as unlocked");
    }

    [DisplayFact]
    public void CorruptAchievementsAndConsentFilesAreKeptAsideAndTheGameStarts()
    {
        Directory.CreateDirectory(Path.Combine(home, "config"));
        File.WriteAllText(Config("achievements.json"), "{ \"achievements\": 7 }");
        File.WriteAllText(Config("consent.json"), "\u0000\u0001 not json");
        var run = GameProcess.RunIn(home, "--frames", "10", "--dt", "0.0166667", "--size", $"{Shot.Width}x{Shot.Height}");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.DoesNotContain("Content fault", run.Errors);
        Assert.True(File.Exists(Config("achievements.json.corrupt")), run.Errors);
        Assert.True(File.Exists(Config("consent.json.corrupt")), run.Errors);
        Assert.Contains("kept aside", run.Errors);
    }
}
