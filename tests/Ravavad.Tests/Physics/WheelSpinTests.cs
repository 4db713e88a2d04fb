using Ravavad.Platform.Physics;

namespace Ravavad.Tests.Physics;

public class WheelSpinTests
{
    static readonly WheelFrictionCurve Forward = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.85f, stiffness = 1f };
    static readonly WheelFrictionCurve Sideways = new() { extremumSlip = 0.15f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.8f, stiffness = 1f };

    const float Dt = 0.02f, Inertia = 1.089f, Radius = 0.33f;

    /// <summary>I(ω' − ω)/dt − motor + r·F(ω') + friction·sign(ω'): zero at the solved spin.</summary>
    static double Residual(WheelTyre tyre, float x, float omega, float motor, float friction, float groundSpeed, float reference)
    {
        float kappa = (x * Radius - groundSpeed) / reference;
        return Inertia / Dt * (x - omega) - motor + Radius * tyre.ForwardForce(kappa, forSpin: true) + friction * MathF.Sign(x);
    }

    [Theory]
    // load (N), sideways slip (rad), spin before (rad/s), motor, friction (N·m), ground speed (m/s)
    [InlineData(3000f, 0f, 0f, 0f, 10f, 0f)]            // parked
    [InlineData(3000f, 0f, 0f, 1500f, 10f, 0f)]         // launch from rest
    [InlineData(3000f, 0.05f, 150f, 900f, 15f, 50f)]    // full throttle near top speed, cornering
    [InlineData(3500f, 0f, 151.5f, 0f, 1500f, 50f)]     // hard braking from speed
    [InlineData(2000f, 0.2f, 30f, 0f, 5f, 12f)]         // rolling through a slide
    [InlineData(3000f, 0f, -20f, -800f, 10f, -6f)]      // reversing
    public void TheSolvedSpinSatisfiesTheWheelsEquationToTheLastDigits(float load, float slide, float omega, float motor, float friction, float groundSpeed)
    {
        float reference = MathF.Max(MathF.Abs(groundSpeed), 1f);
        var tyre = new WheelTyre(load, Forward, Sideways, slide);
        float x = tyre.SolveSpin(omega, Dt, Inertia, Radius, motor, friction, groundSpeed, reference, out bool held);
        if (held) { Assert.Equal(0f, x); return; }

        // The exact root, bisected far past float precision, against the solver's answer.
        float lo = x - 50f, hi = x + 50f;
        double gLo = Residual(tyre, lo, omega, motor, friction, groundSpeed, reference);
        for (int i = 0; i < 200; i++)
        {
            float mid = 0.5f * (lo + hi);
            double g = Residual(tyre, mid, omega, motor, friction, groundSpeed, reference);
            if (Math.Sign(g) == Math.Sign(gLo)) { lo = mid; gLo = g; } else hi = mid;
        }
        Assert.Equal(0.5f * (lo + hi), x, 1e-4f * MathF.Max(1f, MathF.Abs(x)));
    }
}
