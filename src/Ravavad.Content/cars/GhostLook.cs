using Ravavad.Content.Geometry;
using Ravavad.Content.Fleet;

namespace Ravavad.Content.Cars;

/// <summary>
/// The ghost car's look: the car's shape alone, every mesh in one pale translucent material
/// that casts no shadow, without lamps, lights or colliders, so it shows the best run and
/// touches nothing. Seen through, one pale colour, the inside of a car and the spokes of its
/// rims hardly show, yet they cost as many triangles as the body: a car's ghost keeps the body
/// as it is, drops the cabin (dashboard, steering wheel, driver), and has each wheel as a plain
/// drum of the tyre's size. A motorcycle keeps its rider, who is half its outline. Nothing of it
/// moves but the whole, so its shown pieces are merged into one mesh on the root: one draw a
/// frame instead of one a piece.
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

    /// <summary>Sides of a ghost wheel's drum: round enough for a translucent outline.</summary>
    public const int WheelSides = 10;

    public static Entity Build(FleetEntry entry)
    {
        var model = CarModelBuilder.Build(entry);
        var root = model.Root;
        root.Name = Name;
        root.Tag = "Untagged";
        Simplify(model);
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

    /// <summary>The cabin's pieces switched off (a motorcycle's rider kept), and every wheel a plain drum of its tyre's size without its rim.</summary>
    static void Simplify(CarModel model)
    {
        SwitchOff(model.Dashboard);
        SwitchOff(model.SteeringWheel);
        if (model.Entry.Body != BodyType.Motorcycle) SwitchOff(model.Driver);
        foreach (var wheel in model.Wheels)
        {
            foreach (var child in wheel.Children) SwitchOff(child);
            if (wheel.GetComponent<MeshRenderer>() is not { Mesh: { } tyre } renderer) continue;
            var size = tyre.BoundsMax - tyre.BoundsMin;
            var drum = new MeshBuilder();
            drum.AddCylinderX((tyre.BoundsMin + tyre.BoundsMax) * 0.5f, MathF.Max(size.Y, size.Z) * 0.5f, size.X, WheelSides);
            renderer.Mesh = drum.ToMesh(tyre.Name + " ghost");
        }
    }

    static void SwitchOff(Entity piece)
    {
        var renderers = new List<MeshRenderer>();
        piece.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.Enabled = false;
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
