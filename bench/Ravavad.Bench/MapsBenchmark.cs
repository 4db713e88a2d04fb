using System.Diagnostics;
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;

namespace Ravavad.Bench;

/// <summary>
/// Opens each map headless as the game does — its world, its race display and the player's car —
/// and counts until the car can be driven: building the scene, activating it, and the first two
/// frames, in which the car is placed and the physics world takes in the map's colliders.
/// Also how many triangles the map draws, and how long the garage takes to open. The first map is
/// opened once unmeasured beforehand, so the times are those of compiled code rather than of the
/// first compilation.
/// </summary>
public sealed class MapsBenchmark : IBenchmark
{
    public string Name => "maps";

    /// <summary>The first frames, in which the car is placed and the physics takes in the map, against the median of the frames after them.</summary>
    const int FirstFrames = 3;
    const int SteadyFrames = 60;

    public void Run(Report report)
    {
        using (var warm = new HeadlessHost())
        {
            warm.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.All[0].Name));
            warm.Step(2, 0.02f);
        }
        foreach (var map in MapScenes.All)
        {
            int index = BuildList.IndexOf(map.Name);
            using var host = new HeadlessHost();
            var watch = Stopwatch.StartNew();
            var scene = host.Load(BuildList.Scenes, index);
            double built = watch.Elapsed.TotalMilliseconds;
            var frames = new double[FirstFrames + SteadyFrames];
            for (int i = 0; i < frames.Length; i++)
            {
                if (i == 2) watch.Stop();
                long start = Stopwatch.GetTimestamp();
                host.Step(1, 0.02f);
                frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            double first = Math.Max(frames[0], Math.Max(frames[1], frames[2]));
            var steady = frames[FirstFrames..];
            Array.Sort(steady);
            Console.Error.WriteLine($"{map.Name}: built and activated {built:0.0} ms, frames 0-2 {frames[0]:0.00} {frames[1]:0.00} {frames[2]:0.00} ms, steady {steady[SteadyFrames / 2]:0.00} ms");
            var renderers = new List<MeshRenderer>();
            scene.FindAll(renderers);
            long triangles = 0;
            // Only what draws: merged pieces are disabled beside the chunks that hold their triangles.
            foreach (var r in renderers) if (r.Enabled) triangles += r.Mesh?.TriangleCount ?? 0;
            report.Figure("load_ms_" + map.Name, watch.Elapsed.TotalMilliseconds);
            report.Figure("first_frame_ms_" + map.Name, first);
            report.Figure("steady_frame_ms_" + map.Name, steady[SteadyFrames / 2]);
            report.Figure("triangles_" + map.Name, triangles);
        }
        Garage(report);
    }

    /// <summary>The garage the same way: its 50 display models with their panels, up to its second frame.</summary>
    static void Garage(Report report)
    {
        using var host = new HeadlessHost();
        var watch = Stopwatch.StartNew();
        host.Load(BuildList.Scenes, BuildList.IndexOf(Content.Garage.GarageScene.Name));
        host.Step(2, 0.02f);
        watch.Stop();
        report.Figure("load_ms_Garage", watch.Elapsed.TotalMilliseconds);

        // Then its steady frame, with a finger turning the car: nothing should be allocated.
        host.Loop.Input.PointerDown(0, new System.Numerics.Vector2(900f, 500f));
        host.Step(30, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 300;
        for (int i = 0; i < frames; i++)
        {
            host.Loop.Input.PointerMoved(0, new System.Numerics.Vector2(900f + i % 100, 500f));
            host.Step(1, 1f / 60f);
        }
        report.Figure("allocated_bytes_per_frame_Garage", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }
}
