using Ravavad.Content.Geometry;

namespace Ravavad.Content.Maps;

/// <summary>
/// The edge of a map that no car can cross: a wall round the ground, low enough to look like a
/// barrier and, as a collider, far taller than any car can jump.
/// </summary>
public static class MapBoundary
{
    /// <summary>How far below a map's ground its floor lies: a car lower than that has left the world.</summary>
    public const float FloorDepth = 30f;

    /// <summary>How high the drawn barrier stands.</summary>
    public const float BarrierHeight = 2.5f;

    /// <summary>How high the mountain's rim of rock stands at the edge of its ground.</summary>
    public const float RimHeight = 5f;

    /// <summary>How high the wall stops cars, from the ground.</summary>
    public const float WallHeight = 60f;

    // Thick enough that no car at any speed passes through it in one physics step.
    const float Thickness = 20f;

    /// <summary>Walls drawn as <paramref name="look"/> and made solid by boxes (centre and size, in the world's axes).</summary>
    public static Entity Walls(Entity world, MeshBuilder drawn, IReadOnlyList<(Vector3 centre, Vector3 size)> solid, Material look)
    {
        var boundary = world.CreateChild("Boundary");
        boundary.Layer = GameLayers.Buildings;
        for (int i = 0; i < solid.Count; i++)
        {
            var e = boundary.CreateChild($"Wall {i + 1}");
            e.Layer = GameLayers.Buildings;
            e.LocalPosition = solid[i].centre;
            e.Add(new BoxCollider { Size = solid[i].size });
        }
        MapKit.Static(boundary, "Cliffs", drawn, look, null);
        return boundary;
    }

    /// <summary>
    /// Walls round a rectangle of flat ground at <paramref name="groundY"/>: the barrier drawn
    /// along the inside of each edge, the solid wall from below the ground to far above it.
    /// </summary>
    public static Entity Rectangle(Entity world, float x0, float x1, float z0, float z1, float groundY, Material look)
    {
        var boundary = world.CreateChild("Boundary");
        boundary.Layer = GameLayers.Buildings;
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, w = x1 - x0, d = z1 - z0;
        // From below the world's floor, so that even a car under the ground stays inside.
        float bottom = groundY - FloorDepth - 10f, height = WallHeight + FloorDepth + 10f, midY = bottom + height / 2;
        var barrier = new MeshBuilder();
        void Wall(string name, Vector3 centre, Vector3 size, Vector3 barrierCentre, Vector3 barrierSize)
        {
            var e = boundary.CreateChild(name);
            e.Layer = GameLayers.Buildings;
            e.LocalPosition = centre;
            e.Add(new BoxCollider { Size = size });
            barrier.AddBox(barrierCentre, barrierSize);
        }
        float t = Thickness, by = groundY + BarrierHeight / 2;
        var barrierX = new Vector3(w + 2, BarrierHeight, 1f);
        var barrierZ = new Vector3(1f, BarrierHeight, d + 2);
        Wall("West Wall", new Vector3(x0 - t / 2, midY, cz), new Vector3(t, height, d + 2 * t), new Vector3(x0 - 0.5f, by, cz), barrierZ);
        Wall("East Wall", new Vector3(x1 + t / 2, midY, cz), new Vector3(t, height, d + 2 * t), new Vector3(x1 + 0.5f, by, cz), barrierZ);
        Wall("South Wall", new Vector3(cx, midY, z0 - t / 2), new Vector3(w + 2 * t, height, t), new Vector3(cx, by, z0 - 0.5f), barrierX);
        Wall("North Wall", new Vector3(cx, midY, z1 + t / 2), new Vector3(w + 2 * t, height, t), new Vector3(cx, by, z1 + 0.5f), barrierX);
        MapKit.Static(boundary, "Barrier", barrier, look, null);
        return boundary;
    }
}
