using System.Diagnostics;
using System.Numerics;
using Ravavad.Content;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Content.Geometry;
using Ravavad.Platform.Physics;
using Ravavad.TestSupport;
using Ravavad.Vehicle;

namespace Ravavad.Bench;

/// <summary>
/// The reference player car under full throttle, steered in a gentle weave, for 120 simulated
/// seconds on the flat test ground: frames of 1/60 s, physics steps of 1/50 s. Allocations are
/// counted over the last 30 s, by which time the car cruises in top gear; gear-change requests
/// in that window (which may allocate their sequence) are counted too. A first, unmeasured drive
/// of 20 s warms the code up, so the speed-up is that of compiled code.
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
        host.Load(scene =>
        {
            // Large enough that 120 s near top speed stays on it.
            FlatGround.Create(scene, size: 20000f, tile: 500f);
            root = scene.Instantiate(ReferenceVehicles.PlayerCar(), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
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
        report.Figure("faults_logged", host.Log.Recent.Count(e => e.Level == LogLevel.Error));
    }
}
