namespace Ravavad.Content.Meshes;

/// <summary>
/// Simple shapes made in code: boxes, flat ground and spheres. Triangles wind clockwise seen
/// from the side their normal points to, as our renderer expects in the left-handed world.
/// Texture v runs from 0 at the bottom of an image to 1 at its top.
/// </summary>
public static class Primitives
{
    /// <summary>A box of the given size centred on the origin; each face has its own vertices (flat shading).</summary>
    public static Mesh Box(Vector3 size, Color? color = null, string name = "box")
    {
        var b = new Builder();
        var h = size * 0.5f;
        // Each face: its normal and two in-plane axes spanning it.
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.ToMesh(name, color);
    }

    static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half)
    {
        var c = n * half;
        var du = u * half;
        var dv = v * half;
        // UVs span the face once; the quad is oriented by its normal.
        b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    /// <summary>
    /// A flat square on the x-z plane facing up, centred on the origin, split into cells so that
    /// fog and lamps shade it smoothly. UVs repeat once per <paramref name="uvTile"/> metres.
    /// </summary>
    public static Mesh Plane(float size, int cells = 16, float uvTile = 10f, string name = "plane", Func<Vector3, Color>? colorAt = null)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells), cells, "a plane needs at least one cell");
        int n = cells + 1;
        var verts = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        var colors = colorAt == null ? null : new Color[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * n + x;
                var p = new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size);
                verts[i] = p;
                normals[i] = Vector3.UnitY;
                uvs[i] = new Vector2(p.X / uvTile, p.Z / uvTile);
                if (colors != null) colors[i] = colorAt!(p);
            }
        var idx = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x, bb = a + 1, c = a + n, d = c + 1;
                // Seen from above (x right, z up the screen): a → c → d is clockwise.
                idx[k++] = a; idx[k++] = c; idx[k++] = d;
                idx[k++] = a; idx[k++] = d; idx[k++] = bb;
            }
        return new Mesh(name, verts, normals, uvs, idx, colors);
    }

    /// <summary>A UV sphere of the given radius centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Color? color = null, string name = "sphere")
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "a sphere needs at least 3 segments and 2 rings");
        int cols = segments + 1;
        var verts = new Vector3[cols * (rings + 1)];
        var normals = new Vector3[verts.Length];
        var uvs = new Vector2[verts.Length];
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;          // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float az = 2 * MathF.PI * s / segments;
                var nrm = new Vector3(MathF.Sin(polar) * MathF.Sin(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(az));
                int i = r * cols + s;
                verts[i] = nrm * radius;
                normals[i] = nrm;
                uvs[i] = new Vector2(s / (float)segments, 1f - r / (float)rings);
            }
        }
        var idx = new List<int>(segments * rings * 6);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * cols + s, bb = a + 1, c = a + cols, d = c + 1;
                AddOriented(idx, verts, a, bb, d);
                AddOriented(idx, verts, a, d, c);
            }
        Color[]? colors = color is { } col ? Fill(verts.Length, col) : null;
        return new Mesh(name, verts, normals, uvs, idx.ToArray(), colors);
    }

    // Adds a triangle whose front faces away from the origin (skips the degenerate ones at the poles).
    static void AddOriented(List<int> idx, Vector3[] v, int a, int b, int c)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, v[a] + v[b] + v[c]) < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    static Color[] Fill(int n, Color c)
    {
        var a = new Color[n];
        Array.Fill(a, c);
        return a;
    }

    /// <summary>Collects quads and triangles; orients each by the normal it is given.</summary>
    public sealed class Builder
    {
        readonly List<Vector3> verts = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> idx = new();

        public int VertexCount => verts.Count;

        /// <summary>A four-cornered face with one normal; corners in order around the face, either way.</summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
        {
            int b = verts.Count;
            verts.Add(p0); verts.Add(p1); verts.Add(p2); verts.Add(p3);
            for (int i = 0; i < 4; i++) normals.Add(normal);
            uvs.Add(t0); uvs.Add(t1); uvs.Add(t2); uvs.Add(t3);
            bool flip = Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) < 0;
            if (flip) { idx.Add(b); idx.Add(b + 2); idx.Add(b + 1); idx.Add(b); idx.Add(b + 3); idx.Add(b + 2); }
            else { idx.Add(b); idx.Add(b + 1); idx.Add(b + 2); idx.Add(b); idx.Add(b + 2); idx.Add(b + 3); }
        }

        public Mesh ToMesh(string name, Color? color = null) =>
            new(name, verts.ToArray(), normals.ToArray(), uvs.ToArray(), idx.ToArray(), color is { } c ? Fill(verts.Count, c) : null);
    }
}
