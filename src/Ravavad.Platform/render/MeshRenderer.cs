using Ravavad.Platform.Core;

namespace Ravavad.Platform.Render;

/// <summary>Draws a mesh with a shared material at its entity's world pose.</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Blocks the sun (lamps, glass and effects usually do not).</summary>
    public bool CastShadows { get; set; } = true;

    protected override void OnEnabled() => Scene!.Service<RenderWorld>().Renderers.Add(this);
    protected override void OnDisabled() => Scene?.Service<RenderWorld>().Renderers.Remove(this);
}
