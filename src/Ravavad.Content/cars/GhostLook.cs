using Ravavad.Content.Fleet;

namespace Ravavad.Content.Cars;

/// <summary>
/// The ghost car's look: the car's model alone, every mesh in one pale translucent material
/// that casts no shadow, without lamps, lights or colliders, so it shows the best run and
/// touches nothing. Nothing of it moves but the whole, so its shown pieces are merged into one
/// mesh on the root: one draw a frame instead of one a piece.
/// </summary>
public static class GhostLook
{
    public const string Name = "Ghost Car";

    /// <summary>The ghost's material, shared by every ghost.</summary>
    public static readonly Material Material = new("Ghost", new Color(0.62f, 0.85f, 1f, 0.42f))
    {
        Transparent = true,
        Unlit = false,
        Specular = 0.05f,
    };

    public static ITemplate Template(int carIndex)
    {
        var entry = FleetData.All[carIndex];
        return new BuilderTemplate(Name, () => Build(entry));
    }

    public static Entity Build(FleetEntry entry)
    {
        var model = CarModelBuilder.Build(entry);
        var root = model.Root;
        root.Name = Name;
        root.Tag = "Untagged";
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            r.Material = Material;
            r.CastShadows = false;
        }
        MergeInto(root, renderers);
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) c.Enabled = false;
        var lights = new List<Light>();
        root.GetComponentsInChildren(lights, includeInactive: true);
        foreach (var l in lights) l.Enabled = false;
        return root;
    }

    /// <summary>Every shown renderer's mesh, carried into the root's space, as one mesh drawn by the root; the pieces' renderers are switched off.</summary>
    static void MergeInto(Entity root, List<MeshRenderer> renderers)
    {
        var toRoot = root.WorldToLocal;
        int vertexCount = 0, indexCount = 0;
        bool anyColors = false;
        var shown = new List<MeshRenderer>();
        foreach (var r in renderers)
        {
            if (!r.Enabled || !r.Entity.ActiveInHierarchy || r.Mesh == null) continue;
            shown.Add(r);
            vertexCount += r.Mesh.Vertices.Length;
            indexCount += r.Mesh.Indices.Length;
            anyColors |= r.Mesh.Colors != null;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = anyColors ? new Color[vertexCount] : null;
        var indices = new int[indexCount];
        int v = 0, n = 0;
        foreach (var r in shown)
        {
            var mesh = r.Mesh!;
            var m = r.Entity.LocalToWorld * toRoot;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int i = 0; i < mesh.Indices.Length; i++) indices[n++] = mesh.Indices[i] + v;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(mesh.Vertices[i], m);
                var normal = Vector3.TransformNormal(i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY, normalMatrix);
                normals[v + i] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
                uvs[v + i] = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
                if (colors != null) colors[v + i] = mesh.Colors != null && i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            }
            v += mesh.Vertices.Length;
            r.Enabled = false;
        }
        root.CreateChild("Ghost Mesh").Add(new MeshRenderer(new Mesh(Name, vertices, normals, uvs, indices, colors), Material) { CastShadows = false });
    }
}
