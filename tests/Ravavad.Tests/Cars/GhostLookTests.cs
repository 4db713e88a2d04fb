/*
 * Builds one fleet car twice, as the plain model and as its ghost, and compares the two. The ghost
 * must hold a single shown mesh with the shared translucent material, no shadow, and no enabled
 * collider or light. The shape is then compared as sets of points, each model's vertices first
 * carried into the space of its own root, so where the two roots stand does not matter.
 */
using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Cars;

/// <summary>The ghost car's model: the car's shape, drawn as one translucent piece that touches nothing.</summary>
public class GhostLookTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(49)]
    public void TheGhostIsTheCarsShapeInOneTranslucentMeshWithoutCollidersOrLights(int carIndex)
    {
        var entry = FleetData.All[carIndex];
        var car = CarModelBuilder.Build(entry).Root;
        var ghost = GhostLook.Build(entry);

        var drawn = Shown(ghost);
        var mesh = Assert.Single(drawn);
        Assert.Same(GhostLook.Material, mesh.Material);
        Assert.False(mesh.CastShadows);
        Assert.True(GhostLook.Material.Transparent);
        Assert.Empty(Enabled<Collider>(ghost));
        Assert.Empty(Enabled<Light>(ghost));

        // Every point of the car's shown pieces, carried into the car's own space, is a point of the ghost's mesh.
        var points = new HashSet<(int, int, int)>();
        int triangles = 0;
        foreach (var r in Shown(car))
        {
            // The left matrix applies first: from the piece's space to the world, then from the
            // world into the car's root.
            var toCar = r.Entity.LocalToWorld * car.WorldToLocal;
            foreach (var v in r.Mesh!.Vertices) points.Add(Key(Vector3.Transform(v, toCar)));
            triangles += r.Mesh.TriangleCount;
        }
        var toGhost = mesh.Entity.LocalToWorld * ghost.WorldToLocal;
        var ghostPoints = new HashSet<(int, int, int)>();
        foreach (var v in mesh.Mesh!.Vertices) ghostPoints.Add(Key(Vector3.Transform(v, toGhost)));
        // The sets drop repeated points, so a triangle lost or doubled between shared corners
        // would not show there; the count catches it.
        Assert.Equal(triangles, mesh.Mesh.TriangleCount);
        Assert.True(points.SetEquals(ghostPoints), $"{points.Except(ghostPoints).Count()} of the car's points are not where the ghost has them");
    }

    /// <summary>
    /// Rounds to whole millimetres, so float noise from the different matrix paths does not part
    /// equal points: 1.2344 and 1.2341 both give 1234.
    /// </summary>
    static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1000f), (int)MathF.Round(p.Y * 1000f), (int)MathF.Round(p.Z * 1000f));

    static List<MeshRenderer> Shown(Entity root)
    {
        var all = new List<MeshRenderer>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(r => r.Enabled && r.Entity.ActiveInHierarchy && r.Mesh != null).ToList();
    }

    /// <summary>
    /// Unlike Shown, this keeps components on inactive entities, so a collider on a hidden part
    /// still counts.
    /// </summary>
    static List<T> Enabled<T>(Entity root) where T : Component
    {
        var all = new List<T>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(c => c.Enabled).ToList();
    }
}
