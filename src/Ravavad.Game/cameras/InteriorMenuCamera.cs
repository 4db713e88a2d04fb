namespace Ravavad.Cameras;

/// <summary>
/// The garage's seat inside the car: one finger looks around (sideways turns, up and down
/// pitches within limits), two fingers zoom by pinching. On the desktop the mouse wheel stands
/// in for the pinch: one step of the wheel counts as <see cref="PinchPixelsPerWheelStep"/>
/// pixels of spreading (away from the player) or pinching (towards).
/// </summary>
public sealed class InteriorMenuCamera : Behaviour
{
    /// <summary>Degrees per pixel of drag, per frame (not scaled by time).</summary>
    public float rotationSpeed = 0.2f;
    public float minimumX = -60f;
    public float maximumX = 60f;
    /// <summary>Degrees of field of view per pixel of pinch.</summary>
    public float zoomSpeed = 0.1f;
    public float minFOV = 15f;
    public float maxFOV = 90f;
    public float rotX;
    public float rotY;
    public Camera? cam;

    /// <summary>Pixels of finger spread that one wheel step stands for: a step zooms by 5 degrees at the default speed.</summary>
    public const float PinchPixelsPerWheelStep = 50f;

    protected override void OnFirstFrame()
    {
        cam = Entity.GetComponent<Camera>();
        // Read as the platform reports them, 0..360: a camera tilted up a little reads about 350.
        var angles = Entity.LocalEulerAngles;
        rotX = angles.X;
        rotY = angles.Y;
    }

    /// <summary>Starts the look afresh: straight ahead, pitched down by this many degrees.</summary>
    public void LookFrom(float pitchDegrees)
    {
        rotX = Math.Clamp(pitchDegrees, minimumX, maximumX);
        rotY = 0f;
        Entity.LocalRotation = Euler.ToQuaternion(rotX, rotY, 0f);
    }

    protected override void OnFrame()
    {
        int touches = Input.TouchCount;
        if (touches == 1)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase != TouchPhase.Moved) return;
            rotY += touch.DeltaPosition.X * rotationSpeed;
            rotX = Math.Clamp(rotX - touch.DeltaPosition.Y * rotationSpeed, minimumX, maximumX);
            Entity.Rotation = Euler.ToQuaternion(rotX, rotY, 0f);
        }
        else if (touches == 2)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            float previous = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            float current = Vector2.Distance(a.Position, b.Position);
            Zoom(previous - current);
        }
        if (touches < 2 && Input.MouseWheel != 0f) Zoom(-Input.MouseWheel * PinchPixelsPerWheelStep);
    }

    /// <summary>Widens the view by pinched pixels × zoomSpeed (spreading is negative), within the limits.</summary>
    void Zoom(float pinchedPixels)
    {
        var camera = Vehicle.Require.Set(cam);
        camera.FieldOfView = Math.Clamp(camera.FieldOfView + pinchedPixels * zoomSpeed, minFOV, maxFOV);
    }
}
