namespace Ravavad.Cameras;

/// <summary>
/// Keeps what a camera frames whole in a narrow window: in a window wider than
/// <see cref="framedAspect"/> the camera keeps its own field of view; in a narrower one (down to a
/// portrait window) the field of view opens up and down until the view is as wide from side to
/// side as it is at that shape, so nothing framed at the sides is cut off. Set before every cull,
/// when the window's shape for this frame is known.
/// </summary>
public sealed class NarrowWindowFraming : Behaviour
{
    /// <summary>The camera's field of view (degrees, up and down) in a window at least <see cref="framedAspect"/> wide.</summary>
    public float fieldOfView = 60f;
    /// <summary>The narrowest window (width over height) that the plain field of view frames whole.</summary>
    public float framedAspect = 4f / 3f;

    Camera? cam;

    protected override void OnCreated() => cam = Entity.GetComponent<Camera>();

    protected override void OnBeforeCull()
    {
        if (cam != null) cam.FieldOfView = FieldOfViewFor(fieldOfView, framedAspect, cam.Aspect);
    }

    /// <summary>The field of view that shows as much from side to side at <paramref name="aspect"/> as <paramref name="fov"/> does at <paramref name="framed"/>.</summary>
    public static float FieldOfViewFor(float fov, float framed, float aspect)
    {
        if (aspect >= framed || aspect <= 0f) return fov;
        float halfTan = MathF.Tan(fov * 0.5f * Angles.Deg2Rad) * framed / aspect;
        return 2f * MathF.Atan(halfTan) * Angles.Rad2Deg;
    }
}
