using System.Numerics;

namespace Ravavad.Platform.Maths;

/// <summary>
/// Euler angles in degrees, (pitch about x, yaw about y, roll about z), applied roll first, then
/// pitch, then yaw. World axes: x right, y up, z forward; positive pitch tilts forward down and
/// positive yaw turns forward toward +x. Angles read back lie in 0..360.
/// </summary>
public static class Euler
{
    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion ToQuaternion(float pitch, float yaw, float roll)
    {
        // yaw × pitch × roll: a vector is turned by roll first, then pitch, then yaw.
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Angles.Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Angles.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Angles.Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>The Euler angles of a rotation, each in 0..360.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Entries of the rotation matrix R (v' = R v) that the angles are read from.
        float r02 = 2f * (x * z + w * y);
        float r10 = 2f * (x * y + w * z);
        float r11 = 1f - 2f * (x * x + z * z);
        float r12 = 2f * (y * z - w * x);
        float r22 = 1f - 2f * (x * x + y * y);
        float pitch, yaw, roll;
        float cosPitch = MathF.Sqrt(r02 * r02 + r22 * r22);
        if (cosPitch > 1e-6f)
        {
            pitch = MathF.Atan2(-r12, cosPitch);
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis; put it all in yaw.
            float r00 = 1f - 2f * (y * y + z * z);
            float r20 = 2f * (x * z - w * y);
            pitch = MathF.CopySign(MathF.PI / 2f, -r12);
            yaw = MathF.Atan2(-r20, r00);
            roll = 0f;
        }
        return new Vector3(
            Angles.Wrap360(pitch * Angles.Rad2Deg),
            Angles.Wrap360(yaw * Angles.Rad2Deg),
            Angles.Wrap360(roll * Angles.Rad2Deg));
    }

    /// <summary>A rotation of the given degrees about the world x, y or z axis.</summary>
    public static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Angles.Deg2Rad);
    public static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Angles.Deg2Rad);
    public static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Angles.Deg2Rad);
}
