using System.Numerics;
using Ravavad.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ravavad.Platform.Physics;

public enum ForceMode
{
    /// <summary>Newtons (newton-metres for torque), over the step.</summary>
    Force,
    /// <summary>An acceleration independent of mass (m/s², rad/s²), over the step.</summary>
    Acceleration,
    /// <summary>A change of momentum, at once.</summary>
    Impulse,
    /// <summary>A change of velocity independent of mass, at once.</summary>
    VelocityChange,
}

/// <summary>
/// A dynamic body. Its entity follows the body after every physics step (with interpolation
/// on, the rendered pose is interpolated between steps). Velocities are in world space;
/// angular velocity in radians per second about world axes. The body's colliders are those on
/// its entity and its descendants that have no nearer body; mass is spread over their volume.
/// Setting the entity's pose from game code (a spawn, a teleport) moves the body there before
/// the next step and keeps its velocity. Forces added with <see cref="ForceMode.Force"/> or
/// <see cref="ForceMode.Acceleration"/> act over the next physics step. A body's entity is not
/// scaled.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    Vector3 velocity;
    Vector3 angularVelocity;
    Vector3 centerOfMass;
    bool centerOfMassSet;
    float linearDrag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;

    /// <summary>The body in the physics world while it is registered.</summary>
    [NotCopied] internal BodyState? State;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass is a finite number of kilograms above 0");
            if (mass == value) return;
            mass = value;
            State?.World.BodyChanged(this);
        }
    }

    public Vector3 Velocity
    {
        get => State != null ? State.Body.Velocity.ToV() : velocity;
        set
        {
            RequireFinite(value, nameof(Velocity));
            velocity = value;
            if (State != null) State.Body.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => State != null ? State.Body.AngularVelocity.ToV() : angularVelocity;
        set
        {
            RequireFinite(value, nameof(AngularVelocity));
            angularVelocity = value;
            if (State != null) State.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>
    /// Centre of mass in the entity's local space. Until it is set it is the volume centre of
    /// the body's solid colliders (the entity's origin without colliders).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassSet ? centerOfMass : Synced()?.CenterOfMass ?? Vector3.Zero;
        set
        {
            RequireFinite(value, nameof(CenterOfMass));
            centerOfMass = value;
            centerOfMassSet = true;
            State?.World.BodyChanged(this);
        }
    }

    /// <summary>Returns the centre of mass to the volume centre of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        State?.World.BodyChanged(this);
    }

    internal bool HasExplicitCenterOfMass => centerOfMassSet;

    public Vector3 WorldCenterOfMass => Synced() is { } s ? s.Body.Position.ToV() : Entity.TransformPoint(CenterOfMass);

    /// <summary>Renders the body at a pose interpolated between the last two physics steps.</summary>
    public bool Interpolation { get; set; }

    /// <summary>Linear drag: the velocity loses this fraction per second (0 for none).</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set => linearDrag = RequireDrag(value, nameof(LinearDrag));
    }

    /// <summary>Angular drag: the angular velocity loses this fraction per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = RequireDrag(value, nameof(AngularDrag));
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (State != null) State.Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Moved only by code: other bodies collide with it, forces do not move it. A kinematic
    /// body follows its entity's pose, moving there over one physics step.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            State?.World.BodyChanged(this);
        }
    }

    /// <summary>True while the physics world has put the body to sleep (it rests and costs nothing).</summary>
    public bool IsSleeping => State != null && !State.Body.IsActive;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (State == null) return;
        State.Body.SetActivationState(true);
        State.World.BodyWoke();
    }

    /// <summary>World position of the body's entity: its physics pose, also between interpolated frames.</summary>
    public Vector3 Position
    {
        get => ShowsInterpolatedPose ? State!.CurrentPosition : Entity.Position;
        set
        {
            RequireFinite(value, nameof(Position));
            Entity.Position = value;
            State?.World.Teleport(this);
        }
    }

    /// <summary>World rotation of the body's entity: its physics pose, also between interpolated frames.</summary>
    public Quaternion Rotation
    {
        get => ShowsInterpolatedPose ? State!.CurrentRotation : Entity.Rotation;
        set
        {
            Entity.Rotation = value;
            State?.World.Teleport(this);
        }
    }

    /// <summary>The entity shows a pose between steps, not the body's (and game code has not moved it since).</summary>
    bool ShowsInterpolatedPose => State != null && Interpolation && !IsKinematic
        && Entity.Position == State.WrittenPosition && Entity.Rotation == State.WrittenRotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force: Accumulate(force, Vector3.Zero); break;
            case ForceMode.Acceleration: Accumulate(force * mass, Vector3.Zero); break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(force, nameof(force));
        RequireFinite(worldPoint, nameof(worldPoint));
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange) force *= mass;
        var torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        if (mode == ForceMode.Force || mode == ForceMode.Acceleration) Accumulate(force, torque);
        else
        {
            Velocity += force / mass;
            AngularVelocity += InverseInertiaWorld().Mul(torque);
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(torque, nameof(torque));
        switch (mode)
        {
            case ForceMode.Force: Accumulate(Vector3.Zero, torque); break;
            case ForceMode.Acceleration: Accumulate(Vector3.Zero, InertiaWorld().Mul(torque)); break;
            case ForceMode.Impulse: AngularVelocity += InverseInertiaWorld().Mul(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>The inertia tensor's diagonal in the entity's axes (kg·m²), from the colliders' volumes.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            var i = Synced()?.InertiaLocal ?? Mat3.Identity * (0.1f * mass);
            return new Vector3(i.R0.X, i.R1.Y, i.R2.Z);
        }
    }

    // ---------------------------------------------------------------- registration

    protected override void OnEnabled() => PhysicsWorld.For(Entity.Scene!).Register(this);

    protected override void OnDisabled()
    {
        if (State == null) return;
        // Keep the motion, so re-enabling carries on where the body was.
        velocity = State.Body.Velocity.ToV();
        angularVelocity = State.Body.AngularVelocity.ToV();
        State.World.Unregister(this);
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;
    internal Vector3 ExplicitCenterOfMass => centerOfMass;

    void Accumulate(Vector3 force, Vector3 torque)
    {
        if (State == null) return;
        State.Force += force;
        State.Torque += torque;
    }

    /// <summary>The body's state with shapes, centre and inertia brought up to date.</summary>
    BodyState? Synced()
    {
        State?.World.Sync();
        return State;
    }

    Mat3 InertiaWorld() => Synced() is { } s ? s.InertiaLocal.RotatedBy(s.Body.Orientation.ToQ()) : Mat3.Identity * (0.1f * mass);

    internal Mat3 InverseInertiaWorld() => Synced() is { } s ? s.InverseInertiaWorld() : Mat3.Identity * (10f / mass);

    static void RequireFinite(Vector3 v, string name)
    {
        if (!Maths.Vectors.IsFinite(v)) throw new ArgumentException($"{name} must be finite, not {v}", name);
    }

    static float RequireDrag(float value, string name)
    {
        if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "drag is a finite value of 0 or more");
        return value;
    }
}

/// <summary>What the world keeps for a registered body.</summary>
internal sealed class BodyState
{
    public BodyState(PhysicsWorld world, JBody body, RigidBody owner)
    {
        World = world;
        Body = body;
        Owner = owner;
    }

    public PhysicsWorld World { get; }
    public JBody Body { get; }
    public RigidBody Owner { get; }

    /// <summary>Colliders carried by this body (triggers included).</summary>
    public readonly List<Collider> Colliders = new(4);
    public bool NeedsRebuild = true;

    /// <summary>Centre of mass in the entity's local space, as used by the physics body.</summary>
    public Vector3 CenterOfMass;
    public Mat3 InertiaLocal = Mat3.Identity;
    public Mat3 InverseInertiaLocal
    {
        get => inverseInertiaLocal;
        set { inverseInertiaLocal = value; inverseInertiaKnown = false; }
    }
    Mat3 inverseInertiaLocal = Mat3.Identity;

    /// <summary>Force (N) and torque (N·m) to apply over the next step, world axes.</summary>
    public Vector3 Force, Torque;

    /// <summary>The velocity changes those make in each substep.</summary>
    public Vector3 SubstepVelocity, SubstepAngularVelocity;

    /// <summary>The entity's pose after the last two steps (for interpolation).</summary>
    public Vector3 PreviousPosition, CurrentPosition;
    public Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;

    /// <summary>The pose last written to the entity, as read back: anything else was set by game code.</summary>
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;

    /// <summary>Moved by game code since the last step (the wheels forget their last compression).</summary>
    public bool Teleported;

    public int Wheels;

    /// <summary>The box around the body's shapes: at the start of the step's wheel rays, then where the step left them.</summary>
    public Jitter2.LinearMath.JBoundingBox Bounds;

    /// <summary>The box grown by the wheels' reach, and whether no other body's box meets it (this step).</summary>
    public Jitter2.LinearMath.JBoundingBox Reach;
    public bool Alone;

    /// <summary>The static shapes round the body, for its clearance test (a region kept as a wheel's is).</summary>
    public readonly WheelRayCache Surroundings = new();

    // The world inverse inertia of the body's current orientation: each wheel asks for it every
    // step, while the orientation changes only when the world steps.
    Mat3 inverseInertiaWorld;
    Quaternion inverseInertiaFor;
    bool inverseInertiaKnown;

    public Mat3 InverseInertiaWorld()
    {
        var q = Body.Orientation.ToQ();
        if (!inverseInertiaKnown || q != inverseInertiaFor)
        {
            inverseInertiaWorld = inverseInertiaLocal.RotatedBy(q);
            inverseInertiaFor = q;
            inverseInertiaKnown = true;
        }
        return inverseInertiaWorld;
    }
}
