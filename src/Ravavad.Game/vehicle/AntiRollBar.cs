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
        // Front left, front right, rear left, rear right: each axle's bar pushes its left wheel
        // by minus the difference and its right wheel by plus.
        Span<float> travel = stackalloc float[4];
        Span<bool> grounded = stackalloc bool[4];
        for (int i = 0; i < 4; i++) travel[i] = Travel(Wheel(i), out grounded[i]);
        for (int i = 0; i < 4; i++)
        {
            int left = i & ~1;
            float push = (travel[left] - travel[left + 1]) * AntiRoll;
            if (grounded[i]) Push(Wheel(i), i == left ? -push : push);
        }
    }

    WheelCollider Wheel(int i) => i switch
    {
        0 => Require.Set(WheelL),
        1 => Require.Set(WheelR),
        2 => Require.Set(WheelRL),
        _ => Require.Set(WheelRR),
    };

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
        Require.Set(car).AddForceAtPosition(wheel.Entity.Up * force, WheelEffects.MountingPoint(wheel));
}
