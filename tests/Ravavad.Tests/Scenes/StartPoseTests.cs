using Ravavad.Content.Cars;
using Ravavad.Content.Maps;
using Ravavad.Platform.Physics;

namespace Ravavad.Tests.Scenes;

/// <summary>
/// Every start pose of every map puts every car on the road: placed at its pose and left
/// alone for 3 s of game time, the car rests on all its wheels, upright, within 1 m of where
/// it was placed, and no wall touches it. The cars have no handbrake, so on the mountain's
/// grade a car left alone rolls: the 1 m holds across and up the car, and along its heading
/// it may roll a few metres. One map is loaded per table; the cars are placed one after
/// another on it.
/// </summary>
public class StartPoseTests
{
    public static TheoryData<int> Tables() => new(Enumerable.Range(0, StartPoses.Tables.Count));

    const float SettleSeconds = 3f;
    const float WallMargin = 0.25f;
    const float MostAcross = 1f;
    const float MostRolled = 4f;

    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryCarRestsOnItsWheelsAtItsStartPose(int tableIndex)
    {
        var table = StartPoses.Tables[tableIndex];
        var world = MapScenes.All.First(s => s.Name == table.Scenes[0]);
        using var host = new HeadlessHost();
        var scene = host.Load([world]);
        host.Step();
        var physics = PhysicsWorld.For(scene);
        var links = new RaceLinks { CameraObstacleLayers = (1 << GameLayers.Ground) | (1 << GameLayers.Buildings) };

        var problems = new List<string>();
        var measured = new List<string>();
        for (int car = 0; car < PlayerCars.Count; car++)
        {
            var pose = table.For(car);
            var entity = scene.Instantiate(PlayerCars.Template(car, links), pose.Position, pose.Orientation);
            host.StepSeconds(SettleSeconds);

            var wheels = new List<WheelCollider>();
            entity.GetComponentsInChildren(wheels);
            int grounded = wheels.Count(w => w.isGrounded);
            var offset = entity.InverseTransformDirection(entity.Position - pose.Position);
            float across = MathF.Sqrt(offset.X * offset.X + offset.Y * offset.Y);
            float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(entity.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            string wall = WallTouching(physics, entity);
            string line = $"car {car} '{entity.Name}': {grounded}/{wheels.Count} wheels down, off the pose by {offset.X:0.00} m right, {offset.Y:0.00} m up and {offset.Z:0.00} m ahead, tilted {tilt:0.0}°";
            measured.Add(line);
            if (wheels.Count == 0 || grounded < wheels.Count || across > MostAcross || MathF.Abs(offset.Z) > MostRolled || tilt > 20f || wall.Length > 0)
                problems.Add(line + (wall.Length > 0 ? ", " + wall : ""));

            entity.Destroy();
            host.Step();
        }
        Assert.True(problems.Count == 0, $"{table.Scenes[0]}:\n" + string.Join("\n", problems) + "\n\nall cars:\n" + string.Join("\n", measured));
    }

    /// <summary>
    /// Casts from the middle of the car's body boxes outward through each side, front and back;
    /// a wall or building within the box plus a margin touches the car.
    /// </summary>
    static string WallTouching(PhysicsWorld physics, Entity car)
    {
        var boxes = new List<BoxCollider>();
        car.GetComponentsInChildren(boxes);
        int mask = 1 << GameLayers.Buildings;
        foreach (var box in boxes)
        {
            if (box.IsTrigger) continue;
            var e = box.Entity;
            var centre = e.TransformPoint(box.Center);
            var half = box.Size / 2;
            (Vector3 dir, float reach)[] rays =
            [
                (e.Right, half.X), (-e.Right, half.X), (e.Forward, half.Z), (-e.Forward, half.Z),
            ];
            foreach (var (dir, reach) in rays)
                if (physics.Raycast(centre, dir, out var hit, reach + WallMargin, mask))
                    return $"'{hit.Collider?.Entity.Name}' {hit.Distance:0.00} m from the middle of '{e.Name}'";
        }
        return "";
    }
}
