using Ravavad.Cameras;
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Platform.Input;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Cameras;

public class ChaseCameraTests
{
    /// <summary>A car at the origin facing +z and a chase camera that starts behind it at its height.</summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Entity Car = null!, CameraEntity = null!;
        public RigidBody Body = null!;
        public Camera View = null!;
        public CarCameraScript Chase = null!;

        public Rig(Action<CarCameraScript>? tune = null, Action<Scene>? surroundings = null)
        {
            Host.Load(s =>
            {
                surroundings?.Invoke(s);
                Car = s.CreateEntity("Car");
                Body = Car.Add(new RigidBody { UseGravity = false }); // the velocity a test sets stays
                CameraEntity = s.CreateEntity("ChaseCamera");
                CameraEntity.Position = new Vector3(0f, 1.4f, -6.3f);
                View = CameraEntity.Add(new Camera());
                Chase = new CarCameraScript { targetObject = Car };
                tune?.Invoke(Chase);
                CameraEntity.Add(Chase);
            });
        }

        public Vector3 Offset => CameraEntity.Position - Car.Position;
        public Scene Scene() => Host.Scene!;
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(-0.1f, 0f)]    // still counts as driving forwards
    [InlineData(-0.11f, 180f)] // reversing: the camera goes round to the other side
    public void ReversingFlipsTheHeading(float forwardSpeed, float yaw)
    {
        using var rig = new Rig();
        rig.Body.Velocity = new Vector3(0f, 0f, forwardSpeed);
        rig.Host.Step(90, 1f / 30f);
        Assert.Equal(yaw, rig.Chase.currentYaw, 1f);
        Assert.Equal(yaw == 0f ? -6.3f : 6.3f, rig.Offset.Z, 0.05f);
        Assert.Equal(1.4f, rig.Offset.Y, 0.01f);
        // It looks at the car.
        Assert.True(Vector3.Dot(rig.CameraEntity.Forward, Vector3.Normalize(-rig.Offset)) > 0.999f);
    }

    [Theory]
    [InlineData(10f, 6.3027f)]
    [InlineData(60f, 3.2f)]
    [InlineData(-20f, 6.0140f)]
    public void ThePitchShortensOnlyTheHorizontalDistance(float pitch, float horizontal)
    {
        using var rig = new Rig(c => c.currentPitch = pitch);
        rig.Host.Step();
        var o = rig.Offset;
        Assert.Equal(horizontal, new Vector2(o.X, o.Z).Length(), 0.001f);
        Assert.Equal(1.4f, o.Y, 1e-4f);
    }

    [Fact]
    public void ADraggedCameraSwingsBackOnlyOnceMoreThanThreeSecondsHavePassed()
    {
        using var rig = new Rig();
        var input = rig.Host.Loop.Input;
        rig.Host.Step(1, 0.25f);
        input.PointerDown(0, new Vector2(100f, 100f));
        rig.Host.Step(1, 0.25f);
        input.PointerMoved(0, new Vector2(140f, 100f)); // 40 px × 5 × 0.25 s = 50 degrees, accepted at 0.75 s
        rig.Host.Step(1, 0.25f);
        Assert.Equal(50f, rig.Chase.currentYaw, 1e-3f);
        input.PointerUp(0, new Vector2(140f, 100f));
        rig.Host.Step(12, 0.25f); // game clock 3.75 s: exactly 3 s since the drag
        Assert.False(rig.Chase.isRecentering);
        Assert.Equal(50f, rig.Chase.currentYaw, 1e-3f);
        rig.Host.Step(1, 0.25f);
        Assert.True(rig.Chase.isRecentering);
        Assert.Equal(25f, rig.Chase.currentYaw, 1e-3f); // half the way in one frame of 0.25 s
    }

    [Theory]
    [InlineData(1 << 3, -2.4f)]   // in front of the wall by 0.5 m along its normal
    [InlineData(1 << 4, -6.3f)]   // a wall on a layer the camera ignores
    [InlineData(0, -6.3f)]        // no obstacle layers: nothing blocks
    public void AWallBetweenCarAndCameraPullsTheCameraIn(int obstacleLayers, float z)
    {
        using var rig = new Rig(c => c.obstacleLayers = obstacleLayers, s =>
        {
            var wall = s.CreateEntity("Wall");
            wall.Layer = 3;
            wall.Position = new Vector3(0f, 0f, -3f);
            wall.Add(new BoxCollider { Size = new Vector3(10f, 10f, 0.2f) });
        });
        rig.Host.Step();
        Assert.Equal(z, rig.Offset.Z, 0.01f);
        // The ray runs from the car towards the camera's place, so a hit lies on that line.
        Assert.Equal(z == -6.3f ? 1.4f : 1.4f * 2.9f / 6.3027f, rig.Offset.Y, 0.01f);
        Assert.Equal(0f, rig.Offset.X, 1e-4f);
    }

    [Fact]
    public void AwayFromTheOriginAndFacingEastTheCameraStandsWestOfTheCarAndAWallPullsItIn()
    {
        using var rig = new Rig(c => c.obstacleLayers = 1 << 3, s =>
        {
            var wall = s.CreateEntity("Wall");
            wall.Layer = 3;
            wall.Position = new Vector3(7f, 0f, 5f);         // 3 m behind the car
            wall.Rotation = Euler.AboutY(90f);
            wall.Add(new BoxCollider { Size = new Vector3(10f, 10f, 0.2f) });
        });
        rig.Car.Position = new Vector3(10f, 0f, 5f);
        rig.Car.Rotation = Euler.AboutY(90f);                // facing +x
        rig.Chase.currentYaw = 90f;
        rig.Host.Step();
        // In front of the wall's face (x = 7.1) by 0.5 m along its normal, on the car's line.
        Assert.Equal(-2.4f, rig.Offset.X, 0.01f);
        Assert.Equal(0f, rig.Offset.Z, 0.01f);
        rig.Scene().Find("Wall")!.SetActive(false);
        rig.Host.Step();
        Assert.Equal(-6.3027f, rig.Offset.X, 0.01f);
        Assert.Equal(0f, rig.Offset.Z, 0.01f);
    }

    [Fact]
    public void TinyMovesAddUpAndTwoFingersDoNotOrbit()
    {
        using var rig = new Rig();
        var input = rig.Host.Loop.Input;
        rig.Host.Step();
        input.PointerDown(0, new Vector2(100f, 100f));
        rig.Host.Step();
        input.PointerMoved(0, new Vector2(100.06f, 100f));
        rig.Host.Step();
        Assert.Equal(0f, rig.Chase.currentYaw);
        input.PointerMoved(0, new Vector2(100.12f, 100f)); // 0.12 px from the last accepted position
        rig.Host.Step();
        Assert.True(rig.Chase.currentYaw > 0f);

        float yaw = rig.Chase.currentYaw, pitch = rig.Chase.currentPitch;
        input.PointerDown(1, new Vector2(500f, 500f));
        rig.Host.Step();
        input.PointerMoved(0, new Vector2(300f, 400f));
        rig.Host.Step();
        Assert.Equal(yaw, rig.Chase.currentYaw);
        Assert.Equal(pitch, rig.Chase.currentPitch);
    }

    [Fact]
    public void AFingerTheCameraDidNotSeeComeDownTurnsItOnlyByItsLaterTravel()
    {
        using var rig = new Rig();
        var input = rig.Host.Loop.Input;
        rig.Host.Step(1, 0.1f);
        rig.Chase.Enabled = false;                          // another view is on while the finger lands and moves
        input.PointerDown(0, new Vector2(100f, 100f));
        rig.Host.Step(1, 0.1f);
        input.PointerMoved(0, new Vector2(600f, 100f));
        rig.Host.Step(1, 0.1f);
        rig.Chase.Enabled = true;
        rig.Host.Step(1, 0.1f);
        input.PointerMoved(0, new Vector2(610f, 100f));     // 10 px × 5 × 0.1 s = 5 degrees
        rig.Host.Step(1, 0.1f);
        Assert.Equal(5f, rig.Chase.currentYaw, 1e-3f);
    }

    [Fact]
    public void DraggingUpwardsLowersThePitchDownToItsLimit()
    {
        using var rig = new Rig();
        var input = rig.Host.Loop.Input;
        rig.Host.Step(1, 0.1f);
        input.PointerDown(0, new Vector2(100f, 100f));
        rig.Host.Step(1, 0.1f);
        input.PointerMoved(0, new Vector2(100f, 110f)); // 10 px × 5 × 0.1 s = 5 degrees
        rig.Host.Step(1, 0.1f);
        Assert.Equal(5f, rig.Chase.currentPitch, 1e-3f);
        input.PointerMoved(0, new Vector2(100f, 400f));
        rig.Host.Step(1, 0.1f);
        Assert.Equal(-20f, rig.Chase.currentPitch);
        input.PointerMoved(0, new Vector2(100f, -600f));
        rig.Host.Step(1, 0.1f);
        Assert.Equal(60f, rig.Chase.currentPitch);
    }

    [Theory]
    [InlineData(0f, false, 60f)]
    [InlineData(20f, false, 70f)]
    [InlineData(60f, false, 90f)]
    [InlineData(100f, false, 90f)]
    [InlineData(0f, true, 60f)]                        // no pulse at standstill
    [InlineData(20f, true, 70.77884f)]                 // 70 + 2 sin(10 steps × 0.02 s × 2)
    public void TheFieldOfViewWidensWithSpeed(float speed, bool pulse, float fov)
    {
        using var rig = new Rig(c => c.enableFOVPulse = pulse);
        rig.Body.Velocity = new Vector3(0f, 0f, speed);
        rig.Host.Step(10, 0.02f); // one physics step a frame
        Assert.Equal(10, rig.Host.Time.PhysicsStepCount);
        Assert.Equal(fov, rig.View.FieldOfView, 1e-3f);
    }

    [Fact]
    public void ANarrowingZoomStopsAtTheMinimum()
    {
        using var rig = new Rig(c => { c.enableFOVPulse = false; c.zoomRatio = -1f; });
        rig.Body.Velocity = new Vector3(0f, 0f, 30f);
        rig.Host.Step(2, 0.02f);
        Assert.Equal(50f, rig.View.FieldOfView);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void TheShakeHasTheSameSizeAtAnyFrameRate(int fps)
    {
        // At 30 m/s the shake is ±30 × 0.01 × 0.05 = ±0.015 m in the view's axes, on a height
        // that has settled at 1.4 m over the car.
        using var rig = new Rig();
        rig.Body.Velocity = new Vector3(0f, 0f, 30f);
        rig.Host.Step(fps, 1f / fps);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 10 * fps; i++)
        {
            rig.Host.Step(1, 1f / fps);
            low = MathF.Min(low, rig.Offset.Y);
            high = MathF.Max(high, rig.Offset.Y);
        }
        Assert.InRange(low, 1.4f - 0.0155f, 1.4f);
        Assert.InRange(high, 1.4f, 1.4f + 0.0155f);
        Assert.True(high - low > 0.012f, $"the camera hardly shakes: {low}..{high}");
    }

    [Fact]
    public void TheShakeIsTheNoiseAtTwiceTheGameTimeScaledBySpeed()
    {
        // At 30 m/s: ±30 × 0.01 × 0.05 × 2 = 0.03 m per unit of noise from its middle, sideways
        // from the noise at (2t, 0) and up from the noise at (0, 2t), in the view's own axes.
        using var rig = new Rig();
        rig.Body.Velocity = new Vector3(0f, 0f, 30f);
        rig.Host.Step(37, 0.02f);                            // 0.74 s: the noise at 1.48
        var camera = rig.CameraEntity;
        var unshaken = rig.Car.Position + new Vector3(0f, 1.4f, -6.3027f);
        var shake = camera.Position - unshaken;
        float sideways = Vector3.Dot(shake, camera.Right), up = Vector3.Dot(shake, camera.Up);
        Assert.True(MathF.Abs(sideways) > 1e-3f && MathF.Abs(up) > 1e-3f, $"hardly a shake: {sideways}, {up}");
        Assert.Equal((Perlin.Noise(1.48f, 0f) - 0.5f) * 0.03f, sideways, 2e-4f);
        Assert.Equal((Perlin.Noise(0f, 1.48f) - 0.5f) * 0.03f, up, 2e-4f);
        Assert.Equal(0f, Vector3.Dot(shake, camera.Forward), 2e-4f);
    }

    [Fact]
    public void TheHeightFollowsWithItsDamping()
    {
        using var rig = new Rig();
        rig.Host.Step(1, 0.1f);
        rig.Car.Position = new Vector3(0f, 2f, 0f);         // the car is 2 m higher
        rig.Host.Step(1, 0.1f);
        Assert.Equal(1.4f + 0.4f, rig.CameraEntity.Position.Y, 1e-3f); // 2 × 0.1 = 20 % of the 2 m
    }

    [Fact]
    public void PausedOnAMapTheCameraDoesNotMove()
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Step(); // the bootstrap places the car and its cameras
        var cameras = new List<CarCameraScript>();
        host.Scene!.FindAll(cameras);
        var camera = Assert.Single(cameras).Entity;
        host.Loop.Input.SetKey(KeyCode.W, true);
        host.Step(180);
        Assert.True(camera.GetComponent<CarCameraScript>()!.targetRb!.Velocity.Length() > 5f, "the car should be moving when the game pauses");
        host.Loop.Input.SetKey(KeyCode.W, false);
        Scenes.Player.Press(host, KeyCode.Escape);
        Assert.Equal(0f, host.Time.TimeScale);

        var position = camera.Position;
        var forward = camera.Forward;
        host.Step(600); // 10 s paused
        Assert.True(Vector3.Distance(position, camera.Position) < 0.001f, $"moved from {position} to {camera.Position}");
        Assert.True(Vector3.Dot(forward, camera.Forward) > 0.999999f);
    }

    [Fact]
    public void WithoutABodyTheCameraStaysWhereItIs()
    {
        using var host = new HeadlessHost();
        Entity cam = null!;
        host.Load(s =>
        {
            var car = s.CreateEntity("Car");
            cam = s.CreateEntity("ChaseCamera");
            cam.Position = new Vector3(3f, 4f, 5f);
            cam.Add(new Camera { FieldOfView = 42f });
            cam.Add(new CarCameraScript { targetObject = car });
        });
        host.Step(10, 0.02f);
        Assert.Equal(new Vector3(3f, 4f, 5f), cam.Position);
        Assert.Equal(42f, cam.GetComponent<Camera>()!.FieldOfView);
        Assert.DoesNotContain(host.Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheFollowCameraTrailsAtItsOffsetInTheCarsAxes()
    {
        using var host = new HeadlessHost();
        Entity car = null!, cam = null!;
        host.Load(s =>
        {
            car = s.CreateEntity("Car");
            car.Position = new Vector3(10f, 0f, 0f);
            car.Rotation = Euler.AboutY(90f); // facing +x
            cam = s.CreateEntity("FollowCamera");
            cam.Add(new Camera());
            cam.Add(new CameraController { player = car, Offset = new Vector3(0f, 2f, -3f), Offset2 = new Vector3(0f, 1f, 0f), smoothTime = 0f });
        });
        host.Step(5, 0.02f);
        // 3 m behind along the car's own axes, then 5 m more behind its forward axis.
        Assert.True(Vector3.Distance(new Vector3(2f, 2f, 0f), cam.Position) < 1e-3f, $"at {cam.Position}");
        var toLookPoint = Vector3.Normalize(new Vector3(10f, 1f, 0f) - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, toLookPoint) > 0.999f);
    }

    /// <summary>A road along x, 40 m up and 300 m north of anything the car reaches.</summary>
    sealed class FarRoad : Ravavad.Run.IRescueGround
    {
        public float FloorHeight => -50f;

        public bool TryNearestRoadPoint(Vector3 position, out Vector3 point, out Vector3 direction)
        {
            point = new Vector3(position.X + 500f, 40f, 300f);
            direction = Vector3.UnitX;
            return true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // dragged round just before: the cut puts it behind all the same
    public void ARescueFarAwayCutsTheViewBehindTheCarOnTheNextFrame(bool dragged)
    {
        using var rig = new Rig();
        var rescue = rig.Car.Add(new Ravavad.Run.CarRescue { body = rig.Body, ground = new FarRoad(), placeHeight = 0.5f });
        rig.Body.Velocity = new Vector3(0f, 0f, 20f);
        rig.Host.Step(60, 1f / 60f);
        if (dragged)
        {
            var input = rig.Host.Loop.Input;
            input.PointerDown(0, new Vector2(100f, 100f));
            rig.Host.Step();
            input.PointerMoved(0, new Vector2(400f, 100f));
            rig.Host.Step();
            input.PointerUp(0, new Vector2(400f, 100f));
            Assert.True(MathF.Abs(rig.Chase.currentYaw) > 20f);
        }

        Assert.True(rig.View.FieldOfView > 65f); // widened by the speed
        // The rescue key, as the player presses it: the rescue comes after the frame's physics steps.
        rig.Host.Loop.Input.KeyPressed(KeyCode.Backspace);
        rig.Host.Step(1, 1f / 60f);
        rig.Host.Loop.Input.KeyReleased(KeyCode.Backspace);
        Assert.Equal(1, rescue.rescues);

        // The car faces east along the road; the camera stands west of it at its height, looking at it.
        Assert.True(Vector3.Dot(rig.Car.Forward, Vector3.UnitX) > 0.999f);
        var behind = new Vector3(-6.3027f, 1.4f, 0f);
        Assert.True(Vector3.Distance(behind, rig.Offset) < 0.1f, $"the camera stands at {rig.Offset} from the car, not {behind}");
        Assert.True(Vector3.Dot(rig.CameraEntity.Forward, Vector3.Normalize(-rig.Offset)) > 0.999f);
        Assert.Equal(60f, rig.View.FieldOfView, 0.01f); // standing still

        // Afterwards the height follows with its damping again.
        rig.Car.Position += new Vector3(0f, 10f, 0f);
        rig.Host.Step(1, 1f / 60f);
        Assert.True(rig.Offset.Y < -5f, $"the camera leapt to {rig.Offset.Y} m above the car");
    }

    [Fact]
    public void TheFollowCameraCutsToARescuedCarAndThenSmoothsAgain()
    {
        using var host = new HeadlessHost();
        Entity car = null!, cam = null!;
        Ravavad.Run.CarRescue rescue = null!;
        host.Load(s =>
        {
            car = s.CreateEntity("Car");
            var body = car.Add(new RigidBody { UseGravity = false });
            rescue = car.Add(new Ravavad.Run.CarRescue { body = body, ground = new FarRoad(), placeHeight = 0f });
            cam = s.CreateEntity("FollowCamera");
            cam.Add(new Camera());
            cam.Add(new CameraController { player = car, Offset = new Vector3(0f, 2f, -3f), smoothTime = 0.5f });
        });
        host.Step(30, 0.02f);
        rescue.RescueNow();
        host.Step(1, 0.02f);
        // Facing east on the far road: 8 m west of the car and 2 m up.
        var goal = car.Position + new Vector3(-8f, 2f, 0f);
        Assert.True(Vector3.Distance(goal, cam.Position) < 1e-3f, $"at {cam.Position}, not {goal}");
        car.Position += new Vector3(0f, 0f, 10f);
        host.Step(1, 0.02f);
        Assert.True(Vector3.Distance(goal, cam.Position) < 1f, $"the camera leapt to {cam.Position}");
    }
}
