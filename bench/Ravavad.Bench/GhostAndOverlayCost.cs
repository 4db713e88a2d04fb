using System.Diagnostics;
using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Ravavad.Content;
using Ravavad.Content.Cars;
using Ravavad.Content.Maps;
using Ravavad.Content.Meshes;
using Ravavad.Content.Scenes;
using Ravavad.Desktop;
using Ravavad.Platform.Core;
using Ravavad.Platform.Input;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;
using Ravavad.Platform.Scenes;
using Ravavad.Platform.UI;
using Ravavad.Run;
using Color = Ravavad.Platform.Render.Color;

namespace Ravavad.Bench;

/// <summary>
/// What the telemetry overlay and the ghost car add to a frame, for "drive". The overlay's
/// update: the airport map headless, the car at full throttle in a hard right turn, the overlay
/// shown, its per-frame refresh timed and its allocation counted alone. Their drawing, in a
/// 1280×720 window (under a virtual screen where there is no display): the overlay's canvas drawn
/// alone over a cleared screen, every camera and other display of the map switched off, against
/// the same frames with the overlay hidden; the ghost, the default car's ghost model 8 m in front
/// of a camera on an otherwise empty scene, against the same frames without it. Each drawing
/// figure is the median difference over many short pairs of rounds with and without it, taken twice:
/// the processor time the drawing thread spends issuing the drawing (widgets walked, vertices
/// batched and handed to the driver, which on a software renderer also shades the vertices and
/// sorts the triangles into tiles there: what the frame pays on a machine with a graphics card,
/// and more), counted on that thread's own clock so a busy machine's other work stays out of it;
/// and the whole frame up to the present on the wall clock, which on a software renderer also
/// holds filling the pixels (_with_raster).
/// </summary>
static class GhostAndOverlayCost
{
    const int Width = 1280, Height = 720;
    const int WarmUpFrames = 120, FramesPerRound = 20, Rounds = 41;
    const float Dt = 1f / 60f;

    public static void Measure(Report report, double ghostUpdateMicroseconds)
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Step(2, Dt);
        var overlays = new List<TelemetryOverlay>();
        host.Scene!.FindAll(overlays);
        var overlay = overlays[0];
        host.Loop.Input.SetKey(KeyCode.W, true);
        host.Step(240, Dt);
        host.Loop.Input.SetKey(KeyCode.D, true);
        overlay.Toggle();
        host.Step(WarmUpFrames, Dt);

        var (overlayUpdate, overlayUpdateBytes) = TelemetryBenchmark.RefreshCost(host, overlay, 1200);
        report.Figure("overlay_update_us_per_frame", overlayUpdate);
        report.Figure("overlay_update_alloc_bytes_per_frame", overlayUpdateBytes);

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("drive: the drawing figures need a display; run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            report.Figure("ghost_and_overlay_ms_per_frame_without_drawing", (ghostUpdateMicroseconds + overlayUpdate) / 1000.0);
            return;
        }
        if (!FrameRenderer.OpenWindow(Width, Height, "Ravavad Drive benchmark"))
        {
            Console.Error.WriteLine("drive: could not open a window with OpenGL 3.3 for the drawing figures");
            Environment.ExitCode = 1;
            return;
        }
        try
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
            var overlayDraw = OverlayDrawing(host, overlay);
            report.Figure("overlay_draw_us_per_frame", overlayDraw.issue);
            report.Figure("overlay_draw_alloc_bytes_per_frame", overlayDraw.alloc);
            var ghostDraw = GhostDrawing();
            report.Figure("ghost_draw_us_per_frame", ghostDraw.issue);
            report.Figure("ghost_meshes_drawn", ghostMeshes);
            report.Figure("ghost_triangles", ghostTriangles);
            report.Figure("ghost_and_overlay_ms_per_frame", (ghostUpdateMicroseconds + ghostDraw.issue + overlayUpdate + overlayDraw.issue) / 1000.0);
            report.Figure("overlay_draw_with_raster_us_per_frame", overlayDraw.whole);
            report.Figure("ghost_draw_with_raster_us_per_frame", ghostDraw.whole);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static (double issue, double whole, double alloc) OverlayDrawing(HeadlessHost host, TelemetryOverlay overlay)
    {
        SizeScreen(host.Loop);
        var scene = host.Scene!;
        var cameras = new List<Camera>();
        scene.FindAll(cameras, includeInactive: false);
        foreach (var c in cameras) c.Enabled = false;
        var world = scene.Service<UiWorld>();
        var others = new List<Entity>();
        foreach (var canvas in world.Canvases)
            if (canvas.Entity != overlay.panel && !canvas.Entity.IsDescendantOf(overlay.panel!)) others.Add(canvas.Entity);
        foreach (var e in others) e.SetActive(false);

        using var drawer = new Drawer(host.Loop, host.Log);
        long allocatedShown = 0;
        (double, double) Round(bool shown, int frames)
        {
            overlay.panel!.SetActive(shown);
            double issue = 0;
            long whole = 0;
            for (int i = 0; i < frames; i++)
            {
                host.Step(1, Dt);
                long before = GC.GetAllocatedBytesForCurrentThread();
                drawer.Draw(ref issue, ref whole);
                if (shown) allocatedShown += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return (issue * 1e6 / frames, Micro(whole) / frames);
        }
        Round(true, WarmUpFrames);
        Round(false, WarmUpFrames);
        allocatedShown = 0;
        var (issue, whole) = Alternate(Round);
        return (issue, whole, (double)allocatedShown / (Rounds * FramesPerRound));
    }

    static int ghostMeshes, ghostTriangles;

    static (double issue, double whole) GhostDrawing()
    {
        using var host = new HeadlessHost();
        SizeScreen(host.Loop);
        Entity ghost = null!;
        host.Load(scene =>
        {
            var sun = scene.CreateEntity("Sun");
            sun.LocalRotation = Ravavad.Platform.Maths.Euler.ToQuaternion(50f, -30f, 0f);
            sun.Add(new Light { Kind = LightKind.Directional, Intensity = 0.9f });
            // Something else in view, so the frame without the ghost still runs every pass.
            var ground = new Material("ground", new Color(0.6f, 0.62f, 0.58f));
            scene.CreateEntity("Ground").Add(new MeshRenderer(Primitives.Plane(300f, 64, 4f), ground));
            var cam = scene.CreateEntity("Camera");
            cam.LocalPosition = new Vector3(0f, 2.2f, -8f);
            cam.LookAt(new Vector3(0f, 0.8f, 0f), Vector3.UnitY);
            cam.Add(new Camera { FieldOfView = 60f });
            ghost = scene.Instantiate(GhostLook.Template(0), new Vector3(1.5f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        });
        var parts = new List<MeshRenderer>();
        ghost.GetComponentsInChildren(parts);
        foreach (var p in parts)
            if (p.Enabled && p.Mesh != null) { ghostMeshes++; ghostTriangles += p.Mesh.TriangleCount; }
        using var drawer = new Drawer(host.Loop, host.Log);
        (double, double) Round(bool shown, int frames)
        {
            ghost.SetActive(shown);
            double issue = 0;
            long whole = 0;
            for (int i = 0; i < frames; i++)
            {
                host.Step(1, Dt);
                drawer.Draw(ref issue, ref whole);
            }
            return (issue * 1e6 / frames, Micro(whole) / frames);
        }
        Round(true, WarmUpFrames);
        Round(false, WarmUpFrames);
        return Alternate(Round);
    }

    /// <summary>
    /// Short rounds with the thing shown and without, taken in turn: what showing it adds, the
    /// median over the pairs of rounds (a pair runs close together in time, so the load of the
    /// rest of the machine mostly cancels), for the issue and for the whole frame.
    /// </summary>
    static (double issue, double whole) Alternate(Func<bool, int, (double issue, double whole)> round)
    {
        var issue = new double[Rounds];
        var whole = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            var on = round(true, FramesPerRound);
            var off = round(false, FramesPerRound);
            issue[r] = on.issue - off.issue;
            whole[r] = on.whole - off.whole;
        }
        Array.Sort(issue);
        Array.Sort(whole);
        return (issue[Rounds / 2], whole[Rounds / 2]);
    }

    /// <summary>
    /// The window's frame as <see cref="FrameRenderer"/> draws it (scene, then widgets, their
    /// round shapes smoothed as the game's window smooths them), timed in two parts. Showing the
    /// view's picture reads it back, and a driver that rasterises on the processor makes that read
    /// wait until every pixel of the view is filled: that wait is pixel filling, not issuing, so
    /// the driver is told to finish the view first and the time it takes is left out of the issue
    /// figure (it stays in the whole frame's).
    /// </summary>
    sealed unsafe class Drawer(GameLoop loop, Log log) : IDisposable
    {
        readonly GpuResources gpu = new();
        readonly FontSet fonts = new(log);
        readonly delegate* unmanaged<void> finish = (delegate* unmanaged<void>)GlDriver.Function("glFinish");
        SceneRenderer? scene;
        UiRenderer? ui;

        public void Draw(ref double issue, ref long whole)
        {
            scene ??= new SceneRenderer(loop, gpu, FrameRenderer.SmoothInPass);
            ui ??= new UiRenderer(loop, fonts, gpu, smoothShapes: !FrameRenderer.Multisampled);
            long start = Stopwatch.GetTimestamp();
            double begun = ThreadClock.Now();
            Raylib.BeginDrawing();
            bool onScreen = scene.Render();
            double rendered = ThreadClock.Now();
            if (finish != null) finish();
            double filled = ThreadClock.Now();
            if (onScreen) scene.Present();
            else Raylib.ClearBackground(Raylib_cs.Color.Black);
            ui.Render();
            Rlgl.DrawRenderBatchActive();
            double issued = ThreadClock.Now();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            issue += rendered - begun + issued - filled;
            whole += end - start;
        }

        public void Dispose()
        {
            ui?.Dispose();
            fonts.Dispose();
            scene?.Dispose();
            gpu.Dispose();
        }
    }

    static void SizeScreen(GameLoop loop)
    {
        var screen = Screen.Of(loop);
        screen.Width = Raylib.GetScreenWidth();
        screen.Height = Raylib.GetScreenHeight();
    }

    static double Micro(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
}
