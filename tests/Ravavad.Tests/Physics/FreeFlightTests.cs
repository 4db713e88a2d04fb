/*
 * Runs the same flight twice, with free flight forbidden and allowed, and asserts that both end
 * alike. Fly builds a fresh scene for the given case, sets the flag and starting velocities after
 * loading and before the first step, runs for the given time and returns the end state with the
 * count of free steps.
 */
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

    public enum Flight { Tumbling, Pushed, Landing, IntoAWall, Kinematic }

    readonly record struct Outcome(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 Spin, long FreeSteps);

    static Outcome Fly(Flight flight, bool freeFlight, float seconds)
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        host.Load(s =>
        {
            FlatGround.Create(s, 400f);
            Box(s, "wall", new Vector3(0f, 2f, 30f), new Vector3(20f, 4f, 1f));
            var e = s.CreateEntity("body");
            // From 40 m a tumbling body drops some 16 m in 2 s and doesn't touch the ground; 6 m
            // lets it land within the 4 s, and 2 m is the middle of the wall's height.
            e.LocalPosition = new Vector3(0f, flight switch { Flight.Landing => 6f, Flight.IntoAWall => 2f, _ => 40f }, 0f);
            e.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
            e.Add(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f) });
            body = e.Add(new RigidBody { Mass = 1200f, IsKinematic = flight == Flight.Kinematic });
            if (flight == Flight.Pushed) e.Add(new Thruster { Force = new Vector3(300f, 14000f, 800f), Offset = new Vector3(0.7f, 0f, 1.5f) });
            if (flight == Flight.IntoAWall) body.UseGravity = false;
        });
        PhysicsWorld.For(host.Scene!).FreeFlightAllowed = freeFlight;
        body.AngularDrag = 0f;
        // At 25 m/s the wall, 30 m off, is reached a little after one second of the two.
        body.Velocity = flight == Flight.IntoAWall ? new Vector3(0f, 0f, 25f) : new Vector3(3f, 2f, -1f);
        body.AngularVelocity = new Vector3(1.5f, -2f, 4f);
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
}
