using Ravavad.Content.Maps;
using Ravavad.Tests.Desktop;
using static Ravavad.Tests.Desktop.PngChecks;

namespace Ravavad.Tests.Screenshots;

/// <summary>
/// Slanted edges on screen are smoothed, whether the window multisamples or the game smooths the
/// finished picture itself: at the airport's start the runway's edges and the grass beyond run
/// almost level across the left of the picture, and a sharp step between two rows there mostly
/// passes through an in-between colour instead of jumping from one side to the other.
/// </summary>
public class EdgeScreenshotTests
{
    [DisplayFact]
    public void TheRunwaysSlantedEdgesStepThroughInBetweenColours()
    {
        var image = Shot.Take("edges-airport", 30, 1 / 60.0, "--scene", MapScenes.AirportMap);
        int soft = 0, hard = 0;
        // Left of the car, from the horizon down over the runway's edge: nothing there moves.
        for (int x = 0; x < 560; x++)
            for (int y = 201; y < 299; y++)
            {
                double above = Luma(image[x, y - 1]), here = Luma(image[x, y]), below = Luma(image[x, y + 1]);
                if (Math.Abs(above - below) > 30 && (above - here) * (here - below) > 0 && Math.Min(Math.Abs(here - above), Math.Abs(here - below)) > 6)
                    soft++;
                double next = Luma(image[x, y + 1]), after = Luma(image[x, y + 2]);
                if (Math.Abs(here - next) > 30 && Math.Abs(above - here) < 3 && Math.Abs(next - after) < 3) hard++;
            }
        double share = soft / (double)Math.Max(1, soft + hard);
        Assert.True(share > 0.25, $"{soft} steps between rows pass through an in-between colour and {hard} jump straight across ({share:P0} smoothed)");
    }

    static double Luma((byte R, byte G, byte B) c) => PngChecks.Luma(c.R, c.G, c.B);
}
