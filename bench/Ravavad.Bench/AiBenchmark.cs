using System.Diagnostics;
using Ravavad.Content.Maps;
using Ravavad.Platform.Loop;

namespace Ravavad.Bench;

/// <summary>
/// The AI traffic: on each of the five maps with a route, the AI car drives one full loop
/// (game seconds, longest time a wheel spent off the road, mean speed inside braking zones as
/// a fraction of maximumSpeed, rollovers). Frames of 1/60 s, physics steps of 1/50 s.
/// </summary>
public sealed class AiBenchmark : IBenchmark
{
    public string Name => "ai";

    const float FrameTime = 1f / 60f;

    public void Run(Report report)
    {
        var only = Environment.GetEnvironmentVariable("RAVAVAD_AI_MAPS");
        foreach (var map in new[] { MapScenes.AirportMap, MapScenes.VararSunriseDH, MapScenes.VararNightDH, MapScenes.VararSunriseUH, MapScenes.VararNightUH })
        {
            if (!string.IsNullOrEmpty(only) && !only.Split(',').Contains(map)) continue;
            using var host = new HeadlessHost();
            var trial = AiRouteTrial.Open(host, map, CarChoice());
            var watch = Stopwatch.StartNew();
            bool trace = Environment.GetEnvironmentVariable("RAVAVAD_AI_TRACE") == "1";
            float nextTrace = 0;
            var r = trial.RunLoop(1500f, FrameTime, trace ? t =>
            {
                var off = trial.OffRoadSeconds;
                if (t < nextTrace && off[0] + off[1] + off[2] + off[3] == 0) return;
                nextTrace = t + 1f;
                var d = trial.Driver;
                Console.Error.WriteLine($"t={t:0.0} wp={d.currentWaypoint} pos={trial.Car.Position} speed={trial.Body.speed:0} gas={d.gasDampen:0.00} angle={d.currentAngle:0} zone={d.isInsideBraking} gear={trial.Body.currentGear} off={off[0]:0.0}/{off[1]:0.0}/{off[2]:0.0}/{off[3]:0.0}");
            } : null);
            watch.Stop();
            Console.Error.WriteLine(r + $" [{watch.Elapsed.TotalSeconds:0.0} s wall]");
            report.Figure("loop_s_" + map, r.Completed ? r.Seconds : double.NaN);
            report.Figure("max_off_road_s_" + map, r.MaxOffRoadSeconds);
            report.Figure("zone_speed_ratio_" + map, r.ZoneSpeedRatio);
            report.Figure("rollovers_" + map, r.Rollovers);
        }
    }

    static int? CarChoice() => int.TryParse(Environment.GetEnvironmentVariable("RAVAVAD_AI_CAR"), out int c) ? c : null;
}
