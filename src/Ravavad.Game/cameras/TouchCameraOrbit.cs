namespace Ravavad.Cameras;

/// <summary>
/// Moves the camera round a target with one finger: each frame of a drag turns the camera's
/// position and orientation about the world's up axis through the target by the finger's
/// sideways travel. Without a target it does nothing.
/// </summary>
public sealed class TouchCameraOrbit : Behaviour
{
    public Entity? targetObject;
    /// <summary>Degrees per pixel of horizontal movement per second.</summary>
    public float rotationSpeed = 5f;
    /// <summary>Where the finger was in the previous frame, pixels.</summary>
    public Vector2 previousTouchPosition;

    protected override void OnFrame()
    {
        var target = targetObject;
        if (target == null || Input.TouchCount != 1) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            previousTouchPosition = touch.Position;
            return;
        }
        if (touch.Phase == TouchPhase.Moved)
        {
            float degrees = (touch.Position.X - previousTouchPosition.X) * rotationSpeed * Time.DeltaTime;
            Entity.RotateAround(target.Position, Vector3.UnitY, degrees);
        }
        // Vertical travel does not tilt this orbit: it stays level.
        previousTouchPosition = touch.Position;
    }
}
