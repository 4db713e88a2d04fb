using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Scenes;

namespace Ravavad.Platform.Render;

/// <summary>
/// Merges a freshly built scene's static geometry into chunks, so that a view draws a few
/// meshes per material for what it sees instead of every small piece, and a mesh that spans
/// the whole scene is cut into pieces a view can leave out. Static means: an active, enabled,
/// opaque renderer whose entity and ancestors carry no behaviour and no rigid body, so nothing
/// moves it or swaps what it draws. Its triangles, carried into world space, join the chunk of
/// their material, shadow casting and layer in a square cell of the ground plane; the original
/// renderer is disabled and its entity, with any collider on it, stays as it was. Materials are
/// shared, so one changed in place still changes every chunk that uses it.
///
/// The renderer lights a mesh with the few lamps that reach it; a chunk must not compete for
/// more of them than the busiest of the pieces it holds did, so a cell that would is split in
/// four until it does not (down to <see cref="MinimumCell"/>).
/// </summary>
public static class StaticBatching
{
    public const float DefaultCell = 256f;
    public const float MinimumCell = 16f;

    /// <summary>The root the chunks hang under.</summary>
    public const string RootName = "Static Batches";

    readonly record struct Key(Material Material, bool CastShadows, int Layer);

    sealed class Source(MeshRenderer renderer, Matrix4x4 world, int lamps)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Matrix4x4 World = world;
        public readonly Matrix4x4 NormalMatrix = NormalOf(world);
        public readonly int Lamps = lamps;
    }

    readonly record struct Triangle(Source Source, int First, Vector2 Centroid);

    /// <summary>Merges the scene's static renderers; returns the root of the chunks, or null when nothing was merged.</summary>
    public static Entity? Merge(Scene scene, float cellSize = DefaultCell)
    {
        if (!(cellSize >= MinimumCell) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, $"a cell is at least {MinimumCell} m wide");
        var lamps = Lamps(scene);
        var renderers = new List<MeshRenderer>();
        scene.FindAll(renderers, includeInactive: false);

        var groups = new Dictionary<Key, List<Triangle>>();
        var merged = new List<MeshRenderer>();
        foreach (var r in renderers)
        {
            if (!IsStatic(r)) continue;
            var mesh = r.Mesh!;
            var world = r.Entity.LocalToWorld;
            var source = new Source(r, world, LampsReaching(lamps, mesh.Bounds, world));
            var key = new Key(r.Material!, r.CastShadows, r.Entity.Layer);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Triangle>();
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                var c = Vector3.Transform((v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f, world);
                list.Add(new Triangle(source, t, new Vector2(c.X, c.Z)));
            }
            merged.Add(r);
        }
        if (merged.Count == 0) return null;

        var root = scene.CreateEntity(RootName);
        foreach (var (key, triangles) in groups)
        {
            var cells = new Dictionary<(int, int), List<Triangle>>();
            foreach (var t in triangles)
            {
                var cell = ((int)MathF.Floor(t.Centroid.X / cellSize), (int)MathF.Floor(t.Centroid.Y / cellSize));
                if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<Triangle>();
                list.Add(t);
            }
            foreach (var ((cx, cz), list) in cells)
                Emit(root, key, list, new Vector2(cx * cellSize, cz * cellSize), cellSize, lamps);
        }
        foreach (var r in merged) r.Enabled = false;
        return root;
    }

    // One chunk for the cell, or four for its quarters when the chunk would reach too many lamps.
    static void Emit(Entity root, Key key, List<Triangle> triangles, Vector2 corner, float size, List<Vector4> lamps)
    {
        var mesh = Build(key.Material.Name, triangles);
        int budget = 0;
        foreach (var t in triangles) budget = Math.Max(budget, t.Source.Lamps);
        if (size / 2 >= MinimumCell && LampsReaching(lamps, mesh.Bounds, Matrix4x4.Identity) > budget)
        {
            var quarters = new List<Triangle>[4];
            for (int i = 0; i < 4; i++) quarters[i] = new List<Triangle>();
            float half = size / 2;
            foreach (var t in triangles)
            {
                int qx = t.Centroid.X >= corner.X + half ? 1 : 0, qz = t.Centroid.Y >= corner.Y + half ? 1 : 0;
                quarters[qz * 2 + qx].Add(t);
            }
            for (int i = 0; i < 4; i++)
                if (quarters[i].Count > 0) Emit(root, key, quarters[i], corner + new Vector2(i % 2, i / 2) * half, half, lamps);
            return;
        }
        var e = root.CreateChild($"{key.Material.Name} {corner.X:0},{corner.Y:0}");
        e.Layer = key.Layer;
        e.Add(new MeshRenderer(mesh, key.Material) { CastShadows = key.CastShadows });
    }

    static Mesh Build(string name, List<Triangle> triangles)
    {
        bool colored = false;
        foreach (var t in triangles) colored |= t.Source.Renderer.Mesh!.Colors != null;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = colored ? new List<Color>() : null;
        var indices = new List<int>(triangles.Count * 3);
        var remap = new Dictionary<int, int>();
        Source? current = null;
        foreach (var t in triangles)
        {
            if (t.Source != current) { current = t.Source; remap.Clear(); }
            var m = current.Renderer.Mesh!;
            for (int k = 0; k < 3; k++)
            {
                int i = m.Indices[t.First + k];
                if (!remap.TryGetValue(i, out int at))
                {
                    at = vertices.Count;
                    remap[i] = at;
                    vertices.Add(Vector3.Transform(m.Vertices[i], current.World));
                    var n = Vector3.TransformNormal(m.Normals[i], current.NormalMatrix);
                    normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : n);
                    uvs.Add(m.Uvs[i]);
                    colors?.Add(m.Colors?[i] ?? Color.White);
                }
                indices.Add(at);
            }
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), colors?.ToArray());
    }

    static bool IsStatic(MeshRenderer r)
    {
        if (!r.Enabled || r.Mesh == null || r.Material == null || r.Mesh.TriangleCount == 0) return false;
        var m = r.Material;
        if (m.Transparent || m.RenderTexture != null) return false;
        for (var e = r.Entity; e != null; e = e.Parent)
        {
            if (!e.ActiveSelf) return false;
            foreach (var c in e.Components)
                if (c is Behaviour || c is RigidBody) return false;
        }
        return true;
    }

    // The scene's point lamps as position and range.
    static List<Vector4> Lamps(Scene scene)
    {
        var lights = new List<Light>();
        scene.FindAll(lights, includeInactive: false);
        var result = new List<Vector4>();
        foreach (var l in lights)
            if (l.Enabled && l.Kind == LightKind.Point) result.Add(new Vector4(l.Entity.Position, MathF.Max(0.01f, l.Range)));
        return result;
    }

    /// <summary>
    /// How many lamps reach a mesh as the renderer judges it: the sphere round its box (centre
    /// and half-diagonal, grown by the largest scale) within a lamp's range of the lamp.
    /// </summary>
    public static int LampsReaching(IReadOnlyList<Vector4> lamps, Bounds local, in Matrix4x4 world)
    {
        var center = Vector3.Transform(local.Center, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float radius = local.Extents.Length() * scale;
        int n = 0;
        foreach (var l in lamps)
            if (Vector3.Distance(new Vector3(l.X, l.Y, l.Z), center) < l.W + radius) n++;
        return n;
    }

    static Matrix4x4 NormalOf(in Matrix4x4 world)
    {
        if (!Matrix4x4.Invert(world, out var inverse)) return world;
        return Matrix4x4.Transpose(inverse);
    }
}
