using System.Diagnostics;
using System.Numerics;
using Ravavad.Content;
using Ravavad.Content.Scenes;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Content.Geometry;
using Ravavad.Platform.Physics;
using Ravavad.Platform.UI;
using Ravavad.TestSupport;
using Ravavad.Run;
using Ravavad.Vehicle;

namespace Ravavad.Bench;

/// <summary>
/// The reference player car under full throttle, steered in a gentle weave, for 120 simulated
/// seconds on the flat test ground: frames of 1/60 s, physics steps of 1/50 s. Allocations are
/// counted over the last 30 s, by which time the car cruises in top gear; gear-change requests
/// in that window are counted too. A first, unmeasured drive
/// of 20 s warms the code up, so the speed-up is that of compiled code. A ghost car drives a
/// recorded 120 s path beside the car and the best-times keeper records the run, so the
/// allocation figure covers them; their own cost per frame (a pose read from the path and set
/// on the ghost, and a pose recorded per physics step) is timed apart as ghost_us_per_frame.
/// The drift score runs on the car, and the telemetry overlay is shown from the first frame, so
/// the allocation figure covers them too. Then the overlay on the airport map and the drawing of
/// the overlay and of the ghost are measured (see <see cref="GhostAndOverlayCost"/>), all four
/// summed as ghost_and_overlay_ms_per_frame.
/// </summary>
public sealed class DriveBenchmark : IBenchmark
{
    public string Name => "drive";

    const float FrameTime = 1f / 60f;
    const int Frames = 120 * 60;
    const int MeasuredFrom = 90 * 60;

    /// <summary>The right-hand steering button's value at a time: a slight right bias and a slow weave.</summary>
    public static float Steering(float seconds) => 0.05f + 0.1f * MathF.Sin(2f * MathF.PI * seconds / 7f);

    public void Run(Report report)
    {
        Drive(20 * 60, null);
        Drive(Frames, report);
    }

    static void Drive(int frames, Report? report)
    {
        using var host = new HeadlessHost();
        Entity root = null!;
        TelemetryOverlay overlay = null!;
        host.Load(scene =>
        {
            // Large enough that 120 s near top speed stays on it.
            FlatGround.Create(scene, size: 20000f, tile: 500f);
            root = scene.Instantiate(ReferenceVehicles.PlayerCar(), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            var manager = scene.CreateEntity("Manager").Add(new Game_Manager { car = root });
            scene.CreateEntity("Best Times").Add(new BestRunKeeper { manager = manager });
            scene.CreateEntity("Ghost").Add(new GhostCar { path = GhostPathOf(Frames * FrameTime) });
            // The drift score on a display of its own: the overlay finds the car through it.
            var display = scene.CreateEntity("Drift display");
            TextLabel Label(string name) => display.CreateChild(name).Add(new TextLabel());
            scene.CreateEntity("Drift").Add(new DriftManager
            {
                playerRB = root.GetComponent<RigidBody>(),
                totalScoreText = Label("Total"), finalTotalScoreText = Label("Final total"),
                currentScoreText = Label("Current"), factorText = Label("Factor"), driftAngleText = Label("Angle"),
                driftingObject = display.CreateChild("Drifting"),
            });
            overlay = TelemetryDisplay.AddTo(scene);
        });
        var car = root.GetComponent<PlayerCarController>()!;
        var gas = car.gasPedal!;
        var right = car.rightButton!;
        // The script holds the pedals as a finger would, at exact values.
        gas.isPressed = right.isPressed = true;
        gas.sensitivity = right.sensitivity = 0f;
        gas.dampenPress = 1f;

        int topGear = car.gearRatios.Length - 1;
        float topGearAt = float.NaN, topSpeed = 0f;
        int requestsMeasured = 0;
        var previous = car.gearState;
        long allocatedBefore = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (i == MeasuredFrom) allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            right.dampenPress = Steering(i * FrameTime);
            host.Step(1, FrameTime);
            if (i == 0) overlay.Toggle();
            if (car.currentGear == topGear && float.IsNaN(topGearAt)) topGearAt = (i + 1) * FrameTime;
            if (i >= MeasuredFrom && car.gearState == GearState.CheckingChange && previous != GearState.CheckingChange) requestsMeasured++;
            previous = car.gearState;
            topSpeed = MathF.Max(topSpeed, car.speed);
        }
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        watch.Stop();
        if (report == null) return;

        report.Figure("sim_speedup", Frames * FrameTime / watch.Elapsed.TotalSeconds);
        report.Figure("alloc_bytes_per_frame", (double)allocated / (Frames - MeasuredFrom));
        report.Figure("top_gear_reached", car.currentGear == topGear ? "true" : "false");
        report.Figure("top_gear_at_s", topGearAt);
        report.Figure("gear_requests_in_last_30_s", requestsMeasured);
        report.Figure("top_speed_kmh", topSpeed);
        double ghostUs = GhostMicroseconds();
        report.Figure("ghost_us_per_frame", ghostUs);
        report.Figure("faults_logged", host.Log.Recent.Count(e => e.Level == LogLevel.Error));
        GhostAndOverlayCost.Measure(report, ghostUs);
    }

    /// <summary>A path at 50 samples a second, weaving along +z.</summary>
    static GhostPath GhostPathOf(float seconds)
    {
        int n = (int)(seconds / GameTime.DefaultFixedDeltaTime) + 1;
        var path = new GhostPath(n);
        for (int i = 0; i < n; i++)
        {
            float t = i * GameTime.DefaultFixedDeltaTime;
            path.Add(t, new Vector3(MathF.Sin(t), 0.5f, 30f * t), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f * MathF.Sin(t)));
        }
        return path;
    }

    /// <summary>The ghost's work for one frame of 1/60 s, the fastest of ten rounds over the whole path.</summary>
    static double GhostMicroseconds()
    {
        var path = GhostPathOf(Frames * FrameTime);
        var recording = new GhostPath(path.Capacity);
        var ghost = new Entity("Ghost");
        double best = double.MaxValue;
        for (int round = 0; round < 10; round++)
        {
            recording.Clear();
            int cursor = 0;
            float recorded = 0f;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++)
            {
                float t = i * FrameTime;
                path.Sample(t, ref cursor, out var position, out var rotation);
                ghost.Position = position;
                ghost.Rotation = rotation;
                // Physics steps of 1/50 s: one or two recorded poses per frame.
                while (recorded <= t)
                {
                    recording.Add(recorded, position, rotation);
                    recorded += GameTime.DefaultFixedDeltaTime;
                }
            }
            watch.Stop();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds * 1000.0 / Frames);
        }
        return best;
    }
}
