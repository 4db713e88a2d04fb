using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ravavad.Platform.Physics;

// Clearance: on a slope or a banked road the box round a car's body meets the boxes round the
// road's and the terrain's triangles, so the library's broad phase holds pairs although the body
// rides well clear of the ground on its wheels. Those pairs can make no contact; a step in which
// every pair is such a pair is as free as one without pairs, and is flown as one.
//
// The library looks for contacts once a step, where the shapes stand at its start, and makes
// one only where they touch (no body sweeps its path: none has the library's continuous
// detection turned on). So the test needs no room for speed: a body falling fast may be clear
// at the start of a step and deep in the ground at its end in either's step alike, and the
// next step, not clear, is the library's, which lands it as it always would. The margin only
// covers the difference in rounding between this test and the library's.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How far apart a body's shape and a triangle must be at least for the pair to count as
    /// clear: far more than the library's own tolerance for calling two shapes touching.
    /// </summary>
    internal const float ClearanceMargin = 0.02f;

    /// <summary>
    /// True when every pair of shapes the library's broad phase may hold is surely apart: each
    /// shape of a body meets nothing within the margin but static triangles, and a separating
    /// axis with room of the margin lies between the shape's box in its body's frame (which
    /// holds the shape) and each of those triangles. Anything else near a body (another body, a
    /// static box) leaves the step to the library.
    /// </summary>
    bool AllPairsClear()
    {
        var tree = world.DynamicTree;
        var grow = new JVector(ClearanceMargin, ClearanceMargin, ClearanceMargin);
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].State!.Body;
            var shapes = body.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var shape = shapes[k];
                if (ShapeInfo.IsTrigger(shape)) continue;
                var box = shape.WorldBoundingBox;
                var query = new JBoundingBox(box.Min - grow, box.Max + grow);
                proxyScratch.Clear();
                var sink = new ProxySink { Into = proxyScratch };
                tree.Query(ref sink, in query);
                bool framed = false;
                Vector3 centre = default, half = default;
                for (int p = 0; p < proxyScratch.Count; p++)
                {
                    var other = proxyScratch[p];
                    if (ReferenceEquals(other, shape) || !ShapeInfo.MayCollide(shape, other)) continue;
                    if (other is TriangleShape triangle && triangle.RigidBody.MotionType == MotionType.Static)
                    {
                        var triangleBox = triangle.WorldBoundingBox;
                        if (JBoundingBox.Disjoint(in query, in triangleBox)) continue;
                        if (!framed)
                        {
                            BoxInBody(shape, out centre, out half);
                            framed = true;
                        }
                        if (Apart(body, centre, half, triangle)) continue;
                    }
                    proxyScratch.Clear();
                    return false;
                }
            }
        }
        proxyScratch.Clear();
        return true;
    }

    /// <summary>The box round a convex shape in its body's frame, from the shape's support map along the frame's axes.</summary>
    static void BoxInBody(RigidBodyShape shape, out Vector3 centre, out Vector3 half)
    {
        var max = new Vector3(Reach(shape, JVector.UnitX).X, Reach(shape, JVector.UnitY).Y, Reach(shape, JVector.UnitZ).Z);
        var min = new Vector3(Reach(shape, -JVector.UnitX).X, Reach(shape, -JVector.UnitY).Y, Reach(shape, -JVector.UnitZ).Z);
        centre = (min + max) * 0.5f;
        half = (max - min) * 0.5f;
    }

    static Vector3 Reach(RigidBodyShape shape, JVector direction)
    {
        shape.SupportMap(in direction, out var point);
        return point.ToV();
    }

    /// <summary>
    /// A separating axis with room of the margin between a box in a body's frame and a static
    /// triangle: one of the box's three axes, the triangle's normal, or one of the nine crossings
    /// of a box axis with a triangle edge (the complete set for a box and a triangle).
    /// </summary>
    static bool Apart(JBody body, Vector3 centre, Vector3 half, TriangleShape triangle)
    {
        triangle.GetWorldVertices(out var wa, out var wb, out var wc);
        var orientation = body.Orientation;
        var position = body.Position;
        // The triangle in the box's frame, the box's centre at the origin.
        var a = JVector.ConjugatedTransform(wa - position, orientation).ToV() - centre;
        var b = JVector.ConjugatedTransform(wb - position, orientation).ToV() - centre;
        var c = JVector.ConjugatedTransform(wc - position, orientation).ToV() - centre;
        float m = ClearanceMargin;

        // The box's axes.
        if (MathF.Min(a.X, MathF.Min(b.X, c.X)) > half.X + m || MathF.Max(a.X, MathF.Max(b.X, c.X)) < -half.X - m) return true;
        if (MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > half.Y + m || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < -half.Y - m) return true;
        if (MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > half.Z + m || MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < -half.Z - m) return true;

        var ab = b - a;
        var bc = c - b;
        var ca = a - c;
        if (Separates(Vector3.Cross(ab, -ca), a, b, c, half, m)) return true;
        return Separates(new Vector3(0f, -ab.Z, ab.Y), a, b, c, half, m)
            || Separates(new Vector3(0f, -bc.Z, bc.Y), a, b, c, half, m)
            || Separates(new Vector3(0f, -ca.Z, ca.Y), a, b, c, half, m)
            || Separates(new Vector3(ab.Z, 0f, -ab.X), a, b, c, half, m)
            || Separates(new Vector3(bc.Z, 0f, -bc.X), a, b, c, half, m)
            || Separates(new Vector3(ca.Z, 0f, -ca.X), a, b, c, half, m)
            || Separates(new Vector3(-ab.Y, ab.X, 0f), a, b, c, half, m)
            || Separates(new Vector3(-bc.Y, bc.X, 0f), a, b, c, half, m)
            || Separates(new Vector3(-ca.Y, ca.X, 0f), a, b, c, half, m);
    }

    /// <summary>The triangle's and the box's spans along an axis lie apart by more than the margin.</summary>
    static bool Separates(Vector3 axis, Vector3 a, Vector3 b, Vector3 c, Vector3 half, float margin)
    {
        float length = axis.Length();
        if (!(length > 1e-9f)) return false;
        axis /= length;
        float pa = Vector3.Dot(axis, a), pb = Vector3.Dot(axis, b), pc = Vector3.Dot(axis, c);
        float reach = half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y) + half.Z * MathF.Abs(axis.Z) + margin;
        return MathF.Min(pa, MathF.Min(pb, pc)) > reach || MathF.Max(pa, MathF.Max(pb, pc)) < -reach;
    }
}
