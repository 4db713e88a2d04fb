/*
 * Checks when trigger zones report colliders coming and going: as bodies drive through, fall
 * asleep inside or are switched off, and as the zone itself is moved. Each test builds a scene
 * with a recording behaviour on the zone's entity, steps the headless loop for a set time and
 * compares what was recorded. The last two tests look at how the events are produced: without
 * allocating once warm, and on the same physics steps whether or not overlap tests may take the
 * shortcut.
 */
using Ravavad.Platform.Physics;
using static Ravavad.Tests.Physics.PhysicsFixture;

namespace Ravavad.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The log sits on the zone's own entity, where the trigger events arrive; the zone has no
    /// body, so it stays where its entity is put.
    /// </summary>
    static TriggerLog Zone(Scene s, string name, Vector3 position, Vector3 size)
    {
        var e = s.CreateEntity(name);
        e.LocalPosition = position;
        e.Add(new BoxCollider { Size = size, IsTrigger = true });
        return e.Add(new TriggerLog());
    }

    /// <summary>
    /// Sits on the mover and notes the mover's X in the frame in which an event of the zone's log
    /// is first seen.
    /// </summary>
    sealed class Clock : Behaviour
    {
        public TriggerLog Zone = null!;
        public readonly List<(string, float)> Timed = new();
        int seen;
        protected override void OnFrame()
        {
            // The index carries over between frames, so an event is timed once; two events
            // arriving in one frame get the same X.
            for (; seen < Zone.Events.Count; seen++) Timed.Add((Zone.Events[seen], Entity.Position.X));
        }
    }

    [Fact]
    public void ABoxDrivenThroughReportsEnterOnceAndLeaveOnceAndOverlappingZonesAreIndependent()
    {
        using var host = new HeadlessHost();
        TriggerLog a = null!, b = null!;
        Clock clockA = null!, clockB = null!;
        host.Load(s =>
        {
            a = Zone(s, "a", new Vector3(10, 0, 0), new Vector3(4, 4, 4));
            b = Zone(s, "b", new Vector3(13, 0, 0), new Vector3(4, 4, 4));
            var mover = Box(s, "mover", Vector3.Zero, Vector3.One, mass: 1f);
            var body = mover.GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.AngularDrag = 0f;
            // At 0.02 s a step this is 0.1 m per step, which the 0.15 m tolerance on the crossings
            // below has to cover.
            body.Velocity = new Vector3(5, 0, 0);
            clockA = mover.Add(new Clock { Zone = a });
            clockB = mover.Add(new Clock { Zone = b });
        });

        host.Seconds(5f);

        Assert.Equal(["enter mover", "leave mover"], a.Events);
        Assert.Equal(["enter mover", "leave mover"], b.Events);
        // The box (half a metre each way) meets a at x = 7.5 and leaves it at 12.5, while it
        // is still inside b (10.5 to 15.5).
        Assert.Equal(7.5f, clockA.Timed[0].Item2, 0.15f);
        Assert.Equal(12.5f, clockA.Timed[1].Item2, 0.15f);
        Assert.Equal(10.5f, clockB.Timed[0].Item2, 0.15f);
        Assert.Equal(15.5f, clockB.Timed[1].Item2, 0.15f);
    }

    [Fact]
    public void ATriggerIsNotSolidAndABodyRestingInsideStaysInsideWhileAsleep()
    {
        using var host = new HeadlessHost();
        TriggerLog zone = null!;
        RigidBody crate = null!;
        host.Load(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
            zone = Zone(s, "zone", new Vector3(0, 1.5f, 0), new Vector3(6, 3, 6));
            // Starts above the zone, whose top is at 3 m, so it has to fall in.
            crate = Box(s, "crate", new Vector3(0, 5, 0), Vector3.One, mass: 20f).GetComponent<RigidBody>()!;
        });

        host.Seconds(6f);

        // Resting on the ground puts the centre at 0.5; a solid zone would have held it at 3.5.
        Assert.Equal(0.5f, crate.Entity.Position.Y, 0.02f);
        Assert.True(crate.IsSleeping);
        Assert.Equal(["enter crate"], zone.Events);
    }

    [Fact]
    public void AZoneThatGameCodeMovesOverABodyAndAwayReportsItComingAndGoing()
    {
        using var host = new HeadlessHost();
        TriggerLog zone = null!;
        host.Load(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
            zone = Zone(s, "zone", new Vector3(20, 1.5f, 0), new Vector3(4, 3, 4));
            Box(s, "crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 20f);
        });
        host.Seconds(2f);
        Assert.Empty(zone.Events);

        // The position is set outright, with no path between: the next steps must find the new
        // overlap although the crate itself has not been moved.
        zone.Entity.LocalPosition = new Vector3(0, 1.5f, 0);
        host.Steps(2);
        Assert.Equal(["enter crate"], zone.Events);
        zone.Entity.LocalPosition = new Vector3(-20, 1.5f, 0);
        host.Steps(2);
        Assert.Equal(["enter crate", "leave crate"], zone.Events);
    }

    [Fact]
    public void EachColliderOfACarReportsAndTheirEntitiesCarryTheTags()
    {
        using var host = new HeadlessHost();
        var tags = new List<string>();
        BareCar car = null!;
        host.Load(s =>
        {
            FlatGround.Create(s, 200f);
            var zone = Zone(s, "finish", new Vector3(0, 1, 15), new Vector3(20, 2, 1));
            zone.Entity.Add(new TagReader { Tags = tags });
            car = BareCar.Spawn(s, new Vector3(0, 0.05f, 0), Quaternion.Identity);
            car.Root.Find("Hull")!.Tag = "ATRCAR";
            car.Root.Find("Cabin")!.Tag = "ATRCAR";
        });
        host.Seconds(1f);
        // The first second lets the car settle on its wheels from 5 cm up before it is sent off.
        car.SetRolling(10f);
        host.Seconds(3f);

        var zoneLog = host.Scene!.Find("finish")!.GetComponent<TriggerLog>()!;
        // One event for each of Hull and Cabin, not one for the car as a whole; the wheels add
        // none.
        Assert.Equal(2, zoneLog.Events.Count(e => e.StartsWith("enter")));
        Assert.Equal(2, zoneLog.Events.Count(e => e.StartsWith("leave")));
        Assert.Equal(["ATRCAR", "ATRCAR"], tags);
    }

    sealed class TagReader : Behaviour
    {
        public List<string> Tags = null!;
        protected override void OnTriggerEntered(Collider other) => Tags.Add(other.Tag);
    }

    [Fact]
    public void AColliderThatIsSwitchedOffInsideAZoneLeavesIt()
    {
        using var host = new HeadlessHost();
        TriggerLog zone = null!;
        Entity crate = null!;
        host.Load(s =>
        {
            zone = Zone(s, "zone", Vector3.Zero, new Vector3(4, 4, 4));
            // Already inside when the scene loads, with gravity off to keep it there: the first
            // enter comes from an overlap, not from crossing an edge.
            crate = Box(s, "crate", Vector3.Zero, Vector3.One, mass: 1f);
            crate.GetComponent<RigidBody>()!.UseGravity = false;
        });
        host.Steps(3);
        // The crate's position is left alone, so the leave and the second enter come from its
        // being switched off and on.
        crate.SetActive(false);
        host.Steps(3);
        crate.SetActive(true);
        host.Steps(3);

        Assert.Equal(["enter crate", "leave crate", "enter crate"], zone.Events);
    }

    /// <summary>
    /// Counts instead of logging, since building strings or growing a list would itself allocate in
    /// the measured second.
    /// </summary>
    sealed class EnterCount : Behaviour
    {
        public int Entered;
        protected override void OnTriggerEntered(Collider other) => Entered++;
    }

    [Fact]
    public void AZoneThatManyBodiesEnterAtOnceMakesNoRoomForThemMidDrive()
    {
        const int count = 24;   // more than the few cars' worth a zone starts with room for
        using var host = new HeadlessHost();
        EnterCount first = null!, second = null!;
        host.Load(s =>
        {
            EnterCount Zone(float x)
            {
                var z = s.CreateEntity("zone");
                z.LocalPosition = new Vector3(x, 0f, 0f);
                // The zone is 100 m long in z, so the whole row of movers, from -48 to 44, meets
                // it on one front and enters together.
                z.Add(new BoxCollider { Size = new Vector3(10f, 4f, 100f), IsTrigger = true });
                return z.Add(new EnterCount());
            }
            first = Zone(20f);
            second = Zone(40f);
            for (int i = 0; i < count; i++)
            {
                var body = Box(s, "mover " + i, new Vector3(0f, 0f, -48f + i * 4f), Vector3.One, mass: 1f).GetComponent<RigidBody>()!;
                body.UseGravity = false;
                body.Velocity = new Vector3(10f, 0f, 0f);
            }
        });
        host.Seconds(3f);                                    // through the first zone (at 1.45 s): the first delivery is warm
        Assert.Equal(count, first.Entered);
        Assert.Equal(0, second.Entered);
        // After 3 s the movers are at x = 30, out of the first zone since 25.5 and short of the
        // second at 34.5, so the measured second holds only the second zone's enters.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Seconds(1f);                                    // all of them into the second at 3.45 s
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(count, second.Entered);
        Assert.Equal(0, allocated);
    }

    /// <summary>Records each event with the step it came in.</summary>
    sealed class StepLog : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Counted by the log's own step callback and written into each event, so equal lists mean
        /// equal steps, not just equal order.
        /// </summary>
        int step;
        protected override void OnPhysicsStep() => step++;
        protected override void OnTriggerEntered(Collider other) => Events.Add($"{step} enter {other.Entity.Name}");
        protected override void OnTriggerLeft(Collider other) => Events.Add($"{step} leave {other.Entity.Name}");
    }

    public enum Passage { Tumbling, Turned, Car }

    /// <summary>
    /// Runs one passage and returns the zone's events with the number of shortcuts taken. Only the
    /// shortcut flag differs between the two runs that are compared.
    /// </summary>
    static (List<string> Events, long Shortcuts) Pass(Passage passage, bool shortcut)
    {
        using var host = new HeadlessHost();
        StepLog log = null!;
        host.Load(s =>
        {
            var zone = s.CreateEntity("zone");
            zone.LocalPosition = new Vector3(12f, 1f, 0.3f);
            // Turned, the zone is a slab across the mover's way, so a shape held against the wrong axes misses it.
            zone.LocalRotation = passage switch
            {
                Passage.Tumbling => Quaternion.Identity,
                Passage.Turned => Quaternion.CreateFromYawPitchRoll(1.3f, 0.1f, -0.2f),
                _ => Quaternion.CreateFromYawPitchRoll(0.5f, 0.1f, -0.2f),
            };
            var size = passage == Passage.Turned ? new Vector3(14f, 4f, 3.6f) : new Vector3(10f, 4f, 6f);
            // The centre is off the entity's origin, so the offset has to turn with the zone for
            // shapes to be judged against the right place.
            zone.Add(new BoxCollider { Size = size, Center = new Vector3(0.3f, 0.2f, 0.9f), IsTrigger = true });
            log = zone.Add(new StepLog());
            if (passage == Passage.Car)
            {
                FlatGround.Create(s, 200f);
                // A quarter turn about Y points the car's +Z along +X, towards the zone; it then
                // rolls with no motor or brake and slight steering.
                var car = BareCar.Spawn(s, new Vector3(0f, 0.05f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
                car.SetRolling(6f);
                car.Drive(0f, 0f, 2f);
                return;
            }
            // Two small weights at the ends of a bar: each shape lies far from the body's centre.
            var mover = s.CreateEntity("mover");
            mover.LocalPosition = new Vector3(0f, 1f, 0f);
            foreach (float end in (ReadOnlySpan<float>)[-0.8f, 0.8f])
            {
                var weight = mover.CreateChild(end < 0 ? "back" : "front");
                weight.LocalPosition = new Vector3(0f, 0f, end);
                weight.Add(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.2f) });
            }
            var body = mover.Add(new RigidBody { Mass = 1f });
            body.UseGravity = false;
            body.AngularDrag = 0f;
            body.Velocity = new Vector3(5f, 0f, 0.2f);
            body.AngularVelocity = new Vector3(0.6f, 1.1f, -0.8f);
        });
        var world = host.Physics();
        world.TriggerShortcutAllowed = shortcut;
        host.Seconds(6f);
        return (log.Events, world.TriggerShortcuts);
    }

    /// <summary>
    /// A bar with a weight at each end tumbling through a zone and through a slab turned and
    /// tilted across its way, and a car (two boxes) turning through a zone, meet and leave it on the very steps they do when
    /// only the library tests each overlap, though most of their steps in and near the zone
    /// take the shortcut for a shape well inside it or well clear of it.
    /// </summary>
    [Theory]
    [InlineData(Passage.Tumbling)]
    [InlineData(Passage.Turned)]
    [InlineData(Passage.Car)]
    public void ShapesDeepInAZoneAreInsideItOnTheStepsTheLibraryFinds(Passage passage)
    {
        var library = Pass(passage, shortcut: false);
        var shortcut = Pass(passage, shortcut: true);

        // Zero here shows that the comparison run left the overlaps to the library; the two checks
        // after it keep the last one from passing on a run with few shortcuts or no events.
        Assert.Equal(0, library.Shortcuts);
        Assert.True(shortcut.Shortcuts > 20, $"only {shortcut.Shortcuts} shortcuts");
        Assert.True(library.Events.Count >= 2, string.Join(", ", library.Events));
        Assert.Equal(library.Events, shortcut.Events);
    }
}
