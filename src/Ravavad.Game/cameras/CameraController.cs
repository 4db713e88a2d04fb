using Ravavad.Run;

namespace Ravavad.Cameras;

/// <summary>
/// A plain follow camera: it trails the vehicle at an offset in the vehicle's own axes with
/// critically damped smoothing and looks at a point offset from it. No touch, no field-of-view
/// changes, no collision. When the vehicle is rescued it cuts to its place instead of gliding.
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
    // The vehicle's rescue, and how many rescues the camera has already cut to.
    CarRescue? rescue;
    int rescuesSeen;

    protected override void OnFirstFrame()
    {
        rescue = player?.GetComponent<CarRescue>();
        rescuesSeen = rescue?.rescues ?? 0;
    }

    protected override void OnPhysicsStep()
    {
        Screen.Of(Game!).CursorVisible = true;
        var target = player ?? throw new InvalidOperationException("the follow camera has no player to follow");
        var camera = Entity;
        camera.LookAt(target.Position + Offset2, Vector3.UnitY);
        Vector3 goal = target.Position + target.TransformVector(Offset) - target.Forward * 5f;
        if (rescue != null && rescue.rescues != rescuesSeen)
        {
            rescuesSeen = rescue.rescues;
            velocity = Vector3.Zero;
            camera.Position = goal;
        }
        else camera.Position = Smoothing.SmoothDamp(camera.Position, goal, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);
    }
}
