/*
 * Each test runs the garage scene to its last frame, with scripted clicks where needed, and judges
 * that single picture by colour. Share gives the fraction of a rectangle (x, y, width, height in
 * window pixels) that passes a colour test, and Median gives the typical colour around a point.
 * Positive checks prove something was drawn; negative checks at the same places prove that it was
 * covered or replaced. The positions are fixed, so moving a control in the garage means moving its
 * numbers here.
 */
using Ravavad.Tests.Desktop;
using static Ravavad.Tests.Desktop.PngChecks;

namespace Ravavad.Tests.Screenshots;

/// <summary>
/// The garage in a real window, with car 12 (a red-orange saloon) on show: the showroom, its
/// poster, its paint panel after a repaint, the seat inside and the walk. Window pixels follow
/// the garage's layout on the 1920×1080 canvas.
/// </summary>
public class GarageScreenshotTests
{
    /// <summary>
    /// Chooses the scene and the car on show; Shoot puts these ahead of a test's own arguments.
    /// </summary>
    static readonly string[] Garage = ["--scene", "Garage", "--pref", "carIndex=12"];
    /// <summary>
    /// A frame number, then the window pixel to click. The frame must come before the run's last
    /// one, or the click never shows in the picture.
    /// </summary>
    const string PosterButton = "10:1140,55", PaintButton = "10:1140,120", SitInside = "10:1140,187", WalkAround = "10:1140,254";

    /// <summary>
    /// Overlaps with Rust: (210, 130, 50) passes both, so a rectangle measured for car paint has to
    /// stay clear of orange buttons.
    /// </summary>
    static bool Orange(int r, int g, int b) => r > 200 && g is > 100 and < 170 && b < 80;
    static bool White(int r, int g, int b) => r > 220 && g > 220 && b > 220;
    /// <summary>Car 12's own paint, lit or in shade.</summary>
    static bool Rust(int r, int g, int b) => r > 90 && r > g + 45 && r > b + 45 && g > b - 10;
    /// <summary>
    /// Mostly compares channels with each other, so shaded paint still counts: (20, 35, 75) passes.
    /// </summary>
    static bool Blue(int r, int g, int b) => b > 70 && b > r + 40 && b > g + 25;

    /// <summary>
    /// The name becomes the picture's file name, and an older picture of that name is deleted
    /// first, so two tests sharing one would keep only the later picture.
    /// </summary>
    static Png Shoot(string name, int frames, params string[] args) => Shot.Take(name, frames, 1 / 60.0, [.. Garage, .. args]);

    [DisplayFact]
    public void TheShowroomShowsTheCarItsNameAndTheWaysToDriveIt()
    {
        var image = Shoot("garage", 30);
        AssertNotBlank(image);
        // Letters fill only part of their box, so a tenth of its 12,600 pixels is enough to show
        // that a name is drawn.
        double name = Share(image, 500, 35, 280, 45, White);
        Assert.True(name > 0.1, $"the car's name covers {name:P0} of its box");
        double car = Share(image, 420, 280, 460, 220, Rust);
        Assert.True(car > 0.15, $"the car's paint covers {car:P0} of the turntable's middle");
        foreach (var (x, y) in new[] { (80, 568), (80, 642), (950, 642) })
        {
            var c = Median(image, x, y, 3);
            Assert.True(Orange(c.R, c.G, c.B), $"the drive button at {x},{y} is {c}, not orange");
        }
    }

    [DisplayFact]
    public void TheLongestNameFitsBetweenTheStepButtons()
    {
        // Calls Shot.Take directly because Shoot already sets carIndex to 12.
        var image = Shot.Take("garage-long-name", 30, 1 / 60.0, "--scene", "Garage", "--pref", "carIndex=28");   // "Ciada 2110 Gendarmerie White"
        // Without this check the strips below would also pass when no name is drawn at all.
        double name = Share(image, 440, 38, 400, 40, White);
        Assert.True(name > 0.08, $"the car's name covers {name:P0} of the middle of its box");
        // The card's margins beside the buttons, and the buttons' outer halves, hold no lettering.
        foreach (var (x, width) in new[] { (341, 29), (910, 29) })
        {
            // A strip holds 29 × 42 = 1,218 pixels, so 12 white ones pass and 13 fail.
            double spill = Share(image, x, 36, width, 42, White);
            Assert.True(spill < 0.01, $"lettering covers {spill:P1} of the strip from x {x}: the name runs past the buttons");
        }

        // On its poster the name ends before the close button, well inside the card.
        var poster = Shot.Take("garage-long-name-poster", 30, 1 / 60.0, "--scene", "Garage", "--pref", "carIndex=28", "--click", PosterButton);
        double title = Share(poster, 800, 112, 280, 34, White);
        Assert.True(title > 0.05, $"the poster's title covers {title:P0} of its place");
        double beyond = Share(poster, 1190, 105, 85, 50, White);
        Assert.True(beyond < 0.01, $"the poster's title spills {beyond:P1} past the card's edge");
    }

    [DisplayFact]
    public void ThePosterShowsAPictureOfTheCarBesideItsSheet()
    {
        var image = Shoot("garage-poster", 30, "--click", PosterButton);
        double picture = Share(image, 140, 120, 610, 370, Rust);
        Assert.True(picture > 0.08, $"the car covers {picture:P1} of the poster's picture");
        // Figures are thin strokes, hence the low bar: 3.5% of 35,750 pixels, about 1,250.
        double sheet = Share(image, 975, 205, 130, 275, White);
        Assert.True(sheet > 0.035, $"the sheet's figures cover {sheet:P1} of their column");
        // The showroom's buttons are under the poster's shade.
        var drive = Median(image, 80, 568, 3);
        Assert.False(Orange(drive.R, drive.G, drive.B), "the drive buttons show through the poster");
    }

    [DisplayFact]
    public void APosterOpenedOverThePaintPanelCoversIt()
    {
        // The second click hits the same pixel as PosterButton but at frame 20, after the paint
        // panel has been opened at frame 10.
        var image = Shoot("garage-paint-poster", 40, "--click", PaintButton, "--click", "20:1140,55");
        double picture = Share(image, 140, 120, 610, 370, Rust);
        Assert.True(picture > 0.08, $"the car covers {picture:P1} of the poster's picture");
        var swatch = Median(image, 150, 205, 3);   // the paint panel's white
        Assert.False(White(swatch.R, swatch.G, swatch.B), "the paint panel lies over the poster");
    }

    [DisplayFact]
    public void APaintButtonRepaintsTheCar()
    {
        var image = Shoot("garage-paint", 40, "--click", PaintButton, "--click", "20:150,277");
        // Accepts bright, strongly red or strongly blue pixels, because dark red and blue buttons
        // would fail a test of brightness alone.
        double panel = Share(image, 47, 175, 280, 200, (r, g, b) => Luma(r, g, b) > 150 || r > 180 || b > 120);
        Assert.True(panel > 0.3, $"the colour buttons cover {panel:P0} of the paint panel");
        // Measures the same rectangle as the showroom test. Blue must appear and rust must vanish,
        // so a car painted only in part fails.
        double blue = Share(image, 420, 280, 460, 220, Blue);
        Assert.True(blue > 0.12, $"blue paint covers {blue:P0} of the turntable's middle");
        double rust = Share(image, 420, 280, 460, 220, Rust);
        Assert.True(rust < 0.02, $"the old paint still covers {rust:P1}");
    }

    [DisplayFact]
    public void InsideTheCarTheDashboardFillsTheFootOfTheView()
    {
        var image = Shoot("garage-interior", 30, "--click", SitInside);
        var stepOut = Median(image, 60, 57, 3);
        Assert.True(Orange(stepOut.R, stepOut.G, stepOut.B), $"the step-out button is {stepOut}");
        // The pixel of a showroom drive button, which must no longer be orange once the view is
        // inside.
        var drive = Median(image, 80, 568, 3);
        Assert.False(Orange(drive.R, drive.G, drive.B), "the showroom's buttons are still shown inside");
        double dark = Share(image, 340, 560, 600, 100, (r, g, b) => Luma(r, g, b) < 45);
        Assert.True(dark > 0.3, $"the dashboard covers {dark:P0} of the foot of the view");
    }

    [DisplayFact]
    public void TheWalkerStartsFacingTheCarWithItsStick()
    {
        var image = Shoot("garage-walk", 40, "--click", WalkAround, "--press", "30:W");
        // The rectangle spans x 560 to 720, centred on the 1280-pixel window, so a walker turned
        // away from the car would miss the share.
        double car = Share(image, 560, 360, 160, 110, Rust);
        Assert.True(car > 0.18, $"the car covers {car:P1} of the middle of the walker's view");
        var ring = Median(image, 160, 463, 2);
        Assert.True(Luma(ring.R, ring.G, ring.B) > 110, $"the stick's ring is {ring}");
        var button = Median(image, 60, 57, 3);
        Assert.True(Orange(button.R, button.G, button.B), $"the back button is {button}");
    }
}
