namespace Ravavad.Cameras;

/// <summary>
/// Keeps the camera a fixed distance from its target, looking at it along its own forward
/// axis. The angles are read from the camera's pose on the first frame; while a finger is down
/// the pitch is held within 10..90 degrees and a sideways drag turns the yaw, so the camera
/// circles the target and stays where the drag left it.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    public Entity? target;
    /// <summary>Degrees per pixel of horizontal movement per second.</summary>
    public float rotationSpeed = 100f;
    /// <summary>Distance from the target, metres.</summary>
    public float orbitRadius = 5f;
    public float yaw;
    public float pitch;

    protected override void OnFirstFrame()
    {
        var angles = Entity.EulerAngles;
        yaw = angles.Y;
        pitch = angles.X;
    }

    protected override void OnFrame()
    {
        var focus = Vehicle.Require.Set(target);
        if (Input.TouchCount >= 1)
        {
            yaw += Input.GetTouch(0).DeltaPosition.X * rotationSpeed * Time.DeltaTime;
            pitch = Math.Clamp(pitch, 10f, 90f);
            Entity.Rotation = Euler.ToQuaternion(pitch, yaw, 0f);
        }
        Entity.Position = focus.Position - Entity.Forward * orbitRadius;
    }
}
