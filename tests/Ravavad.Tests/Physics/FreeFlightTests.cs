using Ravavad.Content.Maps;
using Ravavad.Platform.Physics;
using static Ravavad.Tests.Physics.PhysicsFixture;

namespace Ravavad.Tests.Physics;

/// <summary>
/// Steps in which nothing touches move the bodies outside the library; the bodies must fly,
/// land and collide as they do when the library moves them.
/// </summary>
public class FreeFlightTests
{
    /// <summary>Pushes its body off centre every step, as a wheel does.</summary>
    sealed class Thruster : Behaviour
    {
        /// <summary>
        /// Both are in the entity's own space and are turned into world space on each step, so the
        /// push turns with the body.
        /// </summary>
        public Vector3 Force, Offset;
        protected override void OnPhysicsStep()
        {
            var body = Entity.GetComponent<RigidBody>()!;
            body.AddForceAtPosition(Entity.TransformDirection(Force), Entity.TransformPoint(Offset));
        }
    }

    /// <summary>
    /// Over tilted ground the body's box meets the boxes of the ground's triangles. Skimming a
    /// slope or riding a banked road at 200 km/h a little clear of it, the body (a plate hung
    /// under its floor) is still in free flight; grazing the bank at that speed it drops onto it
    /// and slides; dropped onto a slope (slowly, or from high up at 28 m/s) it lands and tumbles
    /// down; skimming the slope it meets another body coming down it, also while a car with
    /// wheels falls through the sky far off (the wheels have the world measure which bodies
    /// come near one another).
    /// </summary>
    public enum Flight { Tumbling, Pushed, Landing, IntoAWall, Kinematic, SkimmingASlope, AlongABank, GrazingABank, OntoASlope, FastOntoASlope, MeetingOverASlope, MeetingOverASlopeWithACarAbout }

    readonly record struct Outcome(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 Spin, long FreeSteps);

    static readonly Quaternion Slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);
    static readonly Quaternion Bank = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);

    static Outcome Fly(Flight flight, bool freeFlight, float seconds)
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        var tilt = flight switch
        {
            Flight.SkimmingASlope or Flight.OntoASlope or Flight.FastOntoASlope or Flight.MeetingOverASlope or Flight.MeetingOverASlopeWithACarAbout => Slope,
            Flight.AlongABank or Flight.GrazingABank => Bank,
            _ => Quaternion.Identity,
        };
        // Along the ground, its floor this far clear of it (its plate 0.2 m less).
        float clear = flight switch { Flight.SkimmingASlope or Flight.MeetingOverASlope or Flight.MeetingOverASlopeWithACarAbout => 1.7f, Flight.AlongABank => 0.4f, Flight.GrazingABank => 0.7f, _ => 0f };
        bool meeting = flight is Flight.MeetingOverASlope or Flight.MeetingOverASlopeWithACarAbout;
        bool level = flight is Flight.SkimmingASlope or Flight.AlongABank or Flight.GrazingABank || meeting;
        host.Load(s =>
        {
            // Small tiles on tilted ground, as the mountain's road and terrain have.
            var ground = tilt == Quaternion.Identity ? FlatGround.Create(s, 400f) : FlatGround.Create(s, 400f, 5f);
            ground.LocalRotation = tilt;
            Box(s, "wall", new Vector3(0f, 2f, 30f), new Vector3(20f, 4f, 1f));
            var e = s.CreateEntity("body");
            e.LocalPosition = level
                ? Vector3.Transform(new Vector3(0f, 0.3f + clear, 0f), tilt)
                : new Vector3(0f, flight switch { Flight.Landing => 6f, Flight.IntoAWall => 2f, Flight.OntoASlope => 4f, _ => 40f }, 0f);
            e.LocalRotation = level ? tilt : Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
            e.Add(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f) });
            if (level)
            {
                // A plate hung under the floor, turned and tilted and off the middle: it meets the ground first.
                var plate = e.CreateChild("plate");
                plate.LocalPosition = new Vector3(0.3f, -0.3f, 0.5f);
                plate.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0f, 0.5f);
                plate.Add(new BoxCollider { Size = new Vector3(0.8f, 0.4f, 1.5f) });
            }
            body = e.Add(new RigidBody { Mass = 1200f, IsKinematic = flight == Flight.Kinematic });
            if (flight == Flight.Pushed) e.Add(new Thruster { Force = new Vector3(300f, 14000f, 800f), Offset = new Vector3(0.7f, 0f, 1.5f) });
            if (flight is Flight.IntoAWall or Flight.SkimmingASlope or Flight.AlongABank || meeting) body.UseGravity = false;
            if (flight == Flight.MeetingOverASlopeWithACarAbout) BareCar.Spawn(s, new Vector3(150f, 200f, 0f), Quaternion.Identity);
            if (meeting)
            {
                var oncoming = Box(s, "oncoming", Vector3.Transform(new Vector3(0.4f, 0.3f + clear, 12f), tilt), new Vector3(1.8f, 0.6f, 4f), mass: 1000f);
                oncoming.LocalRotation = tilt;
                var other = oncoming.GetComponent<RigidBody>()!;
                other.UseGravity = false;
                other.Velocity = Vector3.Transform(Vector3.UnitZ, tilt) * -10f;
            }
        });
        PhysicsWorld.For(host.Scene!).FreeFlightAllowed = freeFlight;
        body.AngularDrag = 0f;
        var along = Vector3.Transform(Vector3.UnitZ, tilt);
        body.Velocity = flight switch
        {
            Flight.IntoAWall => new Vector3(0f, 0f, 25f),
            Flight.SkimmingASlope or Flight.MeetingOverASlope or Flight.MeetingOverASlopeWithACarAbout => along * 15f + new Vector3(0.5f, 0f, 0f),
            Flight.AlongABank or Flight.GrazingABank => along * 56f,
            _ => new Vector3(3f, 2f, -1f),
        };
        body.AngularVelocity = level ? Vector3.Zero : new Vector3(1.5f, -2f, 4f);
        host.Seconds(seconds);
        var e2 = body.Entity;
        return new Outcome(e2.Position, e2.Rotation, body.Velocity, body.AngularVelocity, PhysicsWorld.For(host.Scene!).FreeFlightSteps);
    }

    [Theory]
    [InlineData(Flight.Tumbling, 2f)]
    [InlineData(Flight.Pushed, 2f)]
    [InlineData(Flight.Landing, 4f)]
    [InlineData(Flight.IntoAWall, 2f)]
    [InlineData(Flight.Kinematic, 1f)]
    [InlineData(Flight.SkimmingASlope, 2f)]
    [InlineData(Flight.AlongABank, 2f)]
    [InlineData(Flight.GrazingABank, 2f)]
    [InlineData(Flight.OntoASlope, 3f)]
    [InlineData(Flight.FastOntoASlope, 5f)]
    [InlineData(Flight.MeetingOverASlope, 2f)]
    [InlineData(Flight.MeetingOverASlopeWithACarAbout, 2f)]
    public void BodiesMoveAsTheLibraryMovesThem(Flight flight, float seconds)
    {
        var library = Fly(flight, freeFlight: false, seconds);
        var free = Fly(flight, freeFlight: true, seconds);

        Assert.Equal(0, library.FreeSteps);
        // Without this, a run that never left the library would compare the library with itself
        // and pass.
        Assert.True(free.FreeSteps > 10, $"only {free.FreeSteps} steps in free flight");
        // Abs, as q and −q are the same rotation; Clamp, as rounding can lift the dot product
        // above 1, where Acos gives NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(library.Rotation, free.Rotation)), 0f, 1f));
        Assert.True(Vector3.Distance(library.Position, free.Position) < 1e-3f && angle < 1e-3f
            && Vector3.Distance(library.Velocity, free.Velocity) < 1e-3f && Vector3.Distance(library.Spin, free.Spin) < 1e-3f,
            $"library: {library}\nfree flight: {free}");
    }

    readonly record struct Drive(Vector3[] Path, long FreeSteps, int Steps);

    /// <summary>
    /// The reference chassis on the downhill mountain road from the start at 72 km/h, its wheels
    /// holding it near 80 km/h and its front wheels steering it at the lane 15 m ahead, a pose
    /// taken each half second.
    /// </summary>
    static Drive DownTheMountain(bool freeFlight, float seconds)
    {
        using var host = new HeadlessHost();
        var layout = MountainRoadLayout.Shared;
        var road = layout.Road;
        BareCar car = null!;
        host.Load(s =>
        {
            MountainMap.Build(s, MapLight.Sunrise, downhill: true);
            var direction = road.DirectionAt(layout.DownhillStart);
            var start = road.PointAt(layout.DownhillStart) + RoadPath.RightOf(direction) * MountainRoadLayout.StartLane + new Vector3(0f, 0.05f, 0f);
            car = BareCar.Spawn(s, start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z)));
        });
        var world = host.Physics();
        world.FreeFlightAllowed = freeFlight;
        car.SetRolling(20f);
        float along = layout.DownhillStart;
        int steps = (int)MathF.Round(seconds / Step);
        var path = new List<Vector3>();
        for (int i = 0; i < steps; i++)
        {
            var e = car.Root;
            float speed = car.Body.Velocity.Length();
            along += speed * Step;
            var ahead = road.DirectionAt(along + 15f);
            var target = road.PointAt(along + 15f) + RoadPath.RightOf(ahead) * MountainRoadLayout.StartLane - e.Position;
            float angle = Angles.SignedAngle(new Vector3(e.Forward.X, 0f, e.Forward.Z), new Vector3(target.X, 0f, target.Z), Vector3.UnitY);
            car.Drive(speed < 22f ? BareCar.TrialMotorTorque : 0f, speed > 26f ? 600f : 0f, Math.Clamp(angle, -30f, 30f));
            host.Steps(1);
            if (i % 25 == 24) path.Add(e.Position);
        }
        return new Drive([.. path], world.FreeFlightSteps, steps);
    }

    /// <summary>
    /// A car riding on its wheels down the mountain road (slopes, banked bends, crests) has its
    /// body's box among the boxes of the road's and the terrain's triangles all the way, yet
    /// rides clear of them: most of its steps are free flight, and it takes the path the
    /// library's steps take it along. Not to the bit: 3 km from the origin a float position
    /// moves in steps of a quarter of a millimetre, and the two round differently. The library
    /// against itself, the car's start speed changed by 2 µm/s, drifts 0.7 mm apart in these
    /// 8 s; free flight stays within a few such millimetres.
    /// </summary>
    [Fact]
    public void ACarOnItsWheelsDrivesDownTheMountainAsTheLibraryDrivesIt()
    {
        var library = DownTheMountain(freeFlight: false, 8f);
        var free = DownTheMountain(freeFlight: true, 8f);

        Assert.Equal(0, library.FreeSteps);
        Assert.True(free.FreeSteps > free.Steps * 9 / 10, $"only {free.FreeSteps} of {free.Steps} steps in free flight");
        var report = new System.Text.StringBuilder();
        float worst = 0f;
        for (int i = 0; i < library.Path.Length; i++)
        {
            float apart = Vector3.Distance(library.Path[i], free.Path[i]);
            worst = MathF.Max(worst, apart);
            report.AppendLine($"{(i + 1) * 0.5f:0.0} s: library {library.Path[i]}, free flight {free.Path[i]}, {apart * 1e3f:0.000} mm apart");
        }
        Assert.True(worst < 5e-3f, report.ToString());
        Assert.True(Vector3.Distance(library.Path[0], library.Path[^1]) > 150f, "the car hardly moved\n" + report);
    }
}
