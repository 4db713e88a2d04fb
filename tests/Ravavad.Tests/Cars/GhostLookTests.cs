using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Cars;

/// <summary>
/// The ghost car's model: the car's outline, drawn as one translucent piece that touches
/// nothing, lighter than the car (no cabin, plain wheels).
/// </summary>
public class GhostLookTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(10)]   // the formula car: open wheels
    [InlineData(17)]
    [InlineData(34)]   // the motorcycle: its rider is part of the outline
    [InlineData(39)]   // a truck
    [InlineData(49)]
    public void TheGhostIsTheCarsOutlineInOneLighterTranslucentMeshWithoutCollidersOrLights(int carIndex)
    {
        var entry = FleetData.All[carIndex];
        var model = CarModelBuilder.Build(entry);
        var car = model.Root;
        var ghost = GhostLook.Build(entry);

        var mesh = Assert.Single(Shown(ghost));
        Assert.Same(GhostLook.Material, mesh.Material);
        Assert.False(mesh.CastShadows);
        Assert.True(GhostLook.Material.Transparent);
        Assert.Empty(Enabled<Collider>(ghost));
        Assert.Empty(Enabled<Light>(ghost));

        var toGhost = mesh.Entity.LocalToWorld * ghost.WorldToLocal;
        var ghostPoints = new HashSet<(int, int, int)>();
        var ghostMin = new Vector3(float.MaxValue);
        var ghostMax = new Vector3(float.MinValue);
        foreach (var v in mesh.Mesh!.Vertices)
        {
            var p = Vector3.Transform(v, toGhost);
            ghostPoints.Add(Key(p));
            ghostMin = Vector3.Min(ghostMin, p);
            ghostMax = Vector3.Max(ghostMax, p);
        }

        // The body (and a motorcycle's rider) stays exactly where the car has it.
        var kept = Points(model.Body, car);
        if (entry.Body == BodyType.Motorcycle) kept.UnionWith(Points(model.Driver, car));
        Assert.True(kept.IsSubsetOf(ghostPoints), $"{kept.Except(ghostPoints).Count()} of the car's body points are not where the ghost has them");

        // The wheels are simpler but as large: the ghost fills the car's box, to a few centimetres (the rims' hubs stand a little proud of the tyres).
        var (carMin, carMax) = Box(car);
        Assert.True(Vector3.Distance(carMin, ghostMin) < 0.03f && Vector3.Distance(carMax, ghostMax) < 0.03f,
            $"the ghost spans {ghostMin}..{ghostMax}, the car {carMin}..{carMax}");
        foreach (var wheel in model.Wheels)
        {
            var centre = Vector3.Transform(Vector3.Zero, wheel.LocalToWorld * car.WorldToLocal);
            Assert.Contains(ghostPoints, p => Vector3.Distance(new Vector3(p.Item1, p.Item2, p.Item3) / 1000f, centre) < 0.6f);
        }

        // What made it dear to draw is gone: far fewer triangles than the car's.
        int carTriangles = Shown(car).Sum(r => r.Mesh!.TriangleCount);
        Assert.True(mesh.Mesh.TriangleCount <= carTriangles * 0.7f, $"the ghost has {mesh.Mesh.TriangleCount} triangles, the car {carTriangles}");
    }

    static HashSet<(int, int, int)> Points(Entity piece, Entity car)
    {
        var points = new HashSet<(int, int, int)>();
        foreach (var r in Shown(piece))
        {
            var toCar = r.Entity.LocalToWorld * car.WorldToLocal;
            foreach (var v in r.Mesh!.Vertices) points.Add(Key(Vector3.Transform(v, toCar)));
        }
        return points;
    }

    static (Vector3 min, Vector3 max) Box(Entity car)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in Shown(car))
        {
            var toCar = r.Entity.LocalToWorld * car.WorldToLocal;
            foreach (var v in r.Mesh!.Vertices)
            {
                var p = Vector3.Transform(v, toCar);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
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
