using System.Diagnostics;
using System.Numerics;
using Ravavad.Platform.Loop;
using Ravavad.Content.Geometry;
using Ravavad.Platform.Physics;
using Ravavad.TestSupport;

namespace Ravavad.Bench;

/// <summary>
/// The reference car's figures (rest, launch, braking, cornering) and the cost of the physics
/// step: bytes allocated per step and steps per second with 1 and 20 cars driving circles on
/// the test ground. The cost is that of the scene's physics world stepping (wheels, bodies,
/// triggers), measured after a warm-up of whole frames.
/// </summary>
public sealed class RefCarBenchmark : IBenchmark
{
    public string Name => "refcar";

    const int WarmUpSteps = 5000;
    const int MeasuredSteps = 3000;
    /// <summary>About the radius the cars drive at 5° of steering (warm-up covers more than a lap).</summary>
    const float CircleRadius = 30f;

    public void Run(Report report)
    {
        report.Figure("rest_drift_m", BareCarTrials.RestDrift(10f));
        report.Figure("zero_to_100_s", BareCarTrials.ZeroTo100());
        // 300 N·m on two 0.33 m wheels pushes 1200 kg at most 1.5 m/s²: no less than 18.3 s to
        // 100 km/h. Twice the torque shows the launch sits where Newton puts it.
        report.Figure("zero_to_100_s_at_600nm", BareCarTrials.ZeroTo100(2f * BareCar.TrialMotorTorque));
        report.Figure("brake_100_to_0_m", BareCarTrials.BrakingDistance());
        report.Figure("lateral_g", BareCarTrials.LateralG(50f));

        var one = Drive(1);
        var twenty = Drive(20);
        report.Figure("step_alloc_bytes", Math.Max(one.AllocatedPerStep, twenty.AllocatedPerStep));
        report.Figure("steps_per_second_1car", one.StepsPerSecond);
        report.Figure("steps_per_second_20cars", twenty.StepsPerSecond);
    }

    readonly record struct Measure(double StepsPerSecond, double AllocatedPerStep);

    static Measure Drive(int cars)
    {
        using var host = new HeadlessHost();
        var fleet = new List<BareCar>();
        host.Load(scene =>
        {
            FlatGround.Create(scene);
            for (int i = 0; i < cars; i++)
            {
                var position = new Vector3(-1000f + 120f * (i % 5), 0.05f, -1000f + 120f * (i / 5));
                fleet.Add(BareCar.Spawn(scene, position, Quaternion.Identity, "Car " + i));
                // A trigger zone across the far side of the car's circle, entered and left every lap.
                var zone = scene.CreateEntity("Zone " + i);
                zone.LocalPosition = position + new Vector3(CircleRadius, 1f, CircleRadius);
                zone.Add(new BoxCollider { Size = new Vector3(4f, 2f, 16f), IsTrigger = true });
            }
        });
        // Every car drives its own circle of about 30 m at a steady pace.
        foreach (var car in fleet) car.Drive(120f, 0f, 5f);
        float dt = host.Time.FixedDeltaTime;
        host.Step(WarmUpSteps, dt);

        var world = PhysicsWorld.For(host.Scene!);
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredSteps; i++) world.Step(dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        return new Measure(MeasuredSteps / watch.Elapsed.TotalSeconds, (double)allocated / MeasuredSteps);
    }
}
