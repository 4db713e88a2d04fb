using Ravavad.Content.Geometry;

namespace Ravavad.Content.Maps;

/// <summary>Pieces of the flat maps: straight streets, raised blocks, buildings with window bands.</summary>
static class CityKit
{
    /// <summary>A straight road between two points at one height.</summary>
    public static RoadPath Street(string name, Vector2 from, Vector2 to, float height, float halfWidth, float shoulder = 0.5f)
    {
        float len = Vector2.Distance(from, to);
        int n = Math.Max(2, (int)MathF.Ceiling(len / 4f) + 1);
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / (n - 1));
            pts[i] = new Vector3(p.X, height, p.Y);
        }
        return new RoadPath(name, pts, halfWidth, shoulder);
    }

    /// <summary>A box standing on the ground at its footprint, with flat faces.</summary>
    public static void Block(MeshBuilder b, float x0, float x1, float z0, float z1, float bottom, float top) =>
        b.AddBox(new Vector3((x0 + x1) / 2, (bottom + top) / 2, (z0 + z1) / 2), new Vector3(x1 - x0, top - bottom, z1 - z0));

    /// <summary>A building: walls, a roof slab and a band of windows on each floor of every face.</summary>
    public static void Building(MeshBuilder walls, MeshBuilder windows, MeshBuilder roof, float x0, float x1, float z0, float z1, float ground, float height, float floor = 3.2f)
    {
        Block(walls, x0, x1, z0, z1, ground, ground + height);
        Block(roof, x0 - 0.2f, x1 + 0.2f, z0 - 0.2f, z1 + 0.2f, ground + height, ground + height + 0.4f);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, hx = (x1 - x0) / 2, hz = (z1 - z0) / 2;
        for (float y = ground + 1.4f; y + 1.2f < ground + height; y += floor)
        {
            var hy = new Vector3(0, 0.65f, 0);
            float yc = y + 0.65f;
            windows.Face(new Vector3(cx, yc, z1 + 0.03f), new Vector3(hx - 0.8f, 0, 0), hy);
            windows.Face(new Vector3(cx, yc, z0 - 0.03f), hy, new Vector3(hx - 0.8f, 0, 0));
            windows.Face(new Vector3(x1 + 0.03f, yc, cz), hy, new Vector3(0, 0, hz - 0.8f));
            windows.Face(new Vector3(x0 - 0.03f, yc, cz), new Vector3(0, 0, hz - 0.8f), hy);
        }
    }

    /// <summary>A flat plane facing up with its collider.</summary>
    public static MeshBuilder Plane(float x0, float x1, float z0, float z1, float y)
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0));
        return b;
    }
}
