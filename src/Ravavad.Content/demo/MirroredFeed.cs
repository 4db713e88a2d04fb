namespace Ravavad.Content.Demo;

/// <summary>
/// Flips its camera's picture left to right, as a mirror shows it: the projection is rebuilt
/// with x mirrored before every cull, and the culling winding is reversed while it renders.
/// </summary>
public sealed class MirroredFeed : Behaviour
{
    Camera? cam;

    protected override void OnCreated() => cam = Entity.GetComponent<Camera>();

    protected override void OnBeforeCull()
    {
        if (cam == null) return;
        cam.ResetWorldToCameraMatrix();
        cam.ResetProjectionMatrix();
        // Row vectors: the scale acts on camera space first, then the projection.
        cam.ProjectionMatrix = Matrix4x4.CreateScale(-1, 1, 1) * cam.ProjectionMatrix;
    }

    protected override void OnBeforeRender() => Graphics.Of(Game!).InvertCulling = true;

    protected override void OnAfterRender() => Graphics.Of(Game!).InvertCulling = false;
}
