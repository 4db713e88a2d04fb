namespace Ravavad.Cameras;

/// <summary>
/// The views of a vehicle or scene, exactly one active at a time. The camera button cycles
/// through them in array order; a scene load starts again with entry 0.
/// </summary>
public sealed class CameraToggler : Behaviour
{
    public Entity?[]? Cameras;
    internal int currentCam;

    protected override void OnCreated()
    {
        var views = RequireViews();
        for (int i = 0; i < views.Length; i++) views[i]?.SetActive(false);
        currentCam = 0;
        if (views.Length > 0) views[0]?.SetActive(true);
    }

    /// <summary>Shows the next view (after the last, the first).</summary>
    public void toggleCam()
    {
        var views = RequireViews();
        currentCam++;
        if (currentCam > views.Length - 1) currentCam = 0;
        setCam(currentCam);
    }

    /// <summary>Makes view idx the only active one (an index outside the array hides all); <see cref="currentCam"/> stays.</summary>
    public void setCam(int idx)
    {
        var views = RequireViews();
        for (int i = 0; i < views.Length; i++)
        {
            var view = views[i] ?? throw new InvalidOperationException($"Cameras[{i}] is empty");
            view.SetActive(i == idx);
        }
    }

    Entity?[] RequireViews() => Cameras ?? throw new InvalidOperationException("Cameras is not set");
}
