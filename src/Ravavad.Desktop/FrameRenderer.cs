using Raylib_cs;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Desktop;

/// <summary>
/// One picture of the game in the open window: the cameras of the open scenes, then the
/// widgets on top, optionally saved as a PNG before it is shown. The window's render phase;
/// the render benchmark drives it too.
/// </summary>
sealed class FrameRenderer : IDisposable
{
    readonly Log log;
    readonly GpuResources gpu;
    readonly SceneRenderer scene;
    readonly FontSet fonts;
    readonly UiRenderer ui;

    /// <summary>Needs an open window; throws InvalidOperationException when the GPU cannot run our shader.</summary>
    public FrameRenderer(GameLoop loop, Log log)
    {
        this.log = log;
        gpu = new GpuResources();
        scene = new SceneRenderer(loop, gpu, SmoothInPass);
        fonts = new FontSet(log);
        ui = new UiRenderer(loop, fonts, gpu, smoothShapes: !Multisampled);
    }

    public int DrawCalls => scene.DrawCalls;
    public int Triangles => scene.Triangles;

    /// <summary>Draws the frame; with a path, also writes it there as a PNG. Returns false if that write failed.</summary>
    public bool Draw(string? screenshot = null) => Draw(screenshot, null, out _);

    /// <summary>Draws the frame, writing it to the screenshot path and to the game's capture path where given.</summary>
    public bool Draw(string? screenshot, string? capture, out bool captured)
    {
        bool saved = true;
        captured = false;
        Raylib.BeginDrawing();
        try
        {
            if (scene.Render()) scene.Present();
            else Raylib.ClearBackground(Raylib_cs.Color.Black);
            ui.Render();
            if (screenshot != null) saved = Save(screenshot);
            if (capture != null) captured = Save(capture);
        }
        finally
        {
            Raylib.EndDrawing();
        }
        return saved;
    }

    bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) log.Info("Screenshot written to " + path);
        else log.Error($"Could not write the screenshot {path}: {ScreenshotFile.WhyNotWritable(path) ?? "the image could not be encoded"}");
        return ok;
    }

    /// <summary>
    /// Whether the open window smooths edges in a pass of the game's own rather than by
    /// multisampling alone: where it was opened without multisampling, or its driver turned out
    /// to rasterise on the processor.
    /// </summary>
    public static bool SmoothInPass { get; private set; }

    /// <summary>Whether the open window was asked for multisampling.</summary>
    public static bool Multisampled { get; private set; }

    /// <summary>The window's OpenGL renderer, as its driver names it.</summary>
    public static string GlRenderer { get; private set; } = "";

    /// <summary>
    /// Opens the game's window; false when there is no display or no OpenGL 3.3. Multisampling
    /// is asked for unless the machine will plainly rasterise on the processor (a window can be
    /// opened only once, so this is known before its driver is).
    /// </summary>
    public static bool OpenWindow(int width, int height, string title)
    {
        // Only its errors: its start-up notes and font warnings stay out of standard output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Multisampled = !GlDriver.LikelySoftware();
        Raylib.SetConfigFlags(Multisampled ? ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        GlRenderer = GlDriver.RendererName();
        SmoothInPass = !Multisampled || GlDriver.IsSoftware(GlRenderer);
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape belongs to the game (pause)
        return true;
    }

    public void Dispose()
    {
        ui.Dispose();
        fonts.Dispose();
        scene.Dispose();
        gpu.Dispose();
    }
}
