using System.Diagnostics;
using Ravavad.Content.Maps;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;

namespace Ravavad.Bench;

/// <summary>Builds and opens each map headless: how long it takes and how many triangles it draws.</summary>
public sealed class MapsBenchmark : IBenchmark
{
    public string Name => "maps";

    public void Run(Report report)
    {
        var list = MapScenes.All.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            using var host = new HeadlessHost();
            var watch = Stopwatch.StartNew();
            var scene = host.Load(list, i);
            watch.Stop();
            var renderers = new List<MeshRenderer>();
            scene.FindAll(renderers);
            long triangles = 0;
            foreach (var r in renderers) triangles += r.Mesh?.TriangleCount ?? 0;
            report.Figure("load_ms_" + list[i].Name, watch.Elapsed.TotalMilliseconds);
            report.Figure("triangles_" + list[i].Name, triangles);
        }
    }
}
