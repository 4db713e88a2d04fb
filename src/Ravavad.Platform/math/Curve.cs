using Ravavad.Platform.Core;

namespace Ravavad.Platform.Maths;

/// <summary>A keyframe of a <see cref="Curve"/>: a value at a time with incoming and outgoing slopes.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }
}

/// <summary>
/// A one-dimensional curve: keyframes joined by cubic Hermite segments, held at the first and
/// last value outside its range. Immutable, so templates and their copies can share one.
/// </summary>
public sealed class Curve : IShared
{
    readonly Keyframe[] keys;

    public Curve(params Keyframe[] keyframes)
    {
        ArgumentNullException.ThrowIfNull(keyframes);
        keys = (Keyframe[])keyframes.Clone();
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || !float.IsFinite(k.InTangent) || !float.IsFinite(k.OutTangent))
                throw new ArgumentException($"keyframe {i} of a curve is not a finite number: {k}", nameof(keyframes));
            if (i > 0 && keys[i - 1].Time == k.Time)
                throw new ArgumentException($"two keyframes of a curve share the time {k.Time}", nameof(keyframes));
        }
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>A curve through the points joined by straight lines.</summary>
    public static Curve Linear(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outSlope = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            if (i == 0) inSlope = outSlope;
            if (i == points.Length - 1) outSlope = inSlope;
            k[i] = new Keyframe(points[i].time, points[i].value, inSlope, outSlope);
        }
        return new Curve(k);
    }

    /// <summary>
    /// A smooth curve through the points: each inner point takes the slope between its
    /// neighbours, the two ends the slope of their segment.
    /// </summary>
    public static Curve Smooth(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope;
            if (points.Length == 1) slope = 0f;
            else if (i == 0) slope = Slope(points[0], points[1]);
            else if (i == points.Length - 1) slope = Slope(points[i - 1], points[i]);
            else slope = Slope(points[i - 1], points[i + 1]);
            k[i] = new Keyframe(points[i].time, points[i].value, slope, slope);
        }
        return new Curve(k);
    }

    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    static float Slope((float time, float value) a, (float time, float value) b) =>
        b.time == a.time ? 0f : (b.value - a.value) / (b.time - a.time);

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(time)) return keys[0].Value;
        if (time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;

        // Binary search for the segment [i, i+1] that holds the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
