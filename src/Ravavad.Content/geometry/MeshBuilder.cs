namespace Ravavad.Content.Geometry;

/// <summary>
/// Collects triangles for one mesh. Triangles wind clockwise seen from the front, so the front
/// normal of (a, b, c) is Cross(b − a, c − a) in our left-handed axes — the same rule the
/// renderer and the mesh colliders use. Shapes are added in the builder's own space, then moved
/// by <see cref="Transform"/> (row-vector convention: world = local × Transform).
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> indices = new();

    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int VertexCount => vertices.Count;
    public int TriangleCount => indices.Count / 3;
    public bool IsEmpty => indices.Count == 0;

    // ------------------------------------------------------------------ raw

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(Vector3.Transform(position, Transform));
        var n = Vector3.TransformNormal(normal, Transform);
        float len = n.Length();
        normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat triangle, corners clockwise seen from the front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = FaceNormal(a, b, c);
        int i = AddVertex(a, n, new Vector2(0, 0));
        AddVertex(b, n, new Vector2(0, 1));
        AddVertex(c, n, new Vector2(1, 1));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad, corners clockwise seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        int i = AddVertex(a, n, new Vector2(0, 0));
        AddVertex(b, n, new Vector2(0, 1));
        AddVertex(c, n, new Vector2(1, 1));
        AddVertex(d, n, new Vector2(1, 0));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A flat quad turned so that it faces <paramref name="outward"/>, whatever order the corners come in (around the rim).</summary>
    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a), outward) >= 0) AddQuad(a, b, c, d);
        else AddQuad(a, d, c, b);
    }

    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.Zero;
    }

    // ------------------------------------------------------------------ solids

    /// <summary>An axis-aligned box with flat faces.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size / 2;
        // Each face from two half-extents u, v with Cross(u, v) along its outward normal.
        Face(center + new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(center - new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0));
        Face(center + new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z));
        Face(center - new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(center + new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0));
        Face(center - new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
    }

    /// <summary>A flat rectangle about <paramref name="center"/> facing Cross(u, v).</summary>
    public void Face(Vector3 center, Vector3 u, Vector3 v) =>
        AddQuad(center - u - v, center + u - v, center + u + v, center - u + v);

    /// <summary>A box whose edges along z are rounded and whose two ends are chamfered by <paramref name="bevel"/>.</summary>
    public void AddBeveledBox(Vector3 center, Vector3 size, float bevel, int cornerSegments = 2)
    {
        bevel = MathF.Min(bevel, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.45f);
        var h = size / 2;
        var full = RoundedRect(h.X, h.Y, bevel, cornerSegments);
        var inset = RoundedRect(h.X - bevel, h.Y - bevel, MathF.Max(bevel * 0.2f, 0.001f), cornerSegments);
        var rings = new List<Vector3[]>
        {
            Ring(inset, center.Z - h.Z, center),
            Ring(full, center.Z - h.Z + bevel, center),
            Ring(full, center.Z + h.Z - bevel, center),
            Ring(inset, center.Z + h.Z, center),
        };
        AddLoft(rings, closed: true, capStart: true, capEnd: true, smooth: false);
    }

    static Vector3[] Ring(Vector2[] outline, float z, Vector3 center)
    {
        var r = new Vector3[outline.Length];
        for (int i = 0; i < outline.Length; i++) r[i] = new Vector3(center.X + outline[i].X, center.Y + outline[i].Y, z);
        return r;
    }

    /// <summary>
    /// A rounded rectangle about the origin, clockwise seen looking along +z (top, right,
    /// bottom, left), the order <see cref="AddLoft"/> expects.
    /// </summary>
    public static Vector2[] RoundedRect(float halfWidth, float halfHeight, float radius, int cornerSegments)
    {
        radius = MathF.Max(0.0001f, MathF.Min(radius, MathF.Min(halfWidth, halfHeight) * 0.99f));
        var pts = new Vector2[4 * (cornerSegments + 1)];
        // Corner centres in clockwise order starting top right.
        Span<Vector2> centres = [new(halfWidth - radius, halfHeight - radius), new(halfWidth - radius, -halfHeight + radius),
                                 new(-halfWidth + radius, -halfHeight + radius), new(-halfWidth + radius, halfHeight - radius)];
        int k = 0;
        for (int c = 0; c < 4; c++)
        {
            for (int s = 0; s <= cornerSegments; s++)
            {
                // Angle measured from +y toward +x (clockwise): the top-right corner spans 0..90°.
                float a = (c * 90f + 90f * s / cornerSegments) * MathF.PI / 180f;
                pts[k++] = centres[c] + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
            }
        }
        return pts;
    }

    /// <summary>A cylinder along the local x axis (a wheel, an axle), centred on <paramref name="center"/>.</summary>
    public void AddCylinderX(Vector3 center, float radius, float length, int segments, bool caps = true)
    {
        var old = Transform;
        // Turn the z-axis loft onto x: +z goes to +x.
        Transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(center) * old;
        AddCylinderZ(Vector3.Zero, radius, radius, length, segments, caps);
        Transform = old;
    }

    /// <summary>A cylinder (or cone frustum) along the local y axis standing on <paramref name="baseCenter"/>.</summary>
    public void AddCylinderY(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int segments, bool caps = true)
    {
        var old = Transform;
        // +z turns up, so the loft's start ring is the bottom one.
        Transform = Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(baseCenter + new Vector3(0, height / 2, 0)) * old;
        AddCylinderZ(Vector3.Zero, radiusBottom, radiusTop, height, segments, caps);
        Transform = old;
    }

    /// <summary>A cylinder (or frustum) along z, smooth sides and flat caps.</summary>
    public void AddCylinderZ(Vector3 center, float radiusStart, float radiusEnd, float length, int segments, bool caps = true)
    {
        var a = new Vector3[segments];
        var b = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float t = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(t), MathF.Cos(t), 0);
            a[i] = center + dir * radiusStart - new Vector3(0, 0, length / 2);
            b[i] = center + dir * radiusEnd + new Vector3(0, 0, length / 2);
        }
        AddLoft([a, b], closed: true, capStart: caps, capEnd: caps, smooth: true);
    }

    /// <summary>A prism along z from an outline given clockwise seen looking along +z.</summary>
    public void AddExtrusion(Vector2[] outline, float zStart, float zEnd, bool smooth = false)
    {
        AddLoft([Ring(outline, zStart, Vector3.Zero), Ring(outline, zEnd, Vector3.Zero)], closed: true, capStart: true, capEnd: true, smooth: smooth);
    }

    /// <summary>
    /// Skins rings of equal point count laid one after another along +z (each ring clockwise
    /// seen looking along +z): the faces look outward. Caps are fans from the ring's centre, so
    /// they suit convex rings. With <paramref name="smooth"/> the sides share vertices and
    /// their normals are averaged.
    /// </summary>
    public void AddLoft(IReadOnlyList<Vector3[]> rings, bool closed, bool capStart, bool capEnd, bool smooth)
    {
        int n = rings[0].Length;
        for (int r = 1; r < rings.Count; r++)
            if (rings[r].Length != n) throw new ArgumentException($"ring {r} of a loft has {rings[r].Length} points, ring 0 has {n}");
        int spans = closed ? n : n - 1;
        if (smooth)
        {
            // Accumulate face normals on shared vertices, then emit.
            var acc = new Vector3[rings.Count, n];
            for (int r = 0; r + 1 < rings.Count; r++)
                for (int j = 0; j < spans; j++)
                {
                    int k = (j + 1) % n;
                    var fn = Vector3.Cross(rings[r + 1][j] - rings[r][j], rings[r + 1][k] - rings[r][j])
                           + Vector3.Cross(rings[r + 1][k] - rings[r][j], rings[r][k] - rings[r][j]);
                    acc[r, j] += fn; acc[r + 1, j] += fn; acc[r + 1, k] += fn; acc[r, k] += fn;
                }
            int start = vertices.Count;
            for (int r = 0; r < rings.Count; r++)
                for (int j = 0; j < n; j++)
                    AddVertex(rings[r][j], acc[r, j], new Vector2((float)j / n, (float)r / Math.Max(1, rings.Count - 1)));
            for (int r = 0; r + 1 < rings.Count; r++)
                for (int j = 0; j < spans; j++)
                {
                    int k = (j + 1) % n;
                    int a = start + r * n + j, b = start + (r + 1) * n + j, c = start + (r + 1) * n + k, d = start + r * n + k;
                    AddTriangle(a, b, c);
                    AddTriangle(a, c, d);
                }
        }
        else
        {
            for (int r = 0; r + 1 < rings.Count; r++)
                for (int j = 0; j < spans; j++)
                {
                    int k = (j + 1) % n;
                    AddQuad(rings[r][j], rings[r + 1][j], rings[r + 1][k], rings[r][k]);
                }
        }
        if (capStart) AddCap(rings[0], facingEnd: false);
        if (capEnd) AddCap(rings[^1], facingEnd: true);
    }

    void AddCap(Vector3[] ring, bool facingEnd)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        c /= ring.Length;
        // Seen from the end of the loft the ring runs counter-clockwise, so the end cap reverses it.
        var n = Vector3.Zero;
        for (int j = 0; j < ring.Length; j++)
        {
            var a = ring[j]; var b = ring[(j + 1) % ring.Length];
            n += facingEnd ? Vector3.Cross(b - c, a - c) : Vector3.Cross(a - c, b - c);
        }
        if (n.LengthSquared() < 1e-16f) return;
        n = Vector3.Normalize(n);
        int centre = AddVertex(c, n, new Vector2(0.5f, 0.5f));
        int first = vertices.Count;
        foreach (var p in ring) AddVertex(p, n, new Vector2(0.5f, 0.5f));
        for (int j = 0; j < ring.Length; j++)
        {
            int a = first + j, b = first + (j + 1) % ring.Length;
            if (facingEnd) AddTriangle(centre, b, a);
            else AddTriangle(centre, a, b);
        }
    }

    /// <summary>A ring (a steering wheel's rim) in the local xy plane about <paramref name="center"/>.</summary>
    public void AddTorus(Vector3 center, float radius, float tube, int segments, int sides)
    {
        int start = vertices.Count;
        for (int i = 0; i < segments; i++)
        {
            float u = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(u), MathF.Cos(u), 0);
            for (int j = 0; j < sides; j++)
            {
                float v = j * MathF.Tau / sides;
                var n = dir * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v);
                AddVertex(center + dir * radius + n * tube, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int i2 = (i + 1) % segments, j2 = (j + 1) % sides;
                int a = start + i * sides + j, b = start + i2 * sides + j, c = start + i2 * sides + j2, d = start + i * sides + j2;
                AddOriented(a, b, c);
                AddOriented(a, c, d);
            }
    }

    /// <summary>A low sphere (a head, a lamp globe).</summary>
    public void AddSphere(Vector3 center, float radius, int segments = 10, int rings = 6)
    {
        int start = vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                AddVertex(center + n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int w = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * w + s, b = start + r * w + s + 1, c = start + (r + 1) * w + s + 1, d = start + (r + 1) * w + s;
                AddOriented(a, b, c);
                AddOriented(a, c, d);
            }
    }

    /// <summary>Adds a triangle of existing vertices, turned so that it faces the way its vertex normals do.</summary>
    void AddOriented(int a, int b, int c)
    {
        var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(fn, normals[a] + normals[b] + normals[c]) >= 0) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }

    // ------------------------------------------------------------------ output

    public Mesh ToMesh(string name) =>
        new(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());

    /// <summary>The builder's triangles as collision geometry.</summary>
    public MeshCollider ToCollider() => new() { Vertices = vertices.ToArray(), Triangles = indices.ToArray() };

    public void Clear()
    {
        vertices.Clear(); normals.Clear(); uvs.Clear(); indices.Clear();
        Transform = Matrix4x4.Identity;
    }
}
