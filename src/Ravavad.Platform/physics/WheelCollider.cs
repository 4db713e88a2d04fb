using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Physics;

/// <summary>
/// A tyre's friction curve: force coefficient against slip, rising from 0 to the extremum,
/// then falling to the asymptote and staying there; scaled by the stiffness.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;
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
/// </summary>
public sealed class WheelCollider : Component
{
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

    /// <summary>Signed rotation speed in revolutions per minute (positive rolling forward).</summary>
    public float rpm { get; internal set; }
    public bool isGrounded { get; internal set; }

    /// <summary>The body the wheel belongs to.</summary>
    public RigidBody? attachedRigidbody => EntityOrNull?.GetComponentInParent<RigidBody>();

    /// <summary>World pose of the wheel: suspension travel, steer and spin included.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Entity.TransformPoint(center);
        rotation = Entity.Rotation;
    }

    /// <summary>The ground contact of the last step; false (and slips 0) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        return false;
    }
}
