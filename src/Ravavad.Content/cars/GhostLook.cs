using Ravavad.Content.Fleet;

namespace Ravavad.Content.Cars;

/// <summary>
/// The ghost car's look: the car's model alone, every mesh in one pale translucent material
/// that casts no shadow, without lamps, lights or colliders, so it shows the best run and
/// touches nothing.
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
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) c.Enabled = false;
        var lights = new List<Light>();
        root.GetComponentsInChildren(lights, includeInactive: true);
        foreach (var l in lights) l.Enabled = false;
        return root;
    }
}
