using System.Diagnostics;
using System.Numerics;
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Platform.Scenes;
using Ravavad.Run;
using Ravavad.Vehicle;

namespace Ravavad.Bench;

/// <summary>
/// An hour of game time on each map, headless and as fast as the loop runs (frames of 1/60 s):
/// the player's car drives itself along the road ahead, steering for the middle of the road 20 m
/// in front of it with a slow weave on top, at a steady throttle eased off above 25 m/s. A car held
/// still for 1.5 s (nosed into a lamp post or a wall) backs away for 2.5 s; one that stands still
/// for 8 s all the same is rescued as the player would (the rescue button); a finished run is
/// restarted from the finish screen. Every game minute the benchmark counts what could grow
/// without bound: the scenes' entities, live particles, tyre-mark points, log lines and the
/// managed heap after a collection, and every second whether the car is still over the ground.
/// The figures per map are those counts after the first 10 minutes and at the end (growth
/// between them is what would run away), their highest minute, the rescues and restarts, the
/// seconds the car spent away from the ground, and how much faster than real time it ran.
/// Restarts and rescues can be forced every so many game seconds, to see whether anything grows
/// with each; the trace prints every minute's counts with the AI car drawn, the kept ghost's size
/// and the live heap by generation.
/// </summary>
public sealed class SoakBenchmark : IConfigurableBenchmark
{
    public string Name => "soak";

    const float FrameTime = 1f / 60f;
    float minutes = 60f;
    // Restarts and rescues forced every so many game seconds (0: only as the run asks), to see
    // whether anything grows per restart or per rescue; with --trace each minute's counts print.
    float restartEvery, rescueEvery;
    bool trace;
    readonly List<string> maps = new();

    public string? Configure(IReadOnlyList<string> options)
    {
        for (int i = 0; i < options.Count; i++)
        {
            string option = options[i];
            if (option == "--trace") { trace = true; continue; }
            if (i + 1 >= options.Count) return $"{option} needs a value";
            string value = options[++i];
            switch (option)
            {
                case "--map":
                    if (MapScenes.All.All(m => m.Name != value)) return $"no map '{value}' (maps: {string.Join(", ", MapScenes.All.Select(m => m.Name))})";
                    maps.Add(value);
                    break;
                case "--minutes":
                    if (!float.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out minutes) || !(minutes >= 1f) || minutes > 600f)
                        return $"--minutes needs a number of game minutes from 1 to 600, not '{value}'";
                    break;
                case "--restart-every":
                case "--rescue-every":
                    if (!float.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out float every) || !(every >= 1f))
                        return $"{option} needs a number of game seconds of at least 1, not '{value}'";
                    if (option == "--restart-every") restartEvery = every; else rescueEvery = every;
                    break;
                default:
                    return $"unknown option '{option}' (known: --map NAME, --minutes N, --restart-every S, --rescue-every S, --trace)";
            }
        }
        return null;
    }

    public void Run(Report report)
    {
        var names = maps.Count > 0 ? maps : MapScenes.All.Select(m => m.Name).ToList();
        foreach (var map in names) Soak(map, report);
    }

    /// <summary>What is counted each game minute.</summary>
    readonly record struct Counts(long Entities, long Particles, long MarkPoints, long LogLines, double HeapMb);

    void Soak(string map, Report report)
    {
        using var host = new HeadlessHost();
        long logLines = 0;
        host.Log.Written += _ => logLines++;
        host.Load(BuildList.Scenes, BuildList.IndexOf(map));
        var driver = new Driver(host);

        int frames = (int)MathF.Round(minutes * 60f / FrameTime);
        int framesPerMinute = (int)MathF.Round(60f / FrameTime);
        int tenMinutes = Math.Min(frames, 10 * framesPerMinute);
        Counts atTen = default, last = default, highest = default;
        int offGroundSeconds = 0, restarts = 0, minute = 0, restartedAt = int.MinValue / 2;
        bool countDue = false;
        var watch = Stopwatch.StartNew();
        for (int frame = 1; frame <= frames; frame++)
        {
            driver.Drive(frame * FrameTime);
            host.Step(1, FrameTime);
            bool restarted = host.Loop.Time.TimeScale == 0f && driver.Restart()
                || restartEvery > 0f && frame % (int)MathF.Round(restartEvery / FrameTime) == 0 && driver.Restart();
            if (restarted) { restarts++; restartedAt = frame; }
            if (rescueEvery > 0f && frame % (int)MathF.Round(rescueEvery / FrameTime) == 0) driver.Rescue();
            if (frame % 60 == 0 && !driver.OverGround()) offGroundSeconds++;
            if (frame % framesPerMinute == 0) countDue = true;
            // For a frame or two after a restart the new scene's building leaves some 19 MB on the
            // mountain maps that the next frame frees: a minute's count waits until that has gone.
            if (!countDue || frame - restartedAt <= 3 && frame < frames) continue;
            countDue = false;
            minute++;
            last = Count(host, logLines);
            highest = new Counts(Math.Max(highest.Entities, last.Entities), Math.Max(highest.Particles, last.Particles),
                Math.Max(highest.MarkPoints, last.MarkPoints), last.LogLines, Math.Max(highest.HeapMb, last.HeapMb));
            if (minute * framesPerMinute == tenMinutes || frame == tenMinutes) atTen = last;
            if (trace)
            {
                double ghostMb = 0, best = 0;
                foreach (var e in BestTimes.Of(host.Loop).All) { ghostMb += (e.Ghost?.Capacity ?? 0) * GhostPath.Stride * 4 / (1024.0 * 1024.0); best = e.Seconds; }
                var managers = new List<Ravavad.AI.AIGameManager>();
                host.Scene?.FindAll(managers);
                string ai = managers.Count == 0 || managers[0].cars == null ? "none" : managers[0].index.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Console.WriteLine($"{map} minute {minute}: AI car {ai}, entities {last.Entities}, particles {last.Particles}, mark points {last.MarkPoints}, log lines {last.LogLines}, heap {last.HeapMb:0.000} MB, restarts {restarts}, rescues {driver.Rescues}, best {best:0.0} s, ghost {ghostMb:0.000} MB, heap less ghost {last.HeapMb - ghostMb:0.000} MB, {Generations()}");
            }
        }
        watch.Stop();

        string p = map + "_";
        report.Figure(p + "game_minutes", minutes);
        report.Figure(p + "speedup", frames * FrameTime / watch.Elapsed.TotalSeconds);
        report.Figure(p + "entities_10min", atTen.Entities);
        report.Figure(p + "entities_end", last.Entities);
        report.Figure(p + "entities_max", highest.Entities);
        report.Figure(p + "particles_10min", atTen.Particles);
        report.Figure(p + "particles_end", last.Particles);
        report.Figure(p + "particles_max", highest.Particles);
        report.Figure(p + "mark_points_10min", atTen.MarkPoints);
        report.Figure(p + "mark_points_end", last.MarkPoints);
        report.Figure(p + "mark_points_max", highest.MarkPoints);
        report.Figure(p + "log_lines_10min", atTen.LogLines);
        report.Figure(p + "log_lines_end", last.LogLines);
        report.Figure(p + "heap_mb_10min", atTen.HeapMb);
        report.Figure(p + "heap_mb_end", last.HeapMb);
        report.Figure(p + "heap_mb_max", highest.HeapMb);
        report.Figure(p + "distance_km", driver.Distance / 1000f);
        report.Figure(p + "rescues", driver.Rescues);
        report.Figure(p + "restarts", restarts);
        report.Figure(p + "seconds_off_ground", offGroundSeconds);
    }

    static Counts Count(HeadlessHost host, long logLines)
    {
        long entities = 0, particles = 0, points = 0;
        var systems = new List<ParticleSystem>();
        var trails = new List<TrailRenderer>();
        foreach (var scene in new[] { host.Scenes.Persistent, host.Scene })
        {
            if (scene == null) continue;
            foreach (var root in scene.Roots) entities += CountTree(root);
            systems.Clear();
            scene.FindAll(systems);
            foreach (var s in systems) particles += s.AliveCount;
            trails.Clear();
            scene.FindAll(trails);
            foreach (var t in trails) points += t.PointCount;
        }
        double heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        return new Counts(entities, particles, points, logLines, heap);
    }

    /// <summary>The last full collection's live bytes by generation, and its fragmentation.</summary>
    static string Generations()
    {
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var g = info.GenerationInfo;
        const double mb = 1024.0 * 1024.0;
        return $"gen2 {(g[2].SizeAfterBytes - g[2].FragmentationAfterBytes) / mb:0.000} MB, large {(g[3].SizeAfterBytes - g[3].FragmentationAfterBytes) / mb:0.000} MB, pinned {(g[4].SizeAfterBytes - g[4].FragmentationAfterBytes) / mb:0.000} MB, fragmentation {info.FragmentedBytes / mb:0.000} MB";
    }

    static long CountTree(Entity e)
    {
        long n = 1;
        foreach (var child in e.Children) n += CountTree(child);
        return n;
    }

    /// <summary>Drives the player's car of the open scene, finding it again after a restart.</summary>
    sealed class Driver(HeadlessHost host)
    {
        PlayerCarController? car;
        CarRescue? rescue;
        RigidBody? body;
        float stillSince, backingUntil = float.NegativeInfinity;
        // A car held still this long backs away for so long, as a player would.
        const float BlockedAfter = 1.5f, BackingFor = 2.5f;
        Vector3 lastPosition;
        public float Distance;
        public int Rescues;

        bool Find()
        {
            if (car != null && !car.Entity.IsDestroyed && car.Entity.Scene == host.Scene) return true;
            car = null;
            var cars = new List<PlayerCarController>();
            host.Scene?.FindAll(cars, includeInactive: false);
            if (cars.Count == 0) return false;
            car = cars[0];
            rescue = car.Entity.GetComponent<CarRescue>();
            body = car.Entity.GetComponent<RigidBody>();
            // The script holds the controls as a finger would, at exact values.
            foreach (var b in new[] { car.gasPedal!, car.brakePedal!, car.leftButton!, car.rightButton! }) { b.sensitivity = 0f; b.isPressed = true; b.dampenPress = 0f; }
            lastPosition = car.Entity.Position;
            stillSince = -1f;
            return true;
        }

        public void Drive(float time)
        {
            if (!Find() || body == null) return;
            var position = car!.Entity.Position;
            var forward = car.Entity.Forward;
            Distance += Vector3.Distance(position, lastPosition) < 50f ? Vector3.Distance(position, lastPosition) : 0f;
            lastPosition = position;
            float steer = 0.15f * MathF.Sin(2f * MathF.PI * time / 9f);
            if (rescue?.ground is { } ground && ground.TryNearestRoadPoint(position + forward * 20f, out var point, out _))
            {
                // The nearest road point keeps the look-ahead's offset across the road, which lets
                // the weave carry the car over the kerb into the lamp posts: aim for the middle.
                if (ground is RoadRescue map && map.Roads.TryRoadAt(point, out var across))
                    point -= RoadPath.RightOf(across.Direction) * across.Lateral;
                var to = point - position;
                float angle = MathF.Atan2(forward.X * to.Z - forward.Z * to.X, forward.X * to.X + forward.Z * to.Z);
                // Positive turns right: the road point lies clockwise of the heading seen from above.
                steer += Math.Clamp(-angle / 0.5f, -1f, 1f);
            }
            float speed = body.Velocity.Length();
            // Nosed into a lamp post or a wall, the car backs away with the wheel the other way.
            if (stillSince >= 0f && time - stillSince > BlockedAfter && backingUntil < stillSince) backingUntil = time + BackingFor;
            bool backing = time < backingUntil;
            if (backing) steer = -steer;
            steer = Math.Clamp(steer, -1f, 1f);
            car.rightButton!.dampenPress = MathF.Max(0f, steer);
            car.leftButton!.dampenPress = MathF.Max(0f, -steer);
            car.gasPedal!.dampenPress = backing || speed > 25f ? 0f : 0.7f;
            car.brakePedal!.dampenPress = backing ? 0.7f : 0f;

            if (speed > 1f) stillSince = -1f;
            else if (stillSince < 0f) stillSince = time;
            else if (time - stillSince > 8f && rescue != null)
            {
                rescue.RescueNow();
                Rescues++;
                stillSince = -1f;
            }
        }

        Scene? restarted;

        public void Rescue()
        {
            if (!Find() || rescue == null) return;
            rescue.RescueNow();
            Rescues++;
        }

        /// <summary>On the finish screen: restart the run as the player would (once; the scene loads at the frame's end).</summary>
        public bool Restart()
        {
            if (restarted != null && restarted == host.Scene) return false;
            restarted = host.Scene;
            var menus = new List<PauseMenuScript>();
            host.Scene?.FindAll(menus);
            if (menus.Count == 0) return false;
            menus[0].Restart();
            return true;
        }

        public bool OverGround()
        {
            if (body == null || host.Scene == null) return true;
            var p = body.Position;
            return PhysicsWorld.For(host.Scene).Raycast(new Vector3(p.X, p.Y + 50f, p.Z), -Vector3.UnitY, out _, 5000f, GameLayers.GroundMask);
        }
    }
}
