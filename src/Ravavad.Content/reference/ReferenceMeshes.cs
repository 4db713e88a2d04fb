namespace Ravavad.Content;

/// <summary>The plain shapes the reference vehicles are drawn with: boxes and wheels.</summary>
internal static class ReferenceMeshes
{
    /// <summary>A box of the given full size about its centre.</summary>
    public static Mesh Box(string name, Vector3 size)
    {
        var b = new Builder();
        var h = size / 2f;
        // Each face: its outward normal and two axes across it.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return b.ToMesh(name);
    }

    /// <summary>A wheel: a cylinder about the local x axis (the axle), centred on the origin.</summary>
    public static Mesh Wheel(string name, float radius, float width, int segments = 20)
    {
        var b = new Builder();
        float hw = width / 2f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
            var r0 = new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0));
            var r1 = new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1));
            var mid = Vector3.Normalize(r0 + r1);
            b.Quad(new Vector3(-hw, 0, 0) + r0 * radius, new Vector3(hw, 0, 0) + r0 * radius,
                   new Vector3(hw, 0, 0) + r1 * radius, new Vector3(-hw, 0, 0) + r1 * radius, mid);
            b.Triangle(new Vector3(hw, 0, 0), new Vector3(hw, 0, 0) + r0 * radius, new Vector3(hw, 0, 0) + r1 * radius, Vector3.UnitX);
            b.Triangle(new Vector3(-hw, 0, 0), new Vector3(-hw, 0, 0) + r0 * radius, new Vector3(-hw, 0, 0) + r1 * radius, -Vector3.UnitX);
        }
        return b.ToMesh(name);
    }

    /// <summary>Collects flat-shaded triangles, each wound clockwise seen from the side its normal faces.</summary>
    sealed class Builder
    {
        readonly List<Vector3> vertices = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> indices = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            // In these axes the cross product of the two edges of a triangle wound clockwise
            // from the front points to the front.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f) (b, c) = (c, b);
            int first = vertices.Count;
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                vertices.Add(p);
                normals.Add(normal);
                uvs.Add(new Vector2(p.X + p.Z, p.Y + p.Z));
            }
            indices.Add(first);
            indices.Add(first + 1);
            indices.Add(first + 2);
        }

        public Mesh ToMesh(string name) => new(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }
}
