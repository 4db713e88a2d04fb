using Ravavad.Run;

namespace Ravavad.Cameras;

/// <summary>
/// The driver's-eye view, a camera placed at the driver's head inside the vehicle. Starting from
/// its pose relative to the vehicle it adds, every frame, a stack of small motions taken from the
/// vehicle's physics body: head bob growing with speed, pitch from forward speed, roll from
/// sideways speed, a jolt when a gear change is announced, a bump from vertical speed, a look
/// into the direction of a slide, engine vibration and a sideways shift. Position and rotation
/// follow with lag; the view then turns towards a point ahead of the vehicle and stays upright.
/// When the vehicle is rescued the view takes its resting pose at once, with no lag.
/// </summary>
public sealed class CockpitCamera : Behaviour
{
    public RigidBody? carRigidbody;
    /// <summary>Head-bob size in metres at full speed factor.</summary>
    public float baseAmplitude = 0.02f;
    /// <summary>Head-bob noise advance per second at standstill.</summary>
    public float baseFrequency = 5f;
    /// <summary>Pitch per forward speed, hundredths of a degree per m/s.</summary>
    public float accelerationTilt = 2f;
    /// <summary>Roll per sideways speed, hundredths of a degree per m/s.</summary>
    public float steeringTilt = 3f;
    internal Vector3 initialPosition;
    internal Quaternion initialRotation = Quaternion.Identity;
    /// <summary>Jolt displacement in metres at its peak.</summary>
    public float gearJoltForce = 0.15f;
    /// <summary>Jolt pitch in degrees at its peak.</summary>
    public float gearJoltRotation = 2f;
    /// <summary>Jolt length in seconds; must be positive.</summary>
    public float gearJoltDuration = 0.2f;
    internal float gearJoltTimer;
    internal bool isJolting;
    /// <summary>Bump displacement per m/s of vertical velocity.</summary>
    public float bumpStrength = 0.05f;
    /// <summary>Bump follow rate: fraction clamp01(bumpSmooth × dt) per frame.</summary>
    public float bumpSmooth = 8f;
    /// <summary>Position smoothing: the smooth time is 1 / positionLag seconds.</summary>
    public float positionLag = 8f;
    /// <summary>Rotation smoothing rate per second.</summary>
    public float rotationLag = 6f;
    /// <summary>Look-ahead yaw in hundredths of the slide angle.</summary>
    public float lookAheadAmount = 5f;
    /// <summary>Pull towards a roll-free rotation; the blend is stabilizationAmount × 0.2.</summary>
    public float stabilizationAmount = 0.5f;
    /// <summary>Vibration displacement in metres at engineRPM 7000.</summary>
    public float engineVibrationAmplitude = 0.005f;
    /// <summary>Vibration angular rate in radians per second at engineRPM 0.</summary>
    public float engineVibrationFrequency = 30f;
    /// <summary>Engine speed that scales the vibration; nothing in the game writes it.</summary>
    public float engineRPM;
    /// <summary>Sideways displacement per m/s of lateral velocity.</summary>
    public float gForceAmount = 0.02f;
    /// <summary>Roll in degrees per m/s of lateral velocity.</summary>
    public float gForceRotation = 2f;
    /// <summary>Distance ahead of the vehicle of the point the view turns to.</summary>
    public float focusDistance = 5f;
    /// <summary>Rate at which the view turns to the focus point: fraction dt × focusSmooth per frame.</summary>
    public float focusSmooth = 3f;
    internal Vector3 velocityPos;
    internal float currentBump;
    internal float noiseTime;
    // The vehicle's rescue, and how many rescues the view has already cut to.
    CarRescue? rescue;
    int rescuesSeen;

    /// <summary>Starts a gear-change jolt; a call during a jolt starts it again.</summary>
    public void OnGearShift()
    {
        isJolting = true;
        gearJoltTimer = gearJoltDuration;
    }

    protected override void OnFirstFrame()
    {
        initialPosition = Entity.LocalPosition;
        initialRotation = Entity.LocalRotation;
        rescue = carRigidbody?.Entity.GetComponent<CarRescue>();
        rescuesSeen = rescue?.rescues ?? 0;
    }

    protected override void OnFrame()
    {
        var body = carRigidbody;
        if (body == null) return;
        var camera = Entity;
        var car = body.Entity;
        float dt = Time.DeltaTime;
        Vector3 v = body.Velocity;
        Vector3 carForward = car.Forward;
        bool cut = rescue != null && rescue.rescues != rescuesSeen;
        if (cut)
        {
            rescuesSeen = rescue!.rescues;
            isJolting = false;
            velocityPos = Vector3.Zero;
        }

        float k = MathF.Min(v.Length() / 50f, 1f);

        noiseTime += dt * baseFrequency * (1f + k);
        float nx = Perlin.Noise(noiseTime, 0f);
        float ny = Perlin.Noise(0f, noiseTime);
        var bob = new Vector3((nx - 0.5f) * 2f * baseAmplitude * k, (ny - 0.5f) * 2f * baseAmplitude * k, 0f);

        // Driving forwards tilts the view up; reversing tilts it down.
        float pitch = accelerationTilt * Vector3.Dot(v, carForward) * -0.01f;
        float roll = steeringTilt * Vector3.Dot(v, car.Right) * -0.01f;

        Vector3 jolt = Vector3.Zero;
        float joltPitch = 0f;
        if (isJolting)
        {
            gearJoltTimer -= dt;
            float phase = MathF.Sin(MathF.PI * (1f - gearJoltTimer / gearJoltDuration));
            jolt = -camera.Forward * gearJoltForce * phase;
            joltPitch = -gearJoltRotation * phase;
            if (!(gearJoltTimer > 0f)) isJolting = false;
        }

        Vector3 u = car.InverseTransformDirection(v);

        // A body moving upwards pushes the view down.
        currentBump += (-u.Y * bumpStrength - currentBump) * (cut ? 1f : Vectors.Clamp01(dt * bumpSmooth));

        float lookAhead = 0f;
        var horizontal = new Vector3(v.X, 0f, v.Z);
        if (horizontal.Length() > 0.1f)
            lookAhead = Angles.SignedAngle(carForward, Vectors.SafeNormalize(horizontal), Vector3.UnitY) * lookAheadAmount * 0.01f;

        float q = engineRPM / 7000f;
        float w = (float)Math.Sin((q + 1f) * Time.GameTimePrecise * engineVibrationFrequency);
        Vector3 vibration = new Vector3(w, 0.5f * w, 0f) * engineVibrationAmplitude * q;

        // The jolt is a world direction added as it is to a position relative to the parent.
        Vector3 targetPosition = initialPosition + bob + new Vector3(0f, currentBump, 0f) + jolt + vibration
            + new Vector3(-u.X * gForceAmount, 0f, 0f);
        Quaternion targetRotation = initialRotation
            * Euler.ToQuaternion(pitch + joltPitch, lookAhead, roll)
            * Euler.ToQuaternion(0f, 0f, -u.X * gForceRotation);

        camera.LocalPosition = cut ? targetPosition
            : Smoothing.SmoothDamp(camera.LocalPosition, targetPosition, ref velocityPos, 1f / positionLag, float.PositiveInfinity, dt);

        var upright = Rotations.LookRotation(Vector3.Transform(Vector3.UnitZ, targetRotation), Vector3.UnitY);
        var stabilised = Rotations.Slerp(targetRotation, upright, stabilizationAmount * 0.2f);
        Vector3 focus = body.Position + carForward * focusDistance;
        Vector3 toFocus = Vectors.SafeNormalize(focus - camera.Position);
        // The lag towards the effects' pose and the turn to the focus point settle between the
        // two; after a rescue the view goes there at once, as if it had stood still for a while.
        int passes = cut ? SettlePasses : 1;
        for (int i = 0; i < passes; i++)
        {
            camera.LocalRotation = Rotations.Slerp(camera.LocalRotation, stabilised, 1f - MathF.Exp(-rotationLag * dt));
            // Turn towards a point ahead of the vehicle and drop any roll; the effects above
            // reach the view through the forward axis they produced.
            Vector3 forward = Rotations.SlerpDirection(camera.Forward, toFocus, dt * focusSmooth);
            camera.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
        }
    }

    /// <summary>Frames of rotation lag run at once to settle the view after a rescue.</summary>
    const int SettlePasses = 240;
}
