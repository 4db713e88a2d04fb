using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Content.Maps;
using Ravavad.Content.Meshes;

namespace Ravavad.Content.Showcase;

/// <summary>
/// A flat test track for one car of the fleet: open ground, a line of cones to weave through,
/// a wall to back the chase camera into and two coloured posts behind the start, red on the
/// left and blue on the right, to read the mirror by. The car is placed at once, facing +z, with its
/// views and display, as a map would place it.
/// </summary>
public static class ProvingGround
{
    public const string Name = "ProvingGround";

    public static SceneDefinition Scene(int carIndex, string? name = null) =>
        new(name ?? Name + carIndex, scene => Build(scene, carIndex));

    static void Build(Scene scene, int carIndex)
    {
        Studio.Light(scene);
        Studio.Floor(scene, 600f, new Color(0.52f, 0.53f, 0.55f), grid: 8f);

        var cone = Primitives.Box(new Vector3(0.35f, 0.7f, 0.35f), null, "cone");
        var orange = new Material("cone", new Color(1f, 0.42f, 0.08f)) { Specular = 0.3f };
        for (int i = 0; i < 12; i++)
        {
            var c = scene.CreateEntity("Cone");
            c.LocalPosition = new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0.35f, 40f + 18f * i);
            c.Add(new MeshRenderer(cone, orange));
        }
        var wall = scene.CreateEntity("Wall");
        wall.Layer = GameLayers.Buildings;
        wall.LocalPosition = new Vector3(0f, 1.5f, -16f);
        wall.Add(new MeshRenderer(Primitives.Box(new Vector3(30f, 3f, 0.6f), null, "wall"), new Material("wall", new Color(0.72f, 0.7f, 0.66f))));
        wall.Add(new BoxCollider { Size = new Vector3(30f, 3f, 0.6f) });

        // A red post behind on the left and a blue one behind on the right, to read the mirror by.
        Post(scene, "Red post", new Vector3(-4f, 1.5f, -12f), new Color(0.9f, 0.15f, 0.1f));
        Post(scene, "Blue post", new Vector3(4f, 1.5f, -12f), new Color(0.15f, 0.3f, 0.95f));

        var links = new RaceLinks { CameraObstacleLayers = (1 << GameLayers.Ground) | (1 << GameLayers.Buildings) };
        var entry = FleetData.All[carIndex];
        scene.Instantiate(PlayerCars.Template(carIndex, links), new Vector3(0f, entry.Dimensions.OriginHeight + 0.02f, 0f), Quaternion.Identity);
    }

    static void Post(Scene scene, string name, Vector3 at, Color color)
    {
        var e = scene.CreateEntity(name);
        e.LocalPosition = at;
        e.Add(new MeshRenderer(Primitives.Box(new Vector3(1f, 3f, 1f), null, name), new Material(name, color)));
    }
}
