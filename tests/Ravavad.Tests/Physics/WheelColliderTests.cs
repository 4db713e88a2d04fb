using Ravavad.Platform.Physics;
using static Ravavad.Tests.Physics.PhysicsFixture;

namespace Ravavad.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Builds a flat ground with a car on it and hands the running host to the caller, who must
    /// dispose it. The tune callback runs while the scene loads, so its settings are in place
    /// before the test advances time.
    /// </summary>
    static HeadlessHost CarOnGround(out BareCar car, float height = 0.05f, Action<BareCar>? tune = null)
    {
        var host = new HeadlessHost();
        // A lambda cannot capture an out parameter, so the car is caught in a local and copied out
        // after Load has run the callback.
        BareCar built = null!;
        host.Load(s =>
        {
            FlatGround.Create(s, 400f);
            built = BareCar.Spawn(s, new Vector3(0, height, 0), Quaternion.Identity);
            tune?.Invoke(built);
        });
        car = built;
        return host;
    }

    /// <summary>
    /// The rows vary one idea at a time: a level car, a stiffer spring with a lower target, then
    /// the centre of mass moved forward and backward so that the axles carry unequal loads.
    /// </summary>
    public static TheoryData<float, float, float> Suspensions => new()
    {
        // spring (N/m), target position, centre of mass z (m, + is forward)
        { 40000f, 0.8f, 0f },
        { 60000f, 0.5f, 0f },
        { 40000f, 0.8f, 0.4f },
        { 30000f, 1f, -0.3f },
    };

    [Theory]
    [MemberData(nameof(Suspensions))]
    public void ACarOnFourWheelsSettlesWhereItsSpringsCarryItsWeight(float spring, float target, float comZ)
    {
        using var host = CarOnGround(out var car, tune: c =>
        {
            // The damper shapes how fast the car comes to rest, not where, which is why it is
            // absent from the expected values below.
            foreach (var w in c.Wheels) w.suspensionSpring = new JointSpring { spring = spring, damper = 3500f, targetPosition = target };
            c.Body.CenterOfMass = new Vector3(0, 0.5f, comZ);
        });
        host.Seconds(4f);

        // The axles share the weight by lever arms; each wheel sinks by its load over the spring.
        float half = BareCar.Figures.Wheelbase / 2f;
        // Moments about the rear axle give the front axle's share as (half + comZ) / wheelbase,
        // and the last division by two splits it over the axle's two wheels. With comZ = 0 each
        // wheel carries a quarter of the weight.
        float frontLoad = BareCar.Figures.Mass * 9.81f * (half + comZ) / BareCar.Figures.Wheelbase / 2f;
        float rearLoad = BareCar.Figures.Mass * 9.81f * (half - comZ) / BareCar.Figures.Wheelbase / 2f;
        foreach (var w in car.Wheels)
        {
            float load = w.Entity.LocalPosition.Z > 0 ? frontLoad : rearLoad;
            // Suspension position is a fraction of the travel, 1 being fully extended, so the sink
            // in metres is divided by the travel distance. A load of 3000 N on a 40000 N/m spring,
            // for instance, sinks 0.075 m.
            float expected = target - load / (spring * BareCar.Figures.SuspensionDistance);
            Assert.True(w.GetGroundHit(out var hit), $"{w.Entity.Name} on the ground");
            Assert.True(MathF.Abs(hit.force - load) < 0.01f * load, $"{w.Entity.Name} carries {hit.force} N, expected {load}");
            Assert.True(MathF.Abs(w.SuspensionPosition - expected) < 0.01f, $"{w.Entity.Name} at {w.SuspensionPosition}, expected {expected}");
            // The contact lies radius plus travel below the mounting point (what an anti-roll bar reads).
            float localY = w.Entity.InverseTransformPoint(hit.point).Y;
            Assert.Equal(-(BareCar.Figures.RearWheelRadius + w.SuspensionPosition * BareCar.Figures.SuspensionDistance), localY, 0.002f);
        }
        // The figures above hold for a car at rest; a car still bouncing would carry changing
        // loads.
        Assert.True(car.Body.Velocity.Length() < 1e-3f, $"settled car moves at {car.Body.Velocity}");
    }

    [Fact]
    public void AWheelInTheAirReportsNoGroundAndNoSlipAndSpinsFreely()
    {
        using var host = CarOnGround(out var car, height: 30f);
        // The arguments are motor torque, brake torque and steering angle in degrees. The motor
        // torque reaches each rear wheel in full, as the spin expected below shows, and the front
        // wheels get none.
        car.Drive(100f, 0f, 10f);
        // In this time the car falls about 1.2 m from 30 m, so the wheels stay clear of the
        // ground.
        host.Seconds(0.5f);

        foreach (var w in car.Wheels)
        {
            Assert.False(w.isGrounded);
            Assert.False(w.GetGroundHit(out var hit));
            Assert.Equal(default, hit);
            // With nothing pressing on it the wheel hangs at full extension.
            Assert.Equal(1f, w.SuspensionPosition);
        }
        // 100 N·m less bearing friction on a wheel of ½·20·0.33² kg·m² for half a second.
        float inertia = 0.5f * BareCar.Figures.WheelMass * BareCar.Figures.RearWheelRadius * BareCar.Figures.RearWheelRadius;
        // Spin is torque times time over inertia. With an inertia of 1.089 kg·m², 100 N·m alone
        // would give about 45.9 rad/s, and the bearing friction takes a little off.
        Assert.Equal((100f - WheelCollider.BearingFriction) * 0.5f / inertia, car.RearLeft.AngularVelocity, 0.5f);
        Assert.Equal(0f, car.FrontLeft.rpm);
    }

    [Fact]
    public void SlipsStayNearZeroStandingAndRollingStraight()
    {
        using var host = CarOnGround(out var car);
        host.Seconds(2f);
        AssertSlipsBelow(car, 0.01f);

        car.SetRolling(20f);
        host.Seconds(2f);
        AssertSlipsBelow(car, 0.02f);
        // The car coasts with no motor torque, so it may lose up to 1 m/s but must not gain speed.
        Assert.InRange(car.ForwardSpeed, 19f, 20f);
        // Rolling without slip ties spin to speed: v / r in rad/s, times 60 / 2π for rpm. At 20
        // m/s on a 0.33 m wheel that is about 579 rpm.
        Assert.Equal(car.ForwardSpeed / BareCar.Figures.RearWheelRadius * 60f / (2f * MathF.PI), car.RearRight.rpm, 1f);
    }

    static void AssertSlipsBelow(BareCar car, float limit)
    {
        foreach (var w in car.Wheels)
        {
            // Contact is required first, because a wheel in the air reports a default hit whose
            // zero slips would pass the limit.
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(MathF.Abs(hit.forwardSlip) + MathF.Abs(hit.sidewaysSlip) < limit,
                $"{w.Entity.Name}: forward {hit.forwardSlip}, sideways {hit.sidewaysSlip}");
        }
    }

    [Fact]
    public void AHardBrakedWheelLocksAndASlideShowsInTheSlips()
    {
        using var host = CarOnGround(out var car);
        host.Seconds(1f);
        car.SetRolling(25f);
        host.Steps(5);
        car.Drive(0f, BareCar.TrialBrakeTorque, 0f);
        // Long enough for the wheels to stop but far too short to stop the car, which must still
        // be moving for a slip to show.
        host.Seconds(0.5f);

        foreach (var w in car.Wheels)
        {
            Assert.Equal(0f, w.rpm);
            Assert.True(w.GetGroundHit(out var hit));
            // Forward slip compares the tread's speed with the ground speed, (ωr - v) / v, so a
            // locked wheel on a moving car gives (0 - v) / v = -1.
            Assert.Equal(-1f, hit.forwardSlip, 0.01f);
        }

        // Released and thrown sideways: an ordinary slide.
        car.Drive(0f, 0f, 0f);
        // The released wheels need a few steps to spin up again; otherwise the slide would be
        // measured on wheels that are still locked.
        host.Steps(10);
        // Adding to the velocity keeps the forward motion. At 20 m/s forward, 5 m/s sideways makes
        // a slip angle of atan(5 / 20), about 0.24 rad.
        car.Body.Velocity += car.Root.Right * 5f;
        host.Steps(2);
        foreach (var w in car.Wheels)
        {
            w.GetGroundHit(out var hit);
            Assert.True(MathF.Abs(hit.forwardSlip) + MathF.Abs(hit.sidewaysSlip) > 0.2f, $"{w.Entity.Name}: {hit.forwardSlip}, {hit.sidewaysSlip}");
            Assert.True(hit.sidewaysSlip > 0f, "sliding to the right gives a positive slip angle");
        }
    }

    [Fact]
    public void PositiveSteeringTurnsRightAndTheWheelPoseShowsTravelSteerAndSpin()
    {
        using var host = CarOnGround(out var car);
        host.Seconds(1f);
        car.SetRolling(8f);
        car.Drive(60f, 0f, 15f);
        host.Seconds(1f);

        // Turning from +z toward +x is a positive rotation about +y, so a right turn has a
        // positive yaw rate.
        Assert.True(car.Body.AngularVelocity.Y > 0.3f, $"yaw rate {car.Body.AngularVelocity.Y}");
        Assert.True(Vector3.Dot(car.Body.Velocity, Vector3.UnitX) > 0f, "heads off to the right (+x)");

        var wheel = car.FrontRight;
        wheel.GetWorldPose(out var position, out var rotation);
        var e = wheel.Entity;
        // The pose's position is the wheel's centre: the mounting point lowered along the car's
        // own up axis by the current travel.
        Assert.True(Vector3.Distance(e.Position - e.Up * (wheel.SuspensionPosition * wheel.suspensionDistance), position) < 1e-4f);
        // The local x axis is the axle, which spinning leaves unchanged, so this direction shows
        // the steering alone. The limit of 0.9999 allows an error of about 0.8 degrees.
        var axle = Vector3.Transform(Vector3.UnitX, rotation);
        var steered = Vector3.Transform(e.Right, Quaternion.CreateFromAxisAngle(e.Up, 15f * Angles.Deg2Rad));
        Assert.True(Vector3.Dot(axle, steered) > 0.9999f, "the axle turns with the steering");

        // One step later the wheel has turned about its axle by ω·Δt.
        float omega = wheel.AngularVelocity;
        // The wheel's local y axis is at right angles to the axle, so it sweeps round with the
        // spin.
        var before = Vector3.Transform(Vector3.UnitY, rotation);
        host.Steps(1);
        wheel.GetWorldPose(out _, out var after);
        // Acos gives an angle without a sign, hence the absolute spin in the comparison. The clamp
        // matters because rounding can push the dot product just past 1, where Acos returns NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(before), Vector3.Transform(Vector3.UnitY, after)), -1f, 1f));
        Assert.Equal(MathF.Abs(omega) * Step, turned, 0.05f);
    }

    [Fact]
    public void ANaNInputIsAContentFaultAndCountsAsZero()
    {
        using var host = CarOnGround(out var car);
        host.Seconds(1f);
        car.RearLeft.motorTorque = float.NaN;
        host.Seconds(1f);

        // One NaN torque taken into the solver would spread to the body's velocity and from there
        // to its position.
        Assert.True(Vectors.IsFinite(car.Body.Velocity));
        Assert.True(car.Body.Velocity.Length() < 0.01f);
        Assert.True(host.Log.Contains("was given a value that is not a number"));
    }

    [Fact]
    public void AWheelStandsOnWhateverIsUnderItABodyOrGroundLaidSinceItLastLooked()
    {
        // A car parked on a heavy slab that lies on the ground: the wheels stand on the slab.
        using (var host = new HeadlessHost())
        {
            BareCar car = null!;
            Collider slab = null!;
            host.Load(s =>
            {
                FlatGround.Create(s, 400f);
                // The slab's top is at y = 0.5, and the car is spawned at 0.55 to keep the 0.05 m
                // clearance it has over plain ground.
                slab = Box(s, "slab", new Vector3(0f, 0.25f, 0f), new Vector3(6f, 0.5f, 8f), mass: 20000f).GetComponent<BoxCollider>()!;
                car = BareCar.Spawn(s, new Vector3(0f, 0.55f, 0f), Quaternion.Identity);
            });
            host.Seconds(2f);
            foreach (var w in car.Wheels)
            {
                Assert.True(w.GetGroundHit(out var hit), w.Entity.Name + " on the slab");
                // Ground lies under the slab as well, so the hit must name the nearer surface.
                Assert.Same(slab, hit.collider);
            }
        }

        // A block laid under the front wheels of a settled car lifts its front; a heavy plate, a
        // body low enough that it lies wholly below the car's own box, does the same.
        foreach (float mass in (float[])[0f, 5000f])
            using (var host = CarOnGround(out var car))
            {
                host.Seconds(2f);
                float before = car.FrontLeft.Entity.Position.Y;
                // Added to a running scene after the wheels have settled, so a wheel that kept its
                // earlier ground contact would miss it. The block is centred on the front axle and
                // its top is at y = 0.1.
                Box(host.Scene!, "block", new Vector3(0f, 0.05f, BareCar.Figures.Wheelbase / 2f), new Vector3(4f, 0.1f, 1.5f), mass);
                host.Seconds(2f);
                Assert.True(car.FrontLeft.GetGroundHit(out var hit), $"mass {mass}");
                Assert.Equal("block", hit.collider!.Entity.Name);
                // The rise should be near the block's 0.1 m; the range leaves room for the springs
                // and the tilted car.
                Assert.InRange(car.FrontLeft.Entity.Position.Y - before, 0.05f, 0.12f);
            }
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(0, 3, false)]
    [InlineData(2, 4, true)]
    [InlineData(5, 5, false)]
    public void AWheelFindsTheBodyUnderItAmongOthersStrewnAlongItsWay(int left, int right, bool slabFirst)
    {
        // Crates left and right of a slab a car is parked on, made before or after it, and then
        // carried across to the other side: whatever the bodies' order, the wheels stand on the slab.
        BareCar car = null!;
        Collider slab = null!;
        var crates = new List<Entity>();
        using var host = new HeadlessHost();
        host.Load(s =>
        {
            FlatGround.Create(s, 400f);
            void Crates()
            {
                for (int i = 1; i <= left; i++) crates.Add(Box(s, "crate", new Vector3(-9f * i, 0.5f, 1f), Vector3.One, mass: 50f));
                for (int i = 1; i <= right; i++) crates.Add(Box(s, "crate", new Vector3(9f * i, 0.5f, -1f), Vector3.One, mass: 50f));
            }
            if (!slabFirst) Crates();
            slab = Box(s, "slab", new Vector3(0f, 0.25f, 0f), new Vector3(6f, 0.5f, 8f), mass: 20000f).GetComponent<BoxCollider>()!;
            car = BareCar.Spawn(s, new Vector3(0f, 0.55f, 0f), Quaternion.Identity);
            if (slabFirst) Crates();
        });
        for (int round = 0; round < 2; round++)
        {
            host.Seconds(1.5f);
            foreach (var w in car.Wheels)
            {
                Assert.True(w.GetGroundHit(out var hit), $"{w.Entity.Name} on the slab, round {round}");
                Assert.Same(slab, hit.collider);
            }
            foreach (var crate in crates) crate.Position = new Vector3(-crate.Position.X, 0.5f, crate.Position.Z);
        }
    }

    /// <summary>How the bodies round a car parked on a slab lie.</summary>
    public enum Strewing
    {
        /// <summary>A slab 30 m long, the car parked near its far end.</summary>
        LongSlab,
        /// <summary>A crate 30 m off, made after the slab and before the car: the bodies come in an order other than along x.</summary>
        FarCrateMadeBetween,
        /// <summary>A crate level with the slab on x but 20 m aside, then carried 30 m along x past it: the order along x changes.</summary>
        CrateCarriedPast,
        /// <summary>The crate's body gone and a second slab come at once, the car put on it: as many bodies, not the same ones.</summary>
        CrateSwappedForSlab,
    }

    [Theory]
    [InlineData(Strewing.LongSlab)]
    [InlineData(Strewing.FarCrateMadeBetween)]
    [InlineData(Strewing.CrateCarriedPast)]
    [InlineData(Strewing.CrateSwappedForSlab)]
    public void AWheelFindsTheBodyUnderItWhereverTheOthersLie(Strewing strewing)
    {
        static Collider Slab(Scene s, float x, float length) =>
            Box(s, "slab", new Vector3(x, 0.25f, 0f), new Vector3(length, 0.5f, 8f), mass: 20000f).GetComponent<BoxCollider>()!;
        BareCar car = null!;
        Collider slab = null!;
        Entity? crate = null;
        using var host = new HeadlessHost();
        host.Load(s =>
        {
            FlatGround.Create(s, 400f);
            slab = Slab(s, 0f, strewing == Strewing.LongSlab ? 30f : 6f);
            if (strewing == Strewing.FarCrateMadeBetween) crate = Box(s, "crate", new Vector3(30f, 0.5f, 0f), Vector3.One, mass: 50f);
            if (strewing is Strewing.CrateCarriedPast or Strewing.CrateSwappedForSlab) crate = Box(s, "crate", new Vector3(-2f, 0.5f, -20f), Vector3.One, mass: 50f);
            car = BareCar.Spawn(s, new Vector3(strewing == Strewing.LongSlab ? 12f : 0f, 0.55f, 0f), Quaternion.Identity);
        });
        for (int round = 0; round < 2; round++)
        {
            host.Seconds(1.5f);
            foreach (var w in car.Wheels)
            {
                Assert.True(w.GetGroundHit(out var hit), $"{w.Entity.Name} on the slab, round {round}");
                Assert.Same(slab, hit.collider);
            }
            if (strewing == Strewing.CrateCarriedPast) crate!.Position = new Vector3(30f, 0.5f, -20f);
            if (strewing == Strewing.CrateSwappedForSlab)
            {
                crate!.GetComponent<RigidBody>()!.Enabled = false;
                slab = Slab(host.Scene!, 40f, 6f);
                car.Root.Position = new Vector3(40f, 0.55f, 0f);
            }
        }
    }

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(-1f, 1f, false)]
    [InlineData(1f, 3.5f, true)]
    [InlineData(-1f, 3.5f, true)]
    public void ABodyBesideACarAlongXCountsAsNearWithinTheWheelsReach(float side, float gap, bool alone)
    {
        // A crate set down a gap beside the car's box along x, after it or before it in the
        // order of the boxes' low x: within the wheels' reach of 2 m the car is not alone, and
        // its wheel rays must look at the crate's shapes too.
        BareCar car = null!;
        Entity crate = null!;
        using var host = new HeadlessHost();
        host.Load(s =>
        {
            FlatGround.Create(s, 400f);
            car = BareCar.Spawn(s, new Vector3(0f, 0.55f, 0f), Quaternion.Identity);
            crate = Box(s, "crate", new Vector3(0f, 0.5f, 40f), Vector3.One, mass: 50f);
        });
        host.Seconds(1f);
        var box = car.Body.State!.Bounds;
        float x = side > 0 ? box.Max.X + gap + 0.5f : box.Min.X - gap - 0.5f;
        crate.Position = new Vector3(x, 0.5f, (box.Min.Z + box.Max.Z) * 0.5f);
        host.Seconds(0.5f);
        Assert.Equal(alone, car.Body.State!.Alone);
        Assert.Equal(alone, crate.GetComponent<RigidBody>()!.State!.Alone);
    }

    [Fact]
    public void AWheelMovedToAnotherBodyPushesThatOne()
    {
        BareCar car = null!;
        RigidBody slab = null!;
        using var host = new HeadlessHost();
        host.Load(s =>
        {
            FlatGround.Create(s, 400f);
            car = BareCar.Spawn(s, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            slab = Box(s, "slab", new Vector3(20f, 0.25f, 0f), new Vector3(2f, 0.5f, 2f), mass: 300f).GetComponent<RigidBody>()!;
        });
        host.Seconds(1f);
        Assert.Equal(4, car.Body.State!.Wheels);

        // The front left wheel taken off the car and put on the slab resting on the ground, where
        // its spring, pressed beyond its travel, throws the slab up.
        var wheel = car.FrontLeft;
        // Dropping the world pose and zeroing the local position puts the wheel at the slab's
        // centre, 0.25 m above the ground.
        wheel.Entity.SetParent(slab.Entity, keepWorldPose: false);
        wheel.Entity.LocalPosition = Vector3.Zero;
        host.Steps(1);

        // A single step must move the wheel from one body's count to the other's, so that it
        // neither pushes both nor is lost.
        Assert.Equal(3, car.Body.State!.Wheels);
        Assert.Equal(1, slab.State!.Wheels);
        Assert.True(slab.Velocity.Y > 0.1f, $"the slab moves at {slab.Velocity}");
    }

    /// <summary>What the front left wheel reports to the physics hooks of each step.</summary>
    sealed class GroundWatch : Behaviour
    {
        /// <summary>
        /// Must be set before the first physics step, since the hook uses it without a null check.
        /// </summary>
        public WheelCollider? wheel;
        public readonly List<(bool grounded, float position)> Seen = new();
        /// <summary>
        /// Samples from inside the step, where game code would read the wheel. A check made after
        /// Steps returns cannot show what the hooks saw.
        /// </summary>
        protected override void OnPhysicsStep() => Seen.Add((wheel!.GetGroundHit(out _), wheel.SuspensionPosition));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACarPutElsewhereLeavesTheGroundItStoodOnBehind(bool throughTheBody)
    {
        using var host = CarOnGround(out var car);
        var watch = car.Root.Add(new GroundWatch { wheel = car.FrontLeft });
        host.Seconds(1f);
        Assert.True(car.FrontLeft.GetGroundHit(out _));

        // Tilted, in the air over the far side of the ground, the way a rescue or a script puts it.
        var pose = (position: new Vector3(150f, 20f, -90f), rotation: Euler.ToQuaternion(10f, 90f, 20f));
        // The pose can be set on the rigid body or on the entity, and either way must drop the old
        // contact.
        if (throughTheBody) { car.Body.Position = pose.position; car.Body.Rotation = pose.rotation; }
        else { car.Root.Position = pose.position; car.Root.Rotation = pose.rotation; }
        // Clearing here makes Seen[0] the first hook after the move rather than one from the
        // settling phase.
        watch.Seen.Clear();
        host.Steps(1);

        // The hooks of the very next step see a wheel in the air, not the old contact far away.
        Assert.Equal((false, 1f), watch.Seen[0]);
        foreach (var w in car.Wheels) Assert.False(w.GetGroundHit(out _), w.Entity.Name);
        // The small tolerance leaves room for one step of falling, and also shows that the car was
        // not pulled back to where it stood.
        Assert.True(Vector3.Distance(pose.position, car.Root.Position) < 0.05f, $"the car is at {car.Root.Position}");
    }
}
