namespace Ravavad.Vehicle;

/// <summary>
/// A pair of anti-roll bars: when one side of an axle is more compressed than the other, the
/// body is pushed down on the extended side and up on the compressed side in proportion to the
/// difference, so the car rolls less in corners. Works on the body and the wheel colliders
/// directly, independent of the controllers.
/// </summary>
public sealed class AntiRollBar : Behaviour
{
    /// <summary>Front left.</summary>
    public WheelCollider? WheelL;
    /// <summary>Front right.</summary>
    public WheelCollider? WheelR;
    public WheelCollider? WheelRL;
    public WheelCollider? WheelRR;
    /// <summary>Bar stiffness: newtons per unit of travel difference.</summary>
    public float AntiRoll = 5000f;
    public RigidBody? car;

    protected override void OnFirstFrame() => car = Entity.GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        var frontLeft = Require.Set(WheelL, nameof(WheelL));
        float travelL = Travel(frontLeft, out bool groundedL);
        var frontRight = Require.Set(WheelR, nameof(WheelR));
        float travelR = Travel(frontRight, out bool groundedR);
        var rearLeft = Require.Set(WheelRL, nameof(WheelRL));
        float travelRL = Travel(rearLeft, out bool groundedRL);
        var rearRight = Require.Set(WheelRR, nameof(WheelRR));
        float travelRR = Travel(rearRight, out bool groundedRR);

        float front = (travelL - travelR) * AntiRoll;
        float rear = (travelRL - travelRR) * AntiRoll;

        if (groundedL) Push(frontLeft, -front);
        if (groundedR) Push(frontRight, front);
        if (groundedRL) Push(rearLeft, -rear);
        if (groundedRR) Push(rearRight, rear);
    }

    /// <summary>
    /// How far the wheel's suspension is extended: 0 fully compressed, 1 fully extended (also
    /// in the air). A suspension without travel counts as compressed while on the ground.
    /// </summary>
    static float Travel(WheelCollider wheel, out bool grounded)
    {
        grounded = wheel.GetGroundHit(out var hit);
        if (!grounded) return 1f;
        if (!(wheel.suspensionDistance > 0f)) return 0f;
        float height = wheel.Entity.InverseTransformPoint(hit.point).Y - wheel.center.Y;
        return (-height - wheel.radius) / wheel.suspensionDistance;
    }

    void Push(WheelCollider wheel, float force) =>
        Require.Set(car, nameof(car)).AddForceAtPosition(wheel.Entity.Up * force, WheelEffects.MountingPoint(wheel));
}
