using Ravavad.Content.Maps;
using Ravavad.Tests.Desktop;
using static Ravavad.Tests.Desktop.PngChecks;

namespace Ravavad.Tests.Screenshots;

/// <summary>
/// The maps in a real window, in the views a player sees: the chase view while driving, the
/// cockpit after C, the pause panel after Escape, the finish screen at the end of the
/// airport's short run, and each map as it opens with the car at its start pose. The chase
/// camera puts the car in the middle of the picture with the road below it.
/// </summary>
public class DrivingScreenshotTests
{
    // Where the car stands in the chase view at 1280×720, and the strip of road just below it.
    const int CarX = 540, CarY = 300, CarW = 200, CarH = 160;
    const int RoadX = 560, RoadY = 476, RoadW = 160, RoadH = 22;

    // Car 1 is red, which tells the car apart from the road and the sky.
    static readonly string[] RedCar = ["--pref", "carIndex=1"];

    static bool Red(int r, int g, int b) => r > 90 && r > g + 45 && r > b + 40;
    // Red paint in any light, the dark of a night road included.
    static bool DimRed(int r, int g, int b) => r > 35 && r > g * 1.6 && r > b * 1.5;
    static bool Asphalt(int r, int g, int b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 22 && Luma(r, g, b) < 150;
    static bool White(int r, int g, int b) => r > 220 && g > 220 && b > 220;

    static void AssertRoadUnderTheCar(Png image)
    {
        double road = Share(image, RoadX, RoadY, RoadW, RoadH, Asphalt);
        Assert.True(road > 0.6, $"asphalt covers only {road:P0} of the strip below the car");
    }

    static void AssertStopwatch(Png image)
    {
        double digits = Share(image, 36, 48, 180, 36, White);
        Assert.True(digits > 0.06, $"the stopwatch's digits cover {digits:P0} of their box");
    }

    static Png Chase() => Shot.Take("chase-view", 120, 0.05, [.. RedCar, "--scene", MapScenes.AirportMap, "--hold", "W"]);

    [DisplayFact]
    public void TheChaseViewFollowsTheCarDownTheRunway()
    {
        var image = Chase();
        AssertNotBlank(image, minColours: 120);
        double car = Share(image, CarX, CarY, CarW, CarH, Red);
        Assert.True(car > 0.25, $"the car's paint covers {car:P0} of the middle of the picture");
        AssertRoadUnderTheCar(image);
        var sky = Median(image, 640, 110, 6);
        Assert.True(sky.B > sky.R && Luma(sky.R, sky.G, sky.B) > 130, $"the sky above the runway is {sky}");
        AssertStopwatch(image);
    }

    [DisplayFact]
    public void CSwitchesToTheCockpit()
    {
        var cockpit = Shot.Take("cockpit-view", 120, 0.05, [.. RedCar, "--scene", MapScenes.AirportMap, "--hold", "W", "--press", "60:C"]);
        AssertNotBlank(cockpit, minColours: 120);
        var chase = Chase();
        double difference = Difference(chase, cockpit);
        Assert.True(difference > 25, $"the cockpit differs from the chase view by only {difference:0.0} a channel");
        // From the driver's seat the roof's red lining runs along the top of the picture, in the
        // cabin's shade, and the runway lies ahead through the windscreen.
        double roof = Share(cockpit, 300, 0, 680, 24, DimRed);
        Assert.True(roof > 0.5, $"the roof covers {roof:P0} of the top of the picture");
        double ahead = Share(cockpit, 560, 380, 160, 40, Asphalt);
        Assert.True(ahead > 0.6, $"asphalt covers {ahead:P0} of the view ahead");
    }

    [DisplayFact]
    public void EscapePausesTheRunUnderThePausePanel()
    {
        var image = Shot.Take("pause-panel", 80, 0.05, "--scene", MapScenes.AirportMap, "--hold", "W", "--press", "60:Escape");
        var resume = Median(image, 500, 298, 3);
        Assert.True(resume.R > 200 && resume.G is > 100 and < 170 && resume.B < 80, $"the Resume button is {resume}, not orange");
        double title = Share(image, 520, 180, 240, 60, White);
        Assert.True(title > 0.12, $"the word Paused covers {title:P0} of its box");
        // The run shows dimmed behind the panel: the sky is still there, darker.
        var sky = Median(image, 200, 200, 6);
        Assert.True(sky.B > sky.R && Luma(sky.R, sky.G, sky.B) is > 25 and < 130, $"the shaded sky is {sky}");
    }

    [DisplayFact]
    public void TheAirportsShortRunEndsOnTheFinishScreen()
    {
        // 22 s of game time at full throttle: the line down the runway is crossed well before.
        var image = Shot.Take("finish-screen", 220, 0.1, "--scene", MapScenes.AirportMap, "--hold", "W");
        foreach (var (x, y) in new[] { (410, 170), (870, 170), (410, 420), (870, 420) })
        {
            var c = Median(image, x, y, 3);
            Assert.True(c.G > c.R + 50 && c.G > c.B && c.G > 60, $"the finish screen at {x},{y} is {c}, not its green");
        }
        // The card is 780 units tall (the best time sits under the drift total): the time's box
        // lies 40 px higher and the buttons 40 px lower than on a card without it.
        double time = Share(image, 500, 230, 280, 60, White);
        Assert.True(time > 0.12, $"the final time covers {time:P0} of its box");
        var restart = Median(image, 440, 538, 3);
        Assert.True(restart.R > 200 && restart.B < 80, $"the Restart button is {restart}");
    }

    // The telemetry overlay, when shown, lies under the panels that stop the run: their left
    // edges, which the overlay's card reaches over, keep their orange buttons.
    [DisplayTheory]
    [InlineData("pause-panel-with-telemetry", 80, 0.05, "60:Escape", 500, 298)]
    [InlineData("finish-screen-with-telemetry", 220, 0.1, "200:Escape", 440, 538)]
    public void TheTelemetryOverlayLiesUnderThePausePanelAndTheFinishScreen(string name, int frames, double dt, string escape, int x, int y)
    {
        // Escape does nothing on the finish screen: both runs press it, and F3 before it.
        var image = Shot.Take(name, frames, dt, "--scene", MapScenes.AirportMap, "--hold", "W", "--press", "30:F3", "--press", escape);
        var button = Median(image, x, y, 3);
        Assert.True(button.R > 200 && button.G is > 100 and < 170 && button.B < 80, $"the button's left end at {x},{y} is {button}, not orange");
    }

    public static TheoryData<string> Maps() => new(MapScenes.All.Select(s => s.Name));

    [DisplayTheory]
    [MemberData(nameof(Maps))]
    public void EachMapOpensWithTheCarOnTheRoadInTheChaseView(string map)
    {
        var image = Shot.Take("map-" + map, 30, 1 / 60.0, [.. RedCar, "--scene", map]);
        bool night = map.Contains("Night", StringComparison.Ordinal);
        AssertNotBlank(image, minColours: night ? 60 : 120, minSpread: night ? 8 : 20);
        AssertRoadUnderTheCar(image);
        AssertStopwatch(image);

        double car = Share(image, CarX, CarY, CarW, CarH, DimRed);
        Assert.True(car > 0.25, $"the car's paint covers {car:P0} of the middle of the picture");

        double sky = MeanLuma(image, 400, 110, 480, 40);
        if (night)
        {
            Assert.True(sky < 40, $"the night sky has brightness {sky:0}");
            // The headlamps light the road ahead of the car, on both sides of its bonnet.
            double left = MeanLuma(image, 420, 330, 100, 40), right = MeanLuma(image, 760, 330, 100, 40);
            Assert.True(left > 25 && right > 25, $"the road ahead of the car has brightness {left:0} and {right:0} at night");
        }
        else Assert.True(sky > 90, $"the sky has brightness {sky:0}");
    }

    /// <summary>
    /// F3 while sliding through a turn: the wheels' figures in white on their cells, and the frame
    /// graph's columns along its bottom row, each two pixels wide with a one-pixel gap after it
    /// (the still cards drawn from their picture, the graph's picture a pixel to a window pixel).
    /// </summary>
    [DisplayFact]
    public void F3ShowsTheTelemetryWithTheFrameGraphInWholePixelColumns()
    {
        var image = Shot.Take("telemetry", 300, 1 / 60.0, ["--scene", MapScenes.AirportMap, "--hold", "W,D", "--press", "30:F3"]);
        double figures = Share(image, 38, 150, 100, 70, White);
        Assert.True(figures > 0.015, $"the front right wheel's figures cover {figures:P0} of their box");
        var plot = Median(image, 200, 160, 4);
        Assert.True(Luma(plot.R, plot.G, plot.B) < 30, $"the wheel's plot is {plot}");

        // The graph's bottom row, from its oldest column to its right edge: bars and gaps.
        const int y = 512, left = 130, right = 490;
        var bars = new List<(int start, int width)>();
        for (int x = left; x < right; x++)
        {
            var (r, g, b) = image[x, y];
            if (Math.Max(r, Math.Max(g, b)) < 100) continue;
            if (bars.Count > 0 && bars[^1].start + bars[^1].width == x) bars[^1] = (bars[^1].start, bars[^1].width + 1);
            else bars.Add((x, 1));
        }
        Assert.True(bars.Count > 80, $"{bars.Count} columns along the graph's bottom");
        int even = 0;
        for (int i = 1; i < bars.Count; i++)
            if (bars[i].width == 2 && bars[i].start - bars[i - 1].start == 3) even++;
        Assert.True(even >= (bars.Count - 1) * 9 / 10, $"only {even} of {bars.Count - 1} columns are 2 px wide 3 px from the one before");
    }
}
