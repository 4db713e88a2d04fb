using System.Numerics;

namespace Ravavad.Platform.Maths;

/// <summary>Angles between vectors and between headings, in degrees.</summary>
public static class Angles
{
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;

    /// <summary>
    /// Unsigned angle from a to b in degrees, 0..180: the arc cosine of their cosine clamped to
    /// −1..1; 0 when |a|·|b| is below 1e-15.
    /// </summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>
    /// Signed angle from a to b about axis n in degrees: <see cref="Angle"/>, negated when the
    /// component of a × b along n is below 0 (a zero cross product counts positive).
    /// </summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 n)
    {
        float angle = Angle(a, b);
        return Vector3.Dot(Vector3.Cross(a, b), n) < 0f ? -angle : angle;
    }

    /// <summary>
    /// Shortest signed difference from angle a to angle b in degrees, in −180..180:
    /// r = (b − a) reduced into 0..360; if r &gt; 180, r − 360.
    /// </summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = b - a;
        float r = Math.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        if (r > 180f) r -= 360f;
        return r;
    }

    /// <summary>An angle reduced into 0..360.</summary>
    public static float Wrap360(float degrees)
    {
        float r = degrees - MathF.Floor(degrees / 360f) * 360f;
        return r >= 360f ? 0f : r;
    }
}
