namespace Ravavad.Cameras;

/// <summary>Shows the driver's full body in outside views and only the hands in the inside view.</summary>
public sealed class DisableWithCamera : Behaviour
{
    /// <summary>The view that counts as inside (normally the cockpit camera).</summary>
    public Camera? targetCamera;
    public Entity? pilot;
    public Entity? hands;

    protected override void OnFrame()
    {
        if (targetCamera == null) return;
        bool inside = targetCamera.Enabled && targetCamera.Entity.ActiveInHierarchy;
        var body = pilot ?? throw new InvalidOperationException("pilot is not set");
        body.SetActive(!inside);
        var handsOnly = hands ?? throw new InvalidOperationException("hands is not set");
        handsOnly.SetActive(inside);
    }
}
