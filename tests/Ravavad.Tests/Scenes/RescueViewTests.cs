using Ravavad.Cameras;
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Platform.Input;
using Ravavad.Run;

namespace Ravavad.Tests.Scenes;

/// <summary>What the player sees on the airport right after the car is put back on the road, or the run restarted.</summary>
public class RescueViewTests
{
    static CarCameraScript Chase(HeadlessHost host)
    {
        var cameras = new List<CarCameraScript>();
        host.Scene!.FindAll(cameras, includeInactive: false);
        return Assert.Single(cameras);
    }

    /// <summary>The chase view stands straight behind the car at its height above it, looking at it.</summary>
    static void AssertBehind(CarCameraScript chase, string when)
    {
        var car = chase.targetObject!;
        var offset = chase.Entity.Position - car.Position;
        var flat = Vector3.Normalize(new Vector3(offset.X, 0f, offset.Z));
        var forward = Vector3.Normalize(new Vector3(car.Forward.X, 0f, car.Forward.Z));
        Assert.True(Vector3.Dot(flat, -forward) > 0.995f, $"{when}: the camera stands at {offset} from a car facing {car.Forward}");
        Assert.True(MathF.Abs(offset.Y - chase.height) < 0.3f, $"{when}: the camera is {offset.Y:0.00} m above the car, not {chase.height:0.00}");
        Assert.True(Vector3.Dot(chase.Entity.Forward, Vector3.Normalize(-offset)) > 0.999f, $"{when}: the camera does not look at the car");
    }

    [Fact]
    public void TheChaseViewIsBehindTheCarOnTheFrameAfterARescueAndAfterARestart()
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Step(2);
        var chase = Chase(host);
        var rescue = chase.targetObject!.GetComponent<CarRescue>()!;

        // Pushed off the road and turned across it, then left to settle with the view behind it.
        var body = rescue.body!;
        body.Position += rescue.Entity.Right * 40f + Vector3.UnitY;
        body.Rotation = Euler.ToQuaternion(0f, rescue.Entity.EulerAngles.Y + 90f, 0f);
        host.StepSeconds(3f);
        float yaw = rescue.Entity.EulerAngles.Y;

        host.Loop.Input.KeyPressed(KeyCode.Backspace);
        host.Step();
        host.Loop.Input.KeyReleased(KeyCode.Backspace);
        Assert.Equal(1, rescue.rescues);
        Assert.True(MathF.Abs(Angles.DeltaAngle(yaw, rescue.Entity.EulerAngles.Y)) > 45f, "the rescue did not turn the car");
        AssertBehind(chase, "after the rescue");

        var menus = new List<PauseMenuScript>();
        host.Scene!.FindAll(menus, includeInactive: true);
        menus[0].Restart();
        host.Step(2);
        AssertBehind(Chase(host), "after the restart");
    }
}
