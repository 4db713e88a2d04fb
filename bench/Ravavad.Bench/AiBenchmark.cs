using System.Diagnostics;
using Ravavad.AI;
using Ravavad.Content.Maps;
using Ravavad.TestSupport;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Run;
using Ravavad.Vehicle;

namespace Ravavad.Bench;

/// <summary>
/// The AI traffic, in frames of 1/60 s with physics steps of 1/50 s, every map opened as the
/// game opens it (its world, the race display, the player's car parked at its start):
/// <list type="bullet">
/// <item>on each of the five maps with a route, the AI car it draws drives one full loop: game
/// seconds for the loop, the longest time a wheel spent off the road, the mean speed inside the
/// braking zones over maximumSpeed, and rollovers;</item>
/// <item>the downhill map at sunrise with the player's car under full throttle (pedal held, no
/// steering) and the AI car driving: game seconds per wall second over 60 s, after 10 s of warm-up,
/// and the bytes a frame allocated meanwhile (the race display's stopwatch, drift score and
/// dashboard running);</item>
/// <item>20 AI cars on the airport route at once (one spawned, 19 more placed behind it), after
/// 20 s of warm-up: physics steps per wall second over 60 s; then the bytes allocated per frame
/// over 60 s more with the stopwatch switched off (with the gear changes begun meanwhile, which
/// run again on ended sequences and allocate nothing), and with it on over the first 60 s.</item>
/// </list>
/// RAVAVAD_AI_MAPS (comma-separated scene names) runs only the loops of those maps, "none" only
/// the last two parts; RAVAVAD_AI_CAR (0..3) drives that AI template instead of the drawn one.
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
            if (!string.IsNullOrEmpty(only) && Array.IndexOf(only.Split(','), map) < 0) continue;
            using var host = new HeadlessHost();
            var trial = AiRouteTrial.Open(host, map, int.TryParse(Environment.GetEnvironmentVariable("RAVAVAD_AI_CAR"), out int car) ? car : null);
            var r = trial.RunLoop(1500f, FrameTime);
            Console.Error.WriteLine(r);
            report.Figure("loop_s_" + map, r.Completed ? r.Seconds : double.NaN);
            report.Figure("max_off_road_s_" + map, r.MaxOffRoadSeconds);
            report.Figure("zone_speed_ratio_" + map, r.ZoneSpeedRatio);
            report.Figure("rollovers_" + map, r.Rollovers);
        }
        if (!string.IsNullOrEmpty(only) && only != "none") return;
        PlayerAndAi(report);
        TwentyCars(report);
    }

    static void PlayerAndAi(Report report)
    {
        using var host = new HeadlessHost();
        AiRouteTrial.Open(host, MapScenes.VararSunriseDH);
        var players = new List<PlayerCarController>();
        host.Scene!.FindAll(players);
        var gas = players[0].gasPedal!;
        gas.isPressed = true;
        gas.sensitivity = 0f;
        gas.dampenPress = 1f;
        host.StepSeconds(10f, FrameTime);
        const int frames = 60 * 60;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(frames, FrameTime);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Figure("sim_speedup_player_and_ai", frames * FrameTime / watch.Elapsed.TotalSeconds);
        report.Figure("alloc_bytes_per_frame_player_and_ai", (double)allocated / frames);
    }

    const int Frames = 60 * 60;

    /// <summary>Runs 60 s of frames; the bytes allocated meanwhile, and the gear changes begun.</summary>
    static long Measure(HeadlessHost host, List<CarController> bodies, GearState[] last, ref int shifts)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++)
        {
            host.Step(1, FrameTime);
            for (int b = 0; b < bodies.Count; b++)
            {
                var state = bodies[b].gearState;
                if (state == GearState.Changing && last[b] != GearState.Changing) shifts++;
                last[b] = state;
            }
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static void TwentyCars(Report report)
    {
        using var host = new HeadlessHost();
        var first = AiRouteTrial.Open(host, MapScenes.AirportMap);
        var manager = host.Scene!.Find(AiTraffic.ManagerName)!.GetComponent<AIGameManager>()!;
        // The rest queue up behind the first on the runway lane, each with its own body.
        var at = first.Car.Position;
        var rotation = first.Car.Rotation;
        for (int i = 1; i < 20; i++)
            host.Scene.Instantiate(manager.cars![i % manager.cars.Count]!, at + first.Car.Forward * (-9f * i), rotation);
        host.StepSeconds(20f, FrameTime);

        var bodies = new List<CarController>();
        host.Scene.FindAll(bodies);
        var last = new GearState[bodies.Count];
        int shifts = 0;
        long steps0 = host.Time.PhysicsStepCount;
        var watch = Stopwatch.StartNew();
        long withStopwatch = Measure(host, bodies, last, ref shifts);
        watch.Stop();
        report.Figure("steps_per_second_20_ai", (host.Time.PhysicsStepCount - steps0) / watch.Elapsed.TotalSeconds);

        // The race display's stopwatch writes its text every frame; without it, what is left is
        // the traffic's own (and the player's parked car's).
        var timers = new List<TimerWatch>();
        host.Scene.FindAll(timers);
        foreach (var t in timers) t.Enabled = false;
        int trafficShifts = 0;
        long traffic = Measure(host, bodies, last, ref trafficShifts);
        var drivers = new List<AiCarController>();
        host.Scene.FindAll(drivers);
        report.Figure("alloc_bytes_per_frame", (double)traffic / Frames);
        report.Figure("gear_changes_while_measured", trafficShifts);
        report.Figure("alloc_bytes_per_frame_with_stopwatch", (double)withStopwatch / Frames);
        report.Figure("ai_cars_driving", drivers.Count);
    }
}
