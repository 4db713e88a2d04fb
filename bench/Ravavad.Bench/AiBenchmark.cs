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
            var r = trial.RunLoop(float.TryParse(Environment.GetEnvironmentVariable("RAVAVAD_AI_SECONDS"), out var lim) ? lim : 1500f, FrameTime, trace ? t =>
            {
                var off = trial.OffRoadSeconds;
                if (t < nextTrace && off[0] + off[1] + off[2] + off[3] == 0) return;
                nextTrace = t + 1f;
                var d = trial.Driver;
                Console.Error.WriteLine($"t={t:0.0} wp={d.currentWaypoint} pos={trial.Car.Position} speed={trial.Body.speed:0} gas={d.gasDampen:0.00} angle={d.currentAngle:0} zone={d.isInsideBraking} gear={trial.Body.currentGear} off={off[0]:0.0}/{off[1]:0.0}/{off[2]:0.0}/{off[3]:0.0}");
            } : null);
            watch.Stop();
            Console.Error.WriteLine(r + $" [{watch.Elapsed.TotalSeconds:0.0} s wall]");
            if (trace)
            {
                var c = trial.Body.colliders;
                foreach (var w in new[] { c.FRWheel!, c.FLWheel!, c.RRWheel!, c.RLWheel! })
                {
                    w.GetGroundHit(out var hit);
                    Console.Error.WriteLine($"wheel {w.Entity.Name} grounded={w.isGrounded} hit={hit.collider?.Entity.Path} at {hit.point} rpm={w.rpm:0} susp={w.SuspensionPosition:0.00}");
                }
                var physics = Ravavad.Platform.Physics.PhysicsWorld.For(host.Scene!);
                for (int k = 0; k < 16; k++)
                    foreach (float h in new[] { 0.2f, 0.6f, 1.2f })
                    {
                        var dir = new System.Numerics.Vector3(MathF.Sin(k * MathF.PI / 8), 0, MathF.Cos(k * MathF.PI / 8));
                        var o = trial.Car.Position + new System.Numerics.Vector3(0, h - 0.5f, 0);
                        if (physics.Raycast(o, dir, out var rh, 4f) && !rh.Collider!.Entity.IsDescendantOf(trial.Car) && rh.Collider.Entity != trial.Car)
                            Console.Error.WriteLine($"ray {k} h{h}: {rh.Collider.Entity.Path} layer {rh.Collider.Entity.Layer} at {rh.Distance:0.00}");
                    }
                for (float fz = -2.5f; fz <= 2.51f; fz += 1f)
                {
                    var line = new System.Text.StringBuilder($"z{fz,5:0.0}: ");
                    for (float fx = -1.5f; fx <= 1.51f; fx += 0.5f)
                    {
                        var o = trial.Car.TransformPoint(new System.Numerics.Vector3(fx, 0, fz)) + new System.Numerics.Vector3(0, 5, 0);
                        line.Append(physics.Raycast(o, -System.Numerics.Vector3.UnitY, out var gh, 20f, 1 << 8) ? $"{gh.Point.Y:0.00}({gh.Collider!.Entity.Name[..Math.Min(6, gh.Collider.Entity.Name.Length)]}) " : "--- ");
                    }
                    Console.Error.WriteLine(line);
                }
                Console.Error.WriteLine($"up={trial.Car.Up} forward={trial.Car.Forward} vel={trial.Body.playerRB!.Velocity} target={trial.Driver.waypoints![trial.Driver.currentWaypoint].Position}");
            }
            report.Figure("loop_s_" + map, r.Completed ? r.Seconds : double.NaN);
            report.Figure("max_off_road_s_" + map, r.MaxOffRoadSeconds);
            report.Figure("zone_speed_ratio_" + map, r.ZoneSpeedRatio);
            report.Figure("rollovers_" + map, r.Rollovers);
        }
    }

    static int? CarChoice() => int.TryParse(Environment.GetEnvironmentVariable("RAVAVAD_AI_CAR"), out int c) ? c : null;
}
