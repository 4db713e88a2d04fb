using Ravavad.Tests.Desktop;
using static Ravavad.Tests.Desktop.PngChecks;

namespace Ravavad.Tests.Screenshots;

/// <summary>
/// The front end in a real window: the main menu as it opens, and the loading screen a moment
/// after a map button is clicked. Positions follow the menu's layout on the 1920×1080 canvas.
/// </summary>
public class MenuScreenshotTests
{
    // Window pixels (1280×720) of the left edge of the three map buttons, clear of their captions.
    static readonly (int X, int Y)[] MapButtons = [(70, 222), (70, 279), (70, 337)];
    const string ClickMountainRoad = "3:187,337";
    const string ClickSunriseDownhill = "6:490,360";

    static bool Orange(int r, int g, int b) => r > 200 && g is > 100 and < 170 && b < 80;
    static bool White(int r, int g, int b) => r > 220 && g > 220 && b > 220;

    [DisplayFact]
    public void TheMainMenuShowsTheTitleTheMapButtonsAndTheCarOnItsPlaza()
    {
        var image = Shot.Take("main-menu", 40, 1 / 60.0);
        AssertNotBlank(image);

        double title = Share(image, 50, 36, 500, 64, White);
        Assert.True(title > 0.12, $"the title's letters cover {title:P0} of their box");
        foreach (var (x, y) in MapButtons)
        {
            var c = Median(image, x, y, 3);
            Assert.True(Orange(c.R, c.G, c.B), $"the map button at {x},{y} is {c}, not orange");
        }

        // The backdrop right of the buttons: a lit scene with the red car on its turntable.
        double red = Share(image, 600, 220, 600, 320, (r, g, b) => r > 110 && r > g + 60 && r > b + 50);
        Assert.True(red > 0.03, $"red car paint covers {red:P1} of the middle right");
        double sky = MeanLuma(image, 600, 0, 600, 40);
        Assert.True(sky > 30, $"the sky above the plaza has brightness {sky:0}");
    }

    [DisplayFact]
    public void AMapButtonShowsTheLoadingScreenAndItsBar()
    {
        var image = Shot.Take("loading-bar", 9, 1 / 60.0, "--click", ClickMountainRoad, "--click", ClickSunriseDownhill);

        // The overlay hides the menu: its buttons and the backdrop are gone under a near-black screen.
        double dark = Share(image, 0, 0, Shot.Width, 200, (r, g, b) => Luma(r, g, b) < 24);
        Assert.True(dark > 0.95, $"only {dark:P0} of the top of the screen is dark");
        var button = Median(image, MapButtons[0].X, MapButtons[0].Y, 3);
        Assert.False(Orange(button.R, button.G, button.B), "the menu's buttons show through the loading screen");

        double title = Share(image, 500, 270, 280, 60, White);
        Assert.True(title > 0.08, $"the word on the loading screen covers {title:P0} of its box");

        // The bar: its track (or its orange fill) runs across the middle of the screen.
        (int x0, int x1, int y) = (280, 1000, 373);
        double bar = Share(image, x0, y - 4, x1 - x0, 8, (r, g, b) => Orange(r, g, b) || (b > 45 && b < 75 && r < 55 && Math.Abs(r - g) < 12));
        Assert.True(bar > 0.9, $"the loading bar covers {bar:P0} of its row");
    }
}
