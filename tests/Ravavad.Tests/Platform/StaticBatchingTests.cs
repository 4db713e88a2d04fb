using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Platform;

/// <summary>
/// Merging a built scene's static geometry: pieces of one material join per cell in world
/// space, what moves or is seen through stays its own, colliders stay put, chunks draw with the
/// pieces' own material (so one changed in place changes them too), and no chunk reaches more lamps than its busiest piece.
/// </summary>
public class StaticBatchingTests
{
    sealed class Spinner : Behaviour { }

    static readonly Material Stone = new("stone", Color.White);

    // A 1 m cube's faces, twelve triangles, centred on the entity.
    static Mesh Cube() => new("cube",
        [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
         new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        new Vector2[8],
        [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5]);

    static MeshRenderer Piece(Entity parent, string name, Vector3 at, Material material)
    {
        var e = parent.CreateChild(name);
        e.LocalPosition = at;
        return e.Add(new MeshRenderer(Cube(), material));
    }

    static List<MeshRenderer> Drawn(Scene scene) => [.. scene.Service<RenderWorld>().Renderers];

    [Fact]
    public void StaticPiecesOfAMaterialJoinPerCellAndTheRestStayTheirOwn()
    {
        using var host = new HeadlessHost();
        var glass = new Material("glass", Color.White) { Transparent = true };
        var brick = new Material("brick", Color.White);
        MeshRenderer? moving = null, seeThrough = null, walled = null;
        var scene = host.Load(s =>
        {
            var town = s.CreateEntity("Town");
            town.LocalPosition = new Vector3(10, 0, 10);
            walled = Piece(town, "House 1", new(0, 0, 0), Stone);
            walled.Entity.Add(new BoxCollider { Size = Vector3.One });
            Piece(town, "House 2", new(5, 0, 0), Stone);
            Piece(town, "House 3", new(0, 0, 5), Stone);
            Piece(town, "Far House", new(500, 0, 0), Stone);
            Piece(town, "Shed", new(2, 0, 2), brick);
            seeThrough = Piece(town, "Greenhouse", new(3, 0, 3), glass);
            var car = s.CreateEntity("Car");
            car.Add(new Spinner());
            moving = Piece(car, "Body", Vector3.Zero, Stone);
            StaticBatching.Merge(s);
        });

        var drawn = Drawn(scene);
        // Stone near the middle, stone far away, the brick shed, the glass and the car's body.
        Assert.Equal(5, drawn.Count);
        Assert.Contains(moving!, drawn);
        Assert.Contains(seeThrough!, drawn);
        var stone = drawn.Where(r => r.Material == Stone && r != moving).ToList();
        Assert.Equal(2, stone.Count);
        Assert.Equal(36, stone.Max(r => r.Mesh!.TriangleCount));
        // The merged cubes lie where the pieces stood, in world space.
        var near = stone.Single(r => r.Mesh!.TriangleCount == 36);
        Assert.Equal(new Bounds(new(9.5f, -0.5f, 9.5f), new(15.5f, 0.5f, 15.5f)), near.WorldBounds);
        // The collider is still on its piece and in the world.
        Assert.True(walled!.Entity.GetComponent<BoxCollider>()!.IsActiveAndEnabled);
        Assert.False(walled.IsActiveAndEnabled);
    }

    [Fact]
    public void TwoPiecesShareOneChunkThatKeepsTheirMaterial()
    {
        using var host = new HeadlessHost();
        var paint = new Material("paint", Color.White);
        var scene = host.Load(s =>
        {
            Piece(s.CreateEntity("A"), "Cube", new Vector3(10, 0, 10), paint);
            Piece(s.CreateEntity("B"), "Cube", new Vector3(12, 0, 10), paint);
            StaticBatching.Merge(s);
        });
        var chunk = Assert.Single(Drawn(scene));
        Assert.Same(paint, chunk.Material);
    }

    [Fact]
    public void ATurnedAndScaledPieceMergesAsItWasDrawn()
    {
        using var host = new HeadlessHost();
        MeshRenderer? piece = null;
        Bounds before = default;
        var scene = host.Load(s =>
        {
            var parent = s.CreateEntity("Yard");
            parent.LocalRotation = Euler.ToQuaternion(30, 20, 0);
            parent.LocalScale = new Vector3(2);
            piece = Piece(parent, "Crate", new Vector3(3, 1, 0), Stone);
            Piece(parent, "Crate 2", new Vector3(4, 1, 0), Stone);
            before = piece.WorldBounds.Encapsulate(parent.Children[1].GetComponent<MeshRenderer>()!.WorldBounds);
            StaticBatching.Merge(s);
        });
        var chunk = Assert.Single(Drawn(scene));
        var after = chunk.WorldBounds;
        Assert.True(Vector3.Distance(before.Min, after.Min) < 1e-3f && Vector3.Distance(before.Max, after.Max) < 1e-3f, $"{after} against {before}");
        // Normals turn with the piece and stay of unit length.
        var n = chunk.Mesh!.Normals[0];
        Assert.Equal(1f, n.Length(), 1e-4f);
        var expected = Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(30, 20, 0));
        Assert.True(Vector3.Distance(expected, n) < 1e-4f, $"normal {n}, expected {expected}");
    }

    [Fact]
    public void NoChunkReachesMoreLampsThanItsBusiestPiece()
    {
        // A road of 20 short pieces, 10 m each, with a lamp by every fourth: each piece meets at
        // most one lamp, so however the cell is cut, no chunk may meet two.
        using var host = new HeadlessHost();
        var lamps = new List<Vector4>();
        var scene = host.Load(s =>
        {
            var road = s.CreateEntity("Road");
            for (int i = 0; i < 20; i++)
            {
                var r = Piece(road, $"Piece {i}", new Vector3(i * 10 + 5, 0, 5), Stone);
                r.Entity.LocalScale = new Vector3(10, 0.2f, 8);
            }
            for (int i = 0; i < 5; i++)
            {
                var at = new Vector3(i * 40 + 5, 3, -2);
                s.CreateEntity("Lamp").LocalPosition = at;
                s.Roots[^1].Add(new Light { Kind = LightKind.Point, Range = 4f });
                lamps.Add(new Vector4(at, 4f));
            }
            StaticBatching.Merge(s);
        });
        var chunks = Drawn(scene);
        Assert.True(chunks.Count < 20, $"{chunks.Count} chunks for 20 pieces");
        Assert.Equal(20 * 12, chunks.Sum(c => c.Mesh!.TriangleCount));
        foreach (var c in chunks)
            Assert.True(StaticBatching.LampsReaching(lamps, c.Mesh!.Bounds, Matrix4x4.Identity) <= 1, $"{c.Entity.Name} reaches more than one lamp");
    }
}
