namespace Ravavad.Cameras;

/// <summary>
/// Makes its camera draw a left-to-right mirrored image, for a rear-view mirror. Mirroring
/// reverses the triangles' winding, so culling is inverted while this camera draws and restored
/// for the others.
/// </summary>
public sealed class MirrorCameraScript : Behaviour
{
    internal Camera? camera;
    public bool flipHorizontal;

    protected override void OnCreated() => camera = Entity.GetComponent<Camera>();

    protected override void OnBeforeCull()
    {
        var view = camera ?? throw new InvalidOperationException("the mirror's entity has no Camera");
        view.ResetWorldToCameraMatrix();
        view.ResetProjectionMatrix();
        // Row vectors: the scale acts on camera-space coordinates before the projection.
        view.ProjectionMatrix = Matrix4x4.CreateScale(flipHorizontal ? -1f : 1f, 1f, 1f) * view.ProjectionMatrix;
    }

    protected override void OnBeforeRender() => Graphics.Of(Game!).InvertCulling = flipHorizontal;

    protected override void OnAfterRender() => Graphics.Of(Game!).InvertCulling = false;
}
