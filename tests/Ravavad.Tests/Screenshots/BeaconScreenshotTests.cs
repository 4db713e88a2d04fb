using Ravavad.Content.Maps;
using Ravavad.Tests.Desktop;
using static Ravavad.Tests.Desktop.PngChecks;

namespace Ravavad.Tests.Screenshots;

/// <summary>
/// A police car (car 7, red and blue beacons) standing at the start of the night road with its
/// siren switched on by Q: 2.5 s in, one beacon glows on the roof (red on the left or blue on
/// the right, whichever step the pattern is in), its lamp colours the road around the car in
/// its colour, and the siren switch shows on.
/// </summary>
public class BeaconScreenshotTests
{
    static bool DimRed(int r, int g, int b) => r > 35 && r > g * 1.6 && r > b * 1.5;
    static bool DimBlue(int r, int g, int b) => b > 35 && b > r * 1.6 && b > g * 1.2;
    static bool GlowingRed(int r, int g, int b) => r > 200 && g < 90 && b < 90;
    static bool GlowingBlue(int r, int g, int b) => b > 200 && b > r + 100;
    static bool Blue(int r, int g, int b) => b > 170 && b > r + 80;

    [DisplayFact]
    public void ThePoliceBeaconsLightTheNightRoad()
    {
        var image = Shot.Take("police-beacons-night", 150, 1 / 60.0,
            "--scene", MapScenes.VararNightDH, "--pref", "carIndex=7", "--press", "10:Q");
        AssertNotBlank(image, minColours: 80);
        double red = Share(image, 585, 274, 44, 10, GlowingRed), blue = Share(image, 650, 274, 44, 10, GlowingBlue);
        Assert.True(red > 0.5 != blue > 0.5, $"the red lens glows over {red:P0} of its place on the roof, the blue over {blue:P0}");
        double road = Share(image, 100, 430, 380, 50, red > 0.5 ? DimRed : DimBlue);
        Assert.True(road > 0.5, $"the beacon's colour covers {road:P0} of the road beside the car");
        var (sx, sy) = Shot.Pixel(1920 - 44 - 60, 1080 - 184 - 60);
        double toggle = Share(image, sx - 20, sy - 8, 40, 16, Blue);
        Assert.True(toggle > 0.4, $"the siren switch shows on over {toggle:P0} of its middle");
    }
}
