using System.Numerics;
using Jitter2.Collision;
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

    /// <summary>The body found not clear in the last test: the next test starts with it, as it is likely still not clear.</summary>
    int unclearBody;

    /// <summary>
    /// True when every pair of shapes the library's broad phase may hold is surely apart: the
    /// shapes of each body meet nothing within the margin but static triangles, and a
    /// separating axis with room of the margin lies between each shape's box in its body's
    /// frame (which holds the shape) and each of those triangles. Anything else near a body
    /// (another body, a static box) leaves the step to the library.
    /// </summary>
    bool AllPairsClear()
    {
        int count = bodies.Count;
        if (unclearBody >= count) unclearBody = 0;
        for (int k = 0; k < count; k++)
        {
            int i = unclearBody + k;
            if (i >= count) i -= count;
            if (!Clear(bodies[i].State!))
            {
                unclearBody = i;
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether a body's shapes are surely clear of everything near them: the static shapes of
    /// the region round the body (taken from the tree again when the body leaves it or static
    /// geometry changes) and the other bodies' shapes.
    /// </summary>
    bool Clear(BodyState state)
    {
        var body = state.Body;
        var shapes = body.Shapes;
        var grow = new JVector(ClearanceMargin, ClearanceMargin, ClearanceMargin);
        var reach = new JBoundingBox(JVector.MaxValue, JVector.MinValue);
        bool any = false;
        for (int k = 0; k < shapes.Count; k++)
        {
            if (ShapeInfo.IsTrigger(shapes[k])) continue;
            var box = shapes[k].WorldBoundingBox;
            reach.Min = JVector.Min(reach.Min, box.Min - grow);
            reach.Max = JVector.Max(reach.Max, box.Max + grow);
            any = true;
        }
        if (!any) return true;
        // A box that is not a number tells nothing of what is near (a body that blew up): the library has it.
        if (!Maths.Vectors.IsFinite(reach.Min.ToV()) || !Maths.Vectors.IsFinite(reach.Max.ToV())) return false;

        var around = state.Surroundings;
        if (around.Generation != staticGeneration || !Contains(around.Region, reach)) Refill(around, reach, body.Velocity.ToV());
        var statics = around.Statics;
        for (int i = 0; i < statics.Count; i++)
        {
            var other = statics[i];
            var otherBox = other.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in reach, in otherBox)) continue;
            bool clear = other is TriangleShape triangle ? ClearOfTriangle(body, triangle, in otherBox) : !MeetsAShape(body, other, in otherBox);
            if (!clear) return false;
        }
        // A body no other comes within reach of this step (MeasureBodies, run before the step
        // whenever there are wheels) has no other body's shape within the margin.
        if (wheels.Count > 0 && state.Alone) return true;
        for (int b = 0; b < bodies.Count; b++)
        {
            var s = bodies[b].State!;
            if (ReferenceEquals(s, state)) continue;
            var others = s.Body.Shapes;
            for (int k = 0; k < others.Count; k++)
            {
                var other = others[k];
                var otherBox = other.WorldBoundingBox;
                if (JBoundingBox.Disjoint(in reach, in otherBox)) continue;
                if (MeetsAShape(body, other, in otherBox)) return false;
            }
        }
        return true;
    }

    /// <summary>Whether any shape of a body that may touch a proxy has its box, grown by the margin, meet the proxy's box.</summary>
    static bool MeetsAShape(JBody body, IDynamicTreeProxy other, in JBoundingBox otherBox)
    {
        var grow = new JVector(ClearanceMargin, ClearanceMargin, ClearanceMargin);
        var shapes = body.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var shape = shapes[k];
            if (!ShapeInfo.MayCollide(shape, other)) continue;
            var box = shape.WorldBoundingBox;
            var grown = new JBoundingBox(box.Min - grow, box.Max + grow);
            if (!JBoundingBox.Disjoint(in grown, in otherBox)) return true;
        }
        return false;
    }

    /// <summary>Whether each shape of a body whose grown box meets a static triangle's box has a separating axis with room of the margin from it.</summary>
    static bool ClearOfTriangle(JBody body, TriangleShape triangle, in JBoundingBox triangleBox)
    {
        var grow = new JVector(ClearanceMargin, ClearanceMargin, ClearanceMargin);
        var shapes = body.Shapes;
        bool placed = false;
        Vector3 a = default, b = default, c = default;
        for (int k = 0; k < shapes.Count; k++)
        {
            var shape = shapes[k];
            if (ShapeInfo.IsTrigger(shape)) continue;
            var box = shape.WorldBoundingBox;
            var grown = new JBoundingBox(box.Min - grow, box.Max + grow);
            if (JBoundingBox.Disjoint(in grown, in triangleBox)) continue;
            if (!placed)
            {
                // The triangle in the body's frame.
                triangle.GetWorldVertices(out var wa, out var wb, out var wc);
                var orientation = body.Orientation;
                var position = body.Position;
                a = JVector.ConjugatedTransform(wa - position, orientation).ToV();
                b = JVector.ConjugatedTransform(wb - position, orientation).ToV();
                c = JVector.ConjugatedTransform(wc - position, orientation).ToV();
                placed = true;
            }
            BoxInBody(shape, out var centre, out var half);
            if (!Apart(a - centre, b - centre, c - centre, half)) return false;
        }
        return true;
    }

    /// <summary>The box round a convex shape in its body's frame: kept by our shapes, measured for any other.</summary>
    static void BoxInBody(RigidBodyShape shape, out Vector3 centre, out Vector3 half)
    {
        if (shape is ColliderShape placed)
        {
            centre = placed.BoxCentre;
            half = placed.BoxHalf;
        }
        else ColliderShape.MeasureBox(shape, out centre, out half);
    }

    /// <summary>
    /// A separating axis with room of the margin between a box centred on the origin and a
    /// triangle in the box's frame: one of the box's three axes, the triangle's normal, or one
    /// of the nine crossings of a box axis with a triangle edge (the complete set for a box and
    /// a triangle).
    /// </summary>
    static bool Apart(Vector3 a, Vector3 b, Vector3 c, Vector3 half)
    {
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
