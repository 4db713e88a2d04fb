using System.Numerics;
using Jitter2.LinearMath;

namespace Ravavad.Platform.Physics;

/// <summary>
/// A 3×3 matrix acting on column vectors (v' = M·v), for inertia tensors and rotations of
/// bodies. Row i holds the elements M[i, 0..2].
/// </summary>
internal struct Mat3
{
    public Vector3 R0, R1, R2;

    public Mat3(Vector3 r0, Vector3 r1, Vector3 r2) { R0 = r0; R1 = r1; R2 = r2; }

    public static Mat3 Zero => default;
    public static Mat3 Diagonal(float x, float y, float z) => new(new(x, 0, 0), new(0, y, 0), new(0, 0, z));
    public static Mat3 Identity => Diagonal(1, 1, 1);

    /// <summary>The rotation matrix of q: its columns are the rotated unit axes.</summary>
    public static Mat3 FromRotation(Quaternion q)
    {
        var cx = Vector3.Transform(Vector3.UnitX, q);
        var cy = Vector3.Transform(Vector3.UnitY, q);
        var cz = Vector3.Transform(Vector3.UnitZ, q);
        return new Mat3(new(cx.X, cy.X, cz.X), new(cx.Y, cy.Y, cz.Y), new(cx.Z, cy.Z, cz.Z));
    }

    public readonly Vector3 Mul(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    public readonly Mat3 Transposed() => new(new(R0.X, R1.X, R2.X), new(R0.Y, R1.Y, R2.Y), new(R0.Z, R1.Z, R2.Z));

    public static Mat3 operator *(Mat3 a, Mat3 b)
    {
        var bt = b.Transposed();
        return new Mat3(
            new(Vector3.Dot(a.R0, bt.R0), Vector3.Dot(a.R0, bt.R1), Vector3.Dot(a.R0, bt.R2)),
            new(Vector3.Dot(a.R1, bt.R0), Vector3.Dot(a.R1, bt.R1), Vector3.Dot(a.R1, bt.R2)),
            new(Vector3.Dot(a.R2, bt.R0), Vector3.Dot(a.R2, bt.R1), Vector3.Dot(a.R2, bt.R2)));
    }

    public static Mat3 operator +(Mat3 a, Mat3 b) => new(a.R0 + b.R0, a.R1 + b.R1, a.R2 + b.R2);
    public static Mat3 operator *(Mat3 a, float s) => new(a.R0 * s, a.R1 * s, a.R2 * s);

    /// <summary>R·M·Rᵀ: a tensor given in a rotated frame, expressed in the outer frame.</summary>
    public readonly Mat3 RotatedBy(Quaternion q)
    {
        var r = FromRotation(q);
        return r * this * r.Transposed();
    }

    /// <summary>The extra inertia of a point mass m at offset d (parallel axes).</summary>
    public static Mat3 Shift(float m, Vector3 d)
    {
        float dd = d.LengthSquared();
        return new Mat3(
            new(m * (dd - d.X * d.X), -m * d.X * d.Y, -m * d.X * d.Z),
            new(-m * d.Y * d.X, m * (dd - d.Y * d.Y), -m * d.Y * d.Z),
            new(-m * d.Z * d.X, -m * d.Z * d.Y, m * (dd - d.Z * d.Z)));
    }

    public readonly float Determinant =>
        R0.X * (R1.Y * R2.Z - R1.Z * R2.Y) - R0.Y * (R1.X * R2.Z - R1.Z * R2.X) + R0.Z * (R1.X * R2.Y - R1.Y * R2.X);

    public readonly Mat3 Inverse()
    {
        float det = Determinant;
        if (MathF.Abs(det) < 1e-20f) return Zero;
        float inv = 1f / det;
        return new Mat3(
            new((R1.Y * R2.Z - R1.Z * R2.Y) * inv, (R0.Z * R2.Y - R0.Y * R2.Z) * inv, (R0.Y * R1.Z - R0.Z * R1.Y) * inv),
            new((R1.Z * R2.X - R1.X * R2.Z) * inv, (R0.X * R2.Z - R0.Z * R2.X) * inv, (R0.Z * R1.X - R0.X * R1.Z) * inv),
            new((R1.X * R2.Y - R1.Y * R2.X) * inv, (R0.Y * R2.X - R0.X * R2.Y) * inv, (R0.X * R1.Y - R0.Y * R1.X) * inv));
    }

    public readonly JSymmetricMatrix ToSymmetric() =>
        new(R0.X, 0.5f * (R0.Y + R1.X), 0.5f * (R0.Z + R2.X), R1.Y, 0.5f * (R1.Z + R2.Y), R2.Z);
}
