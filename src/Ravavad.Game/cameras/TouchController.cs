using Ravavad.Vehicle;

namespace Ravavad.Cameras;

/// <summary>Hands the look area's finger movement to the walker's camera every frame.</summary>
public sealed class TouchController : Behaviour
{
    public FixedTouchField? _FixedTouchField;
    public CameraLook? _CameraLook;

    protected override void OnFrame() =>
        Require.Set(_CameraLook).LockAxis = Require.Set(_FixedTouchField).TouchDist;
}
