namespace Ravavad.Content.Maps;

/// <summary>A level paved area (an apron, a car park, a turning circle): a rectangle or a disc.</summary>
public sealed record Pad(string Name, Vector2 Center, Vector2 HalfSize, float Height, float Radius = 0)
{
    public bool Contains(Vector3 p)
    {
        float dx = p.X - Center.X, dz = p.Z - Center.Y;
        return Radius > 0 ? dx * dx + dz * dz <= Radius * Radius : MathF.Abs(dx) <= HalfSize.X && MathF.Abs(dz) <= HalfSize.Y;
    }
}

/// <summary>
/// The drivable surfaces of a map, queryable without physics: what lies under a point, and
/// how high. Roads and pads share heights where they meet.
/// </summary>
public sealed class RoadNetwork
{
    public RoadNetwork(IReadOnlyList<RoadPath> roads, IReadOnlyList<Pad> pads)
    {
        Roads = roads;
        Pads = pads;
    }

    public IReadOnlyList<RoadPath> Roads { get; }
    public IReadOnlyList<Pad> Pads { get; }

    public RoadPath Road(string name)
    {
        foreach (var r in Roads) if (r.Name == name) return r;
        throw new KeyNotFoundException($"no road named '{name}'");
    }

    /// <summary>The nearest road whose drivable width holds the point.</summary>
    public bool TryRoadAt(Vector3 position, out RoadPoint hit)
    {
        hit = default;
        bool found = false;
        float best = float.MaxValue;
        foreach (var r in Roads)
            if (r.TryProject(position, r.OuterHalfWidth, out var h) && MathF.Abs(h.Lateral) < best)
            {
                best = MathF.Abs(h.Lateral);
                hit = h;
                found = true;
            }
        return found;
    }

    /// <summary>The height of the paved surface under a point: a road's or a pad's.</summary>
    public bool TrySurfaceHeight(Vector3 position, out float height)
    {
        if (TryRoadAt(position, out var hit)) { height = hit.Height; return true; }
        foreach (var p in Pads)
            if (p.Contains(position)) { height = p.Height; return true; }
        height = 0;
        return false;
    }
}
