namespace Ravavad.Cameras;

/// <summary>
/// A plain follow camera: it trails the vehicle at an offset in the vehicle's own axes with
/// critically damped smoothing and looks at a point offset from it. No touch, no field-of-view
/// changes, no collision.
/// </summary>
public sealed class CameraController : Behaviour
{
    public Entity? player;
    /// <summary>Offset from the vehicle in its own axes (rotated and scaled with it).</summary>
    public Vector3 Offset;
    /// <summary>World offset from the vehicle to the point the camera looks at.</summary>
    public Vector3 Offset2;
    internal Vector3 velocity;
    public float smoothTime;

    protected override void OnPhysicsStep()
    {
        Screen.Of(Game!).CursorVisible = true;
        var target = player ?? throw new InvalidOperationException("the follow camera has no player to follow");
        var camera = Entity;
        camera.LookAt(target.Position + Offset2, Vector3.UnitY);
        Vector3 goal = target.Position + target.TransformVector(Offset) - target.Forward * 5f;
        camera.Position = Smoothing.SmoothDamp(camera.Position, goal, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);
    }
}
