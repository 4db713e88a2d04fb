using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Render;

/// <summary>Draws a mesh with a shared material at its entity's world pose.</summary>
public sealed class MeshRenderer : Component
{
    // The world box as last worked out, and what it was worked out from.
    Bounds worldBounds;
    Matrix4x4 boundsPose;
    Mesh? boundsMesh;
    int boundsVersion;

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

    /// <summary>
    /// The world-space box round the mesh as the entity places it now: it follows the entity
    /// (and its parents) when they move, turn or scale, and the mesh when it changes. A zero box
    /// at the entity's position without a mesh.
    /// </summary>
    public Bounds WorldBounds
    {
        get
        {
            var pose = Entity.LocalToWorld;
            var mesh = Mesh;
            if (mesh == null) return new Bounds(pose.Translation, pose.Translation);
            if (!ReferenceEquals(mesh, boundsMesh) || mesh.Version != boundsVersion || pose != boundsPose)
            {
                worldBounds = mesh.Bounds.Transformed(pose);
                boundsMesh = mesh;
                boundsVersion = mesh.Version;
                boundsPose = pose;
            }
            return worldBounds;
        }
    }

    protected override void OnEnabled() => Scene!.Service<RenderWorld>().Renderers.Add(this);
    protected override void OnDisabled() => Scene?.Service<RenderWorld>().Renderers.Remove(this);
}
