namespace Ravavad.Content.Geometry;

/// <summary>
/// Flat, level ground for wheels to roll on: the studio floor's collider and the ground the
/// vehicle trials run on.
/// </summary>
public static class FlatGround
{
    /// <summary>
    /// A square of ground at height 0 centred on the origin, made of triangle tiles (as roads
    /// and terrain are), with the given side and tile size in metres.
    /// </summary>
    public static Entity Create(Scene scene, float size = 4000f, float tile = 50f)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(size / tile));
        float step = size / n, half = size / 2f;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
                vertices[iz * (n + 1) + ix] = new Vector3(-half + ix * step, 0f, -half + iz * step);
        var triangles = new int[n * n * 6];
        int t = 0;
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                int a = iz * (n + 1) + ix, b = a + 1, c = a + n + 1, d = c + 1;
                // Clockwise seen from above: the faces look up.
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        var ground = scene.CreateEntity("Ground");
        ground.Add(new MeshCollider { Vertices = vertices, Triangles = triangles });
        return ground;
    }
}
