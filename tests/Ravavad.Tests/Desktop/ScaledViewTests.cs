using Raylib_cs;
using Ravavad.Desktop;

namespace Ravavad.Tests.Desktop;

/// <summary>
/// The view drawn at a lower render scale and stretched over the window: its edge rows and
/// columns show the picture's own edge, not the opposite one (sky above, road below, nothing of
/// either at the other's edge).
/// </summary>
[Collection(TestWindow.Collection)]
public class ScaledViewTests
{
    static readonly Color Sky = new(140, 184, 235, 255), Road = new(61, 61, 63, 255), Left = new(200, 40, 30, 255);

    [DisplayFact]
    public void TheStretchedPictureKeepsEachEdgeItsOwnColour()
    {
        TestWindow.Run(() =>
        {
            // Whatever size the window has: the game too stretches over the window's own pixels.
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            using var view = new ScaledView(smoothAtFullSize: false);
            foreach (int percent in (ReadOnlySpan<int>)[50, 75])
            {
                view.Prepare(width, height, percent);
                Assert.True(view.Active && !view.FullSize);
                var t = view.Target.Texture;
                // Sky over the upper half, road under it, and a red band down the left edge.
                Raylib.BeginTextureMode(view.Target);
                Raylib.ClearBackground(Road);
                Raylib.DrawRectangle(0, 0, t.Width, t.Height / 2, Sky);
                Raylib.DrawRectangle(0, 0, 3, t.Height, Left);
                Raylib.EndTextureMode();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                view.Present(width, height);
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                try
                {
                    foreach (int x in (ReadOnlySpan<int>)[width / 2, width - 1])
                    {
                        AssertNear(Sky, Raylib.GetImageColor(image, x, 0), $"top row at x {x}, {percent} %");
                        AssertNear(Road, Raylib.GetImageColor(image, x, height - 1), $"bottom row at x {x}, {percent} %");
                    }
                    foreach (int y in (ReadOnlySpan<int>)[height / 4, 3 * height / 4])
                        AssertNear(y < height / 2 ? Sky : Road, Raylib.GetImageColor(image, width - 1, y), $"right column at y {y}, {percent} %");
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
        });
    }

    static void AssertNear(Color expected, Color actual, string where)
    {
        int off = Math.Max(Math.Abs(expected.R - actual.R), Math.Max(Math.Abs(expected.G - actual.G), Math.Abs(expected.B - actual.B)));
        Assert.True(off <= 2, $"{where}: {actual.R},{actual.G},{actual.B} instead of {expected.R},{expected.G},{expected.B}");
    }
}
