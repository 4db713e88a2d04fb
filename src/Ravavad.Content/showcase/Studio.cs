using Ravavad.Content.Geometry;
using Ravavad.Content.Maps;
using Ravavad.Content.Meshes;

namespace Ravavad.Content.Showcase;

/// <summary>The lit, flat ground the showcase and the proving ground stand on.</summary>
internal static class Studio
{
    /// <summary>A soft afternoon sun under a clear sky, with a little haze far off.</summary>
    public static void Light(Scene scene, float sunPitch = 42f, float sunYaw = -32f)
    {
        var render = scene.Service<RenderWorld>().Settings;
        render.SkyColor = new Color(0.46f, 0.64f, 0.9f);
        render.AmbientColor = new Color(0.52f, 0.55f, 0.62f);
        render.Fog = true;
        render.FogColor = new Color(0.74f, 0.8f, 0.88f);
        render.FogStart = 120f;
        render.FogEnd = 900f;
        render.ShadowDistance = 60f;
        var sun = scene.CreateEntity("Sun");
        sun.LocalRotation = Euler.ToQuaternion(sunPitch, sunYaw, 0f);
        sun.Add(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 0.95f });
    }

    /// <summary>
    /// Flat ground at height 0: a drawn square of the given side with a grid of painted lines,
    /// and the ground's collider on the ground layer, as large again, for wheels and cameras.
    /// </summary>
    public static Entity Floor(Scene scene, float size, Color tint, float grid = 5f)
    {
        var ground = FlatGround.Create(scene, size * 2f, 50f);
        ground.Layer = GameLayers.Ground;
        var look = ground.CreateChild("Floor");
        look.Add(new MeshRenderer(Primitives.Plane(size, 48, grid, "studio floor"),
            new Material("studio floor", tint) { MainTexture = GridTexture(), Specular = 0.12f }));
        return ground;
    }

    /// <summary>A pale square with a thin darker line round its edge: one cell of the floor's grid.</summary>
    static Texture2D GridTexture()
    {
        const int n = 128;
        var t = new Texture2D("studio grid", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int edge = Math.Min(Math.Min(x, n - 1 - x), Math.Min(y, n - 1 - y));
                float line = edge < 1 ? 0.86f : edge < 2 ? 0.93f : 1f;
                float grain = 0.97f + 0.03f * (((x * 73856093) ^ (y * 19349663)) & 255) / 255f;
                float v = line * grain;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        return t;
    }
}
