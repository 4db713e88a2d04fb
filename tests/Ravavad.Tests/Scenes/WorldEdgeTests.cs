using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Platform.Input;
using Ravavad.Platform.Physics;
using Ravavad.Run;

namespace Ravavad.Tests.Scenes;

/// <summary>
/// On every map, headless with the first car: a car driven hard at the edge of the world stays
/// inside it, and a stranded car (put off the road, dropped below the floor, left on its roof)
/// comes back on the nearest road, facing along it, at rest.
/// </summary>
public class WorldEdgeTests
{
    public static TheoryData<string> Maps() => new(MapScenes.All.Select(m => m.Name));

    sealed record Car(Entity Entity, RigidBody Body, CarRescue Rescue);

    static Car Open(HeadlessHost host, string map)
    {
        host.Load(BuildList.Scenes, BuildList.IndexOf(map));
        var rescues = new List<CarRescue>();
        Player.StepUntil(host, () => { rescues.Clear(); host.Scene!.FindAll(rescues); return rescues.Exists(IsPlayers); }, 10, "the car's placing");
        var r = Assert.Single(rescues, IsPlayers);
        host.StepSeconds(1f);
        return new Car(r.Entity, r.body!, r);
    }

    // The AI car carries a rescue of its own.
    static bool IsPlayers(CarRescue r) => r.Entity.GetComponent<Ravavad.AI.AiCarController>() == null;

    static void Put(Car car, Vector3 position, Quaternion rotation, Vector3 velocity = default)
    {
        car.Body.Position = position;
        car.Body.Rotation = rotation;
        car.Body.Velocity = velocity;
        car.Body.AngularVelocity = Vector3.Zero;
    }

    static float GroundUnder(PhysicsWorld physics, float x, float z) =>
        physics.Raycast(new Vector3(x, 3000f, z), -Vector3.UnitY, out var hit, 6000f, GameLayers.GroundMask) ? hit.Point.Y : float.NaN;

    static void AssertBackOnTheRoad(HeadlessHost host, string map, Car car, int rescues, string after)
    {
        Assert.True(car.Rescue.rescues == rescues, $"{map}: {car.Rescue.rescues} rescues after {after}, expected {rescues}");
        Assert.True(host.Log.Contains("Rescued the car", LogLevel.Info), $"{map}: the rescue is not logged");
        Assert.True(car.Body.Velocity.Length() < 0.01f && car.Body.AngularVelocity.Length() < 0.01f, $"{map}: the car moves after {after}");
        Assert.True(MapScenes.RoadsOf(map).TryRoadAt(car.Entity.Position, out var road) && road.OnPavement,
            $"{map}: after {after} the car is at {car.Entity.Position}, not on a road");
        Assert.True(MathF.Abs(Vector3.Dot(car.Entity.Forward, road.Direction)) > 0.999f, $"{map}: after {after} the car does not face along the road");
        // It settles on its wheels, on the road (on a mountain grade it may start to roll).
        host.StepSeconds(1.5f);
        Assert.True(car.Entity.Up.Y > 0.97f && MapScenes.RoadsOf(map).TryRoadAt(car.Entity.Position, out _),
            $"{map}: after {after} the car does not stand on its wheels on the road (up {car.Entity.Up.Y:0.00}, at {car.Entity.Position})");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void AStrandedCarIsPutBackOnTheNearestRoad(string map)
    {
        using var host = new HeadlessHost();
        var car = Open(host, map);
        var physics = PhysicsWorld.For(host.Scene!);
        var start = car.Entity.Position;
        var across = Euler.ToQuaternion(0, MapKit.Yaw(car.Entity.Right), 0);

        // Off the road, across it: the key brings it back.
        var aside = start + car.Entity.Right * 25f;
        Put(car, new Vector3(aside.X, GroundUnder(physics, aside.X, aside.Z) + 3f, aside.Z), across);
        host.Step();
        host.Loop.Input.SetKey(KeyCode.Backspace, true);
        host.Step();
        host.Loop.Input.SetKey(KeyCode.Backspace, false);
        AssertBackOnTheRoad(host, map, car, 1, "the rescue key");

        // Below the world's floor: back at once, without asking.
        var floor = car.Rescue.ground!.FloorHeight;
        Put(car, new Vector3(aside.X, floor - 5f, aside.Z), across, new Vector3(0, -30, 0));
        host.Step();
        AssertBackOnTheRoad(host, map, car, 2, "a fall below the floor");

        // On its roof and still: not at once, but after three seconds.
        var roof = Euler.ToQuaternion(0, MapKit.Yaw(car.Entity.Forward), 180f);
        Put(car, car.Entity.Position + new Vector3(0, 0.3f, 0), roof);
        float waited = 0;
        while (car.Rescue.rescues == 2 && waited < 6f) { host.Step(); waited += 1f / 60f; }
        Assert.True(waited is > 3f and < 4.5f, $"{map}: the overturned car was rescued after {waited:0.00} s (up {car.Entity.Up.Y:0.00}, speed {car.Body.Velocity.Length():0.00}, at {car.Entity.Position})");
        AssertBackOnTheRoad(host, map, car, 3, "three seconds on its roof");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void ACarDrivenAtTheEdgeOfTheWorldStaysInside(string map)
    {
        using var host = new HeadlessHost();
        var car = Open(host, map);
        var physics = PhysicsWorld.For(host.Scene!);
        var start = car.Entity.Position;
        var problems = new List<string>();
        var headings = new[] { new Vector3(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1), new(1, 0, 1), new(-1, 0, 1), new(1, 0, -1), new(-1, 0, -1) };
        foreach (var h in headings)
        {
            var heading = Vector3.Normalize(h);
            // Where the ground ends this way; the car sets off 60 m before it, faster than it can drive.
            bool Ground(float along) => !float.IsNaN(GroundUnder(physics, start.X + heading.X * along, start.Z + heading.Z * along));
            float edge = 0;
            while (edge < 6000 && Ground(edge + 8)) edge += 8;
            Assert.True(edge < 6000, $"{map}: the ground does not end toward {heading}");
            // Each heading starts from a car at rest on the road, not from the wreck of the last one.
            car.Rescue.RescueNow();
            host.StepSeconds(0.5f);
            var from = start + heading * MathF.Max(0, edge - 60);
            Put(car, new Vector3(from.X, GroundUnder(physics, from.X, from.Z) + 1.5f, from.Z), Euler.ToQuaternion(0, MapKit.Yaw(heading), 0), heading * 60f);
            int rescues = car.Rescue.rescues, offTheWorld = 0;
            for (int frame = 0; frame < 200; frame++)
            {
                host.Step();
                var p = car.Entity.Position;
                if (float.IsNaN(GroundUnder(physics, p.X, p.Z))) offTheWorld++;
            }
            // A car that the ground lets through at this speed falls to the floor and is rescued
            // there; what must never happen is a car beyond the edge.
            if (offTheWorld > 0)
                problems.Add($"toward {heading} (the ground ends {edge} m out): {offTheWorld} frames past the edge, {car.Rescue.rescues - rescues} rescues, ends at {car.Entity.Position}");
        }
        Assert.True(problems.Count == 0, map + ": " + string.Join("; ", problems));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void ACarSentOffStraightFromTheLastWreckStaysInsideToo(string map)
    {
        // As above, but each heading picks the car up wherever the last one left it (wedged,
        // on its side, wheels spinning) and puts it at the edge at speed, as a rescue would.
        using var host = new HeadlessHost();
        var car = Open(host, map);
        var physics = PhysicsWorld.For(host.Scene!);
        var start = car.Entity.Position;
        var problems = new List<string>();
        foreach (var h in new[] { new Vector3(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1), new(1, 0, 1), new(-1, 0, 1), new(1, 0, -1), new(-1, 0, -1) })
        {
            var heading = Vector3.Normalize(h);
            float edge = 0;
            while (edge < 6000 && !float.IsNaN(GroundUnder(physics, start.X + heading.X * (edge + 8), start.Z + heading.Z * (edge + 8)))) edge += 8;
            var from = start + heading * MathF.Max(0, edge - 60);
            Put(car, new Vector3(from.X, GroundUnder(physics, from.X, from.Z) + 1.5f, from.Z), Euler.ToQuaternion(0, MapKit.Yaw(heading), 0), heading * 60f);
            float worstFall = 0;
            int offTheWorld = 0;
            for (int frame = 0; frame < 200; frame++)
            {
                host.Step();
                var p = car.Entity.Position;
                if (float.IsNaN(GroundUnder(physics, p.X, p.Z))) offTheWorld++;
                // Dropped 1.5 m, it lands at a few metres a second; nothing throws it into the ground.
                if (frame < 30) worstFall = MathF.Min(worstFall, car.Body.Velocity.Y);
            }
            if (offTheWorld > 0 || worstFall < -15f)
                problems.Add($"toward {heading}: {offTheWorld} frames past the edge, falling at {-worstFall:0} m/s in the first half second, ends at {car.Entity.Position}");
        }
        Assert.True(problems.Count == 0, map + ": " + string.Join("; ", problems));
    }
}
