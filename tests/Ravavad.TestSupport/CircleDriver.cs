using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Maths;

namespace Ravavad.TestSupport;

/// <summary>Steers a bare car along a circle (clockwise from above) and holds a speed.</summary>
public sealed class CircleDriver : Behaviour
{
    public BareCar Car = null!;
    public Vector3 Centre;
    public float Radius;
    public float TargetSpeed;
    float integral;

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void OnPhysicsStep()
    {
        var e = Car.Root;
        var fromCentre = Flat(e.Position - Centre);
        float distance = fromCentre.Length();
        if (distance < 1e-3f) return;
        // Aim at a point on the circle some way ahead (look-ahead grows with speed).
        float speed = Flat(Car.Body.Velocity).Length();
        float lookAhead = Math.Clamp(speed * 0.6f, 4f, 20f);
        float angle = lookAhead / Radius;
        var ahead = Vector3.Transform(fromCentre / distance, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle)) * Radius;
        var target = Centre + ahead - e.Position;
        float eta = Angles.SignedAngle(Flat(e.Forward), Flat(target), Vector3.UnitY) * Angles.Deg2Rad;
        float steer = MathF.Atan(2f * BareCar.Figures.Wheelbase * MathF.Sin(eta) / Flat(target).Length()) * Angles.Rad2Deg;
        // Outside the circle means more steering; the integral takes the tyres' growing slip.
        float error = distance - Radius;
        integral = Math.Clamp(integral + error * Time.DeltaTime, -20f, 20f);
        steer += 2f * error + 1f * integral;
        float torque = Math.Clamp((TargetSpeed - Car.ForwardSpeed) * 800f, -300f, 600f);
        Car.Drive(torque, 0f, Math.Clamp(steer, -35f, 35f));
    }
}
