using System.Numerics;
using Ravavad.Platform.Core;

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
/// angular velocity in radians per second about world axes.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Centre of mass in the entity's local space.</summary>
    public Vector3 CenterOfMass { get; set; }

    public Vector3 WorldCenterOfMass => Entity.TransformPoint(CenterOfMass);

    /// <summary>Renders the body at a pose interpolated between physics steps.</summary>
    public bool Interpolation { get; set; }

    public float LinearDrag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by code: other bodies collide with it, forces do not move it.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World position of the body (the entity's).</summary>
    public Vector3 Position { get => Entity.Position; set => Entity.Position = value; }
    public Quaternion Rotation { get => Entity.Rotation; set => Entity.Rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);
}
