using System.Numerics;
using Jitter2.LinearMath;

namespace Ravavad.Platform.Physics;

// Free flight: a step in which no shape of a moving body is near any other shape, or near only
// static triangles it is surely clear of (PhysicsWorld.Clearance.cs). The library's step would
// then only move the bodies, yet it pays for a scan of its whole pair table (some 16 000 slots,
// most of a car's step on open ground) and tests each pair. Such a step moves the bodies here,
// the way the library would, and lets the library's broad phase look for new pairs; the first
// step with a pair that may touch goes back to the library, so cars still meet walls, the
// ground and one another.
public sealed partial class PhysicsWorld
{
    /// <summary>Tests set this to compare a step of the library with one of free flight.</summary>
    internal bool FreeFlightAllowed = true;

    /// <summary>Steps that moved the bodies here rather than in the library (for diagnostics and tests).</summary>
    internal long FreeFlightSteps;

    /// <summary>
    /// Set when bodies or shapes joined, changed or woke: the library takes them into its
    /// active set during its own next step (they do not move in it), so that step is its.
    /// </summary>
    bool libraryStepNeeded = true;

    internal void BodyWoke() => libraryStepNeeded = true;

    void StepBodies(float dt)
    {
        if (FreeFlightAllowed && !libraryStepNeeded && InFreeFlight())
        {
            FlyFree(dt);
            FreeFlightSteps++;
            return;
        }
        libraryStepNeeded = false;
        world.Step(dt, multiThread: false);
    }

    /// <summary>
    /// True when the library's step could find no contact and has nothing to solve: no pair of
    /// shapes whose boxes meet (or only pairs of a body's shape and a static triangle it is
    /// surely clear of), no contact kept from before, no joint, and no body whose rest the
    /// library would be timing for sleep (a body on wheels never sleeps; one flying faster than
    /// the sleep speed has its timer reset anyway).
    /// </summary>
    bool InFreeFlight()
    {
        var data = world.RawData;
        if (data.ActiveContacts.Length != 0 || data.ActiveConstraints.Length != 0 || data.ActiveSmallConstraints.Length != 0) return false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var s = b.State!;
            var body = s.Body;
            if (!body.IsActive || b.IsKinematic || s.Wheels > 0) continue;
            if (body.Damping != (0f, 0f)) return false;
            var v = body.Velocity.ToV() + s.SubstepVelocity * world.SubstepCount;
            var w = body.AngularVelocity.ToV() + s.SubstepAngularVelocity * world.SubstepCount;
            if (v.LengthSquared() <= SleepSpeed * SleepSpeed && w.LengthSquared() <= SleepSpeed * SleepSpeed) return false;
        }
        return world.DynamicTree.HashSetInfo.Count == 0 || AllPairsClear();
    }

    /// <summary>
    /// The library's substeps without contacts: each substep adds the step's forces and
    /// gravity to the velocities, then moves and turns the body by them.
    /// </summary>
    void FlyFree(float dt)
    {
        int substeps = world.SubstepCount;
        float h = dt / substeps;
        var g = gravity * h;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var s = b.State!;
            var body = s.Body;
            if (!body.IsActive || body.MotionType == Jitter2.Dynamics.MotionType.Static) continue;
            var x = body.Position.ToV();
            var q = body.Orientation.ToQ();
            var v = body.Velocity.ToV();
            var w = body.AngularVelocity.ToV();
            bool dynamic = !b.IsKinematic;
            bool falls = dynamic && body.AffectedByGravity;
            for (int k = 0; k < substeps; k++)
            {
                if (dynamic)
                {
                    v += s.SubstepVelocity;
                    w += s.SubstepAngularVelocity;
                }
                if (falls) v += g;
                x += v * h;
                q = Turn(q, w, h);
            }
            // Straight into the body's data, as the library's own step writes it: its setters
            // would each move the body's shapes in the tree, which the tree's update below does
            // once for all.
            ref var data = ref body.Data;
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
            data.Position = x.ToJ();
            data.Orientation = q.ToJ();
            var r = JMatrix.CreateFromQuaternion(data.Orientation);
            data.InverseInertiaWorld = JSymmetricMatrix.Transform(body.InverseInertia, r);
        }
        world.DynamicTree.Update(multiThread: false, dt);
    }

    /// <summary>
    /// An orientation turned by an angular velocity over a time: the library's own rotation of
    /// ω·h (its trigonometry is its own, not the runtime's), multiplied and normalised in its
    /// order, so that a body turns here to the last bit as it would in the library's step.
    /// </summary>
    static Quaternion Turn(Quaternion q, Vector3 w, float h)
    {
        var omega = w.ToJ();
        var turned = MathHelper.RotationQuaternion(omega, h) * q.ToJ();
        return JQuaternion.Normalize(turned).ToQ();
    }
}
