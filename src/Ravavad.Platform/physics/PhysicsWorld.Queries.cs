using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ravavad.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ravavad.Platform.Physics;

// Queries: ray casts, the wheels' rays, and the character mover's capsule sweeps and overlaps.
public sealed partial class PhysicsWorld
{
    /// <summary>Casts a ray; an empty mask hits nothing. Triggers are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        if (disposed || layerMask == 0 || !(maxDistance > 0) || !Maths.Vectors.IsFinite(origin)) return false;
        var dir = Maths.Vectors.SafeNormalize(direction);
        if (dir == Vector3.Zero || !Maths.Vectors.IsFinite(dir)) return false;
        Sync();
        if (!Cast(origin, dir, MathF.Min(maxDistance, float.MaxValue), layerMask, null, out var proxy, out var normal, out float distance)) return false;
        hit.Point = origin + dir * distance;
        hit.Normal = normal;
        hit.Distance = distance;
        hit.Collider = proxy != null ? ShapeInfo.ColliderOf(proxy) : null;
        return true;
    }

    bool Cast(Vector3 origin, Vector3 dir, float length, int mask, JBody? ignore, out IDynamicTreeProxy? proxy, out Vector3 normal, out float distance)
    {
        rayMask = mask;
        rayIgnore = ignore;
        bool found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), length, rayFilter, null, out var p, out var n, out distance);
        rayIgnore = null;
        proxy = p;
        normal = found ? Maths.Vectors.SafeNormalize(n.ToV()) : default;
        if (found && Vector3.Dot(normal, dir) > 0) normal = -normal;
        return found;
    }

    bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        var c = ShapeInfo.ColliderOf(proxy);
        if (c == null || c.IsTrigger || ((rayMask >> c.Layer) & 1) == 0) return false;
        return rayIgnore == null || !ReferenceEquals(ShapeInfo.BodyOf(proxy), rayIgnore);
    }

    /// <summary>
    /// Sweeps a capsule standing along the world's up axis (for the character mover): the first
    /// solid collider in the way, skipping those on the given entity and its descendants.
    /// </summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfCylinder, Vector3 direction, float distance, int mask, Entity? skip,
        out Vector3 normal, out float travelled, out Collider? collider)
    {
        Sync();
        sweepSkip = skip;
        rayMask = mask;
        var orientation = JQuaternion.Identity;
        var position = center.ToJ();
        var dir = direction.ToJ();
        bool found = world.DynamicTree.SweepCastCapsule(radius, halfCylinder, in orientation, in position, in dir, distance,
            sweepFilter ??= AcceptForSweep, null, out var proxy, out _, out _, out var n, out travelled);
        sweepSkip = null;
        // The library's normal points from the capsule into the obstacle; ours points back out.
        normal = found ? -Maths.Vectors.SafeNormalize(n.ToV()) : default;
        collider = found && proxy != null ? ShapeInfo.ColliderOf(proxy) : null;
        return found;
    }

    DynamicTree.SweepCastFilterPre? sweepFilter;
    Entity? sweepSkip;
    readonly CapsuleShape probeCapsule = new(0.5f, 1f);

    bool AcceptForSweep(IDynamicTreeProxy proxy)
    {
        var c = ShapeInfo.ColliderOf(proxy);
        if (c == null || c.IsTrigger || ((rayMask >> c.Layer) & 1) == 0) return false;
        return sweepSkip == null || !(c.Entity == sweepSkip || c.Entity.IsDescendantOf(sweepSkip));
    }

    /// <summary>
    /// The deepest overlap of an upright capsule with solid colliders (not on the skipped
    /// entity's tree): the direction that pushes the capsule out, and how far.
    /// </summary>
    internal bool CapsulePenetration(Vector3 center, float radius, float halfCylinder, int mask, Entity? skip, out Vector3 pushOut, out float depth)
    {
        Sync();
        pushOut = default;
        depth = 0;
        var capsule = probeCapsule;
        capsule.Radius = radius;
        capsule.Length = 2f * halfCylinder;
        var extent = new Vector3(radius, radius + halfCylinder, radius);
        var box = new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
        proxyScratch.Clear();
        var sink = new ProxySink { Into = proxyScratch };
        world.DynamicTree.Query(ref sink, in box);
        var identity = JQuaternion.Identity;
        var position = center.ToJ();
        rayMask = mask;
        sweepSkip = skip;
        for (int i = 0; i < proxyScratch.Count; i++)
        {
            if (proxyScratch[i] is not RigidBodyShape shape || !AcceptForSweep(shape)) continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Collision(in capsule, in shape, in identity, in orientation, in position, in bodyPosition,
                    out _, out _, out var n, out float penetration)) continue;
            if (penetration > depth)
            {
                depth = penetration;
                // The normal pushes the second shape (the obstacle) away from the capsule.
                pushOut = -Maths.Vectors.SafeNormalize(n.ToV());
            }
        }
        sweepSkip = null;
        proxyScratch.Clear();
        return depth > 0;
    }
}
