using System.Diagnostics;
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Platform.Input;
using Ravavad.Platform.Loop;
using Ravavad.Content.Scenes;
using Ravavad.Run;

namespace Ravavad.Bench;

/// <summary>
/// The telemetry overlay's own cost: the airport map headless, the car at full throttle in a
/// hard right turn, the overlay shown. Over 1200 frames (after 300 of warm-up) the time and
/// allocation of the overlay's per-frame update are counted alone, around each call; the
/// drawing of its widgets belongs to the render benchmarks.
/// </summary>
public sealed class TelemetryBenchmark : IBenchmark
{
    public string Name => "telemetry";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Step(2);
        var overlays = new List<TelemetryOverlay>();
        host.Scene!.FindAll(overlays);
        var overlay = overlays[0];
        host.Loop.Input.SetKey(KeyCode.W, true);
        host.Loop.Input.SetKey(KeyCode.D, true);
        overlay.Toggle();
        host.Step(300);

        const int frames = 1200;
        long ticks = 0, allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            overlay.Refresh();
            ticks += Stopwatch.GetTimestamp() - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        report.Figure("overlay_update_ms_per_frame", FrameTimings.Milliseconds(ticks) / frames);
        report.Figure("overlay_alloc_bytes_per_frame", (double)allocated / frames);
        report.Figure("overlay_widgets", overlay.graphBars.Length + overlay.wheels.Length * (2 * TelemetryDisplay.CurveDots + 6) + 2);
    }
}
