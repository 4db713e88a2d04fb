using Ravavad.AI;
using Ravavad.Platform.Physics;
using static Ravavad.Tests.Physics.PhysicsFixture;

namespace Ravavad.Tests.AI;

public class RouteAndZoneTests
{
    [Fact]
    public void TheRouteIsTheActiveDescendantsDepthFirstWithoutTheContainer()
    {
        using var host = new HeadlessHost();
        WaypointContainer route = null!, empty = null!;
        Entity a = null!, a1 = null!, c = null!;
        host.Load(s =>
        {
            var e = s.CreateEntity("Route");
            a = e.CreateChild("A");
            a1 = a.CreateChild("A1");
            var b = e.CreateChild("B");
            b.CreateChild("B1");
            b.SetActive(false);
            c = e.CreateChild("C");
            route = e.Add(new WaypointContainer());
            var bare = s.CreateEntity("Bare");
            bare.CreateChild("Off").SetActive(false);
            empty = bare.Add(new WaypointContainer());
        });
        // Built on creation, before any first frame.
        Assert.Equal([a, a1, c], route.waypoints);
        Assert.Empty(empty.waypoints);
        host.Step();
        Assert.Equal([a, a1, c], route.waypoints);
    }

    /// <summary>Records the driver's flag whenever it changes, with where the car's centre was.</summary>
    sealed class FlagProbe : Behaviour
    {
        public AiCarController Driver = null!;
        public readonly List<(bool, float)> Changes = new();
        bool last;
        protected override void OnFrame()
        {
            if (Driver.isInsideBraking == last) return;
            last = Driver.isInsideBraking;
            Changes.Add((last, Entity.Position.X));
        }
    }

    [Fact]
    public void ZonesSetAndClearTheFlagOfADriverOnTheCollidersOwnEntityOnly()
    {
        using var host = new HeadlessHost();
        FlagProbe probe = null!;
        AiCarController onChild = null!;
        host.Load(s =>
        {
            foreach (var (name, x) in new[] { ("first", 10f), ("second", 13f) })
            {
                var zone = s.CreateEntity(name);
                zone.LocalPosition = new Vector3(x, 0f, 0f);
                zone.Add(new BoxCollider { Size = new Vector3(4f, 4f, 4f), IsTrigger = true });
                zone.Add(new BrakingZone());
            }
            Entity Mover(string name, float z)
            {
                var m = Box(s, name, new Vector3(0f, 0f, z), Vector3.One, mass: 1f);
                var body = m.GetComponent<RigidBody>()!;
                body.UseGravity = false;
                body.AngularDrag = 0f;
                body.Velocity = new Vector3(5f, 0f, 0f);
                return m;
            }
            var car = Mover("car", 0f);
            // The driver stays idle: only its flag matters here.
            var driver = car.Add(new AiCarController { Enabled = false });
            probe = car.Add(new FlagProbe { Driver = driver });
            // A driver on a child of the body that crosses the zones is not found.
            var other = Mover("other car", 1.2f);
            onChild = other.CreateChild("Driver seat").Add(new AiCarController { Enabled = false });
        });

        host.Seconds(5f);

        // In at 7.5 (the first zone), out at 12.5 on leaving the first while still inside the
        // second, which it entered at 10.5 without changing anything.
        Assert.Equal(2, probe.Changes.Count);
        Assert.True(probe.Changes[0].Item1);
        Assert.Equal(7.5f, probe.Changes[0].Item2, 0.15f);
        Assert.False(probe.Changes[1].Item1);
        Assert.Equal(12.5f, probe.Changes[1].Item2, 0.15f);
        Assert.False(onChild.isInsideBraking);
    }
}
