using Ravavad.Content.Geometry;

namespace Ravavad.Content.Maps;

/// <summary>The time of day a map is lit for.</summary>
public enum MapLight { Day, Sunrise, Night }

/// <summary>Pieces every map is made of: static meshes with colliders, the sun and sky, lamps, trigger volumes, routes.</summary>
public static class MapKit
{
    /// <summary>An entity drawing the builder's triangles, with the same triangles as a static collider when a layer is given.</summary>
    public static Entity Static(Entity parent, string name, MeshBuilder builder, Material material, int? colliderLayer)
    {
        var e = parent.CreateChild(name);
        if (builder.IsEmpty) return e;
        e.Add(new MeshRenderer(builder.ToMesh(name), material));
        if (colliderLayer is int layer)
        {
            e.Layer = layer;
            e.Add(builder.ToCollider());
        }
        return e;
    }

    /// <summary>Several builders that share a material and layer, one entity each.</summary>
    public static void Statics(Entity parent, string name, IReadOnlyList<MeshBuilder> builders, Material material, int? colliderLayer)
    {
        for (int i = 0; i < builders.Count; i++)
            if (!builders[i].IsEmpty) Static(parent, builders.Count == 1 ? name : $"{name} {i + 1}", builders[i], material, colliderLayer);
    }

    /// <summary>Sun, sky, ambient light and fog for the time of day.</summary>
    public static void Light(Scene scene, MapLight light, float sunAzimuth)
    {
        var s = scene.Service<RenderWorld>().Settings;
        var sun = scene.CreateEntity("Sun");
        float elevation;
        Color colour;
        float intensity;
        switch (light)
        {
            case MapLight.Sunrise:
                elevation = 9f; colour = new Color(1f, 0.66f, 0.40f); intensity = 1.15f;
                s.SkyColor = new Color(0.96f, 0.70f, 0.52f);
                s.AmbientColor = new Color(0.42f, 0.36f, 0.36f);
                s.Fog = true; s.FogColor = new Color(0.93f, 0.70f, 0.56f); s.FogStart = 250f; s.FogEnd = 1800f;
                break;
            case MapLight.Night:
                elevation = 40f; colour = new Color(0.45f, 0.52f, 0.75f); intensity = 0.22f;
                s.SkyColor = new Color(0.02f, 0.03f, 0.07f);
                s.AmbientColor = new Color(0.07f, 0.08f, 0.12f);
                s.Fog = true; s.FogColor = new Color(0.03f, 0.04f, 0.07f); s.FogStart = 60f; s.FogEnd = 700f;
                break;
            default:
                elevation = 52f; colour = new Color(1f, 0.97f, 0.9f); intensity = 1.0f;
                s.SkyColor = new Color(0.55f, 0.72f, 0.92f);
                s.AmbientColor = new Color(0.40f, 0.42f, 0.46f);
                s.Fog = true; s.FogColor = new Color(0.72f, 0.80f, 0.90f); s.FogStart = 300f; s.FogEnd = 2500f;
                break;
        }
        // The sun shines along its forward axis: from its azimuth, downward by its elevation.
        sun.LocalRotation = Euler.ToQuaternion(elevation, sunAzimuth + 180f, 0);
        sun.Add(new Ravavad.Platform.Render.Light { Kind = LightKind.Directional, Color = colour, Intensity = intensity });
    }

    /// <summary>A trigger box (finish line, braking zone, achievement zone) on the default layer.</summary>
    public static Entity Trigger(Entity parent, string name, Vector3 position, float yaw, Vector3 size)
    {
        var e = parent.CreateChild(name);
        e.LocalPosition = position;
        e.LocalRotation = Euler.ToQuaternion(0, yaw, 0);
        e.Layer = GameLayers.Default;
        e.Add(new BoxCollider { IsTrigger = true, Size = size });
        return e;
    }

    /// <summary>
    /// A finish line across a road: the "FinishLine" trigger box standing on the road point,
    /// a chequered strip on the surface and a chequered banner on two posts above it.
    /// </summary>
    public static Entity FinishLine(Scene scene, Vector3 roadPoint, float yaw, float width, MapPalette palette)
    {
        var line = scene.CreateEntity("FinishLine");
        line.LocalPosition = roadPoint + new Vector3(0, 2.5f, 0);
        line.LocalRotation = Euler.ToQuaternion(0, yaw, 0);
        line.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(width, 5, 2) });

        // In the line's own space: the road surface lies 2.5 m below its centre.
        var light = new MeshBuilder();
        var dark = new MeshBuilder();
        const float check = 0.75f;
        int across = (int)(width / check);
        for (int i = 0; i < across; i++)
            for (int row = 0; row < 2; row++)
            {
                var b = (i + row) % 2 == 0 ? light : dark;
                float x = -width / 2 + (i + 0.5f) * check, z = (row - 0.5f) * check;
                b.Face(new Vector3(x, -2.5f + 0.02f, z), new Vector3(0, 0, check / 2), new Vector3(check / 2, 0, 0));
                b.AddBox(new Vector3(x, 3.4f + row * check, 0), new Vector3(check, check, 0.1f));
            }
        var posts = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f }) posts.AddCylinderY(new Vector3(side * (width / 2 + 0.3f), -2.5f, 0), 0.15f, 0.15f, 4.4f, 8);
        Static(line, "Checks Light", light, palette.Checker, null);
        Static(line, "Checks Dark", dark, palette.CheckerDark, null);
        Static(line, "Posts", posts, palette.Post, null);
        return line;
    }

    /// <summary>The yaw in degrees that turns +z onto a horizontal direction.</summary>
    public static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>A route entity whose children are its waypoints in driving order.</summary>
    public static Entity Route(Scene scene, IReadOnlyList<Vector3> points)
    {
        var route = scene.CreateEntity("Route");
        for (int i = 0; i < points.Count; i++)
            route.CreateChild($"Waypoint {i:000}").LocalPosition = points[i];
        return route;
    }

    /// <summary>A street lamp: post, arm and head toward <paramref name="reachDirection"/>, with a lamp at night.</summary>
    public static void LampPost(MeshBuilder posts, MeshBuilder heads, Entity lamps, Vector3 foot, Vector3 reachDirection, float height, bool lit)
    {
        posts.AddCylinderY(foot, 0.12f, 0.08f, height, 6, caps: false);
        var top = foot + new Vector3(0, height, 0);
        var headAt = top + reachDirection * 1.4f - new Vector3(0, 0.15f, 0);
        posts.AddBox((top + headAt) / 2, new Vector3(MathF.Abs(headAt.X - top.X) + 0.08f, 0.08f, MathF.Abs(headAt.Z - top.Z) + 0.08f));
        heads.AddBox(headAt, new Vector3(0.5f, 0.14f, 0.5f));
        if (!lit) return;
        var lamp = lamps.CreateChild("Street Lamp");
        lamp.LocalPosition = headAt - new Vector3(0, 0.4f, 0);
        // A short reach: the lamp lights the road and its verges, not the slopes high above it.
        lamp.Add(new Ravavad.Platform.Render.Light { Kind = LightKind.Point, Color = new Color(1f, 0.88f, 0.7f), Intensity = 1.4f, Range = 20f });
    }
}
