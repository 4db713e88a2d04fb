using System.Numerics;
using Raylib_cs;
using Ravavad.Desktop;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;
using Color = Ravavad.Platform.Render.Color;
using Image = Ravavad.Platform.UI.Image;

namespace Ravavad.Tests.Desktop;

/// <summary>
/// A still canvas in a real window: drawn once into a picture and shown from it, looking as the
/// same canvas drawn straight onto the window, and drawn again only when asked, when enabled
/// again or when the window changes size; a canvas inside it, drawn every frame, keeps moving.
/// </summary>
[Collection(TestWindow.Collection)]
public class StillCanvasTests
{
    const int Width = 384, Height = 216;
    static readonly Color Back = new(0.2f, 0.5f, 0.3f), Before = new(0.9f, 0.2f, 0.1f, 0.7f), After = new(0.1f, 0.3f, 0.9f, 0.7f);

    sealed class Window : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Canvas Still = null!;
        public Image Panel = null!, Dot = null!;
        readonly GpuResources gpu;
        readonly FontSet fonts;
        public readonly UiRenderer Ui;

        public Window(Action<Ravavad.Platform.Scenes.Scene>? build = null)
        {
            TestWindow.Resize(Width, Height);
            gpu = new GpuResources();
            fonts = new FontSet(Host.Log);
            Ui = new UiRenderer(Host.Loop, fonts, gpu, smoothShapes: !FrameRenderer.Multisampled);
            Host.Load(build ?? (scene =>
            {
                var still = scene.CreateEntity("Still");
                Still = still.Add(new Canvas { Still = true });
                // A see-through rounded panel with lettering on it, and a dot on a canvas of its own above.
                Panel = still.CreateChild("Panel").Add(new Image { Color = Before, CornerRadius = 60f, Size = new Vector2(1200f, 700f) });
                Panel.Entity.CreateChild("Caption").Add(new TextLabel { Text = "still 123", FontSize = 90f, Size = new Vector2(900f, 120f), Position = new Vector2(0f, 200f) });
                var live = still.CreateChild("Live");
                live.Add(new Canvas { SortOrder = 1 });
                Dot = live.CreateChild("Dot").Add(new Image { Color = Color.White, Size = new Vector2(120f, 120f), Position = new Vector2(-360f, -180f) });
            }));
            Fit();
        }

        /// <summary>The game's screen as big as the window.</summary>
        public void Fit()
        {
            var screen = Screen.Of(Host.Loop);
            (screen.Width, screen.Height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        public void Frame() => Draw(read: false);

        /// <summary>A frame, and its pixels from the top left as they are before the window shows them.</summary>
        public Raylib_cs.Image Read() => Draw(read: true);

        Raylib_cs.Image Draw(bool read)
        {
            Host.Step();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToRl(Back));
            Ui.Render();
            Rlgl.DrawRenderBatchActive();
            var image = read ? Raylib.LoadImageFromScreen() : default;
            Raylib.EndDrawing();
            return image;
        }

        /// <summary>The window pixel under a canvas point given from the canvas's centre.</summary>
        public static (int x, int y) PixelAt(Vector2 fromCentre)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            float scale = Canvas.ScaleFor(new Vector2(w, h));
            return ((int)(w / 2f + fromCentre.X * scale), (int)(h / 2f - fromCentre.Y * scale));
        }

        public void Dispose()
        {
            Ui.Dispose();
            fonts.Dispose();
            gpu.Dispose();
            Host.Dispose();
        }
    }

    static int Off(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));

    [DisplayFact]
    public void AStillCanvasLooksAsTheSameCanvasDrawnEveryFrame() => TestWindow.Run(() =>
    {
        using var w = new Window();
        w.Still.Still = false;
        var drawn = w.Read();
        w.Still.Still = true;
        w.Frame();
        var shown = w.Read();
        try
        {
            Assert.Equal(1, w.Ui.StillRedraws);
            int worst = 0, differ = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int off = Off(Raylib.GetImageColor(drawn, x, y), Raylib.GetImageColor(shown, x, y));
                    worst = Math.Max(worst, off);
                    if (off > 0) differ++;
                }
            // The picture keeps colours to a step of 1/255: laid over the window they may round the other way.
            Assert.True(worst <= 2, $"pixels differ by up to {worst} ({differ} of them)");
        }
        finally
        {
            Raylib.UnloadImage(drawn);
            Raylib.UnloadImage(shown);
        }
    });

    public enum Change { Nothing, Redraw, Reenabled, Resized }

    [DisplayTheory]
    [InlineData(Change.Nothing, false)]
    [InlineData(Change.Redraw, true)]
    [InlineData(Change.Reenabled, true)]
    [InlineData(Change.Resized, true)]
    public void AStillCanvasIsDrawnAgainOnlyWhenAskedReenabledOrResizedWhileWhatIsAboveItMoves(Change change, bool drawnAgain) => TestWindow.Run(() =>
    {
        using var w = new Window();
        for (int i = 0; i < 3; i++) w.Frame();
        Assert.Equal(1, w.Ui.StillRedraws);

        // The panel changes colour unannounced, the dot moves, then the change under test.
        w.Panel.Color = After;
        var dotWas = w.Dot.Position;
        w.Dot.Position = new Vector2(360f, -180f);
        switch (change)
        {
            case Change.Redraw: w.Still.Redraw(); break;
            case Change.Reenabled:
                w.Still.Entity.SetActive(false);
                w.Frame();
                w.Still.Entity.SetActive(true);
                break;
            case Change.Resized:
                TestWindow.Resize(Width * 5 / 4, Height * 5 / 4);
                w.Fit();
                break;
        }
        for (int i = 0; i < 2; i++) w.Frame();
        var image = w.Read();
        Assert.Equal(drawnAgain ? 2 : 1, w.Ui.StillRedraws);

        try
        {
            // The panel's colour where nothing else is: the new one only in a picture drawn again.
            var (px, py) = Window.PixelAt(new Vector2(0f, -120f));
            var panel = Raylib.GetImageColor(image, px, py);
            var expected = SceneRenderer.ToRl(Over(drawnAgain ? After : Before, Back));
            Assert.True(Off(panel, expected) <= 3, $"the panel shows {panel}, not {expected}");
            // The dot is where it was put this frame, and gone from where it was.
            var (dx, dy) = Window.PixelAt(w.Dot.Position);
            Assert.True(Off(Raylib.GetImageColor(image, dx, dy), new Raylib_cs.Color(255, 255, 255, 255)) <= 1, "the dot did not move");
            var (ox, oy) = Window.PixelAt(dotWas);
            Assert.True(Off(Raylib.GetImageColor(image, ox, oy), panel) <= 3, "the dot is still where it was");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    });

    [DisplayFact]
    public void TheTelemetryOverlayIsDrawnFromItsStillPictureWithoutAllocating() => TestWindow.Run(() =>
    {
        Ravavad.Run.TelemetryOverlay overlay = null!;
        using var w = new Window(scene => overlay = Ravavad.Content.Scenes.TelemetryDisplay.AddTo(scene));
        overlay.Toggle();
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        long Frame(int i)
        {
            // Frames of 3 to 30 ms, so the graph moves.
            w.Host.Loop.Timings.Record(i % 10 * ms, ms, ms);
            w.Host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            w.Ui.Render();
            Raylib.EndDrawing();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Long enough for the runtime to have compiled the drawing for good.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 300 || warm.ElapsedMilliseconds < 1000; i++) Frame(i);
        int painted = overlay.graph!.Texture!.Version;
        long allocated = 0;
        for (int i = 0; i < 60; i++) allocated += Frame(i);
        Assert.Equal(0, allocated);
        Assert.Equal(1, w.Ui.StillRedraws);
        Assert.True(overlay.graph.Texture!.Version > painted, "the frame graph was not painted again");
    });

    static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1f - top.A), top.G * top.A + under.G * (1f - top.A), top.B * top.A + under.B * (1f - top.A));
}

