namespace Ravavad.Content.Maps;

/// <summary>
/// Braking zones laid along an AI route: for every waypoint where the route turns, the route is
/// covered from <see cref="Layout.Lead"/> metres before it to <see cref="Layout.After"/> metres
/// past it, with a chain of trigger boxes that follow the route's line (each box straight, as
/// long as the line stays within a tolerance of it, tilted with the slope). A driver's zone flag
/// is a plain switch, so consecutive boxes never overlap: each is separated from the next by a
/// gap longer than any AI car, so the car has left one box before it enters the next.
/// </summary>
public static class RouteZones
{
    /// <summary>How a route's zones are laid out.</summary>
    /// <param name="Lead">Metres of route covered before each turn.</param>
    /// <param name="After">Metres covered after each turn.</param>
    /// <param name="TurnDegrees">A waypoint turns when the route's heading changes by more than this there.</param>
    /// <param name="Width">Width of a box across the route (kept within the AI car's own lane).</param>
    /// <param name="Gap">Route length left free between two boxes.</param>
    /// <param name="Tolerance">How far the route may stray from a box's centre line.</param>
    /// <param name="MaxLength">Longest box.</param>
    public sealed record Layout(float Lead, float After, float TurnDegrees = 6f, float Width = 3.6f, float Gap = 6f,
        float Tolerance = 0.6f, float MaxLength = 80f, float Height = 3f);

    /// <summary>
    /// Boxes named "BrakingZone" under the parent for a closed route (the last waypoint leads to
    /// the first); returns the stretches covered as (from, to) distances along the route.
    /// </summary>
    public static List<(float from, float to)> Place(Entity parent, IReadOnlyList<Vector3> loop, Layout layout)
    {
        int n = loop.Count;
        if (n < 3) throw new ArgumentException("a route loop needs at least three waypoints", nameof(loop));
        // Distance along the route of every waypoint, the loop closed.
        var along = new float[n + 1];
        for (int i = 0; i < n; i++) along[i + 1] = along[i] + Vector3.Distance(loop[i], loop[(i + 1) % n]);
        float total = along[n];

        // Which metres of the route lie in a zone.
        int samples = (int)MathF.Ceiling(total);
        var inZone = new bool[samples];
        for (int i = 0; i < n; i++)
        {
            var a = Flat(loop[i] - loop[(i + n - 1) % n]);
            var b = Flat(loop[(i + 1) % n] - loop[i]);
            if (a == Vector2.Zero || b == Vector2.Zero) continue;
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f)) * Angles.Rad2Deg;
            if (turn <= layout.TurnDegrees) continue;
            for (float s = along[i] - layout.Lead; s <= along[i] + layout.After; s += 1f)
                inZone[Wrap((int)MathF.Floor(s), samples)] = true;
        }

        // Start where a zone begins (or anywhere, when the whole loop is one zone).
        int start = 0;
        for (int k = 0; k < samples; k++)
            if (inZone[k] && !inZone[Wrap(k - 1, samples)]) { start = k; break; }

        var covered = new List<(float, float)>();
        int walked = 0;
        while (walked < samples)
        {
            int k = Wrap(start + walked, samples);
            if (!inZone[k]) { walked++; continue; }
            // Grow a straight box while the zone lasts and the route stays near its line.
            int length = 1;
            while (walked + length < samples && length < layout.MaxLength && inZone[Wrap(start + walked + length, samples)]
                   && Straight(loop, along, start + walked, start + walked + length + 1, total, layout.Tolerance))
                length++;
            float s0 = start + walked, s1 = s0 + length;
            Box(parent, At(loop, along, s0, total), At(loop, along, s1, total), layout);
            covered.Add((s0 % total, s1 % total));
            walked += length + (int)MathF.Ceiling(layout.Gap);
        }
        return covered;
    }

    static void Box(Entity parent, Vector3 from, Vector3 to, Layout layout)
    {
        var e = parent.CreateChild("BrakingZone");
        var d = to - from;
        e.LocalPosition = (from + to) / 2 + new Vector3(0f, layout.Height / 2 - 1f, 0f);
        e.LocalRotation = Rotations.LookRotation(d);
        e.Layer = GameLayers.Default;
        e.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(layout.Width, layout.Height, d.Length()) });
    }

    /// <summary>True when every metre of the route between s0 and s1 lies within the tolerance of the chord.</summary>
    static bool Straight(IReadOnlyList<Vector3> loop, float[] along, float s0, float s1, float total, float tolerance)
    {
        var a = At(loop, along, s0, total);
        var b = At(loop, along, s1, total);
        var chord = b - a;
        float length = chord.Length();
        if (length < 1e-3f) return true;
        chord /= length;
        for (float s = s0 + 1f; s < s1; s += 1f)
        {
            var p = At(loop, along, s, total) - a;
            var off = p - chord * Vector3.Dot(p, chord);
            if (off.Length() > tolerance) return false;
        }
        return true;
    }

    /// <summary>The point of the route at a distance along it (wrapping round the loop).</summary>
    public static Vector3 At(IReadOnlyList<Vector3> loop, float[] along, float s, float total)
    {
        s %= total;
        if (s < 0) s += total;
        int i = Array.BinarySearch(along, s);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, loop.Count - 1);
        float span = along[i + 1] - along[i];
        float t = span <= 0 ? 0 : (s - along[i]) / span;
        return Vector3.Lerp(loop[i], loop[(i + 1) % loop.Count], t);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    static int Wrap(int k, int n) => ((k % n) + n) % n;
}
