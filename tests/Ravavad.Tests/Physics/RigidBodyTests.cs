/*
 * Tests RigidBody from falling and resting to forces, centre of mass, placement by game code,
 * interpolation, kinematic pushing and joining or leaving the world. The tests build a scene
 * inside Load, set the bodies up, step the host, mostly in whole 0.02 s steps, and compare with
 * values worked out by hand. Small behaviours act inside the physics step where a test needs it:
 * Pusher applies forces, PoseProbe records heights and Conveyor moves its entity. Gravity and
 * angular drag are switched off where they would blur the expected number.
 */
using Ravavad.Platform.Physics;
using static Ravavad.Tests.Physics.PhysicsFixture;

namespace Ravavad.Tests.Physics;

public class RigidBodyTests
{
    public enum Shape { Box, Sphere, Capsule }
    public enum Ground { Mesh, Box }

    /// <summary>
    /// Box and sphere are named and the rest is a capsule, here and in RestHeight, so a new shape
    /// needs an arm in both.
    /// </summary>
    static Collider Make(Shape shape) => shape switch
    {
        Shape.Box => new BoxCollider { Size = new Vector3(1f, 0.6f, 2f) },
        Shape.Sphere => new SphereCollider { Radius = 0.4f },
        _ => new CapsuleCollider { Radius = 0.3f, Height = 1.6f },
    };

    /// <summary>
    /// Height of the centre above the ground: half of 0.6 for the box, the radius for the sphere,
    /// half of 1.6 for the capsule, which is dropped upright and must stay so.
    /// </summary>
    static float RestHeight(Shape shape) => shape switch { Shape.Box => 0.3f, Shape.Sphere => 0.4f, _ => 0.8f };

    [Theory]
    [InlineData(Shape.Box, Ground.Mesh)]
    [InlineData(Shape.Sphere, Ground.Mesh)]
    [InlineData(Shape.Capsule, Ground.Mesh)]
    [InlineData(Shape.Box, Ground.Box)]
    [InlineData(Shape.Capsule, Ground.Box)]
    public void ADroppedBodyComesToRestOnTheGroundAndStays(Shape shape, Ground ground)
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        host.Load(s =>
        {
            if (ground == Ground.Mesh) FlatGround.Create(s, 200f);
            else Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            var e = s.CreateEntity("body");
            e.LocalPosition = new Vector3(3f, 2f, -4f);
            e.Add(Make(shape));
            body = e.Add(new RigidBody { Mass = 50f });
        });

        // The 2 m drop takes about 0.6 s, which leaves over two seconds to settle before the 10 s
        // in which it may not creep a millimetre.
        host.Seconds(3f);
        var settled = body.Entity.Position;
        host.Seconds(10f);
        var later = body.Entity.Position;

        Assert.True(MathF.Abs(settled.Y - RestHeight(shape)) < 0.02f, $"rests at {settled.Y}, expected {RestHeight(shape)}");
        Assert.True(Vector3.Distance(settled, later) < 0.001f, $"moved from {settled} to {later} while resting");
        Assert.True(body.Velocity.Length() < 0.01f, $"resting velocity {body.Velocity}");
    }

    [Fact]
    public void FreeFallFollowsGravityAndTheEntityFollowsTheBody()
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        host.Load(s => body = Box(s, "b", new Vector3(0, 100, 0), Vector3.One, mass: 3f).GetComponent<RigidBody>()!);
        body.AngularDrag = 0;

        host.Seconds(2f);

        // Within a step's worth of the exact fall.
        float fallen = 100f - body.Entity.Position.Y;
        // The exact fall is 19.62 m. Advancing in steps can be off by up to speed times step,
        // 19.62 × 0.02 = 0.39 m, so 19.23 to 20.01 m passes.
        Assert.InRange(fallen, 0.5f * 9.81f * 4f - 9.81f * 2f * Step, 0.5f * 9.81f * 4f + 9.81f * 2f * Step);
        Assert.InRange(body.Velocity.Y, -9.81f * (2f + Step), -9.81f * (2f - Step));
        Assert.Equal(body.Entity.Position, body.Position);
    }

    /// <summary>
    /// Mass counts for Force and Impulse, 10 / 2 = 5, and not for the other two, where 10 stays 10
    /// at either mass.
    /// </summary>
    public static TheoryData<ForceMode, float, float> LinearModes => new()
    {
        // mode, mass, expected speed after 1 s of 10 units per step (or once for the impulses)
        { ForceMode.Force, 2f, 5f },
        { ForceMode.Acceleration, 2f, 10f },
        { ForceMode.Acceleration, 8f, 10f },
        { ForceMode.Impulse, 2f, 5f },
        { ForceMode.VelocityChange, 8f, 10f },
    };

    [Theory]
    [MemberData(nameof(LinearModes))]
    public void ForcesChangeVelocityByTheirMode(ForceMode mode, float mass, float expected)
    {
        using var host = new HeadlessHost();
        Pusher pusher = null!;
        host.Load(s =>
        {
            var e = Box(s, "b", Vector3.Zero, Vector3.One, mass);
            e.GetComponent<RigidBody>()!.UseGravity = false;
            e.GetComponent<RigidBody>()!.AngularDrag = 0;
            // Impulses are given once; the other modes push on all 50 steps of the second, and
            // each step adds a fiftieth of the result.
            pusher = e.Add(new Pusher { Mode = mode, Amount = new Vector3(10, 0, 0), Once = mode is ForceMode.Impulse or ForceMode.VelocityChange });
        });

        host.Seconds(1f);

        Assert.Equal(expected, pusher.Body.Velocity.X, 0.02f);
        Assert.Equal(0f, pusher.Body.AngularVelocity.Length(), 0.001f);
    }

    /// <summary>
    /// Pushes its body on physics steps, through the centre by default; Torque goes before AtPoint
    /// if both are set. Set Once for a single push.
    /// </summary>
    sealed class Pusher : Behaviour
    {
        public ForceMode Mode;
        public Vector3 Amount;
        public bool Once;
        public bool AtPoint;
        public bool Torque;
        public RigidBody Body = null!;
        bool done;
        /// <summary>
        /// Found on the first frame, so a test can read Body after the host has stepped, not
        /// straight after loading.
        /// </summary>
        protected override void OnFirstFrame() => Body = Entity.GetComponent<RigidBody>()!;
        protected override void OnPhysicsStep()
        {
            if (done) return;
            // Noted before the push, so a single push still happens on this step and the next ones
            // return above.
            done = Once;
            if (Torque) Body.AddTorque(Amount, Mode);
            else if (AtPoint) Body.AddForceAtPosition(Amount, Body.WorldCenterOfMass + new Vector3(0, 0, 1), Mode);
            else Body.AddForce(Amount, Mode);
        }
    }

    [Fact]
    public void ATorqueImpulseTurnsABodyByItsInertiaAboutTheWorldAxesWhicheverWayItFaces()
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        host.Load(s => body = Box(s, "beam", Vector3.Zero, new Vector3(4, 1, 1), mass: 12f).GetComponent<RigidBody>()!);
        body.UseGravity = false;
        // A 12 kg beam 4 m long on x: 2 kg·m² about its length, 17 across it.
        foreach (var (yaw, inertiaAboutX) in new[] { (0f, 2f), (90f, 17f), (0f, 2f) })
        {
            // Inertia is m(a² + b²)/12 over the two sides across the axis: 12·(1 + 1)/12 = 2 and
            // 12·(16 + 1)/12 = 17. The last turn back to 0 catches an inertia that stayed at 17.
            body.Entity.Rotation = Euler.AboutY(yaw);
            host.Steps(1);
            // Clears the spin left by the previous round; the impulse then acts at once, so its
            // result is read without another step.
            body.AngularVelocity = Vector3.Zero;
            body.AddTorque(new Vector3(1f, 0f, 0f), ForceMode.Impulse);
            Assert.Equal(1f / inertiaAboutX, body.AngularVelocity.X, 0.01f / inertiaAboutX);
        }
    }

    [Fact]
    public void AForceOffTheCentreAlsoTurnsTheBodyAndATorqueAccelerationIgnoresInertia()
    {
        using var host = new HeadlessHost();
        Pusher offCentre = null!, torque = null!;
        host.Load(s =>
        {
            var a = Box(s, "a", Vector3.Zero, new Vector3(1, 1, 1), mass: 6f);
            var b = Box(s, "b", new Vector3(10, 0, 0), new Vector3(4, 1, 1), mass: 6f);
            foreach (var e in new[] { a, b }) { e.GetComponent<RigidBody>()!.UseGravity = false; e.GetComponent<RigidBody>()!.AngularDrag = 0; }
            // 6 N along x, 1 m ahead of the centre: 6 N·m about y on a unit cube of 6 kg (I = 1).
            offCentre = a.Add(new Pusher { Mode = ForceMode.Force, Amount = new Vector3(6, 0, 0), AtPoint = true, Once = true });
            // This beam's inertia about z is 8.5 kg·m², so the 2 would give far less spin if it
            // were taken as a torque.
            torque = b.Add(new Pusher { Mode = ForceMode.Acceleration, Amount = new Vector3(0, 0, 2), Torque = true });
        });

        host.Steps(1);
        // One step of 0.02 s gives 0.02 m/s and, at an inertia of 1, 0.12 rad/s.
        Assert.Equal(6f * Step / 6f, offCentre.Body.Velocity.X, 1e-4f);
        Assert.Equal(6f * Step / 1f, offCentre.Body.AngularVelocity.Y, 1e-3f);

        host.Seconds(0.5f);
        // The 25 steps of half a second plus the one above make 0.52 s, hence 1.04 rad/s.
        Assert.Equal(2f * 0.52f, torque.Body.AngularVelocity.Z, 0.01f);
    }

    [Fact]
    public void ACompoundBodyCarriesItsChildCollidersAndBalancesOnItsVolumeCentre()
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        Entity nose = null!;
        host.Load(s =>
        {
            var root = s.CreateEntity("root");
            root.LocalPosition = new Vector3(0, 5, 0);
            // Its mass is spread over the child colliders by volume, which puts the centre at
            // (2·(−1) + 1·1.5) / 3 = −1/6 on z.
            body = root.Add(new RigidBody { Mass = 100f, UseGravity = false, AngularDrag = 0 });
            var tail = root.CreateChild("tail");
            tail.LocalPosition = new Vector3(0, 0, -1);
            tail.Add(new BoxCollider { Size = new Vector3(1, 1, 2) });
            nose = root.CreateChild("nose");
            nose.LocalPosition = new Vector3(0, 0, 1.5f);
            nose.Add(new BoxCollider { Size = new Vector3(1, 1, 1) });
        });
        host.Steps(1);

        // Volumes 2 and 1 at z = −1 and 1.5.
        Assert.Equal(-1f / 6f, body.CenterOfMass.Z, 1e-4f);
        body.AngularVelocity = new Vector3(0, 1, 0);
        // Nothing pushes the body, so this point must stay put while it spins; turning about the
        // entity's origin would carry it round a circle.
        var centre = body.WorldCenterOfMass;
        host.Seconds(1f);

        Assert.True(Vector3.Distance(centre, body.WorldCenterOfMass) < 1e-3f, "the body turns about its centre of mass");
        // The nose has turned away from where it was built, and the ray must find its collider
        // there, still tied to the root's body.
        Assert.True(host.Physics().Raycast(nose.Position + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(nose.GetComponent<Collider>(), hit.Collider);
        Assert.Same(body, hit.Collider!.AttachedBody);
    }

    [Fact]
    public void SettingTheCentreOfMassKeepsTheEntityInPlace()
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        host.Load(s => body = Box(s, "b", new Vector3(1, 2, 3), Vector3.One, mass: 1f).GetComponent<RigidBody>()!);
        body.UseGravity = false;
        host.Steps(1);

        body.CenterOfMass = new Vector3(0, -0.5f, 0);
        host.Steps(5);

        Assert.Equal(new Vector3(1, 2, 3), body.Entity.Position);
        Assert.Equal(new Vector3(1, 1.5f, 3), body.WorldCenterOfMass);
    }

    [Fact]
    public void GameCodeCanPlaceABodyAndItKeepsItsVelocity()
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        host.Load(s => body = Box(s, "b", Vector3.Zero, Vector3.One, mass: 1f).GetComponent<RigidBody>()!);
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        host.Steps(10);

        // Placed through the entity, the body takes the pose on the next step and moves on from
        // it: 1 m/s × 0.02 s past x = 50.
        body.Entity.Position = new Vector3(50, 7, 0);
        body.Entity.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        host.Steps(1);

        Assert.Equal(50f + Step, body.Entity.Position.X, 1e-3f);
        Assert.Equal(7f, body.Entity.Position.Y, 1e-4f);
        Assert.Equal(1f, body.Velocity.X, 1e-4f);
        Assert.True(Quaternion.Dot(body.Entity.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)) > 0.9999f);

        // Placed through the body, the entity shows the new position at once, with no step
        // between.
        body.Position = new Vector3(-3, 0, 0);
        Assert.Equal(new Vector3(-3, 0, 0), body.Entity.Position);
        Assert.Equal(new Vector3(-3, 0, 0), body.WorldCenterOfMass);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyAsleepOnTheGroundPutUpInTheAirFallsFromThere(bool throughTheBody)
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        host.Load(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            body = Box(s, "b", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f).GetComponent<RigidBody>()!;
        });
        host.Seconds(3f);
        Assert.True(body.IsSleeping);

        // Either way of placing must wake the body, or it would hang where it was put.
        var up = new Vector3(40f, 20f, 0f);
        if (throughTheBody) body.Position = up;
        else body.Entity.Position = up;
        host.Seconds(1f);

        // A second of free fall from 20 m: 4.9 m down, at 9.8 m/s.
        Assert.Equal(20f - 4.9f, body.Entity.Position.Y, 0.3f);
        Assert.Equal(-9.81f, body.Velocity.Y, 0.3f);
    }

    /// <summary>
    /// Records, inside the physics step, how far the entity's height is from the body's;
    /// interpolation must not show there, so the test wants 0 throughout.
    /// </summary>
    sealed class PoseProbe : Behaviour
    {
        public RigidBody Body = null!;
        public readonly List<float> StepHeights = new();
        protected override void OnPhysicsStep() => StepHeights.Add(Entity.Position.Y - Body.Position.Y);
    }

    [Fact]
    public void InterpolationDrawsBetweenStepsAndHooksSeeThePhysicsPose()
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        PoseProbe probe = null!;
        host.Load(s =>
        {
            var e = Box(s, "b", new Vector3(0, 100, 0), Vector3.One, mass: 1f);
            body = e.GetComponent<RigidBody>()!;
            body.Interpolation = true;
            probe = e.Add(new PoseProbe { Body = body });
        });
        host.Steps(20);

        // Frames of a quarter step: the drawn height falls on every frame, between the steps' heights.
        var heights = new List<float>();
        // 16 frames cover four steps, so a pose that jumped once per step would leave three frames
        // in four unchanged and fail the check.
        for (int i = 0; i < 16; i++)
        {
            host.Step(1, Step / 4f);
            heights.Add(body.Entity.Position.Y);
        }
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i] < heights[i - 1], $"frame {i}: {heights[i]} after {heights[i - 1]}");
        Assert.True(body.Entity.Position.Y >= body.Position.Y, "the drawn pose lags the physics pose");
        Assert.All(probe.StepHeights, d => Assert.Equal(0f, d));
    }

    sealed class Conveyor : Behaviour
    {
        protected override void OnPhysicsStep() => Entity.Position += new Vector3(2f * Time.DeltaTime, 0, 0);
    }

    [Fact]
    public void AKinematicBodyGoesWhereGameCodePutsItAndPushesOthers()
    {
        using var host = new HeadlessHost();
        Entity pusher = null!;
        RigidBody crate = null!;
        host.Load(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            pusher = Box(s, "pusher", new Vector3(0, 1f, 0), new Vector3(1, 2, 4), mass: 100f);
            // Kinematic, so gravity leaves it at y = 1 and the crate cannot push it back.
            pusher.GetComponent<RigidBody>()!.IsKinematic = true;
            pusher.Add(new Conveyor());
            crate = Box(s, "crate", new Vector3(3, 0.5f, 0), Vector3.One, mass: 10f).GetComponent<RigidBody>()!;
        });

        // The pusher's face starts at 0.5, goes 2 m/s and meets the crate's at 2.5 after a second,
        // which leaves two seconds of pushing.
        host.Seconds(3f);

        Assert.Equal(new Vector3(2f * 3f, 1f, 0), pusher.Position, new Vector3EqualityWithin(0.01f));
        Assert.True(crate.Entity.Position.X > pusher.Position.X + 0.5f, $"crate at {crate.Entity.Position}, pusher at {pusher.Position}");
        Assert.True(crate.Velocity.X > 1f, $"crate moves at {crate.Velocity}");
    }

    sealed class Vector3EqualityWithin(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, which one made from
        /// the coordinates couldn't promise.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void StaticGeometryLaidOverStaticGeometryLeavesNothingToTest()
    {
        // A road on terrain: two meshes of many overlapping triangles, plus a trigger across both.
        using var host = new HeadlessHost();
        host.Load(s =>
        {
            FlatGround.Create(s, 400f, tile: 10f);
            var road = FlatGround.Create(s, 400f, tile: 10f);
            road.LocalPosition = new Vector3(0, 0.05f, 0);
            var zone = Box(s, "zone", Vector3.Zero, new Vector3(400, 2, 400));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            Box(s, "crate", new Vector3(0, 3, 0), Vector3.One, mass: 1f);
        });
        host.Steps(5);

        // Only the crate's shape can pair with anything.
        Assert.InRange(host.Physics().Native.DynamicTree.HashSetInfo.Item2, 0, 10);
    }

    [Fact]
    public void BodiesAndCollidersJoinWhenTheSceneLoadsAndLeaveWhenDisabledOrDestroyed()
    {
        using var host = new HeadlessHost();
        Entity a = null!, b = null!;
        // Starts at −1, so a count that was never taken can't pass for the expected 0.
        int bodiesWhileBuilding = -1;
        host.Load(s =>
        {
            a = Box(s, "a", new Vector3(0, 0, 5), Vector3.One, mass: 1f);
            b = Box(s, "b", new Vector3(0, 0, 10), Vector3.One);
            bodiesWhileBuilding = PhysicsWorld.For(s).BodyCount;
        });
        var world = host.Physics();
        // a would otherwise fall off the ray's line; b has a collider alone and counts as no body.
        foreach (var e in new[] { a, b }) if (e.GetComponent<RigidBody>() is { } rb) rb.UseGravity = false;
        Assert.Equal(0, bodiesWhileBuilding);
        Assert.Equal((1, 2), (world.BodyCount, world.ColliderCount));
        // Looks along z through both boxes, so it is false only when both are gone.
        bool Blocked() => world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f);
        Assert.True(Blocked());

        a.SetActive(false);
        Assert.Equal((0, 1), (world.BodyCount, world.ColliderCount));
        b.Destroy();
        host.Steps(1);
        Assert.False(Blocked());

        a.SetActive(true);
        Assert.Equal((1, 1), (world.BodyCount, world.ColliderCount));
        Assert.True(Blocked());
    }
}
