using Ravavad.Tests.Desktop;
using static Ravavad.Tests.Desktop.PngChecks;

namespace Ravavad.Tests.Screenshots;

/// <summary>The fleet's showcase in a real window: eight vehicles side by side on a lit floor.</summary>
public class ShowcaseScreenshotTests
{
    [DisplayFact]
    public void EightVehiclesStandSideBySideInTheirOwnColours()
    {
        var image = Shot.Take("showcase", 20, 1 / 60.0, "--scene", "Showcase");
        AssertNotBlank(image, minColours: 120);
        // The paints of the formula car (red), the bus and the truck (blue) and the hatchback
        // (green) each cover a fair part of the picture where the vehicles stand.
        (string paint, Func<int, int, int, bool> test)[] paints =
        [
            ("red", (r, g, b) => r > 150 && r > g + 90 && r > b + 90),
            ("blue", (r, g, b) => b > 140 && b > r + 70 && b > g + 20),
            ("green", (r, g, b) => g > 80 && g > r + 30 && g > b + 20),
        ];
        foreach (var (paint, test) in paints)
        {
            double share = Share(image, 0, 260, Shot.Width, 300, test);
            Assert.True(share > 0.01, $"{paint} paint covers {share:P1} of the line-up");
        }
        // They stand on the pale floor, lit, not in the dark.
        double floor = MeanLuma(image, 0, 620, Shot.Width, 90);
        Assert.True(floor > 150, $"the floor has brightness {floor:0}");
    }
}
