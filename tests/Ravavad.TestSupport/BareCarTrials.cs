using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Maths;

using Ravavad.Content.Geometry;
using Ravavad.Platform.Physics;

namespace Ravavad.TestSupport;

/// <summary>
/// The reference car's measured figures, each a headless run of its bare chassis on flat
/// ground with frames of one physics step. The tests hold the figures to their ranges and the
/// benchmark prints them.
/// </summary>
public static class BareCarTrials
{
    public const float KmhToMs = 1f / 3.6f;
    const float Gravity = 9.81f;

    /// <summary>A host with flat ground and one bare car at the origin, settled for two seconds.</summary>
    public static HeadlessHost Open(out BareCar car, float groundSize = 4000f)
    {
        var host = new HeadlessHost();
        BareCar built = null!;
        host.Load(scene =>
        {
            FlatGround.Create(scene, groundSize);
            built = BareCar.Spawn(scene, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        });
        car = built;
        host.Step(100, host.Time.FixedDeltaTime);
        return host;
    }

    /// <summary>Runs whole physics steps, one per frame.</summary>
    public static void Steps(HeadlessHost host, int steps) => host.Step(steps, host.Time.FixedDeltaTime);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Horizontal drift (m) of the settled car over some seconds without input.</summary>
    public static float RestDrift(float seconds = 10f)
    {
        using var host = Open(out var car);
        var start = car.Root.Position;
        Steps(host, (int)MathF.Round(seconds / host.Time.FixedDeltaTime));
        return Flat(car.Root.Position - start).Length();
    }

    /// <summary>Seconds from rest to 100 km/h with constant torque on both rear wheels (NaN if never).</summary>
    public static float ZeroTo100(float rearTorque = BareCar.TrialMotorTorque, float limit = 60f)
    {
        using var host = Open(out var car);
        car.Drive(rearTorque, 0f, 0f);
        float dt = host.Time.FixedDeltaTime;
        for (int i = 1; i * dt <= limit; i++)
        {
            Steps(host, 1);
            if (car.ForwardSpeed >= 100f * KmhToMs) return i * dt;
        }
        return float.NaN;
    }

    /// <summary>Distance (m) in which the car, rolling straight at a speed, stops with a brake torque on each wheel.</summary>
    public static float BrakingDistance(float fromSpeed = 100f * KmhToMs, float brakeTorque = BareCar.TrialBrakeTorque)
    {
        using var host = Open(out var car);
        car.SetRolling(fromSpeed);
        Steps(host, 5);
        var start = car.Root.Position;
        car.Drive(0f, brakeTorque, 0f);
        for (int i = 0; i < 3000 && car.Body.Velocity.Length() > 0.05f; i++) Steps(host, 1);
        return Flat(car.Root.Position - start).Length();
    }

    /// <summary>
    /// The highest steady lateral acceleration (in g) with which the car holds a circle of the
    /// given radius: a driver steers onto the circle and raises the speed slowly until the car
    /// can no longer stay within a metre of it. The acceleration is speed times yaw rate,
    /// averaged over a second.
    /// </summary>
    public static float LateralG(float radius = 50f)
    {
        using var host = Open(out var car);
        // The circle's centre lies to the car's right; the car starts on it at 12 m/s.
        var centre = car.Root.Position + new Vector3(radius, 0f, 0f);
        var driver = car.Root.Add(new CircleDriver { Car = car, Centre = centre, Radius = radius, TargetSpeed = 12f });
        car.SetRolling(12f);
        float dt = host.Time.FixedDeltaTime;
        int window = (int)MathF.Round(1f / dt);
        var samples = new float[window];
        float best = 0f, sum = 0f;
        int count = 0, offCircle = 0;
        Steps(host, (int)(3f / dt));
        for (int i = 0; i < 20000; i++)
        {
            driver.TargetSpeed += 0.2f * dt;
            Steps(host, 1);
            var v = car.Body.Velocity;
            float lateral = Flat(v).Length() * MathF.Abs(car.Body.AngularVelocity.Y);
            float error = Flat(car.Root.Position - centre).Length() - radius;
            if (MathF.Abs(error) > 1f) { if (++offCircle > window) break; }
            else offCircle = 0;
            sum += lateral - samples[i % window];
            samples[i % window] = lateral;
            if (++count >= window && offCircle == 0) best = MathF.Max(best, sum / window);
        }
        return best / Gravity;
    }
}
