using System.Numerics;

namespace Ravavad.Platform.Maths;

/// <summary>The smoothing rules shared by the vehicles and the cameras.</summary>
public static class Smoothing
{
    /// <summary>Approach x to a target with rate k: x + (target − x) × clamp(k, 0, 1).</summary>
    public static float Approach(float x, float target, float k) => x + (target - x) * Vectors.Clamp01(k);

    public static Vector3 Approach(Vector3 x, Vector3 target, float k) => x + (target - x) * Vectors.Clamp01(k);

    /// <summary>
    /// Critically damped smoothing of c towards t with velocity state v, smooth time T, maximum
    /// speed M and step dt. It never overshoots the target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 c, Vector3 t, ref Vector3 v, float smoothTime, float maxSpeed, float dt)
    {
        float T = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / T;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = c - t;
        float maxChange = maxSpeed * T;
        float length = change.Length();
        if (length > maxChange && length > 0f) change *= maxChange / length;
        Vector3 limitedTarget = c - change;
        Vector3 temp = (v + omega * change) * dt;
        v = (v - omega * temp) * e;
        Vector3 result = limitedTarget + (change + temp) * e;
        if (Vector3.Dot(t - c, result - t) > 0f)
        {
            // Overshoot: stop on the target; the velocity (result − t)/dt is then zero.
            result = t;
            v = Vector3.Zero;
        }
        return result;
    }

    /// <summary>The one-dimensional form of <see cref="SmoothDamp(Vector3, Vector3, ref Vector3, float, float, float)"/>.</summary>
    public static float SmoothDamp(float c, float t, ref float v, float smoothTime, float maxSpeed, float dt)
    {
        var vv = new Vector3(v, 0, 0);
        float r = SmoothDamp(new Vector3(c, 0, 0), new Vector3(t, 0, 0), ref vv, smoothTime, maxSpeed, dt).X;
        v = vv.X;
        return r;
    }
}
