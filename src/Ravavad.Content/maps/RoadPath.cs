namespace Ravavad.Content.Maps;

/// <summary>
/// Where a point lies relative to a road: its distance along the centreline, its signed
/// lateral offset (positive to the right of the road's direction), the surface height there
/// and the road's direction (horizontal, unit length) and grade (rise per metre).
/// </summary>
public readonly record struct RoadPoint(RoadPath Road, float Along, float Lateral, float Height, Vector3 Direction, float Grade)
{
    /// <summary>True when the point lies on the paved width.</summary>
    public bool OnPavement => MathF.Abs(Lateral) <= Road.HalfWidth;
}

/// <summary>
/// A road as the game's geometry knows it: a centreline of evenly spaced points at surface
/// height, a paved half width and gravel shoulders. The cross-section is level, so the surface
/// height at any point is the centreline's height at the point's foot.
/// </summary>
public sealed class RoadPath
{
    const float CellSize = 32f;
    readonly Dictionary<(int, int), List<int>> cells = new();

    public RoadPath(string name, IReadOnlyList<Vector3> points, float halfWidth, float shoulder)
    {
        if (points.Count < 2) throw new ArgumentException($"road '{name}' needs at least two points");
        Name = name;
        Points = points.ToArray();
        HalfWidth = halfWidth;
        Shoulder = shoulder;
        Along = new float[Points.Length];
        for (int i = 1; i < Points.Length; i++)
            Along[i] = Along[i - 1] + Flat(Points[i] - Points[i - 1]).Length();
        for (int i = 0; i + 1 < Points.Length; i++)
        {
            var a = Points[i]; var b = Points[i + 1];
            int x0 = Cell(MathF.Min(a.X, b.X)), x1 = Cell(MathF.Max(a.X, b.X));
            int z0 = Cell(MathF.Min(a.Z, b.Z)), z1 = Cell(MathF.Max(a.Z, b.Z));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new List<int>();
                    list.Add(i);
                }
        }
    }

    public string Name { get; }
    public Vector3[] Points { get; }
    public float[] Along { get; }
    public float HalfWidth { get; }
    public float Shoulder { get; }
    public float Length => Along[^1];

    /// <summary>Half the width of everything drivable: pavement and shoulders.</summary>
    public float OuterHalfWidth => HalfWidth + Shoulder;

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The centreline point at a distance along the road (clamped to its ends).</summary>
    public Vector3 PointAt(float along)
    {
        int i = SegmentAt(along);
        float span = Along[i + 1] - Along[i];
        float k = span > 0 ? Math.Clamp((along - Along[i]) / span, 0, 1) : 0;
        return Vector3.Lerp(Points[i], Points[i + 1], k);
    }

    /// <summary>The road's horizontal direction at a distance along it.</summary>
    public Vector3 DirectionAt(float along)
    {
        int i = SegmentAt(along);
        var d = Points[i + 1] - Points[i];
        d.Y = 0;
        return Vector3.Normalize(d);
    }

    /// <summary>Right of the direction (x right, z forward: right = (dz, 0, −dx)).</summary>
    public static Vector3 RightOf(Vector3 direction) => new(direction.Z, 0, -direction.X);

    int SegmentAt(float along)
    {
        int i = Array.BinarySearch(Along, along);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, Points.Length - 2);
    }

    /// <summary>
    /// Projects a point onto the road if it lies within <paramref name="reach"/> of the
    /// centreline; of several nearby stretches the nearest counts.
    /// </summary>
    public bool TryProject(Vector3 position, float reach, out RoadPoint hit)
    {
        hit = default;
        var p = Flat(position);
        float best = reach * reach;
        int bestSeg = -1;
        float bestK = 0;
        int cx0 = Cell(p.X - reach), cx1 = Cell(p.X + reach), cz0 = Cell(p.Y - reach), cz1 = Cell(p.Y + reach);
        for (int cx = cx0; cx <= cx1; cx++)
            for (int cz = cz0; cz <= cz1; cz++)
            {
                if (!cells.TryGetValue((cx, cz), out var list)) continue;
                foreach (int i in list)
                {
                    var a = Flat(Points[i]); var b = Flat(Points[i + 1]);
                    var ab = b - a;
                    float len2 = ab.LengthSquared();
                    float k = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
                    float d2 = Vector2.DistanceSquared(p, a + ab * k);
                    if (d2 < best) { best = d2; bestSeg = i; bestK = k; }
                }
            }
        if (bestSeg < 0) return false;
        var pa = Points[bestSeg]; var pb = Points[bestSeg + 1];
        var dir3 = pb - pa;
        float run = Flat(dir3).Length();
        var dir = run > 0 ? new Vector3(dir3.X / run, 0, dir3.Z / run) : Vector3.UnitZ;
        var foot = Vector3.Lerp(pa, pb, bestK);
        float lateral = Vector3.Dot(new Vector3(position.X - foot.X, 0, position.Z - foot.Z), RightOf(dir));
        float along = Along[bestSeg] + run * bestK;
        hit = new RoadPoint(this, along, lateral, foot.Y, dir, run > 0 ? dir3.Y / run : 0);
        return true;
    }
}
