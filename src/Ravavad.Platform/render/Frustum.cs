using System.Numerics;

namespace Ravavad.Platform.Render;

/// <summary>
/// The six planes of what a view-projection sees, each facing inward (a point is inside when
/// dot(plane.xyz, p) + plane.w is at least 0 for all six). Built from a row-vector matrix in
/// OpenGL's clip space (clip = p × M, depth −1..1), so it serves a camera's perspective and
/// the sun's orthographic shadow box alike. Tests are conservative: a box is reported outside
/// only when it lies wholly behind one plane, so nothing that could show is ever dropped.
/// </summary>
public readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        this.left = left; this.right = right; this.bottom = bottom; this.top = top; this.near = near; this.far = far;
    }

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Normalized(c3 + c0), Normalized(c3 - c0), Normalized(c3 + c1), Normalized(c3 - c1),
            Normalized(c3 + c2), Normalized(c3 - c2));
    }

    /// <summary>Plane i (0 left, 1 right, 2 bottom, 3 top, 4 near, 5 far): inward normal in xyz, offset in w, unit length.</summary>
    public Vector4 Plane(int i) => i switch
    {
        0 => left, 1 => right, 2 => bottom, 3 => top, 4 => near, 5 => far,
        _ => throw new ArgumentOutOfRangeException(nameof(i), i, "a frustum has planes 0 to 5"),
    };

    /// <summary>Whether any part of the box, grown by the margin in metres, may lie inside.</summary>
    public bool Intersects(in Bounds box, float margin = 0f)
    {
        var c = box.Center;
        var e = box.Extents + new Vector3(margin);
        return Meets(left, c, e) && Meets(right, c, e) && Meets(bottom, c, e) && Meets(top, c, e) && Meets(near, c, e) && Meets(far, c, e);
    }

    /// <summary>Whether any part of the sphere may lie inside.</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Distance(left, center) >= -radius && Distance(right, center) >= -radius && Distance(bottom, center) >= -radius
        && Distance(top, center) >= -radius && Distance(near, center) >= -radius && Distance(far, center) >= -radius;

    static float Distance(Vector4 p, Vector3 v) => p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W;

    // The box reaches the inner side when its centre lies no further behind the plane than the
    // box's half-size projected on the plane's normal.
    static bool Meets(Vector4 p, Vector3 c, Vector3 e) =>
        Distance(p, c) >= -(MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z);

    static Vector4 Normalized(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }
}
