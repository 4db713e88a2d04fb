namespace Ravavad.Content.Geometry;

/// <summary>
/// Draws a flat path as a driver would describe it: straights and arcs, with headings in
/// degrees (0 along +z, 90 along +x; a positive arc turns right). Points come every
/// <see cref="Step"/> metres or closer.
/// </summary>
public sealed class PathTurtle
{
    readonly List<Vector2> points = new();

    public PathTurtle(Vector2 start, float heading, float step = 2f)
    {
        Position = start;
        Heading = heading;
        Step = step;
        points.Add(start);
    }

    public Vector2 Position { get; private set; }
    public float Heading { get; private set; }
    public float Step { get; }
    public IReadOnlyList<Vector2> Points => points;

    public static Vector2 Direction(float heading)
    {
        float r = heading * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    public PathTurtle Straight(float length)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(length / Step));
        var d = Direction(Heading) * (length / n);
        for (int i = 0; i < n; i++) Add(Position + d);
        return this;
    }

    public PathTurtle Arc(float radius, float degrees)
    {
        float length = radius * MathF.Abs(degrees) * MathF.PI / 180f;
        int n = Math.Max(2, (int)MathF.Ceiling(length / Step));
        float turn = degrees / n;
        float chord = 2 * radius * MathF.Sin(MathF.Abs(turn) * MathF.PI / 360f);
        for (int i = 0; i < n; i++)
        {
            var d = Direction(Heading + turn / 2) * chord;
            Heading += turn;
            Add(Position + d);
        }
        return this;
    }

    /// <summary>A cubic curve to a point, arriving with a heading, smooth with the path so far.</summary>
    public PathTurtle CurveTo(Vector2 end, float endHeading)
    {
        float dist = Vector2.Distance(Position, end);
        var p0 = Position;
        var p1 = p0 + Direction(Heading) * dist / 3;
        var p2 = end - Direction(endHeading) * dist / 3;
        int n = Math.Max(2, (int)MathF.Ceiling(dist * 1.2f / Step));
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * end);
        }
        Heading = endHeading;
        return this;
    }

    void Add(Vector2 p)
    {
        points.Add(p);
        Position = p;
    }

    /// <summary>Points of a polyline evenly spaced by <paramref name="spacing"/> along its length.</summary>
    public static List<Vector2> Resample(IReadOnlyList<Vector2> line, float spacing)
    {
        var result = new List<Vector2> { line[0] };
        float carried = 0;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1]; var b = line[i];
            float len = Vector2.Distance(a, b);
            float t = spacing - carried;
            while (t <= len)
            {
                result.Add(Vector2.Lerp(a, b, t / len));
                t += spacing;
            }
            carried = len - (t - spacing);
        }
        if (Vector2.Distance(result[^1], line[^1]) > spacing * 0.25f) result.Add(line[^1]);
        return result;
    }
}
