using System.Numerics;
using Jitter2;

namespace Ravavad.Platform.Physics;

// Stepping: the body poses before and after the frame's steps, forces, and one step of the world.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Before the frame's first physics step: bodies that game code moved go where it put them,
    /// interpolated bodies go back to their physics pose, so behaviours' physics hooks read and
    /// push the true pose.
    /// </summary>
    public void BeforeSteps()
    {
        if (disposed) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var s = b.State!;
            if (b.IsKinematic) continue;
            if (MovedByGame(b, s)) Teleport(b);
            else if (b.Interpolation) Write(b, s, s.CurrentPosition, s.CurrentRotation);
        }
    }

    public void Step(float dt)
    {
        if (disposed || !(dt > 0) || float.IsInfinity(dt)) return;
        Sync();
        FollowStaticEntities();
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        if (wheels.Count > 0) MeasureBodies();
        for (int i = 0; i < wheels.Count; i++) wheels[i].Step(this, dt);
        for (int i = 0; i < bodies.Count; i++) ApplyForces(bodies[i], dt);
        StepBodies(dt);
        pushedBodies = 0;
        for (int i = 0; i < bodies.Count; i++) FinishBody(bodies[i]);
        UpdateTriggers();
        DeliverTriggerEvents();
    }

    /// <summary>After the frame's physics steps: interpolated bodies are drawn between their last two poses.</summary>
    public void AfterSteps(float alpha)
    {
        if (disposed) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var s = b.State!;
            if (!b.Interpolation || b.IsKinematic) continue;
            if (MovedByGame(b, s)) { Teleport(b); continue; }
            var p = Vector3.Lerp(s.PreviousPosition, s.CurrentPosition, alpha);
            var q = Quaternion.Slerp(s.PreviousRotation, s.CurrentRotation, alpha);
            Write(b, s, p, Quaternion.Normalize(q));
        }
    }

    static bool MovedByGame(RigidBody b, BodyState s)
    {
        var e = b.Entity;
        return e.Position != s.WrittenPosition || e.Rotation != s.WrittenRotation;
    }

    void PrepareBody(RigidBody b, float dt)
    {
        var s = b.State!;
        if (b.IsKinematic)
        {
            // A kinematic body moves to its entity's pose over the step, so what it pushes
            // feels its speed.
            var e = b.Entity;
            var target = e.Position + Vector3.Transform(s.CenterOfMass, e.Rotation);
            s.Body.Velocity = ((target - s.Body.Position.ToV()) / dt).ToJ();
            var delta = e.Rotation * Quaternion.Conjugate(s.Body.Orientation.ToQ());
            s.Body.AngularVelocity = AngularVelocityOf(delta, dt).ToJ();
            return;
        }
        if (MovedByGame(b, s)) Teleport(b);
    }

    static Vector3 AngularVelocityOf(Quaternion delta, float dt)
    {
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }

    /// <summary>
    /// Turns the step's forces into velocity changes, spread over the substeps the way gravity
    /// is, so a body held up by its wheels reads a velocity of 0 at rest. Drag acts once.
    /// </summary>
    void ApplyForces(RigidBody b, float dt)
    {
        var s = b.State!;
        var body = s.Body;
        bool pushed = s.Force != Vector3.Zero || s.Torque != Vector3.Zero;
        s.SubstepVelocity = s.SubstepAngularVelocity = Vector3.Zero;
        if (b.IsKinematic || (!pushed && !body.IsActive)) { s.Force = s.Torque = Vector3.Zero; return; }
        if (pushed)
        {
            if (!body.IsActive)
            {
                body.SetActivationState(true);
                libraryStepNeeded = true;
            }
            float h = dt / world.SubstepCount;
            s.SubstepVelocity = s.Force * (h / b.Mass);
            s.SubstepAngularVelocity = b.InverseInertiaWorld().Mul(s.Torque) * h;
            s.Force = s.Torque = Vector3.Zero;
            pushedBodies++;
        }
        // Drag leaves a body that has come to rest alone: setting its velocity would keep it awake.
        var v = body.Velocity.ToV();
        var w = body.AngularVelocity.ToV();
        if (v.LengthSquared() < SleepSpeed * SleepSpeed && w.LengthSquared() < SleepSpeed * SleepSpeed) return;
        if (b.LinearDrag > 0) body.Velocity = (v * MathF.Max(0f, 1f - b.LinearDrag * dt)).ToJ();
        if (b.AngularDrag > 0) body.AngularVelocity = (w * MathF.Max(0f, 1f - b.AngularDrag * dt)).ToJ();
    }

    int pushedBodies;

    void ApplySubstepForces(TimeStep step)
    {
        if (pushedBodies == 0) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var s = bodies[i].State!;
            if (s.SubstepVelocity == Vector3.Zero && s.SubstepAngularVelocity == Vector3.Zero) continue;
            s.Body.Velocity = (s.Body.Velocity.ToV() + s.SubstepVelocity).ToJ();
            s.Body.AngularVelocity = (s.Body.AngularVelocity.ToV() + s.SubstepAngularVelocity).ToJ();
        }
    }

    void FinishBody(RigidBody b)
    {
        var s = b.State!;
        s.PreviousPosition = s.CurrentPosition;
        s.PreviousRotation = s.CurrentRotation;
        if (b.IsKinematic)
        {
            // The entity is where game code put it; the body followed.
            var e = b.Entity;
            s.CurrentPosition = s.WrittenPosition = e.Position;
            s.CurrentRotation = s.WrittenRotation = e.Rotation;
        }
        else if (s.Body.IsActive || s.Teleported)
        {
            var q = Quaternion.Normalize(s.Body.Orientation.ToQ());
            s.CurrentRotation = q;
            s.CurrentPosition = s.Body.Position.ToV() - Vector3.Transform(s.CenterOfMass, q);
            Write(b, s, s.CurrentPosition, s.CurrentRotation);
        }
        s.Teleported = false;
    }

    static void Write(RigidBody b, BodyState s, Vector3 position, Quaternion rotation)
    {
        var e = b.Entity;
        e.SetPositionAndRotation(position, rotation);
        // Read back what the entity holds, so a later comparison sees only game code's moves.
        s.WrittenPosition = e.Position;
        s.WrittenRotation = e.Rotation;
    }

    /// <summary>
    /// Moves the body to its entity's pose (game code placed it) and keeps its velocity. Nothing
    /// of where it was comes along: the library drops the body's contacts, and its wheels forget
    /// the ground they stood on.
    /// </summary>
    internal void Teleport(RigidBody b)
    {
        var s = b.State;
        if (s == null) return;
        var e = b.Entity;
        var p = e.Position;
        var q = e.Rotation;
        s.Body.Orientation = q.ToJ();
        s.Body.Position = (p + Vector3.Transform(s.CenterOfMass, q)).ToJ();
        s.PreviousPosition = s.CurrentPosition = s.WrittenPosition = p;
        s.PreviousRotation = s.CurrentRotation = s.WrittenRotation = q;
        s.Teleported = true;
        for (int i = 0; i < wheels.Count; i++) wheels[i].BodyMoved(s);
        // The library wakes a body it finds moved, and forgets its contacts, in its own step.
        libraryStepNeeded = true;
    }

    void FollowStaticEntities()
    {
        // Static geometry rarely moves: its entities tell the world when they may have.
        if (!staticsMayHaveMoved) return;
        staticsMayHaveMoved = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var s = colliders[i].State!;
            if (s.StaticBody == null) continue;
            var e = colliders[i].Entity;
            var p = e.Position;
            var q = e.Rotation;
            if (p == s.StaticPosition && q == s.StaticRotation) continue;
            staticGeneration++;
            libraryStepNeeded = true;
            s.StaticBody.Position = p.ToJ();
            s.StaticBody.Orientation = q.ToJ();
            s.StaticPosition = p;
            s.StaticRotation = q;
        }
    }

    /// <summary>A wheel's force on a body, applied with the body's other forces this step.</summary>
    internal static void AddWheelForce(RigidBody body, Vector3 force, Vector3 point)
    {
        var s = body.State;
        if (s == null) return;
        s.Force += force;
        s.Torque += Vector3.Cross(point - s.Body.Position.ToV(), force);
    }
}
