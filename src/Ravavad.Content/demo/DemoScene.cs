/*
 * Fills a given scene once, then leaves the motion to the behaviours it attached. Build sets the
 * fog, ambient light and sun, then adds the world, the camera and the panel; the camera comes
 * before the panel because the panel's slider steers the OrbitingCamera that BuildCamera returns.
 * Solid places the plain meshes, and the lamp head and smoke hang as children on entities it
 * returned. The ground's texture and tint and the button's sound are computed here.
 */
using Ravavad.Content.Meshes;

namespace Ravavad.Content.Demo;

/// <summary>
/// A small showcase of what the renderer draws: textured ground in fog, lit boxes and a sphere
/// under a sun, a lamp, smoke, a tyre-mark ring, a camera that circles the centre box, and a
/// panel with a title, a button and a slider.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Where the camera looks: the middle of the orange box.</summary>
    public static readonly Vector3 Focus = new(0, 1, 0);

    public static void Build(Scene scene)
    {
        var render = scene.Service<RenderWorld>().Settings;
        render.SkyColor = new Color(0.50f, 0.68f, 0.90f);
        render.AmbientColor = new Color(0.5f, 0.54f, 0.62f);
        render.Fog = true;
        render.FogColor = new Color(0.70f, 0.78f, 0.88f);
        // At its starting radius of 10 the orbiting camera is about 10.6 from Focus, well short of
        // the fog; zoomed out to 30 it is about 30.2 away, so the centre box begins to haze.
        render.FogStart = 25f;
        render.FogEnd = 170f;

        var sun = scene.CreateEntity("Sun");
        sun.LocalRotation = Euler.ToQuaternion(48f, -35f, 0f);
        sun.Add(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 0.9f });

        BuildWorld(scene);
        scene.ReportLoadProgress(0.5f);
        var orbit = BuildCamera(scene);
        BuildPanel(scene, orbit);
        scene.ReportLoadProgress(1f);
    }

    static void BuildWorld(Scene scene)
    {
        var ground = scene.CreateEntity("Ground");
        var groundMaterial = new Material("ground", Color.White) { MainTexture = GroundTexture(), Specular = 0.05f };
        ground.Add(new MeshRenderer(Primitives.Plane(400f, 40, 4f, "ground", GroundTint), groundMaterial));

        // Each solid's y is half its height, so it rests on the ground at 0: the blue box is 2.5
        // high and sits at 1.25. Change a size and its y must follow.
        Solid(scene, "Centre box", Primitives.Box(new Vector3(2, 2, 2)), new Material("orange", new Color(0.96f, 0.52f, 0.14f)) { Specular = 0.5f },
            Focus, -20f);
        Solid(scene, "Blue box", Primitives.Box(new Vector3(2f, 2.5f, 2f)), new Material("blue", new Color(0.22f, 0.44f, 0.9f)) { Specular = 0.4f },
            new Vector3(-6f, 1.25f, 3f), -15f);
        Solid(scene, "Red box", Primitives.Box(new Vector3(1.5f, 1.5f, 1.5f)), new Material("red", new Color(0.86f, 0.18f, 0.16f)) { Specular = 0.3f },
            new Vector3(5f, 0.75f, -4f), 40f);
        Solid(scene, "White box", Primitives.Box(new Vector3(1f, 1f, 1f)), new Material("white", new Color(0.92f, 0.92f, 0.9f)),
            new Vector3(4f, 0.5f, 5f), 10f);
        Solid(scene, "Sphere", Primitives.Sphere(1f, 32, 20), new Material("steel", new Color(0.75f, 0.78f, 0.82f)) { Specular = 0.9f },
            new Vector3(-4f, 1f, -5f), 0f);

        // A street lamp beyond the camera's circle, so it never stands between camera and focus.
        var lampPost = Solid(scene, "Lamp post", Primitives.Box(new Vector3(0.2f, 4f, 0.2f)), new Material("pole", new Color(0.25f, 0.25f, 0.28f)),
            new Vector3(9f, 2f, 8f), 0f);
        var glow = new Material("lamp glass", new Color(1f, 0.9f, 0.7f));
        // The emission colour shows only while this keyword is on. It makes the glass look lit;
        // the point light added below is what lights the surroundings.
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColorProperty, new Color(1.2f, 1.0f, 0.65f));
        var head = lampPost.CreateChild("Lamp");
        // The post's middle is at height 2, so the head's centre is at 4.1 and its 0.35 radius
        // overlaps the post's top at 4.
        head.LocalPosition = new Vector3(0, 2.1f, 0);
        head.Add(new MeshRenderer(Primitives.Sphere(0.35f, 16, 10), glow) { CastShadows = false });
        head.Add(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.75f, 0.45f), Intensity = 1.6f, Range = 10f });

        // A pane of tinted glass, seen through from both sides.
        var glass = new Material("glass", new Color(0.55f, 0.8f, 1f, 0.35f)) { Transparent = true, DoubleSided = true, Specular = 0.8f };
        var pane = Solid(scene, "Glass", Primitives.Box(new Vector3(3f, 2f, 0.06f)), glass, new Vector3(8f, 1f, -9f), -42f);
        // Solid takes no shadow option, so the renderer is fetched back to change it; it is never
        // null here because Solid has just added it.
        pane.GetComponent<MeshRenderer>()!.CastShadows = false;

        // Smoke from a chimney outside the camera's circle.
        var chimney = Solid(scene, "Chimney", Primitives.Box(new Vector3(1.2f, 3f, 1.2f)), new Material("brick", new Color(0.55f, 0.32f, 0.26f)),
            new Vector3(13f, 1.5f, -6f), 25f);
        var smoke = chimney.CreateChild("Smoke");
        // Measured from the chimney's middle at 1.5, this puts the smoke at 3.1, just above the
        // top at 3.
        smoke.LocalPosition = new Vector3(0, 1.6f, 0);
        smoke.Add(new ParticleSystem { PlayOnEnable = true, EmissionRate = 14f, StartLifetime = 3.5f, StartSpeed = 0.8f, StartSize = 0.6f, EndSize = 3f, Spread = 0.3f });

        // A screen on a post showing the yard from above, mirrored, through a second camera's render target.
        var feed = new RenderTexture("yard camera", 512, 288);
        // The yard camera renders into this same feed. The screen's 3.2 by 1.8 matches the 512 by
        // 288 target (both 16:9), so the picture is not stretched; keep the two in step.
        var screenMaterial = new Material("monitor", Color.White) { RenderTexture = feed, Unlit = true };
        Solid(scene, "Monitor", Primitives.Box(new Vector3(3.2f, 1.8f, 0.1f)), screenMaterial, new Vector3(-12f, 2.6f, -7f), -120f);
        // The post's top at 1.7 meets the monitor's lower edge, 2.6 - 0.9 = 1.7, and both share
        // one yaw.
        Solid(scene, "Monitor post", Primitives.Box(new Vector3(0.15f, 1.7f, 0.15f)), new Material("post", new Color(0.25f, 0.25f, 0.28f)),
            new Vector3(-12f, 0.85f, -7f), -120f);
        var overhead = scene.CreateEntity("Yard camera");
        overhead.LocalPosition = new Vector3(0, 24f, -10f);
        overhead.LookAt(Vector3.Zero, Vector3.UnitZ);
        overhead.Add(new Camera { FieldOfView = 50f, Depth = -1f, TargetTexture = feed });
        // MirroredFeed looks for a Camera on its own entity in OnCreated and does nothing without
        // one, so the camera is added first.
        overhead.Add(new MirroredFeed());

        // A puck that runs round the centre leaving tyre marks.
        var puck = scene.CreateEntity("Puck");
        puck.Add(new MeshRenderer(Primitives.Box(new Vector3(0.5f, 0.2f, 0.8f)), new Material("puck", new Color(0.15f, 0.15f, 0.17f)) { Specular = 0.6f }));
        var marks = puck.CreateChild("Marks");
        // The puck's centre runs at height 0.1, so the marks lie at 0.01, just clear of the ground
        // surface.
        marks.LocalPosition = new Vector3(0, -0.09f, 0);
        marks.Add(new TrailRenderer { Emitting = true, Lifetime = 7f, Width = 0.3f });
        // At the default 40 degrees a second a lap takes 9 seconds, while marks last 7, so about
        // 280 degrees of the ring show at once. The marker sets the position each frame, so none
        // is given above.
        puck.Add(new CirclingMarker { center = new Vector3(0, 0.1f, 0), radius = 7f });
    }

    /// <summary>
    /// The yaw is in degrees, and children added to the returned entity inherit both it and the
    /// position.
    /// </summary>
    static Entity Solid(Scene scene, string name, Mesh mesh, Material material, Vector3 position, float yaw)
    {
        var e = scene.CreateEntity(name);
        e.LocalPosition = position;
        e.LocalRotation = Euler.AboutY(yaw);
        e.Add(new MeshRenderer(mesh, material));
        return e;
    }

    static OrbitingCamera BuildCamera(Scene scene)
    {
        var cam = scene.CreateEntity("Main Camera");
        cam.Add(new Camera { FieldOfView = 55f, NearClip = 0.2f, FarClip = 600f });
        cam.Add(new AudioListener());
        // OrbitingCamera places itself on its first frame, so the entity needs no position here.
        return cam.Add(new OrbitingCamera { target = Focus });
    }

    static void BuildPanel(Scene scene, OrbitingCamera orbit)
    {
        var canvasEntity = scene.CreateEntity("Canvas");
        canvasEntity.Add(new Canvas());

        var title = canvasEntity.CreateChild("Title panel").Add(new Image { Color = new Color(0.06f, 0.08f, 0.12f, 0.72f), CornerRadius = 20f });
        // The first two numbers pick a corner, with y counted upwards, and the offset leads
        // inwards from it: (0, 1) with (40, -40) is the top left.
        title.Anchor(0, 1, new Vector2(40, -40), new Vector2(640, 170));
        var heading = title.Entity.CreateChild("Title").Add(new TextLabel { Text = "Ravavad Drive", FontSize = 72f, Bold = true, Alignment = TextAlignment.Left });
        heading.Anchor(0, 1, new Vector2(32, -18), new Vector2(600, 84));
        var sub = title.Entity.CreateChild("Subtitle").Add(new TextLabel
        {
            Text = "Renderer demo: lights, fog, smoke and marks",
            FontSize = 30f,
            Alignment = TextAlignment.Left,
            Color = new Color(0.8f, 0.85f, 0.92f),
        });
        sub.Anchor(0, 1, new Vector2(34, -108), new Vector2(600, 40));

        var button = canvasEntity.CreateChild("Button").Add(new Button());
        button.Anchor(1, 0, new Vector2(-60, 60), new Vector2(380, 120));
        button.CornerRadius = 24f;
        var caption = button.Entity.CreateChild("Caption").Add(new TextLabel { Text = "Press me", FontSize = 48f, Bold = true });
        caption.Stretch();

        var status = canvasEntity.CreateChild("Status").Add(new TextLabel { Text = "Not pressed yet", FontSize = 36f, Alignment = TextAlignment.Right });
        // The button reaches from 60 to 180 above the bottom edge, so the status line at 200
        // clears it by 20.
        status.Anchor(1, 0, new Vector2(-64, 200), new Vector2(700, 50));

        var sliderBack = canvasEntity.CreateChild("Slider panel").Add(new Image { Color = new Color(0.06f, 0.08f, 0.12f, 0.6f), CornerRadius = 18f });
        sliderBack.Anchor(0, 0, new Vector2(40, 40), new Vector2(640, 150));
        var speedLabel = sliderBack.Entity.CreateChild("Speed label").Add(new TextLabel { FontSize = 34f, Alignment = TextAlignment.Left });
        speedLabel.Anchor(0, 1, new Vector2(32, -16), new Vector2(580, 46));
        var slider = sliderBack.Entity.CreateChild("Speed").Add(new Slider { MinValue = 0f, MaxValue = 60f, WholeNumbers = true });
        slider.Anchor(0, 0, new Vector2(32, 30), new Vector2(576, 48));
        // DemoPanel reads this value when it is created and passes it to the orbit and the still
        // empty speed label, so it must be set before the panel is added. It equals
        // OrbitingCamera's own default speed.
        slider.SetValueWithoutNotify(15f);

        var blip = canvasEntity.Add(new AudioSource { Clip = Blip(), Volume = 0.6f });
        canvasEntity.Add(new DemoPanel { button = button, status = status, speedSlider = slider, speedLabel = speedLabel, orbit = orbit, blip = blip });
    }

    // A soft grid on pale asphalt.
    static Texture2D GroundTexture()
    {
        const int n = 128;
        var t = new Texture2D("ground grid", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance to the nearest border, 0 on both outermost texels (x = 0 and x = 127).
                // Where copies of the texture meet, the two borders form one line: four dark
                // texels with a softer one on either side.
                int dx = Math.Min(x, n - 1 - x), dy = Math.Min(y, n - 1 - y);
                int edge = Math.Min(dx, dy);
                float line = edge < 2 ? 0.78f : edge < 3 ? 0.88f : 1f;
                // A repeatable speckle from 0.96 to 1. The products overflow int (x's from 30 on)
                // and wrap in C#'s default unchecked arithmetic; the mask keeps the low eight
                // bits, so even a negative result gives 0 to 255.
                float grain = 0.96f + 0.04f * (((x * 73856093) ^ (y * 19349663)) & 255) / 255f;
                float v = line * grain;
                t.SetPixel(x, y, new Color(0.62f * v, 0.64f * v, 0.6f * v));
            }
        return t;
    }

    // Greener far away, greyer near the middle, as if the square were a yard in a field.
    static Color GroundTint(Vector3 p)
    {
        float d = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        // Height is ignored. The tint is plain white up to 18 from the centre, half way at 33 and
        // fully green from 48.
        float t = Math.Clamp((d - 18f) / 30f, 0f, 1f);
        return Color.Lerp(new Color(1f, 1f, 1f), new Color(0.62f, 0.85f, 0.5f), t);
    }

    // A short falling blip, synthesized.
    static AudioClip Blip()
    {
        const int rate = 44100;
        // Integer division gives 5512 samples, about an eighth of a second.
        var s = new float[rate / 8];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // Because f is multiplied by t again in the sine, the heard pitch falls twice as fast
            // as f: it is 880 - 4800t, from 880 Hz to about 280 Hz at the end, where f itself is
            // 580.
            float f = 880f - 2400f * t;
            // The sine starts at zero and the decay has shrunk the wave to about 3% by the last
            // sample, so neither end jumps sharply.
            s[i] = 0.5f * MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 28f);
        }
        return new AudioClip("blip", s, rate);
    }
}
