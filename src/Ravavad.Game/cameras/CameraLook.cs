using Ravavad.Vehicle;

namespace Ravavad.Cameras;

/// <summary>
/// The walker's eyes: the look input pitches this camera (dragging up looks up, never past
/// straight up or down) and turns the walker's body about its up axis, which carries the camera.
/// </summary>
public sealed class CameraLook : Behaviour
{
    public float XMove;
    public float YMove;
    /// <summary>Camera pitch in degrees, −90..90.</summary>
    public float XRotation;
    public Entity? PlayerBody;
    /// <summary>This frame's look input in pixels.</summary>
    public Vector2 LockAxis;
    /// <summary>Degrees per pixel per second.</summary>
    public float Sensivity = 40f;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        XMove = LockAxis.X * Sensivity * dt;
        YMove = LockAxis.Y * Sensivity * dt;
        XRotation = Math.Clamp(XRotation - YMove, -90f, 90f);
        Entity.LocalRotation = Euler.AboutX(XRotation);
        Require.Set(PlayerBody).RotateLocal(Vector3.UnitY, XMove);
    }
}
