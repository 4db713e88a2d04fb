using System.Diagnostics;
using System.Numerics;
using Ravavad.Cameras;
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Desktop;
using Ravavad.Platform.Core;
using Ravavad.Platform.Input;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Maths;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Platform.Scenes;

namespace Ravavad.Bench;

/// <summary>
/// One map as the player drives it, in the open window: the scene from the build list with the
/// default car, W held, shadows on, at the render scale asked (100 % unless told otherwise). Four runs: from the start pose and from a point a minute
/// down the road (1200 m along the road the car starts on, or its far end), each in the chase
/// view and in the cockpit with the mirror drawing. Each run warms up, then times whole frames
/// (input, physics, behaviours and drawing), the share of it spent drawing, the processor time
/// a frame took on all threads (the software rasteriser's included: steadier than the frame rate
/// on a busy machine), what the last frame drew, and the bytes a frame allocated on the main thread.
/// </summary>
sealed class MapRenderRun(Report report, int measuredFrames, int renderScale, MapRenderRun.Runs runs, string? shots)
{
    /// <summary>Which of a map's runs to take.</summary>
    [Flags]
    public enum Runs { Start = 1, Cockpit = 2, Minute = 4, MinuteCockpit = 8, All = 15 }

    /// <summary>Reads a comma-separated list such as "start,minute"; false for an empty list or an unknown name.</summary>
    public static bool TryParseRuns(string text, out Runs parsed)
    {
        parsed = 0;
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            switch (part)
            {
                case "start": parsed |= Runs.Start; break;
                case "cockpit": parsed |= Runs.Cockpit; break;
                case "minute": parsed |= Runs.Minute; break;
                case "minute_cockpit": parsed |= Runs.MinuteCockpit; break;
                default: parsed = 0; return false;
            }
        }
        return parsed != 0;
    }

    const int WarmUpFrames = 90;
    const float MinuteAhead = 1200f;
    const float Dt = 1f / 60f;

    /// <summary>The scenes measured by "maps": the six maps, and the garage when the build list has one.</summary>
    public static IEnumerable<string> AllScenes()
    {
        foreach (var map in MapScenes.All) yield return map.Name;
        foreach (var s in BuildList.Scenes)
            if (s.Name.Contains("Garage", StringComparison.OrdinalIgnoreCase)) yield return s.Name;
    }

    public bool Run(string sceneName)
    {
        int index = BuildList.IndexOf(sceneName);
        if (index < 0)
        {
            Console.Error.WriteLine($"render: no scene named '{sceneName}' in the build list");
            return false;
        }
        if ((runs & Runs.Start) != 0) Measure(sceneName, index, ahead: false, cockpit: false, "");
        // A scene without a car (the garage) has no cockpit and no road to drive down.
        if (IsMap(sceneName))
        {
            if ((runs & Runs.Cockpit) != 0) Measure(sceneName, index, ahead: false, cockpit: true, "_cockpit");
            if ((runs & Runs.Minute) != 0) Measure(sceneName, index, ahead: true, cockpit: false, "_minute");
            if ((runs & Runs.MinuteCockpit) != 0) Measure(sceneName, index, ahead: true, cockpit: true, "_minute_cockpit");
        }
        return true;
    }

    static bool IsMap(string name)
    {
        foreach (var m in MapScenes.All) if (m.Name == name) return true;
        return false;
    }

    void Measure(string sceneName, int index, bool ahead, bool cockpit, string suffix)
    {
        using var host = new HeadlessHost();
        GraphicsQuality.Of(host.Loop).RenderScale = renderScale;
        var screen = Screen.Of(host.Loop);
        screen.Width = Raylib_cs.Raylib.GetScreenWidth();
        screen.Height = Raylib_cs.Raylib.GetScreenHeight();
        using var frame = new FrameRenderer(host.Loop, host.Log);
        long drawTicks = 0;
        string? shot = null;
        host.Loop.RenderPhase = _ =>
        {
            long t0 = Stopwatch.GetTimestamp();
            frame.Draw(shot);
            drawTicks += Stopwatch.GetTimestamp() - t0;
        };
        var scene = host.Load(BuildList.Scenes, index);
        host.Step(2, Dt);   // the car is placed on the first frame

        var views = new List<CameraToggler>();
        scene.FindAll(views);
        var car = views.Count > 0 ? views[0].Entity.Parent : null;
        if (car != null && ahead && IsMap(sceneName)) MoveAhead(sceneName, car);
        if (cockpit && views.Count > 0) views[0].toggleCam();
        ForceShadows(host.Loop);

        host.Loop.Input.SetKey(KeyCode.W, true);
        host.Step(WarmUpFrames, Dt);
        drawTicks = 0;
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(measuredFrames, Dt);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpuBefore;

        string name = sceneName + suffix;
        if (shots != null)
        {
            // One more frame after the timing, kept as a picture, so writing it costs the figures nothing.
            Directory.CreateDirectory(shots);
            shot = Path.Combine(shots, name + ".png");
            host.Step(1, Dt);
            shot = null;
        }
        report.Figure("fps_" + name, measuredFrames / watch.Elapsed.TotalSeconds);
        report.Figure("cpu_ms_" + name, cpu.TotalMilliseconds / measuredFrames);
        report.Figure("draw_ms_" + name, drawTicks * 1000.0 / Stopwatch.Frequency / measuredFrames);
        report.Figure("draw_calls_" + name, (long)frame.DrawCalls);
        report.Figure("triangles_drawn_" + name, (long)frame.Triangles);
        report.Figure("alloc_bytes_per_frame_" + name, (double)allocated / measuredFrames);
        host.Loop.Shutdown();
    }

    static void ForceShadows(GameLoop loop)
    {
        var world = loop.Scenes.ActiveScene?.TryService<RenderWorld>();
        if (world != null) world.Settings.Shadows = true;
    }

    // Places the car on the road it starts on, a minute's drive further along, facing the same way.
    static void MoveAhead(string sceneName, Entity car)
    {
        var roads = MapScenes.RoadsOf(sceneName);
        var start = car.Position;
        if (!roads.TryRoadAt(start, out var hit)) return;
        var road = hit.Road;
        float sign = Vector3.Dot(road.DirectionAt(hit.Along), car.Forward) >= 0 ? 1f : -1f;
        float along = Math.Clamp(hit.Along + sign * MinuteAhead, 20f, road.Length - 20f);
        var direction = road.DirectionAt(along) * sign;
        var position = road.PointAt(along) + RoadPath.RightOf(road.DirectionAt(along)) * hit.Lateral
            + new Vector3(0, start.Y - hit.Height, 0);
        var rotation = Euler.ToQuaternion(0, MathF.Atan2(direction.X, direction.Z) * Angles.Rad2Deg, 0);
        var body = car.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Position = position;
            body.Rotation = rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            car.Position = position;
            car.Rotation = rotation;
        }
    }
}
