/*
 * Measures drawing speed in a real window, in one of two modes. Configure fills the option fields
 * beforehand, and Run opens a single window that is closed whichever way the run ends. If any
 * scene names were given, they are handed one by one to MapRenderRun, which builds its own host
 * and renderer for each run inside that window. Otherwise Run loads the scene made by Build, steps
 * it through a warm-up, then reports time and allocations over a fixed number of frames.
 */
using System.Diagnostics;
using System.Numerics;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Raylib = Raylib_cs.Raylib;
using Ravavad.Content.Demo;
using Ravavad.Content.Meshes;
using Ravavad.Desktop;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Maths;
using Ravavad.Platform.Render;
using Ravavad.Platform.Scenes;
using Ravavad.Platform.UI;
using Color = Ravavad.Platform.Render.Color;
using Image = Ravavad.Platform.UI.Image;
using Texture2D = Ravavad.Platform.Render.Texture2D;

namespace Ravavad.Bench;

/// <summary>
/// The window's renderer at 1280×720 without vertical sync. Alone: a scene of about 200 000
/// triangles, 200 lit spheres in fog under a sun and eight lamps, textured ground, smoke, a
/// tyre-mark trail and a panel of widgets. With <c>--scene NAME</c> (or <c>--scene maps</c> for
/// every map, and the garage when there is one): the game's own scene as it is driven, in
/// <see cref="MapRenderRun"/>; <c>--frames N</c> sets how many frames each run times and
/// <c>--scale PERCENT</c> the render scale (100) and <c>--runs start,cockpit,minute,minute_cockpit</c>
/// which of a map's four runs to take (all of them); <c>--shots FOLDER</c> keeps each run's last
/// frame there as RUN.png, the same frame on every build, for comparing how they look.
/// Needs a display (xvfb-run on a machine without one).
/// </summary>
public sealed class RenderBenchmark : IConfigurableBenchmark
{
    public string Name => "render";

    const int Width = 1280, Height = 720;
    const int WarmUpFrames = 120;
    const int MeasuredFrames = 600;

    /// <summary>
    /// An empty list selects the built-in scene. Names keep the order of the options, and a
    /// repeated name is measured again.
    /// </summary>
    readonly List<string> scenes = new();
    /// <summary>
    /// This and the three fields below are only passed to MapRenderRun, so they have no effect on
    /// the built-in scene, which uses the constants above.
    /// </summary>
    int sceneFrames = 300;
    int renderScale = GraphicsQuality.MaxRenderScale;
    MapRenderRun.Runs runs = MapRenderRun.Runs.All;
    string? shots;

    /// <summary>
    /// Returns null when all options were accepted, otherwise the message for the first one
    /// rejected. Values stored by earlier options stay set, so the object should not be run after
    /// an error.
    /// </summary>
    public string? Configure(IReadOnlyList<string> options)
    {
        for (int i = 0; i < options.Count; i++)
        {
            string option = options[i];
            // Options come in name and value pairs, so this check comes before the name is looked
            // at: a lone last word is reported as lacking a value even when it is unknown.
            if (i + 1 >= options.Count) return $"{option} needs a value";
            string value = options[++i];
            switch (option)
            {
                case "--scene":
                    if (value == "maps") scenes.AddRange(MapRenderRun.AllScenes());
                    else scenes.Add(value);
                    break;
                case "--frames":
                    // TryParse writes to the field even when it fails, leaving 0; only the
                    // returned error keeps that 0 from being used as a frame count.
                    if (!int.TryParse(value, out sceneFrames) || sceneFrames < 1) return $"--frames needs a whole number above 0, not '{value}'";
                    break;
                case "--scale":
                    if (!int.TryParse(value, out renderScale) || renderScale < GraphicsQuality.MinRenderScale || renderScale > GraphicsQuality.MaxRenderScale)
                        return $"--scale needs a percentage from {GraphicsQuality.MinRenderScale} to {GraphicsQuality.MaxRenderScale}, not '{value}'";
                    break;
                case "--runs":
                    if (!MapRenderRun.TryParseRuns(value, out runs))
                        return $"--runs needs a comma-separated list of start, cockpit, minute, minute_cockpit, not '{value}'";
                    break;
                case "--shots":
                    // Made absolute here, so the folder is settled against the directory that is
                    // current when options are read.
                    shots = Path.GetFullPath(value);
                    break;
                default:
                    return $"unknown option '{option}' (known: --scene NAME|maps, --frames N, --scale PERCENT, --runs LIST, --shots FOLDER)";
            }
        }
        return null;
    }

    public void Run(Report report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display; run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            Environment.ExitCode = 1;
            return;
        }
        using var host = new HeadlessHost();
        if (!FrameRenderer.OpenWindow(Width, Height, "Ravavad Drive render benchmark"))
        {
            Console.Error.WriteLine("render: could not open a window with OpenGL 3.3");
            Environment.ExitCode = 1;
            return;
        }
        try
        {
            // Both limits have to go: with either one in force, frames_per_second would show the
            // cap and not the cost of a frame.
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
            if (scenes.Count > 0)
            {
                var run = new MapRenderRun(report, sceneFrames, renderScale, runs, shots);
                // A name missing from the build list makes Run return false, but the remaining
                // scenes are still measured.
                foreach (var name in scenes)
                    if (!run.Run(name)) Environment.ExitCode = 1;
                return;
            }
            // Takes the size the window really got, which may differ from the one requested.
            var screen = Screen.Of(host.Loop);
            screen.Width = Raylib.GetScreenWidth();
            screen.Height = Raylib.GetScreenHeight();
            // Declared inside the try so that it is disposed before the finally block closes the
            // window, while its graphics context still exists.
            using var frame = new FrameRenderer(host.Loop, host.Log);
            long renderAllocated = 0;
            // Counts what drawing alone allocates on this thread, so it can be set against the
            // whole frame's figure, which also includes the simulation.
            host.Loop.RenderPhase = _ =>
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                frame.Draw();
                renderAllocated += GC.GetAllocatedBytesForCurrentThread() - start;
            };
            host.Load(Build, "RenderBench");

            const float dt = 1f / 60f;
            host.Step(WarmUpFrames, dt);
            var watch = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The callback has been adding to this since the first warm-up frame; without the
            // reset those bytes would be divided among the measured frames.
            renderAllocated = 0;
            host.Step(MeasuredFrames, dt);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Stop();

            report.Figure("frames_per_second", MeasuredFrames / watch.Elapsed.TotalSeconds);
            report.Figure("alloc_bytes_per_frame", (double)allocated / MeasuredFrames);
            report.Figure("render_alloc_bytes_per_frame", (double)renderAllocated / MeasuredFrames);
            report.Figure("triangles_per_frame", (long)frame.Triangles);
            report.Figure("draw_calls_per_frame", (long)frame.DrawCalls);
            report.Figure("resolution", $"{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static void Build(Scene scene)
    {
        var settings = scene.Service<RenderWorld>().Settings;
        // By distance, the sphere centres lie about 30 to 83 units from the camera, so the fog
        // range covers them.
        settings.Fog = true;
        settings.FogStart = 30f;
        settings.FogEnd = 160f;

        var sun = scene.CreateEntity("Sun");
        sun.LocalRotation = Euler.ToQuaternion(50f, -30f, 0f);
        sun.Add(new Light { Kind = LightKind.Directional, Intensity = 0.9f });

        var ground = new Material("ground", new Color(0.6f, 0.62f, 0.58f)) { MainTexture = Checker() };
        scene.CreateEntity("Ground").Add(new MeshRenderer(Primitives.Plane(300f, 64, 4f), ground));

        // 200 spheres of 960 triangles each, in a block the camera sees whole.
        var sphere = Primitives.Sphere(0.9f, 32, 16);
        var paints = new Material[6];
        for (int i = 0; i < paints.Length; i++)
            paints[i] = new Material("paint " + i, new Color(0.3f + 0.12f * i, 0.9f - 0.1f * i, 0.4f + 0.08f * (i % 3))) { Specular = 0.6f };
        for (int row = 0; row < 20; row++)
            for (int col = 0; col < 10; col++)
            {
                var e = scene.CreateEntity($"Sphere {row}-{col}");
                e.LocalPosition = new Vector3((col - 4.5f) * 3f, 1f, row * 3f);
                // Mesh and materials are shared by all spheres. The index shifts by one per row
                // and column, so direct neighbours never have the same paint.
                e.Add(new MeshRenderer(sphere, paints[(row + col) % paints.Length]));
            }

        for (int i = 0; i < 8; i++)
        {
            var lamp = scene.CreateEntity("Lamp " + i);
            // Two rows of four: x runs through -13.5, -4.5, 4.5 and 13.5, and the integer division
            // picks z 8 or 33. Lamp 5 gives 5 % 4 = 1 and 5 / 4 = 1, hence x -4.5, z 33.
            lamp.LocalPosition = new Vector3((i % 4 - 1.5f) * 9f, 3f, 8f + (i / 4) * 25f);
            lamp.Add(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.8f, 0.5f), Intensity = 1.5f, Range = 12f });
        }

        var chimney = scene.CreateEntity("Smoke");
        chimney.LocalPosition = new Vector3(0, 3f, 30f);
        // At 30 particles a second living 4 s, the cloud levels off at about 120.
        chimney.Add(new ParticleSystem { PlayOnEnable = true, EmissionRate = 30f, StartLifetime = 4f });

        var puck = scene.CreateEntity("Puck");
        puck.CreateChild("Marks").Add(new TrailRenderer { Emitting = true, Lifetime = 6f });
        // At 60 degrees a second a lap takes 6 s, the same as the trail's lifetime, so the marks
        // grow to about one full circle and then stay that long.
        puck.Add(new CirclingMarker { center = new Vector3(0, 0.05f, 25f), radius = 12f, degreesPerSecond = 60f });

        var cam = scene.CreateEntity("Camera");
        cam.LocalPosition = new Vector3(0, 22f, -22f);
        cam.LookAt(new Vector3(0, 0, 26f), Vector3.UnitY);
        cam.Add(new Camera { FieldOfView = 60f });

        var canvas = scene.CreateEntity("Canvas");
        canvas.Add(new Canvas());
        var panel = canvas.CreateChild("Panel").Add(new Image { Color = new Color(0, 0, 0, 0.6f), CornerRadius = 16f });
        // Offsets point inward from the anchored corner: (0, 1) goes with +30, -30, and the
        // button's (1, 0) with -40, +40.
        panel.Anchor(0, 1, new Vector2(30, -30), new Vector2(600, 140));
        panel.Entity.CreateChild("Label").Add(new TextLabel { Text = "Render benchmark\n200 spheres, 8 lamps" }).Stretch();
        var button = canvas.CreateChild("Button").Add(new Button());
        button.Anchor(1, 0, new Vector2(-40, 40), new Vector2(300, 100));
        button.Entity.CreateChild("Caption").Add(new TextLabel { Text = "Button" }).Stretch();
        canvas.CreateChild("Slider").Add(new Slider { Value = 0.4f }).Anchor(0, 0, new Vector2(40, 50), new Vector2(500, 40));
    }

    static Texture2D Checker()
    {
        var t = new Texture2D("checker", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.75f, 0.75f, 0.75f));
        return t;
    }
}
