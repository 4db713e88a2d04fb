using Raylib_cs;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;
using Ravavad.Platform.Scenes;
using Ravavad.Platform.Services;
using Ravavad.Platform.Storage;

namespace Ravavad.Desktop;

/// <summary>
/// The game in a window: the real clock (or, with --dt, a clock that moves by exactly one frame
/// length per frame), the user's preferences and log, the build list, and the loop's input and
/// render phases wired to the window library. Runs until the game quits, the window is closed,
/// or --frames runs out.
/// </summary>
sealed class DesktopHost : IDisposable
{
    readonly LaunchOptions options;
    readonly Log log;
    readonly GameLoop loop;
    readonly FixedStepClock? fixedClock;
    FrameRenderer? frame;
    AudioOutput? audio;
    DeviceInput? input;
    bool window;

    // Screen settings as last applied to the window.
    int appliedVSync = -1, appliedFrameRate = int.MinValue;
    bool appliedCursor = true;
    bool screenshotTaken;

    public DesktopHost(LaunchOptions options, Log log, Preferences preferences)
    {
        this.options = options;
        this.log = log;
        if (options.FrameLength is double dt) fixedClock = new FixedStepClock(dt);
        loop = new GameLoop(fixedClock ?? (IClock)new RealClock(), log, preferences);
        foreach (var p in options.PreferenceSettings)
        {
            if (p.Kind == PreferenceKind.Int) preferences.SetInt(p.Key, p.Int);
            else preferences.SetFloat(p.Key, p.Float);
        }
    }

    /// <summary>Opens the window and runs the game from the given build index; returns the exit code.</summary>
    public int Run(IReadOnlyList<SceneDefinition> buildList, int firstScene)
    {
        loop.Scenes.SetBuildList(buildList);
        window = FrameRenderer.OpenWindow(options.Width, options.Height, "Ravavad Drive");
        if (!window)
        {
            log.Error("Could not open a window (is there a display with OpenGL 3.3?)");
            return 1;
        }
        log.Info($"OpenGL renderer: {FrameRenderer.GlRenderer}; edges smoothed {(FrameRenderer.SmoothInPass ? "in a pass" : "by multisampling")}");

        var screen = Screen.Of(loop);
        screen.Width = Raylib.GetScreenWidth();
        screen.Height = Raylib.GetScreenHeight();
        screen.DisplaySizes = DisplayModes.OfCurrentMonitor();
        // Frame limiters wait on the wall clock, also when --dt fixes the game clock's steps.
        PacingClock.Attach(loop, fixedClock == null ? loop.Clock : new RealClock());
        loop.Services.Set<IBrowserOpener>(new SystemBrowserOpener(log));
        Ravavad.Content.Services.PlayerServiceSetup.AttachLocal(loop, AppPaths.ConfigDirectory);
        Ravavad.Run.BestTimes.Attach(loop, AppPaths.ConfigDirectory);

        try
        {
            frame = new FrameRenderer(loop, log);
        }
        catch (InvalidOperationException ex)
        {
            log.Error("The renderer cannot start: " + ex.Message);
            return 1;
        }
        audio = new AudioOutput(loop, log);
        input = new DeviceInput(loop, options);
        loop.InputPhase = input.Run;
        loop.RenderPhase = Render;

        ApplyScreen();
        loop.Scenes.LoadImmediately(firstScene);
        loop.Scenes.BuildOnWorkerThread = true;
        loop.ResetFrameClock();

        bool closing = false;
        while (true)
        {
            fixedClock?.Tick();
            loop.Step();
            audio.Pump();
            if (closing || loop.QuitRequested) break;
            if (options.Frames is { } n && loop.Time.FrameCount >= n) break;
            if (Raylib.WindowShouldClose())
            {
                // One more frame, so that a screenshot asked for shows the last picture.
                if (options.Screenshot == null || screenshotTaken) break;
                closing = true;
            }
            ApplyScreen();
        }
        loop.Shutdown();
        if (options.Screenshot != null && !screenshotTaken)
        {
            // Asked for a picture and got none: that is a failed run, not a quiet success.
            log.Error($"No screenshot was written to {options.Screenshot}: {ScreenshotFile.WhyNotWritable(options.Screenshot) ?? "the window closed before the last frame was drawn"}");
            return 1;
        }
        return 0;
    }

    void Render(GameLoop _)
    {
        bool last = options.Screenshot != null && (loop.QuitRequested || Raylib.WindowShouldClose()
            || options.Frames is { } n && loop.Time.FrameCount >= n);
        var capture = FrameCapture.Of(loop);
        string? asked = capture.Take();
        if (asked != null)
        {
            var why = ScreenshotFile.WhyNotWritable(asked);
            if (why != null) { capture.Report(asked, false, why); asked = null; }
        }
        bool saved = frame!.Draw(last ? options.Screenshot : null, asked, out bool captured);
        if (asked != null) capture.Report(asked, captured, captured ? null : ScreenshotFile.WhyNotWritable(asked) ?? "the image could not be encoded");
        if (last) screenshotTaken = saved;
    }

    // Applies what the game asked of the screen, then writes the window's real size back.
    void ApplyScreen()
    {
        var s = Screen.Of(loop);
        if (s.PendingResolution is { } res)
        {
            s.ClearPendingResolution();
            if (res.fullScreen) EnterFullScreen(res.width, res.height);
            else
            {
                if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(res.width, res.height);
                log.Info($"Window set to {res.width}x{res.height}");
            }
        }
        else if (s.FullScreen != Raylib.IsWindowFullscreen())
        {
            if (s.FullScreen) EnterFullScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            else Raylib.ToggleFullscreen();
        }
        if (s.VSyncCount != appliedVSync)
        {
            appliedVSync = s.VSyncCount;
            if (appliedVSync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (s.TargetFrameRate != appliedFrameRate)
        {
            appliedFrameRate = s.TargetFrameRate;
            Raylib.SetTargetFPS(appliedFrameRate > 0 ? appliedFrameRate : 0);
        }
        if (s.CursorVisible != appliedCursor)
        {
            appliedCursor = s.CursorVisible;
            if (appliedCursor) Raylib.ShowCursor(); else Raylib.HideCursor();
        }
        s.Width = Raylib.GetScreenWidth();
        s.Height = Raylib.GetScreenHeight();
    }

    // Full screen runs at the display's own size: the window library cannot tell which other
    // modes the display can switch to, and a size it cannot switch to would leave the picture
    // drawn into a corner of the screen.
    void EnterFullScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (!Raylib.IsWindowFullscreen())
        {
            Raylib.SetWindowSize(w, h);
            Raylib.ToggleFullscreen();
        }
        log.Info(width == w && height == h
            ? $"Window set to {w}x{h}, full screen"
            : $"Window set to full screen at the display's own {w}x{h} ({width}x{height} applies to the window)");
    }

    public void Dispose()
    {
        audio?.Dispose();
        frame?.Dispose();
        if (window) Raylib.CloseWindow();
    }
}
