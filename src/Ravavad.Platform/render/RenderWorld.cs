namespace Ravavad.Platform.Render;

/// <summary>
/// What a scene shows: the enabled cameras, renderers, lights, particle systems and trails,
/// kept up to date by the components themselves as they are enabled and disabled.
/// The renderer reads it; nothing here draws.
/// </summary>
public sealed class RenderWorld
{
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<ParticleSystem> Particles = new();
    public readonly List<TrailRenderer> Trails = new();

    /// <summary>Sky, ambient light and fog of the scene.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>The enabled cameras in the order they draw: by depth, then by when they were enabled.</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(Cameras);
        // Insertion sort: stable and allocation-free for the few cameras a scene has.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }
}

/// <summary>Sky colour, ambient light, linear fog and the sun's shadows of a scene.</summary>
public sealed class RenderSettings
{
    public Color SkyColor { get; set; } = new(0.55f, 0.7f, 0.9f);
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.42f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);
    public float FogStart { get; set; } = 150f;
    public float FogEnd { get; set; } = 900f;

    /// <summary>The sun casts shadows from renderers that cast them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Shadows are drawn in a square of this width in metres around the view.</summary>
    public float ShadowDistance { get; set; } = 70f;
}
