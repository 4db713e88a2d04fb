using Ravavad.Content;
using Ravavad.Content.Fleet;
using Ravavad.Content.Maps;
using Ravavad.Platform.Input;
using Ravavad.Platform.Physics;
using Ravavad.Run;

namespace Ravavad.Tests.Scenes;

/// <summary>
/// A lamp post is something a car stops against or glances off, not something it is caught on: on
/// the mall's streets a car driven flat out into a post can back away under its own power.
/// </summary>
public class LampPostTests
{
    /// <summary>
    /// Lamp posts on the mall's streets, the heading a car comes at each from, and how far to the
    /// car's right of its centre line the post stands (a corner of the bumper meets it off centre).
    /// </summary>
    public static TheoryData<float, float, float, float, float> Posts() => new()
    {
        // Beside the avenue at x -106.5, past the last cross street, met heading south.
        { -115.2f, 428f, 0f, -1f, 0f },
        { -115.2f, 428f, 0f, -1f, 0.63f },
        // Beside Mall Avenue at the car park, met heading north.
        { 28.2f, -67f, 0f, 1f, 0f },
        { 28.2f, -67f, 0f, 1f, -0.7f },
        { 28.2f, -67f, 0f, 1f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public void ACarDrivenIntoALampPostBacksAwayFromIt(float x, float z, float dx, float dz, float aside)
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.RavavadMallMap));
        var rescues = new List<CarRescue>();
        Player.StepUntil(host, () => { rescues.Clear(); host.Scene!.FindAll(rescues); return rescues.Count > 0; }, 10, "the car's placing");
        var car = rescues[0];
        var body = car.body!;
        host.StepSeconds(1f);

        var heading = new Vector3(dx, 0, dz);
        float height = MallMap.StreetHeight + FleetData.All[0].Dimensions.OriginHeight + 0.05f;
        var right = new Vector3(dz, 0, -dx);
        var start = new Vector3(x, height, z) - heading * 12f - right * aside;
        var physics = PhysicsWorld.For(host.Scene!);
        Assert.True(physics.Raycast(start + right * aside + Vector3.UnitY * 0.3f, heading, out var post, 15f, 1 << GameLayers.Buildings)
            && post.Collider!.Entity.Name.StartsWith("Lamp Post", StringComparison.Ordinal), $"no lamp post ahead of {start}");

        body.Position = start;
        body.Rotation = Euler.ToQuaternion(0, MapKit.Yaw(heading), 0);
        body.Velocity = heading * 25f;
        body.AngularVelocity = Vector3.Zero;
        host.Loop.Input.SetKey(KeyCode.W, true);
        host.StepSeconds(2f);
        host.Loop.Input.SetKey(KeyCode.W, false);
        var stopped = body.Position;
        // Met square on, the post stops the car; met with a corner, the car may glance off and go on.
        if (aside == 0f) Assert.True(Vector3.Dot(stopped - start, heading) < 13f, $"the car went through the post to {stopped}");

        host.Loop.Input.SetKey(KeyCode.S, true);
        host.StepSeconds(3f);
        host.Loop.Input.SetKey(KeyCode.S, false);
        // Glanced off the post the car may have turned: only how far it moves is asked.
        float backed = Vector3.Distance(stopped, body.Position);
        Assert.True(backed > 2f, $"backing up for 3 s from {stopped} by the post, the car moved {backed:0.00} m: it is caught on the post");
        Assert.Equal(0, car.rescues);
    }
}
