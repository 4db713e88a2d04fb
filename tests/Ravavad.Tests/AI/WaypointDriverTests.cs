/*
 * Tests the waypoint driver's throttle, smoothing and route progress without any driving physics.
 * The rig holds a motionless car at the origin, so the waypoint's position alone sets the angle
 * and the test sets the speed by hand. Each frame stepped lets the driver read those values and
 * write its throttle and steering to the disabled car body, where the assertions pick them up.
 */
using Ravavad.AI;
using Ravavad.Platform.Physics;
using Ravavad.Vehicle;

namespace Ravavad.Tests.AI;

public class WaypointDriverTests
{
    /// <summary>
    /// A driver on a car body whose physics and frame update are switched off, so that the test
    /// sets the body's speed itself; the engine counts as running, so every call goes through.
    /// The car stands at the origin facing +z.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public AiCarController Driver = null!;
        public CarController Car = null!;
        public WaypointContainer Route = null!;
        public WheelCollider FR = null!;

        /// <summary>
        /// Passing no points gives a route without waypoints.
        /// </summary>
        public Rig(float waypointRange, params Vector3[] points)
        {
            Host.Load(scene =>
            {
                var routeEntity = scene.CreateEntity("Route");
                foreach (var p in points) routeEntity.CreateChild("Waypoint").LocalPosition = p;
                // The container lists its children on creation, so the waypoints must exist before
                // it is added.
                Route = routeEntity.Add(new WaypointContainer());
                var root = scene.CreateEntity("AI car");
                var body = root.Add(new RigidBody { Mass = 1000f, Enabled = false });
                WheelCollider Wheel(string n) => root.CreateChild(n).Add(new WheelCollider { Enabled = false });
                FR = Wheel("FR");
                Car = root.Add(new CarController { Enabled = false, playerRB = body, isEngineRunning = 2, gearState = GearState.Running });
                Car.colliders.FRWheel = FR; Car.colliders.FLWheel = Wheel("FL"); Car.colliders.RRWheel = Wheel("RR"); Car.colliders.RLWheel = Wheel("RL");
                Driver = root.Add(new AiCarController { waypointContainer = Route, waypointRange = waypointRange });
            });
        }

        public void Frame(float dt = 1f / 60f) => Host.Step(1, dt);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Angles are in degrees and positive to the right. Ten degrees off at speed 60 gives 1 -
    /// 12/45, about 0.733, and the same state inside a zone gives 0. A height difference counts
    /// towards the angle: 0.2 radians above or below is about 11.46 degrees, positive both ways.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, float, float> Throttle => new()
    {
        // case, waypoint, speed, in a zone, expected angle, expected gasInput
        { "worked example", Rotated(10f) * 50f, 60f, false, 10f, 1f - 12f / 45f },
        { "worked example in a zone", Rotated(10f) * 50f, 60f, true, 10f, 0f },
        { "to the left", Rotated(-10f) * 50f, 60f, false, -10f, 1f - 12f / 45f },
        { "standing still, target behind", new Vector3(0f, 0f, -50f), 0f, false, 180f, 1f },
        { "behind at speed", new Vector3(0f, 0f, -50f), 60f, false, 180f, 0f },
        { "ahead and above: the full angle, to the right", new Vector3(0f, 50f * MathF.Sin(0.2f), 50f * MathF.Cos(0.2f)), 0f, false, 0.2f * 57.29578f, 1f },
        { "ahead and below", new Vector3(0f, -50f * MathF.Sin(0.2f), 50f * MathF.Cos(0.2f)), 0f, false, 0.2f * 57.29578f, 1f },
        { "reversing in a zone", new Vector3(0f, 0f, 50f), -30f, true, 0f, 1f },
        { "straight at full speed in a zone brakes fully", new Vector3(0f, 0f, 50f), 150f, true, 0f, -1f },
        { "a quarter of the way in a zone", new Vector3(0f, 0f, 50f), 30f, true, 0f, 0.5f },
    };

    /// <summary>
    /// A positive yaw turns +z towards +x, the car's right. Callers scale the unit vector to 50 m,
    /// far beyond the 1 m waypoint range.
    /// </summary>
    static Vector3 Rotated(float yawDegrees) => Vector3.Transform(Vector3.UnitZ, Euler.AboutY(yawDegrees));

    [Theory]
    [MemberData(nameof(Throttle))]
    public void TheThrottleFollowsTheAngleTheSpeedAndTheZone(string what, Vector3 waypoint, float speed, bool inZone, float angle, float gas)
    {
        using var rig = new Rig(1f, waypoint);
        rig.Frame();
        // Speed and zone flag are set between two frames, so the second one computes from them;
        // the disabled car body does not overwrite the speed.
        rig.Car.speed = speed;
        rig.Driver.isInsideBraking = inZone;
        rig.Frame();
        Assert.True(MathF.Abs(rig.Driver.currentAngle - angle) < 0.01f, $"{what}: angle {rig.Driver.currentAngle}, expected {angle}");
        // This is the driver's raw throttle, before smoothing, so a single frame is enough to
        // reach the expected value.
        Assert.True(MathF.Abs(rig.Driver.gasInput - gas) < 0.001f, $"{what}: gasInput {rig.Driver.gasInput}, expected {gas}");
    }

    [Fact]
    public void TheThrottleIsSmoothedAtThreePerSecondSentEveryFrameAndFrozenWhilePaused()
    {
        using var rig = new Rig(1f, new Vector3(0f, 0f, 50f));
        rig.Frame(0.1f);
        // One frame of 0.1 s closes 30 % of the gap to full throttle.
        Assert.Equal(0.3f, rig.Driver.gasDampen, 4);
        Assert.Equal(0.3f, rig.Car.gasInput, 4);
        Assert.Equal(0f, rig.FR.steerAngle, 3);

        rig.Host.Time.TimeScale = 0f;
        // A planted value the driver would not produce: only a fresh write during the pause can
        // bring it back to 0.3.
        rig.Car.gasInput = 9f;
        rig.Frame(0.1f);
        Assert.Equal(0.3f, rig.Driver.gasDampen, 4);
        // Paused, the frozen throttle is still handed to the car body.
        Assert.Equal(0.3f, rig.Car.gasInput, 4);

        rig.Host.Time.TimeScale = 1f;
        // One second at three per second is a factor of 3. Unlimited, that would give 0.3 + 3 ×
        // 0.7 = 2.4, so the smoothing has to stop at the target of 1.
        rig.Frame(1f);
        Assert.Equal(1f, rig.Driver.gasDampen, 4);
    }

    [Fact]
    public void TheDriverPassesOneWaypointAFrameAndWrapsToTheFirst()
    {
        // The first two points both lie within the 5 m range of the motionless car, yet each takes
        // its own frame; the third, 100 m away, stays the target.
        using var rig = new Rig(5f, new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 100f));
        rig.Frame();
        Assert.Equal(1, rig.Driver.currentWaypoint);
        rig.Frame();
        Assert.Equal(2, rig.Driver.currentWaypoint);
        rig.Frame();
        Assert.Equal(2, rig.Driver.currentWaypoint);

        // A route of one point: reached, it wraps at once and keeps aiming at the same point.
        using var single = new Rig(5f, new Vector3(3f, 0f, 0f));
        single.Frame();
        Assert.Equal(0, single.Driver.currentWaypoint);
        // The point lies on +x, a right angle from the car's +z heading.
        Assert.Equal(90f, single.Driver.currentAngle, 2);

        // With no range the first waypoint is never reached, however near.
        using var none = new Rig(0f, new Vector3(0f, 0f, 0.01f));
        none.Frame();
        Assert.Equal(0, none.Driver.currentWaypoint);
    }

    [Fact]
    public void AnEmptyRouteSendsNothingAndIsLoggedAsAFault()
    {
        using var rig = new Rig(5f);
        // A planted value that must survive both frames, which shows that the driver wrote nothing
        // to the car.
        rig.Car.gasInput = 0.25f;
        rig.Frame();
        rig.Frame();
        Assert.Equal(0.25f, rig.Car.gasInput);
        Assert.Equal(0f, rig.Driver.gasDampen);
        Assert.Contains(rig.Host.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("AiCarController"));
    }
}
