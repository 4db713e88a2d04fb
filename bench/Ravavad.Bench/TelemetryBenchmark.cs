using System.Diagnostics;
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Platform.Input;
using Ravavad.Platform.Loop;
using Ravavad.Content.Scenes;
using Ravavad.Platform.Core;
using Ravavad.Platform.UI;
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
        var (microseconds, bytes) = RefreshCost(host, overlay, frames);
        report.Figure("overlay_update_ms_per_frame", microseconds / 1000.0);
        report.Figure("overlay_alloc_bytes_per_frame", bytes);
        report.Figure("overlay_widgets", Widgets(overlay.panel!, still: true));
        report.Figure("overlay_widgets_drawn_each_frame", Widgets(overlay.panel!, still: false));
    }

    /// <summary>The overlay's widgets on its still canvas, or on the canvases drawn every frame.</summary>
    static int Widgets(Entity panel, bool still)
    {
        var widgets = new List<Widget>();
        panel.GetComponentsInChildren(widgets, includeInactive: true);
        int n = 0;
        foreach (var w in widgets)
        {
            var canvas = w.Entity.GetComponentInParent<Canvas>();
            if (canvas != null && canvas.Still == still) n++;
        }
        return n;
    }

    /// <summary>
    /// Steps the map a frame at a time and times the overlay's refresh alone after each step:
    /// microseconds and bytes allocated per refresh, on average over the frames.
    /// </summary>
    internal static (double microseconds, double bytes) RefreshCost(HeadlessHost host, TelemetryOverlay overlay, int frames)
    {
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
        return (ticks * 1_000_000.0 / Stopwatch.Frequency / frames, (double)allocated / frames);
    }
}
