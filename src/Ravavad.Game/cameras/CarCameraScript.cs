using Ravavad.Run;

namespace Ravavad.Cameras;

/// <summary>
/// The chase camera: behind and above the vehicle at a fixed distance, always looking at it,
/// swinging round behind it as it turns (to the other side while it reverses), widening its
/// field of view with speed with a slow pulse on top, shaking with speed, and kept out of walls
/// by a ray cast. A one-finger drag orbits it; it swings back once the finger has rested for
/// longer than <see cref="recenterDelay"/>, or at once when dragged too far from behind.
/// When the vehicle is rescued (put back on the road somewhere else) the view cuts to its
/// resting place behind it instead of gliding there.
/// </summary>
public sealed class CarCameraScript : Behaviour
{
    public bool enableFOVPulse = true;
    /// <summary>Advance of the pulse phase, radians per second of physics time.</summary>
    public float pulseFrequency = 2f;
    /// <summary>Degrees of field of view per unit of the pulse's speed factor.</summary>
    public float pulseAmplitude = 2f;
    /// <summary>The pulse's speed factor per m/s.</summary>
    public float speedPulseMultiplier = 0.05f;
    internal float fovPulseTimer;

    public float shakeIntensity = 0.05f;
    /// <summary>Advance of the shake noise coordinate per game second.</summary>
    public float shakeSpeed = 2f;
    /// <summary>The shake's speed factor per m/s.</summary>
    public float speedShakeMultiplier = 0.01f;
    internal float shakeTimer;
    // Where the camera stood before its shake, in its parent's space, once it has been placed.
    Vector3 unshakenLocal;
    bool placed;

    /// <summary>Degrees the camera may be dragged away from the heading before it swings back at once.</summary>
    public float maxAllowedAngle = 100f;
    /// <summary>Seconds without a drag after which the camera swings back.</summary>
    public float recenterDelay = 3f;
    /// <summary>Fraction of the remaining angle closed per frame: clamp01(recenterSpeed × dt).</summary>
    public float recenterSpeed = 2f;
    internal float lastInputTime;
    internal bool isRecentering;

    /// <summary>The vehicle to follow.</summary>
    public Entity? targetObject;
    /// <summary>Distance behind the vehicle before the pitch shortens it.</summary>
    public float distance = 6.4f;
    /// <summary>Height above the vehicle's origin.</summary>
    public float height = 1.4f;
    /// <summary>Layers whose colliders keep the camera out.</summary>
    public int obstacleLayers;
    /// <summary>Height follow rate: fraction clamp01(heightDamping × dt) per frame.</summary>
    public float heightDamping = 2f;
    /// <summary>Degrees of field of view added per m/s of speed.</summary>
    public float zoomRatio = 0.5f;
    public float defaultFOV = 60f;
    public float maxFOV = 90f;
    public float minFOV = 50f;
    /// <summary>Orbit sensitivity: degrees per pixel of drag per second of frame time.</summary>
    public float rotationSpeed = 5f;
    public float minYRotation = -20f;
    public float maxYRotation = 60f;

    internal Vector2 previousTouchPosition;
    // The frame that last saw a finger: one the camera did not see come down (held while the map
    // opened, or while another view was on) starts from where it is instead of leaping from an old point.
    long touchSeenFrame = -2;
    internal float currentYaw;
    internal float currentPitch = 10f;

    internal Camera? cam;
    internal RigidBody? targetRb;
    // The vehicle's rescue, and how many rescues the camera has already cut to.
    CarRescue? targetRescue;
    int rescuesSeen;

    protected override void OnFirstFrame()
    {
        if (targetObject != null)
        {
            targetRb = targetObject.GetComponent<RigidBody>();
            currentYaw = targetObject.EulerAngles.Y;
            targetRescue = targetObject.GetComponent<CarRescue>();
            rescuesSeen = targetRescue?.rescues ?? 0;
        }
        cam = Entity.GetComponent<Camera>();
        Screen.Of(Game!).CursorVisible = true;
    }

    void HandleTouchInput()
    {
        var input = Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        long frame = Time.FrameCount;
        bool followed = touchSeenFrame == frame - 1;
        touchSeenFrame = frame;
        if (touch.Phase != TouchPhase.Began && !followed)
        {
            previousTouchPosition = touch.Position;
            return;
        }
        if (touch.Phase == TouchPhase.Began)
        {
            previousTouchPosition = touch.Position;
            lastInputTime = Time.GameTimeSeconds;
            isRecentering = false;
            return;
        }
        if (touch.Phase != TouchPhase.Moved) return;
        Vector2 d = touch.Position - previousTouchPosition;
        // Tiny moves are not taken, so they add up until they count.
        if (d.Length() <= 0.1f) return;
        float dt = Time.DeltaTime;
        currentYaw += d.X * rotationSpeed * dt;
        // Dragging upwards lowers the camera.
        currentPitch = Math.Clamp(currentPitch - d.Y * rotationSpeed * dt, minYRotation, maxYRotation);
        previousTouchPosition = touch.Position;
        lastInputTime = Time.GameTimeSeconds;
        isRecentering = false;
    }

    // Late, after every frame update, so the vehicle has made its move of the frame.
    protected override void OnLateFrame()
    {
        var target = targetObject;
        var body = targetRb;
        if (target == null || body == null) return;

        HandleTouchInput();
        float dt = Time.DeltaTime;
        Vector3 targetPosition = target.Position;

        float headingYaw = target.EulerAngles.Y;
        if (target.InverseTransformDirection(body.Velocity).Z < -0.1f) headingYaw += 180f;
        float diff = Angles.DeltaAngle(currentYaw, headingYaw);

        // A rescue cuts: straight behind the vehicle at its height, with no swing or climb.
        bool cut = targetRescue != null && targetRescue.rescues != rescuesSeen;
        if (cut)
        {
            rescuesSeen = targetRescue!.rescues;
            currentYaw = headingYaw;
            diff = 0f;
            // The frame's physics steps came before the rescue and widened the view for the old speed.
            SetFieldOfView(body.Velocity.Length());
        }

        if (Time.GameTimeSeconds - lastInputTime > recenterDelay || MathF.Abs(diff) > maxAllowedAngle) isRecentering = true;
        // Only the next touch ends the swing-back, so until then the camera follows the turns.
        if (isRecentering) currentYaw += diff * Vectors.Clamp01(recenterSpeed * dt);

        Vector3 f = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(currentPitch, currentYaw, 0f));
        // The pitch only shortens the horizontal distance; the height is always reached with
        // damping, from where the camera stood last frame before its shake (carried along by
        // the vehicle, which holds the camera's rig), so the shake never feeds back into it.
        var camera = Entity;
        var parent = camera.Parent;
        float fromHeight = cut ? targetPosition.Y + height
            : !placed ? camera.Position.Y
            : parent == null ? unshakenLocal.Y : parent.TransformPoint(unshakenLocal).Y;
        Vector3 desired = new(
            targetPosition.X - f.X * distance,
            Vectors.Lerp(fromHeight, targetPosition.Y + height, heightDamping * dt),
            targetPosition.Z - f.Z * distance);

        Vector3 toDesired = desired - targetPosition;
        Vector3 direction = Vectors.SafeNormalize(toDesired);
        if (direction != Vector3.Zero && Physics.Raycast(targetPosition, direction, out var hit, toDesired.Length(), obstacleLayers))
            desired = hit.Point + hit.Normal * 0.5f;

        camera.Position = desired;
        camera.LookAt(targetPosition, Vector3.UnitY);
        unshakenLocal = camera.LocalPosition;
        placed = true;

        // The shake is an offset in the view's own axes on top of the unshaken place, and moves
        // the whole view: the camera is not aimed again afterwards.
        shakeTimer += dt * shakeSpeed;
        float nx = Perlin.Noise(shakeTimer, 0f);
        float ny = Perlin.Noise(0f, shakeTimer);
        float s = body.Velocity.Length() * speedShakeMultiplier;
        var shake = new Vector3((nx - 0.5f) * 2f * s * shakeIntensity, (ny - 0.5f) * 2f * s * shakeIntensity, 0f);
        camera.Position = desired + camera.TransformDirection(shake);
    }

    protected override void OnPhysicsStep()
    {
        var body = targetRb;
        if (targetObject == null || body == null) return;
        if (enableFOVPulse) fovPulseTimer += Time.DeltaTime * pulseFrequency;
        SetFieldOfView(body.Velocity.Length());
    }

    void SetFieldOfView(float speed)
    {
        float fov = defaultFOV + speed * zoomRatio;
        if (enableFOVPulse) fov += pulseAmplitude * MathF.Sin(fovPulseTimer) * speed * speedPulseMultiplier;
        var camera = cam ?? throw new InvalidOperationException("the chase camera's entity has no Camera");
        camera.FieldOfView = fov < minFOV ? minFOV : MathF.Min(fov, maxFOV);
    }
}
