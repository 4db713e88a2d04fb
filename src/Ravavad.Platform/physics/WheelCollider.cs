using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Maths;

namespace Ravavad.Platform.Physics;

/// <summary>
/// A tyre's friction curve: force coefficient against slip, rising from 0 to the extremum,
/// then falling to the asymptote and staying there; scaled by the stiffness. The rise is a
/// parabola that meets the extremum level, the fall an S-curve; both are smooth.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>The force coefficient (force per newton of load) at a slip of either sign.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float ext = MathF.Max(extremumSlip, 1e-4f);
        float value;
        if (s <= ext)
        {
            float t = s / ext;
            value = extremumValue * t * (2f - t);
        }
        else if (s < asymptoteSlip)
        {
            float u = (s - ext) / (asymptoteSlip - ext);
            value = extremumValue + (asymptoteValue - extremumValue) * u * u * (3f - 2f * u);
        }
        else value = asymptoteValue;
        return value * stiffness;
    }

    /// <summary>
    /// The curve with its fall beyond the extremum made no steeper than a rate (value per unit
    /// of slip); 0 holds it at the peak.
    /// </summary>
    internal readonly float EvaluateLimitedFall(float slip, float maxFall)
    {
        float v = Evaluate(slip);
        float s = MathF.Abs(slip), ext = MathF.Max(extremumSlip, 1e-4f);
        if (s <= ext) return v;
        return MathF.Max(v, (extremumValue - maxFall * (s - ext)) * stiffness);
    }

    /// <summary>The highest value on the curve.</summary>
    public readonly float Peak => MathF.Max(extremumValue, asymptoteValue) * stiffness;
}

/// <summary>Suspension spring: stiffness (N/m), damper (N·s/m), rest point 0..1 of the travel.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}

/// <summary>The ground under a wheel during the last physics step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>Suspension force pressing the tyre into the ground, newtons.</summary>
    public float force;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Slip ratio of the tyre's surface speed against the ground speed under it.</summary>
    public float forwardSlip;
    /// <summary>Slip angle in radians.</summary>
    public float sidewaysSlip;
    public Collider? collider;
}

/// <summary>
/// A ray-cast wheel on a child entity of a <see cref="RigidBody"/>: a spring-damper suspension
/// along the entity's up axis and a tyre whose forces follow the friction curves under the
/// wheel's load. Positive <see cref="steerAngle"/> turns the wheel to the right.
/// <para>
/// Geometry: the mounting point is <see cref="center"/> in the entity's space. The wheel's
/// centre travels from the mounting point (fully compressed, position 0) down the entity's
/// up axis to <see cref="suspensionDistance"/> below it (fully extended, position 1). The
/// spring is relaxed at <see cref="JointSpring.targetPosition"/> and pushes with
/// spring × (target − position) × suspensionDistance when the wheel sits higher; the load
/// therefore settles it at target − load / (spring × suspensionDistance).
/// </para>
/// <para>
/// Slips: forward slip is (surface speed − ground speed) / |ground speed| and sideways slip
/// the angle between the wheel's heading and the ground velocity under it, in radians; below
/// 1 m/s the divisor is held at 1 m/s so both stay small for a car at rest. Both are 0 in
/// the air. The physics world steps each wheel before the bodies move; the spin, load and
/// slips read here are those of the last step.
/// </para>
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Speeds below this divide the slips as if the ground moved this fast (m/s).</summary>
    internal const float SlipReferenceSpeed = 1f;
    /// <summary>Rolling resistance: a torque of this fraction of the load times the radius.</summary>
    internal const float RollingResistance = 0.015f;
    /// <summary>Bearing friction of a wheel in the air (N·m).</summary>
    internal const float BearingFriction = 1f;
    /// <summary>Beyond full compression the suspension is this many times stiffer (a bump stop).</summary>
    const float BumpStopFactor = 10f;

    public float radius = 0.33f;
    public float mass = 20f;
    public float suspensionDistance = 0.2f;
    public JointSpring suspensionSpring = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
    /// <summary>Mounting point offset in the entity's local space.</summary>
    public Vector3 center;

    public float motorTorque;
    public float brakeTorque;
    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float steerAngle;

    // Runtime state, not part of a template copy.
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal WheelHit groundHit;
    [NotCopied] float angularVelocity;
    [NotCopied] float spinAngle;
    [NotCopied] float position = 1f;
    [NotCopied] float lastCompression;
    [NotCopied] bool wasGrounded;
    [NotCopied] bool faultReported;
    [NotCopied] BodyState? countedBody;
    [NotCopied] WheelRayCache? rays;
    [NotCopied] RigidBody? foundBody;
    [NotCopied] int foundFor = -1;
    [NotCopied] int foundStructure;

    /// <summary>Signed rotation speed in revolutions per minute (positive rolling forward).</summary>
    public float rpm
    {
        get => angularVelocity * (60f / (2f * MathF.PI));
        internal set => angularVelocity = value * (2f * MathF.PI / 60f);
    }

    public bool isGrounded { get; internal set; }

    /// <summary>Angular velocity of the wheel about its axle, rad/s (positive rolling forward).</summary>
    public float AngularVelocity => angularVelocity;

    /// <summary>Suspension position of the last step: 0 fully compressed, 1 fully extended.</summary>
    public float SuspensionPosition => position;

    /// <summary>The body the wheel belongs to.</summary>
    public RigidBody? attachedRigidbody => EntityOrNull?.GetComponentInParent<RigidBody>();

    /// <summary>
    /// <see cref="attachedRigidbody"/>, remembered between steps: it is looked for again only
    /// when bodies came or went, or when the wheel's entity no longer sits under the one found
    /// with no other body in between (a look at the few entities between them, not at the
    /// many components of the car's root). While no entity anywhere changed parent or
    /// components, that look would find what it found before, and is skipped.
    /// </summary>
    RigidBody? FindBody(PhysicsWorld world)
    {
        var found = foundBody;
        if (found != null && foundFor == world.BodyVersion && found.State != null && found.EntityOrNull is { } top)
        {
            if (foundStructure == Entity.StructureVersion) return found;
            foundStructure = Entity.StructureVersion;
            for (var e = EntityOrNull; e != null; e = e.Parent)
            {
                if (ReferenceEquals(e, top)) return found;
                if (e.GetComponent<RigidBody>() != null) break;
            }
        }
        foundStructure = Entity.StructureVersion;
        foundBody = attachedRigidbody;
        foundFor = world.BodyVersion;
        return foundBody;
    }

    /// <summary>World pose of the wheel: suspension travel, steer and spin included.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var e = Entity;
        position = e.TransformPoint(center) - e.Up * (this.position * suspensionDistance);
        rotation = e.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Sanitize(steerAngle) * Angles.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    /// <summary>The ground contact of the last step; false (and slips 0) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = isGrounded ? groundHit : default;
        return isGrounded;
    }

    protected override void OnEnabled()
    {
        World = PhysicsWorld.For(Entity.Scene!);
        World.Register(this);
    }

    protected override void OnDisabled()
    {
        World?.Unregister(this);
        World = null;
        SetBody(null);
    }

    /// <summary>Keeps the body's wheel count, which stops a wheeled body from sleeping.</summary>
    void SetBody(RigidBody? body)
    {
        var state = body?.State;
        if (ReferenceEquals(countedBody, state)) return;
        countedBody?.World.WheelLeft(countedBody);
        countedBody = state;
        state?.World.WheelJoined(state);
    }

    float Sanitize(float value)
    {
        if (float.IsFinite(value)) return value;
        if (!faultReported && Game != null)
        {
            faultReported = true;
            Game.Log.Fault($"Content fault: WheelCollider on '{Entity.Path}' was given a value that is not a number; it counts as 0");
        }
        return 0f;
    }

    /// <summary>One physics step: suspension, tyre forces on the body and the ground, wheel spin.</summary>
    internal void Step(PhysicsWorld world, float dt)
    {
        var body = FindBody(world);
        if (body?.State == null) body = null;
        SetBody(body);

        float r = MathF.Max(radius, 0.01f);
        float d = MathF.Max(suspensionDistance, 0f);
        float inertia = MathF.Max(0.5f * mass * r * r, 1e-3f);
        float motor = Sanitize(motorTorque);
        float brake = MathF.Max(Sanitize(brakeTorque), 0f);
        float steer = Sanitize(steerAngle);

        if (body == null)
        {
            Airborne(dt, inertia, motor, brake);
            return;
        }

        var state = body.State!;
        var e = Entity;
        var up = e.Up;
        var mount = e.TransformPoint(center);
        float rayLength = d + r;
        if (!world.CastWheel(mount, -up, rayLength, state, rays ??= new WheelRayCache(), out var hitPoint, out var normal, out float distance, out var ground))
        {
            Airborne(dt, inertia, motor, brake);
            return;
        }

        // Suspension: compression measured from full extension, spring relaxed at the target.
        float compression = rayLength - distance;
        float relaxed = (1f - Math.Clamp(suspensionSpring.targetPosition, 0f, 1f)) * d;
        float springForce = suspensionSpring.spring * (compression - relaxed);
        if (compression > d) springForce += suspensionSpring.spring * BumpStopFactor * (compression - d);

        var groundBody = ground?.AttachedBody;
        var velocity = body.GetPointVelocity(hitPoint);
        if (groundBody != null) velocity -= groundBody.GetPointVelocity(hitPoint);

        float compressionSpeed = wasGrounded && !state.Teleported
            ? (compression - lastCompression) / dt
            : -Vector3.Dot(velocity, up);
        float load = MathF.Max(0f, springForce + suspensionSpring.damper * compressionSpeed);

        // Tyre axes on the ground plane: forward is the steered heading, sideways points right.
        var heading = Vector3.Transform(e.Forward, Quaternion.CreateFromAxisAngle(up, steer * Angles.Deg2Rad));
        var forward = heading - normal * Vector3.Dot(heading, normal);
        float forwardLength = forward.Length();
        // (Facing straight into the ground, the wheel rolls along its axle's normal plane.)
        forward = forwardLength > 1e-4f ? forward / forwardLength : Vectors.SafeNormalize(Vector3.Cross(e.Right, normal));
        var sideways = Vector3.Cross(normal, forward);

        float groundSpeed = Vector3.Dot(velocity, forward);
        float slideSpeed = Vector3.Dot(velocity, sideways);
        float reference = MathF.Max(MathF.Abs(groundSpeed), SlipReferenceSpeed);
        float sidewaysSlip = MathF.Atan2(slideSpeed, reference);

        var tyre = new WheelTyre(load, forwardFriction, sidewaysFriction, sidewaysSlip);
        float friction = brake + RollingResistance * load * r;
        angularVelocity = tyre.SolveSpin(angularVelocity, dt, inertia, r, motor, friction, groundSpeed, reference, out bool held);
        float forwardSlip = (angularVelocity * r - groundSpeed) / reference;

        float forwardForce = tyre.ForwardForce(forwardSlip, forSpin: false);
        float sidewaysForce = tyre.SidewaysForce(forwardSlip);

        // Where the force follows the body's own slide (sideways, and forward on a wheel held
        // still), a stiff tyre at low speed would throw the body back and forth. The wheels of a
        // body push it together within one step, so each may at most cancel its share of the
        // slide. A turning wheel needs no limit: its spin, solved above, takes up the force.
        var lever = hitPoint - state.Body.Position.ToV();
        var inverseInertia = body.InverseInertiaWorld();
        float share = 1f / (MathF.Max(1, state.Wheels) * dt);
        if (held) forwardForce = Limit(forwardForce, groundSpeed * EffectiveMass(body, inverseInertia, lever, forward) * share);
        sidewaysForce = Limit(sidewaysForce, slideSpeed * EffectiveMass(body, inverseInertia, lever, sideways) * share);

        var force = normal * load + forward * forwardForce + sideways * sidewaysForce;
        PhysicsWorld.AddWheelForce(body, force, hitPoint);
        if (groundBody != null && !groundBody.IsKinematic) PhysicsWorld.AddWheelForce(groundBody, -force, hitPoint);

        position = Math.Clamp((distance - r) / MathF.Max(d, 1e-4f), 0f, 1f);
        lastCompression = compression;
        wasGrounded = true;
        isGrounded = true;
        groundHit = new WheelHit
        {
            point = hitPoint,
            normal = normal,
            force = load,
            forwardDir = forward,
            sidewaysDir = sideways,
            forwardSlip = forwardSlip,
            sidewaysSlip = sidewaysSlip,
            collider = ground,
        };
        Spin(dt);
    }

    /// <summary>
    /// The wheel's body was put somewhere else (game code set its pose): the ground of the last
    /// step lies where the body was, so until the next step the wheel is in the air. Read after
    /// the move, an old contact would measure the suspension from a point kilometres away.
    /// </summary>
    internal void BodyMoved(BodyState body)
    {
        if (!ReferenceEquals(countedBody, body)) return;
        position = 1f;
        wasGrounded = false;
        isGrounded = false;
        groundHit = default;
    }

    /// <summary>Stops the wheel turning, as for a car set down at rest.</summary>
    public void StopSpin() => angularVelocity = 0f;

    void Airborne(float dt, float inertia, float motor, float brake)
    {
        float free = angularVelocity + motor * dt / inertia;
        float stop = (brake + BearingFriction) * dt / inertia;
        angularVelocity = MathF.Abs(free) <= stop ? 0f : free - MathF.Sign(free) * stop;
        position = 1f;
        wasGrounded = false;
        isGrounded = false;
        groundHit = default;
        Spin(dt);
    }

    void Spin(float dt)
    {
        spinAngle += angularVelocity * dt;
        const float Turn = 2f * MathF.PI;
        if (spinAngle > Turn || spinAngle < -Turn) spinAngle -= Turn * MathF.Truncate(spinAngle / Turn);
    }

    static float Limit(float force, float slideTimesMass)
    {
        // The force opposes the slide; at most the slide's share of momentum per step.
        float bound = MathF.Abs(slideTimesMass);
        return Math.Clamp(force, -bound, bound);
    }

    /// <summary>The mass that a force along a direction at a lever from the centre of mass moves.</summary>
    static float EffectiveMass(RigidBody body, in Mat3 inverseInertia, Vector3 lever, Vector3 direction)
    {
        var axis = Vector3.Cross(lever, direction);
        float inverse = 1f / body.Mass + Vector3.Dot(axis, inverseInertia.Mul(axis));
        return 1f / inverse;
    }
}
