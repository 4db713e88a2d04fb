using Ravavad.Content.Maps;
using Ravavad.Platform.Render;
using Ravavad.Tests.Desktop;
using static Ravavad.Tests.Desktop.PngChecks;

namespace Ravavad.Tests.Screenshots;

/// <summary>
/// The graphics quality choice on screen, on the airport's runway at the start: without shadows
/// the road beside the car is no darker than the rest of it; at half size the picture is the
/// same scene, only softer.
/// </summary>
public class GraphicsQualityScreenshotTests
{
    static Png Runway(string name, params string[] prefs)
    {
        var args = new List<string> { "--scene", MapScenes.AirportMap };
        foreach (var p in prefs) { args.Add("--pref"); args.Add(p); }
        return Shot.Take(name, 90, 1 / 60.0, [.. args]);
    }

    // The car's shadow falls on the runway to its right and behind it.
    const int ShadowX = 755, ShadowY = 440, ShadowW = 60, ShadowH = 70;

    [DisplayFact]
    public void ShadowsOffLeaveTheRoadBesideTheCarUnshaded()
    {
        var on = Runway("quality-shadows-on");
        var off = Runway("quality-shadows-off", GraphicsQuality.ShadowsKey + "=0");
        double shaded = MeanLuma(on, ShadowX, ShadowY, ShadowW, ShadowH), open = MeanLuma(off, ShadowX, ShadowY, ShadowW, ShadowH);
        Assert.True(shaded < open - 12, $"the road beside the car is {shaded:0} bright with shadows and {open:0} without");

        var half = Runway("quality-half-size", GraphicsQuality.RenderScaleKey + "=50");
        AssertNotBlank(half, minColours: 120);
        double difference = Difference(on, half);
        Assert.True(difference is > 0.2 and < 5, $"the half-size picture differs from the full one by {difference:0.00} a channel");
    }
}
