using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ravavad.Platform.Physics;

/// <summary>
/// What a wheel's ray may hit near where it was: the static shapes around it, kept until the ray
/// leaves their region or static geometry changes. Moving bodies are not kept; the ray tests
/// them afresh every step.
/// </summary>
internal sealed class WheelRayCache
{
    /// <summary>Sized for the densest road pieces (about 80 shapes around a wheel on the mountain road), so it does not grow while driving.</summary>
    public readonly List<RigidBodyShape> Statics = new(128);
    public JBoundingBox Region;
    public int Generation = -1;
}

// Wheel rays: the four rays of every car each step, against the shapes near each wheel rather
// than down the whole tree of the map's road and terrain pieces.
public sealed partial class PhysicsWorld
{
    /// <summary>How far (m) a wheel's static region reaches past its ray all round.</summary>
    const float WheelRegionMargin = 1.5f;

    /// <summary>
    /// How many seconds of travel at the body's speed a wheel's static region reaches ahead, so
    /// that it lasts a number of steps at any speed without taking in the ground all round.
    /// </summary>
    const float WheelRegionLookAhead = 0.25f;

    /// <summary>How far (m) round a body's box no other body may be for its wheel rays to skip the bodies.</summary>
    const float BodyReach = 2f;

    /// <summary>Counts changes to static geometry; a wheel's region from an older count is stale.</summary>
    int staticGeneration;

    /// <summary>The ray of a wheel: every solid collider except its own body's.</summary>
    internal bool CastWheel(Vector3 origin, Vector3 direction, float length, BodyState own, WheelRayCache cache,
        out Vector3 point, out Vector3 normal, out float distance, out Collider? collider)
    {
        point = normal = default;
        collider = null;
        distance = 0f;
        var end = origin + direction * length;
        var low = Vector3.Min(origin, end).ToJ();
        var high = Vector3.Max(origin, end).ToJ();
        var ray = new JBoundingBox(low, high);
        if (cache.Generation != staticGeneration || !Contains(cache.Region, ray)) Refill(cache, ray, own.Body.Velocity.ToV());

        var o = origin.ToJ();
        var d = direction.ToJ();
        float best = length;
        RigidBodyShape? hit = null;
        JVector hitNormal = default;
        var statics = cache.Statics;
        for (int i = 0; i < statics.Count; i++)
            Test(statics[i], in ray, in o, in d, ref best, ref hit, ref hitNormal);
        // A body with no other near it (see MeasureBodies) has only static ground under its wheels.
        bool alone = own.Alone && Contains(own.Reach, ray);
        for (int b = 0; b < bodies.Count && !alone; b++)
        {
            var s = bodies[b].State!;
            if (ReferenceEquals(s, own) || JBoundingBox.Disjoint(in s.Bounds, in ray)) continue;
            var colliders = s.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                if (colliders[c].IsTrigger) continue;
                var shapes = colliders[c].State!.Shapes;
                for (int k = 0; k < shapes.Count; k++) Test(shapes[k], in ray, in o, in d, ref best, ref hit, ref hitNormal);
            }
        }
        if (hit == null) return false;
        distance = best;
        normal = Maths.Vectors.SafeNormalize(hitNormal.ToV());
        if (Vector3.Dot(normal, direction) > 0) normal = -normal;
        point = origin + direction * distance;
        collider = ShapeInfo.ColliderOf(hit);
        return true;
    }

    static void Test(RigidBodyShape shape, in JBoundingBox ray, in JVector origin, in JVector direction,
        ref float best, ref RigidBodyShape? hit, ref JVector normal)
    {
        var box = shape.WorldBoundingBox;
        if (JBoundingBox.Disjoint(in box, in ray)) return;
        if (!shape.RayCast(in origin, in direction, out var n, out float lambda) || !(lambda <= best)) return;
        if (hit != null && lambda == best) return;   // an equal hit keeps the one found first
        best = lambda;
        hit = shape;
        normal = n;
    }

    /// <summary>Takes the solid static shapes around a ray, and ahead of it as the body moves, into the wheel's region.</summary>
    void Refill(WheelRayCache cache, in JBoundingBox ray, Vector3 velocity)
    {
        var margin = new JVector(WheelRegionMargin, WheelRegionMargin, WheelRegionMargin);
        var ahead = (velocity * WheelRegionLookAhead).ToJ();
        var region = new JBoundingBox(
            JVector.Min(ray.Min, ray.Min + ahead) - margin,
            JVector.Max(ray.Max, ray.Max + ahead) + margin);
        cache.Statics.Clear();
        proxyScratch.Clear();
        var sink = new ProxySink { Into = proxyScratch };
        world.DynamicTree.Query(ref sink, in region);
        for (int i = 0; i < proxyScratch.Count; i++)
        {
            if (proxyScratch[i] is not RigidBodyShape shape || shape.RigidBody.MotionType != MotionType.Static) continue;
            if (ShapeInfo.ColliderOf(shape) is { IsTrigger: false }) cache.Statics.Add(shape);
        }
        proxyScratch.Clear();
        cache.Region = region;
        cache.Generation = staticGeneration;
    }

    static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>
    /// Every body's box around its shapes, for the wheel rays of this step, and whether any
    /// other body comes within reach of it.
    /// </summary>
    void MeasureBodies()
    {
        MeasureBodyBoxes();
        var reach = new JVector(BodyReach, BodyReach, BodyReach);
        bool measurable = true;
        for (int b = 0; b < bodies.Count; b++)
        {
            var s = bodies[b].State!;
            s.Reach = new JBoundingBox(s.Bounds.Min - reach, s.Bounds.Max + reach);
            s.Alone = true;
            measurable &= !float.IsNaN(s.Bounds.Min.X) && !float.IsNaN(s.Bounds.Max.X);
        }
        if (!measurable)
        {
            // A body whose box is not a number meets every box: every pair is looked at.
            for (int b = 0; b < bodies.Count; b++)
                for (int o = 0; o < bodies.Count; o++)
                    if (o != b && !JBoundingBox.Disjoint(in bodies[b].State!.Reach, in bodies[o].State!.Bounds)) bodies[b].State!.Alone = false;
            return;
        }
        // Swept along x: each body is held against those after it in the order of their boxes'
        // low x, up to the first that starts farther than the reach (with room for rounding)
        // past its high x; none beyond can come within reach of it, nor it of them.
        var order = SortBodiesAlongX();
        for (int i = 0; i < order.Count; i++)
        {
            var a = order[i];
            float limit = a.Bounds.Max.X + BodyReach * 1.25f;
            for (int j = i + 1; j < order.Count && order[j].Bounds.Min.X <= limit; j++)
            {
                var o = order[j];
                if (!JBoundingBox.Disjoint(in a.Reach, in o.Bounds)) a.Alone = false;
                if (!JBoundingBox.Disjoint(in o.Reach, in a.Bounds)) o.Alone = false;
            }
        }
    }

    /// <summary>The bodies in the order of their boxes' low x, kept from step to step.</summary>
    readonly List<BodyState> bodiesAlongX = new();
    int bodiesAlongXVersion = -1;

    /// <summary>
    /// Puts the bodies in the order of their boxes' low x. Bodies move little in a step, so the
    /// last step's order is nearly right and an insertion sort puts it right in a pass or two.
    /// </summary>
    List<BodyState> SortBodiesAlongX()
    {
        var order = bodiesAlongX;
        if (bodiesAlongXVersion != BodyVersion || order.Count != bodies.Count)
        {
            order.Clear();
            order.EnsureCapacity(bodies.Count);
            for (int b = 0; b < bodies.Count; b++) order.Add(bodies[b].State!);
            bodiesAlongXVersion = BodyVersion;
        }
        for (int i = 1; i < order.Count; i++)
        {
            var s = order[i];
            float x = s.Bounds.Min.X;
            int j = i - 1;
            while (j >= 0 && order[j].Bounds.Min.X > x)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = s;
        }
        return order;
    }

    /// <summary>Every body's box around its shapes where they are now (an empty box for a body without shapes).</summary>
    void MeasureBodyBoxes()
    {
        for (int b = 0; b < bodies.Count; b++)
        {
            var s = bodies[b].State!;
            var bounds = NoBox;
            var colliders = s.Colliders;
            for (int c = 0; c < colliders.Count; c++) Enclose(ref bounds, colliders[c].State!.Shapes);
            s.Bounds = bounds;
        }
    }

    /// <summary>A box that holds nothing: the start of a box grown round shapes.</summary>
    static readonly JBoundingBox NoBox = new(new JVector(float.MaxValue), new JVector(float.MinValue));

    /// <summary>Grows the box round the shapes where they are now.</summary>
    static void Enclose(ref JBoundingBox bounds, List<RigidBodyShape> shapes)
    {
        for (int k = 0; k < shapes.Count; k++)
        {
            var box = shapes[k].WorldBoundingBox;
            bounds = new JBoundingBox(JVector.Min(bounds.Min, box.Min), JVector.Max(bounds.Max, box.Max));
        }
    }
}
