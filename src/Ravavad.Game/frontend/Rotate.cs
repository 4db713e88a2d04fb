namespace Ravavad.Frontend;

/// <summary>
/// A turntable: every physics step the entity turns half a degree about its own up axis,
/// clockwise seen from above. The speed follows the physics rate (25 degrees a second at 50
/// steps a second), not the frame rate.
/// </summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerStep = 0.5f;

    protected override void OnPhysicsStep() => Entity.RotateLocal(Vector3.UnitY, DegreesPerStep);
}
