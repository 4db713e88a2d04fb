using Ravavad.Platform.Physics;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

public class AntiRollBarTests
{
    const float Mass = 1200f, Radius = 0.33f, Travel = 0.25f, Dt = 0.02f;

    /// <summary>
    /// A free body in the physics world (no gravity, no colliders) under an anti-roll bar whose
    /// switched-off wheels report the contacts a test gives them; the forces show in the body's
    /// velocity after one step.
    /// </summary>
    static (Vector3 velocity, Vector3 angular) OneStep(float? fl, float? fr, float? rl, float? rr)
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        var wheels = new WheelCollider[4];
        host.Load(scene =>
        {
            var root = scene.CreateEntity("Car");
            body = root.Add(new RigidBody { Mass = Mass, UseGravity = false, CenterOfMass = Vector3.Zero });
            (string name, Vector3 mount)[] corners =
                [("FL", new(-0.78f, 0.45f, 1.3f)), ("FR", new(0.78f, 0.45f, 1.3f)), ("RL", new(-0.78f, 0.45f, -1.3f)), ("RR", new(0.78f, 0.45f, -1.3f))];
            for (int i = 0; i < 4; i++)
            {
                var e = root.CreateChild(corners[i].name);
                e.LocalPosition = corners[i].mount;
                wheels[i] = e.Add(new WheelCollider { radius = Radius, suspensionDistance = Travel, Enabled = false });
            }
            root.Add(new AntiRollBar { WheelL = wheels[0], WheelR = wheels[1], WheelRL = wheels[2], WheelRR = wheels[3] });
        });
        host.Step(1, Dt);                                    // the first frame and a step without contacts
        Assert.Equal(Vector3.Zero, body.Velocity);
        float?[] travel = [fl, fr, rl, rr];
        for (int i = 0; i < 4; i++)
        {
            if (travel[i] is not float t) continue;
            var w = wheels[i];
            w.isGrounded = true;
            w.groundHit = new WheelHit { point = w.Entity.TransformPoint(new Vector3(0f, -(Radius + t * Travel), 0f)), normal = Vector3.UnitY };
        }
        host.Step(1, Dt);
        return (body.Velocity, body.AngularVelocity);
    }

    [Fact]
    public void EquallyCompressedWheelsFeelNothing()
    {
        var (v, w) = OneStep(0.5f, 0.5f, 0.5f, 0.5f);
        Assert.True(v.Length() < 1e-6f && w.Length() < 1e-6f, $"{v} {w}");
    }

    [Theory]
    [InlineData(null, 0.5f, 0.5f, 0.5f, 2500f)]   // front left in the air: +2500 N on the front right only
    [InlineData(0.5f, 0.5f, 0.4f, null, 3000f)]   // rear right in the air: the rear left is pushed up by (1 − 0.4) × 5000
    public void AWheelInTheAirLetsTheGroundedOnePushUp(float? fl, float? fr, float? rl, float? rr, float force)
    {
        var (v, w) = OneStep(fl, fr, rl, rr);
        Assert.Equal(force / Mass * Dt, v.Y, 1e-4f);
        Assert.True(MathF.Abs(v.X) < 1e-6f && MathF.Abs(v.Z) < 1e-6f, $"{v}");
        Assert.True(w.Length() > 1e-3f, $"a force at a corner turns the body: {w}");
    }

    [Fact]
    public void TheAxlesActIndependentlyAndThePairOfForcesOnlyRollsTheBody()
    {
        var (v, w) = OneStep(0.5f, 0.5f, 0.3f, 0.7f);       // only the rear axle rolls
        Assert.True(v.Length() < 1e-5f, $"equal and opposite forces: {v}");
        // Up on the compressed left, down on the extended right: a roll about the car's length
        // (and, since the pair acts behind the centre, nothing about the others).
        Assert.True(MathF.Abs(w.Z) > 1e-3f && MathF.Abs(w.X) < 1e-5f && MathF.Abs(w.Y) < 1e-5f, $"{w}");

        var (_, front) = OneStep(0.3f, 0.7f, 0.5f, 0.5f);   // only the front axle, the same way
        Assert.Equal(w.Z, front.Z, 1e-5f);
    }

    [Fact]
    public void ACarPutElsewhereFeelsNoBarFromTheGroundItLeft()
    {
        // A wreck on the edge of a ledge: the front right wheel stands on the ground, the front
        // left hangs over nothing. Then the car is put down in the air far away, at rest.
        using var host = new HeadlessHost();
        BareCar car = null!;
        host.Load(scene =>
        {
            Physics.PhysicsFixture.Box(scene, "Ground", new Vector3(0f, -0.5f, -3f), new Vector3(10f, 1f, 8f));
            Physics.PhysicsFixture.Box(scene, "Ledge", new Vector3(2.5f, -0.5f, 3f), new Vector3(5f, 1f, 4f));
            car = BareCar.Spawn(scene, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            car.Root.Add(new AntiRollBar { WheelL = car.FrontLeft, WheelR = car.FrontRight, WheelRL = car.RearLeft, WheelRR = car.RearRight });
        });
        host.Step(3, Dt);
        Assert.True(car.FrontRight.isGrounded && !car.FrontLeft.isGrounded, "the wreck stands on three wheels");

        car.Body.Position = new Vector3(300f, 40f, 300f);
        car.Body.Rotation = Quaternion.Identity;
        car.Body.Velocity = car.Body.AngularVelocity = Vector3.Zero;
        host.Step(1, Dt);

        // Only gravity acts on it in the air.
        Assert.True(car.Body.Velocity.Length() < 0.5f && car.Body.AngularVelocity.Length() < 0.5f,
            $"the car set off at {car.Body.Velocity} m/s, turning at {car.Body.AngularVelocity} rad/s");
    }
}
