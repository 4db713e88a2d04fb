/*
 * Checks the cameras used for looking at a parked car: orbits around it, the view from its seat,
 * and a walker with eyes of its own. Each test builds a small scene in code, feeds pointer, wheel
 * or stick input to the loop and steps frames of a chosen length, so that expected angles can be
 * worked out by hand. Input set between two steps is seen by the next one, so a drag needs a frame
 * with the finger down before the frame that moves it. Two fixtures, for the seat view and the
 * walker, keep the parts of their scenes in fields. The last test needs no input and calls the
 * view switch directly.
 */
using Ravavad.Cameras;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Cameras;

public class ShowroomCameraTests
{
    /// <summary>
    /// Runs one frame after loading, so the tests start from a scene that has already been updated
    /// once. The caller owns the host and must dispose it.
    /// </summary>
    static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Load(build);
        host.Step();
        return host;
    }

    /// <summary>
    /// Heading in degrees from -180 to 180: 0 looks along +Z and 90 along +X. It is taken from the
    /// forward vector, so pitch does not disturb it short of straight up or down.
    /// </summary>
    static float Yaw(Entity e) => MathF.Atan2(e.Forward.X, e.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void ASpinOfThirtyPixelsInASixtiethOfASecondTurnsThePivotFiveDegrees()
    {
        Entity pivot = null!;
        using var host = Host(s => { pivot = s.CreateEntity("Focal Point"); pivot.Add(new CameraSpin()); });
        var input = host.Loop.Input;
        input.PointerDown(0, new Vector2(500f, 400f));
        host.Step();
        // Touching down must not turn anything by itself; it just sets the point the drag is
        // measured from.
        Assert.Equal(0f, Yaw(pivot), 1e-4f);
        input.PointerMoved(0, new Vector2(530f, 380f));
        // 30 px × 10 × 1/60 s = 5 degrees. The 20 px of vertical movement must not show in the
        // heading.
        host.Step(1, 1f / 60f);
        Assert.Equal(5f, Yaw(pivot), 1e-3f);
        input.PointerUp(0, new Vector2(530f, 380f));
        // With the finger lifted the pivot stays put instead of spinning on.
        host.Step(3);
        Assert.Equal(5f, Yaw(pivot), 1e-3f);
    }

    [Fact]
    public void TheTouchOrbitCirclesItsTargetAndIgnoresTwoFingers()
    {
        Entity camera = null!, target = null!;
        using var host = Host(s =>
        {
            target = s.CreateEntity("Car");
            target.Position = new Vector3(2f, 0f, 0f);
            camera = s.CreateEntity("Camera");
            // Starts 5 behind the target and 1 above it, which makes the result of a quarter turn
            // easy to read off.
            camera.Position = new Vector3(2f, 1f, -5f);
            camera.Add(new TouchCameraOrbit { targetObject = target });
        });
        var input = host.Loop.Input;
        input.PointerDown(0, new Vector2(100f, 100f));
        host.Step(1, 0.1f);
        input.PointerMoved(0, new Vector2(280f, 160f)); // 180 px × 5 × 0.1 s = 90 degrees
        host.Step(1, 0.1f);
        // A quarter turn takes the offset (0, 1, -5) to (-5, 1, 0). Added to the target at x = 2
        // that gives (-3, 1, 0), with the height kept and the camera facing +X.
        Assert.True(Vector3.Distance(new Vector3(-3f, 1f, 0f), camera.Position) < 1e-3f, camera.Position.ToString());
        Assert.Equal(90f, Yaw(camera), 1e-2f);
        input.PointerDown(1, new Vector2(600f, 600f));
        host.Step(1, 0.1f);
        // Moves the first finger another 120 px, which would be 60 degrees if it were alone. With
        // two fingers down the camera must stay where it was.
        input.PointerMoved(0, new Vector2(400f, 160f));
        host.Step(1, 0.1f);
        Assert.True(Vector3.Distance(new Vector3(-3f, 1f, 0f), camera.Position) < 1e-3f);
    }

    [Fact]
    public void TheFixedOrbitStaysItsRadiusFromTheTargetAndKeepsWhereTheDragLeftIt()
    {
        Entity camera = null!, target = null!;
        using var host = Host(s =>
        {
            target = s.CreateEntity("Car");
            target.Position = new Vector3(0f, 1f, 0f);
            camera = s.CreateEntity("Camera");
            camera.Rotation = Euler.ToQuaternion(5f, 0f, 0f); // below the pitch range: raised to 10 by a touch
            camera.Add(new OrbitCamera { target = target, orbitRadius = 4f });
        });
        // The camera was given no position, so the orbit itself has placed it at its radius before
        // any touch.
        Assert.Equal(4f, Vector3.Distance(camera.Position, target.Position), 1e-4f);
        var input = host.Loop.Input;
        input.PointerDown(0, new Vector2(100f, 100f));
        host.Step(1, 0.1f);
        input.PointerMoved(0, new Vector2(103f, 100f)); // 3 px × 100 × 0.1 s = 30 degrees
        host.Step(1, 0.1f);
        input.PointerUp(0, new Vector2(103f, 100f));
        // Three more frames after the release show that the angles are held and do not spring
        // back.
        host.Step(3, 0.1f);
        var angles = camera.EulerAngles;
        Assert.Equal(10f, angles.X, 1e-2f);
        Assert.Equal(30f, angles.Y, 1e-2f);
        Assert.Equal(4f, Vector3.Distance(camera.Position, target.Position), 1e-4f);
        // A dot product above 0.9999 means the camera looks at the target to within about 0.8
        // degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(target.Position - camera.Position), camera.Forward) > 0.9999f);
    }

    /// <summary>
    /// A camera inside a car that is itself turned 30 degrees, so a test can tell a world rotation
    /// from one relative to the car.
    /// </summary>
    sealed class Interior : IDisposable
    {
        public readonly HeadlessHost Host;
        public Entity Seat = null!, Eye = null!;
        public InteriorMenuCamera Look = null!;
        public Camera Camera = null!;

        public Interior(float startPitch = 0f, float fov = 60f)
        {
            // The call reaches the outer class's static method, since the field of the same name
            // cannot be invoked. It runs the lambda before it returns, so the fields are filled by
            // the end of the constructor.
            Host = Host(s =>
            {
                Seat = s.CreateEntity("Car");
                Seat.Rotation = Euler.AboutY(30f);
                Eye = Seat.CreateChild("Interior Camera");
                Eye.LocalRotation = Euler.AboutX(startPitch);
                Camera = Eye.Add(new Camera { FieldOfView = fov });
                Look = Eye.Add(new InteriorMenuCamera());
            });
        }

        /// <summary>
        /// Press, move and release get a frame each, so the whole distance arrives as the movement
        /// of a single frame.
        /// </summary>
        public void Drag(Vector2 by)
        {
            var input = Host.Loop.Input;
            input.PointerDown(0, new Vector2(900f, 500f));
            Host.Step();
            input.PointerMoved(0, new Vector2(900f, 500f) + by);
            Host.Step();
            input.PointerUp(0, new Vector2(900f, 500f) + by);
            Host.Step();
        }

        /// <summary>
        /// Both fingers move evenly about x = 900, so their midpoint stays still and just the gap
        /// changes, from startGap to endGap in one frame.
        /// </summary>
        public void Pinch(float startGap, float endGap)
        {
            var input = Host.Loop.Input;
            input.PointerDown(0, new Vector2(900f - startGap / 2, 500f));
            input.PointerDown(1, new Vector2(900f + startGap / 2, 500f));
            Host.Step();
            input.PointerMoved(0, new Vector2(900f - endGap / 2, 500f));
            input.PointerMoved(1, new Vector2(900f + endGap / 2, 500f));
            Host.Step();
            input.PointerUp(0, new Vector2(900f - endGap / 2, 500f));
            input.PointerUp(1, new Vector2(900f + endGap / 2, 500f));
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The pitch changes by 0.2 degrees a pixel and is then clamped to -60..60. Dragging up 1000 px
    /// asks for -200 and gets -60. From -10, read as 350, one pixel gives 349.8, which clamps to
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, -20f)]     // dragging up 100 px looks up 20 degrees
    [InlineData(0f, 1000f, -60f)]    // and stops at the upper limit
    [InlineData(0f, -1000f, 60f)]    // or the lower one
    [InlineData(-10f, 1f, 60f)]      // a start pitch read as 350 jumps to the limit on the first drag
    public void TheInteriorPitchStopsAtItsLimits(float startPitch, float dragUp, float pitch)
    {
        using var rig = new Interior(startPitch);
        rig.Drag(new Vector2(50f, dragUp));
        Assert.Equal(pitch, rig.Look.rotX, 1e-3f);
        Assert.Equal(10f, rig.Look.rotY, 1e-3f); // 50 px × 0.2, per frame
        var expected = Euler.ToQuaternion(pitch, 10f, 0f); // a world rotation: the car's own yaw does not count
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Eye.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// A pixel of change in the gap is worth 0.1 degrees, clamped to 15..90. Closing by 100 px from
    /// 85 would give 95 and stops at 90; spreading by 300 px from 20 would give -10 and stops at
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(60f, 300f, 200f, 70f)]   // fingers 100 px closer widen the view by 10 degrees
    [InlineData(85f, 300f, 200f, 90f)]   // up to 90
    [InlineData(60f, 200f, 500f, 30f)]   // spreading them zooms in
    [InlineData(20f, 200f, 500f, 15f)]   // down to 15
    public void APinchZoomsWithinTheLimits(float fov, float startGap, float endGap, float expected)
    {
        using var rig = new Interior(fov: fov);
        rig.Pinch(startGap, endGap);
        Assert.Equal(expected, rig.Camera.FieldOfView, 1e-3f);
        Assert.Equal(0f, rig.Look.rotX); // two fingers never look around
    }

    /// <summary>
    /// A wheel step counts as 50 px of pinch, or 5 degrees: 60 - 5 = 55 for one step, 60 + 10 = 70
    /// for two the other way. Nine steps would give 105 and stop at 90.
    /// </summary>
    [Theory]
    [InlineData(1f, 55f)]   // one step away from the player: 50 px of spread
    [InlineData(-2f, 70f)]
    [InlineData(-9f, 90f)]
    public void TheMouseWheelStandsInForThePinch(float steps, float expected)
    {
        using var rig = new Interior(fov: 60f);
        rig.Host.Loop.Input.AddWheel(steps);
        rig.Host.Step();
        Assert.Equal(expected, rig.Camera.FieldOfView, 1e-3f);
    }

    /// <summary>The free-look walker as the garage builds it: body with mover, eyes, look area and stick.</summary>
    sealed class Walker : IDisposable
    {
        public readonly HeadlessHost Host;
        public Entity Body = null!, Eyes = null!, Orbit = null!, Controls = null!;
        public FixedTouchField Field = null!;
        public CameraLook Look = null!;
        public Joystick Stick = null!;
        public CameraChangeGarage Change = null!;
        /// <summary>
        /// Away from the origin, so that a walker put back at zero by mistake would be noticed.
        /// </summary>
        public readonly Vector3 Spawn = new(0f, 0f, -6f);

        public Walker()
        {
            Host = Host(s =>
            {
                var canvas = s.CreateEntity("Canvas");
                canvas.Add(new Canvas());
                Controls = canvas.CreateChild("Rotate Controls");
                var walker = s.CreateEntity("Walker");
                // The walk's own controls ride with the walker, on a canvas of their own.
                var walkUi = walker.CreateChild("Walk Controls");
                walkUi.Add(new Canvas { SortOrder = 1 });
                var area = walkUi.CreateChild("Look Area").Add(new TouchArea());
                area.Anchor(1f, 0f, Vector2.Zero, new Vector2(960f, 1080f)); // the right half
                Stick = walkUi.CreateChild("Stick").Add(new Joystick());
                Stick.Anchor(0f, 0f, new Vector2(100f, 100f), new Vector2(300f, 300f));
                Field = walkUi.CreateChild("Look").Add(new FixedTouchField());
                // The area receives the touches and passes them on; without these two listeners
                // the field would not learn that a finger went down or up.
                area.onPointerDown.AddListener(Field.OnPointerDown);
                area.onPointerUp.AddListener(Field.OnPointerUp);

                Orbit = s.CreateEntity("Focal Point");
                Body = walker.CreateChild("Body");
                Body.Position = Spawn;
                Body.Add(new CharacterMover());
                Body.Add(new PlayerMove { joystick = Stick, SpeedMove = 5f });
                Body.Add(new PlayerPositionReset());
                Eyes = Body.CreateChild("Eyes");
                Eyes.LocalPosition = new Vector3(0f, 1.6f, 0f);
                Look = Eyes.Add(new CameraLook { PlayerBody = Body });
                walkUi.Add(new TouchController { _FixedTouchField = Field, _CameraLook = Look });
                Change = s.CreateEntity("Views").Add(new CameraChangeGarage { CanvasRotateCamera = Controls, FocalPoint = Orbit, PlayerObject = walker });
                // Starts switched off, so a test has to call ActivateFreeLookMenu before the
                // walker answers to input.
                walker.SetActive(false);
            });
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ASecondFingerStopsTheLookInputUntilItIsLifted()
    {
        using var rig = new Walker();
        rig.Change.ActivateFreeLookMenu();
        var input = rig.Host.Loop.Input;
        // Finger 3 rather than 0, so the check on pointerId proves that the number comes from the
        // touch itself.
        input.PointerDown(3, new Vector2(1500f, 500f));
        rig.Host.Step();
        Assert.True(rig.Field.Pressed);
        Assert.Equal(3, rig.Field.pointerId);
        input.PointerMoved(3, new Vector2(1510f, 504f));
        rig.Host.Step();
        // TouchDist is the movement of one frame in pixels, not a running total.
        Assert.Equal(new Vector2(10f, 4f), rig.Field.TouchDist);

        input.PointerDown(4, new Vector2(1700f, 300f)); // a second finger, on the area as well
        rig.Host.Step();
        Assert.Equal(3, rig.Field.pointerId); // the second finger is not tracked
        // Moves the tracked finger 20 px while two are down. The movement is withheld here and
        // turns up below, once the finger is alone again.
        input.PointerMoved(3, new Vector2(1530f, 504f));
        rig.Host.Step();
        Assert.Equal(Vector2.Zero, rig.Field.TouchDist);

        input.PointerUp(4, new Vector2(1700f, 300f));
        rig.Host.Step(); // the lifted finger is still counted in the frame it ends
        Assert.Equal(Vector2.Zero, rig.Field.TouchDist);
        rig.Host.Step();
        Assert.True(rig.Field.Pressed); // the second finger's release does not end the tracking
        Assert.Equal(new Vector2(20f, 0f), rig.Field.TouchDist); // measured from where it was last seen alone
        input.PointerMoved(3, new Vector2(1535f, 500f));
        rig.Host.Step();
        // From (1530, 504) to (1535, 500): after the catch-up the distances are per frame again.
        Assert.Equal(new Vector2(5f, -4f), rig.Field.TouchDist);

        input.PointerUp(3, new Vector2(1535f, 500f));
        rig.Host.Step(2);
        Assert.False(rig.Field.Pressed);
        Assert.Equal(Vector2.Zero, rig.Field.TouchDist);
    }

    [Theory]
    [InlineData(-100f, 90f)]   // dragging down looks down, never past straight down
    [InlineData(100f, -90f)]   // dragging up looks up
    public void TheWalkersPitchStopsAtNinetyDegrees(float dragUp, float pitch)
    {
        using var rig = new Walker();
        rig.Change.ActivateFreeLookMenu();
        var input = rig.Host.Loop.Input;
        input.PointerDown(0, new Vector2(1500f, 500f));
        rig.Host.Step();
        // Ten moves of 3 px sideways and 100 px up or down, far more than the pitch limit allows.
        for (int i = 1; i <= 10; i++)
        {
            input.PointerMoved(0, new Vector2(1500f + i * 3f, 500f + i * dragUp));
            rig.Host.Step(1, 0.1f);
        }
        // One more frame without movement, so that a last move still waiting to be applied is
        // counted.
        rig.Host.Step(1, 0.1f);
        Assert.Equal(pitch, rig.Look.XRotation, 1e-3f);
        // A rotation about X alone has no Y or Z part in its quaternion. Euler angles would be a
        // poor check here, as they are ambiguous at a pitch of 90.
        Assert.Equal(0f, new Vector2(rig.Eyes.LocalRotation.Y, rig.Eyes.LocalRotation.Z).Length(), 1e-4f); // the eyes only pitch
        // 30 px × 40 × 0.1 s = 120 degrees, which is below 180, so the heading does not wrap
        // around.
        Assert.Equal(30f * 40f * 0.1f, Yaw(rig.Body), 1e-2f); // 30 px sideways turned the body
    }

    [Fact]
    public void TheWalkerIsBackAtItsSpawnEveryTimeItIsSwitchedOn()
    {
        using var rig = new Walker();
        // Two visits, because the second one starts from wherever the first left the body, not
        // from a freshly built scene.
        for (int visit = 0; visit < 2; visit++)
        {
            rig.Change.ActivateFreeLookMenu();
            Assert.False(rig.Controls.ActiveSelf);
            Assert.False(rig.Orbit.ActiveSelf);
            rig.Host.Step();
            Assert.Equal(rig.Spawn, rig.Body.Position);
            Assert.Equal(Quaternion.Identity, rig.Body.LocalRotation);

            rig.Stick.Deflect(new Vector2(0.3f, 1f));
            rig.Body.RotateLocal(Vector3.UnitY, 40f);
            // One second at a speed of 5. The 3 asked for below leaves room for a slower start.
            rig.Host.Step(30, 1f / 30f);
            Assert.True(Vector3.Distance(rig.Spawn, rig.Body.Position) > 3f, $"walked to {rig.Body.Position}");
            // Lets go of the stick, or the next visit would walk off in its first frame and miss
            // the spawn check.
            rig.Stick.Deflect(Vector2.Zero);

            rig.Change.DisableFreeLookMenu();
            Assert.True(rig.Controls.ActiveSelf);
            Assert.True(rig.Orbit.ActiveSelf);
            rig.Host.Step();
        }
        rig.Change.ActivateFreeLookMenu();
        // Checked without a step: switching the walker on must itself put it back, before a frame
        // is run.
        Assert.Equal(rig.Spawn, rig.Body.Position);
        Assert.Equal(Quaternion.Identity, rig.Body.LocalRotation);
    }

    [Fact]
    public void LeavingTheInteriorReturnsToTheOrbitAndLeavesTheWalkersCameraOff()
    {
        using var host = new HeadlessHost();
        var e = new Dictionary<string, Entity>();
        CameraChangeInterior change = null!;
        host.Load(s =>
        {
            // Bare entities are enough, since the switch just turns them on and off. Interior and
            // Back start off, as they would while the car is seen from outside.
            foreach (var name in new[] { "Rotate", "Focal", "Interior", "Back", "Enter", "FreeLook" }) e[name] = s.CreateEntity(name);
            e["Interior"].SetActive(false);
            e["Back"].SetActive(false);
            change = s.CreateEntity("Views").Add(new CameraChangeInterior
            {
                CanvasRotateCamera = e["Rotate"], FocalPoint = e["Focal"], InteriorCamera = e["Interior"],
                BackButton = e["Back"], EnterButton = e["Enter"], FreeLookCamera = e["FreeLook"],
            });
        });
        change.ActivateInteriorCamera();
        // Comparing the sorted names of everything that is on also catches an entity left on by
        // mistake. FreeLook goes off on entering and must still be off after leaving.
        Assert.Equal(["Back", "Interior"], e.Where(p => p.Value.ActiveSelf).Select(p => p.Key).Order());
        change.DisableInteriorCamera();
        Assert.Equal(["Enter", "Focal", "Rotate"], e.Where(p => p.Value.ActiveSelf).Select(p => p.Key).Order());
    }
}
