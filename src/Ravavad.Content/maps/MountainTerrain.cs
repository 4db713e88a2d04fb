using Ravavad.Content.Geometry;

namespace Ravavad.Content.Maps;

/// <summary>
/// The ground around the mountain road: a height grid that follows the road's height under
/// and beside it and rises into hills away from it. After shaping, every grid cell under the
/// road's surface is pushed below it, so the ground never shows through the road.
/// </summary>
public sealed class MountainTerrain
{
    public const float Cell = 16f;
    const float Reach = 480f;
    const float Below = 0.35f;
    // Pieces of 192 m: the renderer lights each mesh with the few lamps nearest to its middle.
    const int ChunkCells = 12;

    readonly float x0, z0;
    readonly int nx, nz;
    readonly float[] heights;
    readonly bool[] inside;

    public MountainTerrain(MountainRoadLayout layout)
    {
        var road = layout.Road;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in road.Points) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z); }
        x0 = MathF.Floor((minX - Reach) / Cell) * Cell;
        z0 = MathF.Floor((minZ - Reach) / Cell) * Cell;
        nx = (int)((maxX + Reach - x0) / Cell) + 2;
        nz = (int)((maxZ + Reach - z0) / Cell) + 2;
        heights = new float[nx * nz];
        inside = new bool[nx * nz];

        // Coarse road samples for the far ground's base height.
        var coarse = new List<Vector3>();
        for (float s = 0; s < road.Length; s += 40) coarse.Add(road.PointAt(s));
        float near = road.OuterHalfWidth + 1f;
        for (int iz = 0; iz < nz; iz++)
            for (int ix = 0; ix < nx; ix++)
            {
                var v = new Vector3(x0 + ix * Cell, 0, z0 + iz * Cell);
                float sw = 0, sh = 0, dmin2 = float.MaxValue;
                foreach (var c in coarse)
                {
                    float d2 = (c.X - v.X) * (c.X - v.X) + (c.Z - v.Z) * (c.Z - v.Z);
                    if (d2 < dmin2) dmin2 = d2;
                    float w = 1f / (d2 + 90f * 90f);
                    sw += w; sh += w * c.Y;
                }
                float dist = MathF.Sqrt(dmin2);
                int k = iz * nx + ix;
                inside[k] = dist < Reach;
                float baseHeight = sh / sw;
                float roadHeight = baseHeight;
                if (road.TryProject(v, 60, out var hit))
                {
                    dist = MathF.Abs(hit.Lateral);
                    roadHeight = hit.Height;
                }
                foreach (var pad in layout.Network.Pads)
                {
                    float dp = Vector2.Distance(new Vector2(v.X, v.Z), pad.Center) - pad.Radius;
                    if (dp < dist) { dist = MathF.Max(0, dp); roadHeight = pad.Height; }
                }
                float rise = MathF.Min(70f, MathF.Max(0, dist - 30) * 0.18f);
                float hills = (Fbm(v.X, v.Z) - 0.5f) * 90f * SmoothStep(30, 300, dist);
                float natural = baseHeight + rise + hills;
                float t = SmoothStep(near, 48, dist);
                heights[k] = (roadHeight - Below) * (1 - t) + natural * t;
            }
        PushUnder(layout);
    }

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    static float Fbm(float x, float z)
    {
        float sum = 0, amp = 0.5f, f = 1f / 420f;
        for (int o = 0; o < 4; o++) { sum += amp * Perlin.Noise(x * f, z * f); amp *= 0.5f; f *= 2.1f; }
        return sum / 0.9375f;
    }

    /// <summary>The ground's height at a point (between grid points, on the triangles as drawn).</summary>
    public float HeightAt(float x, float z)
    {
        float fx = (x - x0) / Cell, fz = (z - z0) / Cell;
        int ix = Math.Clamp((int)MathF.Floor(fx), 0, nx - 2), iz = Math.Clamp((int)MathF.Floor(fz), 0, nz - 2);
        float u = fx - ix, w = fz - iz;
        float h00 = heights[iz * nx + ix], h10 = heights[iz * nx + ix + 1], h01 = heights[(iz + 1) * nx + ix], h11 = heights[(iz + 1) * nx + ix + 1];
        return w >= u ? h00 + w * (h01 - h00) + u * (h11 - h01) : h00 + u * (h10 - h00) + w * (h11 - h10);
    }

    void PushUnder(MountainRoadLayout layout)
    {
        var road = layout.Road;
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < road.Points.Length; i++)
            {
                var p = road.Points[i];
                var right = RoadPath.RightOf(road.DirectionAt(road.Along[i]));
                for (float lat = -road.OuterHalfWidth; lat <= road.OuterHalfWidth + 0.01f; lat += 1f)
                    Lower(p + right * lat, p.Y);
            }
            foreach (var pad in layout.Network.Pads)
                for (float dx = -pad.Radius; dx <= pad.Radius; dx += 1.5f)
                    for (float dz = -pad.Radius; dz <= pad.Radius; dz += 1.5f)
                        if (dx * dx + dz * dz <= pad.Radius * pad.Radius)
                            Lower(new Vector3(pad.Center.X + dx, 0, pad.Center.Y + dz), pad.Height);
        }
    }

    void Lower(Vector3 p, float surface)
    {
        float excess = HeightAt(p.X, p.Z) - (surface - 0.08f);
        if (excess <= 0) return;
        int ix = Math.Clamp((int)MathF.Floor((p.X - x0) / Cell), 0, nx - 2), iz = Math.Clamp((int)MathF.Floor((p.Z - z0) / Cell), 0, nz - 2);
        foreach (var k in new[] { iz * nx + ix, iz * nx + ix + 1, (iz + 1) * nx + ix, (iz + 1) * nx + ix + 1 })
            heights[k] -= excess + 0.05f;
    }

    /// <summary>The ground as mesh pieces of up to 12 × 12 cells.</summary>
    public List<MeshBuilder> Meshes()
    {
        var result = new List<MeshBuilder>();
        for (int cz = 0; cz < nz - 1; cz += ChunkCells)
            for (int cx = 0; cx < nx - 1; cx += ChunkCells)
            {
                var b = new MeshBuilder();
                int ex = Math.Min(nx - 1, cx + ChunkCells), ez = Math.Min(nz - 1, cz + ChunkCells);
                var index = new Dictionary<int, int>();
                int V(int ix, int iz)
                {
                    int k = iz * nx + ix;
                    if (index.TryGetValue(k, out int vi)) return vi;
                    return index[k] = b.AddVertex(new Vector3(x0 + ix * Cell, heights[k], z0 + iz * Cell), Normal(ix, iz), new Vector2(ix * 0.25f, iz * 0.25f));
                }
                for (int iz = cz; iz < ez; iz++)
                    for (int ix = cx; ix < ex; ix++)
                    {
                        if (!inside[iz * nx + ix] || !inside[iz * nx + ix + 1] || !inside[(iz + 1) * nx + ix] || !inside[(iz + 1) * nx + ix + 1]) continue;
                        int a = V(ix, iz), bb = V(ix, iz + 1), c = V(ix + 1, iz + 1), d = V(ix + 1, iz);
                        b.AddTriangle(a, bb, c);
                        b.AddTriangle(a, c, d);
                    }
                if (!b.IsEmpty) result.Add(b);
            }
        return result;
    }

    /// <summary>How far below the road's lowest point the ground can reach, in the valleys between the hills.</summary>
    public const float DeepestBelowRoad = 50f;

    bool Drawn(int ix, int iz) =>
        ix >= 0 && iz >= 0 && ix < nx - 1 && iz < nz - 1
        && inside[iz * nx + ix] && inside[iz * nx + ix + 1] && inside[(iz + 1) * nx + ix] && inside[(iz + 1) * nx + ix + 1];

    /// <summary>
    /// The map's boundary as the player sees it: a low rim, <paramref name="height"/> above the
    /// ground, along every edge where the drawn ground ends, facing inward. The solid boundary
    /// is <see cref="EdgeBoxes"/>, far taller and unseen.
    /// </summary>
    public MeshBuilder EdgeWalls(float height)
    {
        var b = new MeshBuilder();
        for (int iz = 0; iz < nz - 1; iz++)
            for (int ix = 0; ix < nx - 1; ix++)
            {
                if (!Drawn(ix, iz)) continue;
                var centre = new Vector3(x0 + (ix + 0.5f) * Cell, 0, z0 + (iz + 0.5f) * Cell);
                foreach (var (dx, dz, ax, az, bx, bz) in EdgeSides)
                {
                    if (Drawn(ix + dx, iz + dz)) continue;
                    var pa = Corner(ix + ax, iz + az);
                    var pb = Corner(ix + bx, iz + bz);
                    float low = MathF.Min(pa.Y, pb.Y) - 10f, high = MathF.Max(pa.Y, pb.Y) + height;
                    b.AddQuadFacing(new Vector3(pa.X, low, pa.Z), new Vector3(pb.X, low, pb.Z), new Vector3(pb.X, high, pb.Z), new Vector3(pa.X, high, pa.Z),
                        new Vector3(centre.X - (pa.X + pb.X) / 2, 0, centre.Z - (pa.Z + pb.Z) / 2));
                }
            }
        return b;
    }

    /// <summary>
    /// The solid boundary: boxes <paramref name="thickness"/> deep behind the rim, from below the
    /// ground to <paramref name="height"/> above the highest ground of the map, so that no car
    /// drives off the world nor jumps over its edge from a hill. Boxes, because a wall of
    /// triangles stops a car only from its front, and a fast car can push through it within one
    /// physics step. Edges on one grid line that face the same way are joined into
    /// one box, each box reaching a thickness past its ends to close the corners. The boxes
    /// reach down below <paramref name="floor"/>.
    /// </summary>
    public List<(Vector3 centre, Vector3 size)> EdgeBoxes(float height, float thickness, float floor)
    {
        float highest = float.MinValue;
        for (int k = 0; k < heights.Length; k++) if (inside[k]) highest = MathF.Max(highest, heights[k]);
        var boxes = new List<(Vector3, Vector3)>();
        // Along x: for each grid line iz (between cell rows iz-1 and iz), runs of cells where one side is drawn and the other not.
        for (int line = 0; line <= nz - 1; line++)
            foreach (int facing in (ReadOnlySpan<int>)[1, -1])
            {
                int runStart = -1;
                float low = float.MaxValue;
                for (int ix = 0; ix <= nx - 1; ix++)
                {
                    // facing +1: the drawn cell lies on the +z side (row line), the open side on -z (row line-1).
                    bool edge = ix < nx - 1 && (facing > 0 ? Drawn(ix, line) && !Drawn(ix, line - 1) : Drawn(ix, line - 1) && !Drawn(ix, line));
                    if (edge)
                    {
                        if (runStart < 0) { runStart = ix; low = float.MaxValue; }
                        low = MathF.Min(low, MathF.Min(Corner(ix, line).Y, Corner(ix + 1, line).Y));
                        continue;
                    }
                    if (runStart < 0) continue;
                    float xa = x0 + runStart * Cell - thickness, xb = x0 + ix * Cell + thickness, zl = z0 + line * Cell;
                    // Down to the world's floor: a car that has fallen through the ground stays inside
                    // and falls to the floor, where it is rescued.
                    float bottom = MathF.Min(low - 10f, floor - 10f), top = highest + height;
                    boxes.Add((new Vector3((xa + xb) / 2, (bottom + top) / 2, zl - facing * thickness / 2), new Vector3(xb - xa, top - bottom, thickness)));
                    runStart = -1;
                }
            }
        // Along z, the same with the axes swapped.
        for (int line = 0; line <= nx - 1; line++)
            foreach (int facing in (ReadOnlySpan<int>)[1, -1])
            {
                int runStart = -1;
                float low = float.MaxValue;
                for (int iz = 0; iz <= nz - 1; iz++)
                {
                    bool edge = iz < nz - 1 && (facing > 0 ? Drawn(line, iz) && !Drawn(line - 1, iz) : Drawn(line - 1, iz) && !Drawn(line, iz));
                    if (edge)
                    {
                        if (runStart < 0) { runStart = iz; low = float.MaxValue; }
                        low = MathF.Min(low, MathF.Min(Corner(line, iz).Y, Corner(line, iz + 1).Y));
                        continue;
                    }
                    if (runStart < 0) continue;
                    float za = z0 + runStart * Cell - thickness, zb = z0 + iz * Cell + thickness, xl = x0 + line * Cell;
                    // Down to the world's floor: a car that has fallen through the ground stays inside
                    // and falls to the floor, where it is rescued.
                    float bottom = MathF.Min(low - 10f, floor - 10f), top = highest + height;
                    boxes.Add((new Vector3(xl - facing * thickness / 2, (bottom + top) / 2, (za + zb) / 2), new Vector3(thickness, top - bottom, zb - za)));
                    runStart = -1;
                }
            }
        return boxes;
    }

    // The four sides of a cell: the neighbour's offset and the side's two corners.
    static readonly (int dx, int dz, int ax, int az, int bx, int bz)[] EdgeSides =
        [(-1, 0, 0, 0, 0, 1), (1, 0, 1, 0, 1, 1), (0, -1, 0, 0, 1, 0), (0, 1, 0, 1, 1, 1)];

    Vector3 Corner(int ix, int iz) => new(x0 + ix * Cell, heights[iz * nx + ix], z0 + iz * Cell);

    Vector3 Normal(int ix, int iz)
    {
        float hl = heights[iz * nx + Math.Max(0, ix - 1)], hr = heights[iz * nx + Math.Min(nx - 1, ix + 1)];
        float hd = heights[Math.Max(0, iz - 1) * nx + ix], hu = heights[Math.Min(nz - 1, iz + 1) * nx + ix];
        return Vector3.Normalize(new Vector3(hl - hr, 2 * Cell, hd - hu));
    }
}
