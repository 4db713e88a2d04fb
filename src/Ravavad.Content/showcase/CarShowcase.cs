using Ravavad.Content.Fleet;
using Ravavad.Content.Meshes;

namespace Ravavad.Content.Showcase;

/// <summary>
/// Eight vehicles of the fleet, of different kinds, lined up on a studio floor in the
/// afternoon sun: a motorcycle, the formula car, a hatchback, a police sedan and an SUV in
/// front, the bus, an ambulance van and the truck behind them, the emergency vehicles' beacons
/// lit, seen from a camera a little above, in three-quarter view.
/// </summary>
public static class CarShowcase
{
    public const string Name = "Showcase";

    public static SceneDefinition Scene { get; } = new(Name, Build);

    /// <summary>The vehicles by car index, with where each stands (x, z) and which way it faces (degrees).</summary>
    public static readonly (int index, Vector2 at, float yaw)[] LineUp =
    [
        (34, new Vector2(-9.4f, 0.8f), 140f),  // motorcycle
        (10, new Vector2(-5.3f, -0.2f), 145f),  // formula car
        (3, new Vector2(-0.6f, -0.6f), 145f),   // hatchback
        (7, new Vector2(3.9f, -0.4f), 145f),    // police sedan, beacons
        (6, new Vector2(8.6f, 1.8f), 150f),      // SUV
        (5, new Vector2(-8.8f, 10.5f), 155f),   // bus
        (35, new Vector2(2.2f, 8.6f), 150f),    // ambulance van, beacons
        (39, new Vector2(9.4f, 11.5f), 160f),  // truck
    ];

    public static void Build(Scene scene)
    {
        Studio.Light(scene, sunPitch: 40f, sunYaw: 28f);
        Studio.Floor(scene, 400f, new Color(0.7f, 0.71f, 0.73f), grid: 4f);
        Backdrop(scene);
        scene.ReportLoadProgress(0.2f);

        for (int i = 0; i < LineUp.Length; i++)
        {
            var (index, at, yaw) = LineUp[i];
            var model = CarModelBuilder.Build(FleetData.All[index]);
            var root = model.Root;
            root.LocalPosition = new Vector3(at.X, model.Entry.Dimensions.OriginHeight, at.Y);
            root.LocalRotation = Euler.AboutY(yaw);
            if (model.Beacons is { } beacons) LightBeacons(beacons);
            // In the sun the lamps' glow on the floor would only blot it.
            model.HeadlightLeft.SetActive(false);
            model.HeadlightRight.SetActive(false);
            scene.Add(root);
            scene.ReportLoadProgress(0.2f + 0.7f * (i + 1) / LineUp.Length);
        }

        var camera = scene.CreateEntity("Showcase Camera");
        camera.LocalPosition = new Vector3(0f, 4.2f, -17f);
        camera.LookAt(new Vector3(0f, 1.9f, 4.5f), Vector3.UnitY);
        camera.Add(new Camera { FieldOfView = 40f, NearClip = 0.3f, FarClip = 1200f });
        camera.Add(new AudioListener());
        Caption(scene);
        scene.ReportLoadProgress(1f);
    }

    /// <summary>A tall pale wall behind the line-up, with a lower step in front of it, so the cars stand out against it.</summary>
    static void Backdrop(Scene scene)
    {
        var wall = new Material("backdrop", new Color(0.82f, 0.83f, 0.85f)) { Specular = 0.05f };
        var stripe = new Material("backdrop stripe", new Color(0.95f, 0.45f, 0.12f)) { Specular = 0.1f };
        Block(scene, "Backdrop", new Vector3(0f, 9f, 30f), new Vector3(90f, 18f, 1f), wall);
        Block(scene, "Backdrop step", new Vector3(0f, 0.15f, 27f), new Vector3(90f, 0.3f, 5f), wall);
        Block(scene, "Backdrop stripe", new Vector3(0f, 2.2f, 29.4f), new Vector3(90f, 0.35f, 0.1f), stripe);
    }

    static void Block(Scene scene, string name, Vector3 at, Vector3 size, Material material)
    {
        var e = scene.CreateEntity(name);
        e.LocalPosition = at;
        e.Add(new MeshRenderer(Primitives.Box(size, null, name), material));
    }

    /// <summary>Every beacon lens aglow, as if the pattern had caught them all at once; their lamps stay off in the daylight.</summary>
    static void LightBeacons(BeaconParts b)
    {
        foreach (var lens in (ReadOnlySpan<Material?>)[b.red, b.blue, b.white])
            lens?.EnableKeyword(Material.EmissionKeyword);
        foreach (var lamp in (ReadOnlySpan<Entity?>)[b.redlight, b.bluelight, b.whitelight])
            lamp?.SetActive(false);
    }

    static void Caption(Scene scene)
    {
        var canvas = scene.CreateEntity("Caption");
        canvas.Add(new Canvas());
        var panel = canvas.CreateChild("Panel").Add(new Image { Color = new Color(0.04f, 0.05f, 0.07f, 0.7f), CornerRadius = 22f, RaycastTarget = false });
        panel.Anchor(0f, 1f, new Vector2(40f, -40f), new Vector2(620f, 150f));
        panel.Entity.CreateChild("Title").Add(new TextLabel { Text = "Ravavad Drive", FontSize = 64f, Bold = true, Alignment = TextAlignment.Left })
            .Anchor(0f, 1f, new Vector2(32f, -14f), new Vector2(560f, 76f));
        panel.Entity.CreateChild("Subtitle").Add(new TextLabel
        {
            Text = "Eight of the fleet's fifty",
            FontSize = 30f,
            Color = new Color(0.8f, 0.85f, 0.92f),
            Alignment = TextAlignment.Left,
        }).Anchor(0f, 1f, new Vector2(34f, -96f), new Vector2(560f, 40f));
    }
}
