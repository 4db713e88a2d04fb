using Ravavad.Content.Maps;
using Ravavad.Platform.Render;
using Ravavad.Tests.Desktop;
using static Ravavad.Tests.Desktop.PngChecks;

namespace Ravavad.Tests.Screenshots;

/// <summary>
/// Shadows while driving, on the airport's runway after four seconds at full throttle: the car's
/// shadow has come along beside it, and the runway it drove over is as bright as with shadows
/// off (a shadow left behind would lie there as a dark trail), although the ground's part of the
/// shadow map has moved along with the car several times by then.
/// </summary>
public class ShadowScreenshotTests
{
    static Png Drive(string name, params string[] extra) =>
        Shot.Take(name, 240, 1 / 60.0, ["--scene", MapScenes.AirportMap, "--hold", "W", .. extra]);

    [DisplayFact]
    public void TheCarsShadowGoesAlongWithItAndLeavesNoTrail()
    {
        var on = Drive("shadow-driving");
        var off = Drive("shadow-driving-off", "--pref", GraphicsQuality.ShadowsKey + "=0");

        // To the right of the car and a little behind it.
        double beside = MeanLuma(on, 740, 400, 60, 60), besideOff = MeanLuma(off, 740, 400, 60, 60);
        Assert.True(beside < besideOff - 12, $"beside the car the runway is {beside:0} bright with shadows and {besideOff:0} without");

        // Further behind, over the stretch the car and its shadow have just passed.
        double behind = MeanLuma(on, 760, 530, 140, 60), behindOff = MeanLuma(off, 760, 530, 140, 60);
        Assert.True(Math.Abs(behind - behindOff) < 6, $"behind the car the runway is {behind:0} bright with shadows and {behindOff:0} without");
    }
}
