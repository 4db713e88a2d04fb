namespace Ravavad.Platform.Physics;

/// <summary>
/// The tyre's force law. Forward slip κ and sideways slip α are each divided by their curve's
/// extremum slip; the length σ of that pair is the combined slip. Each direction takes its own
/// curve's value at σ (times the load) and the share of σ that lies along it, so the two forces
/// together stay inside the ellipse of the two peak forces: a sliding tyre has no grip left to
/// drive or brake, and a spinning one none to corner.
/// </summary>
internal struct WheelTyre
{
    public float Load;
    public WheelFrictionCurve Forward;
    public WheelFrictionCurve Sideways;
    public float ForwardExtremum;
    public float SidewaysExtremum;
    /// <summary>Sideways slip divided by its extremum (fixed while the spin is solved).</summary>
    public float SidewaysRatio;
    /// <summary>How steeply the forward curve may fall while the spin is solved (see <see cref="SolveSpin"/>).</summary>
    public float MaxFall;

    public WheelTyre(float load, in WheelFrictionCurve forward, in WheelFrictionCurve sideways, float sidewaysSlip)
    {
        Load = load;
        Forward = forward;
        Sideways = sideways;
        ForwardExtremum = MathF.Max(forward.extremumSlip, 1e-4f);
        SidewaysExtremum = MathF.Max(sideways.extremumSlip, 1e-4f);
        SidewaysRatio = sidewaysSlip / SidewaysExtremum;
    }

    /// <summary>
    /// Forward force (N) at forward slip κ. With <paramref name="forSpin"/> the curve's fall
    /// beyond its extremum is limited to <see cref="MaxFall"/>, which keeps the spin equation
    /// monotonic.
    /// </summary>
    public readonly float ForwardForce(float kappa, bool forSpin)
    {
        float sx = kappa / ForwardExtremum;
        float sy = SidewaysRatio;
        float sigma = MathF.Sqrt(sx * sx + sy * sy);
        if (sigma < 1e-9f) return 0f;
        float slip = sigma * ForwardExtremum;
        float g = forSpin ? Forward.EvaluateLimitedFall(slip, MaxFall) : Forward.Evaluate(slip);
        return Load * g * sx / sigma;
    }

    /// <summary>Sideways force (N) at forward slip κ, pointing against the sideways slip.</summary>
    public readonly float SidewaysForce(float kappa)
    {
        float sx = kappa / ForwardExtremum;
        float sy = SidewaysRatio;
        float sigma = MathF.Sqrt(sx * sx + sy * sy);
        if (sigma < 1e-9f) return 0f;
        return -Load * Sideways.Evaluate(sigma * SidewaysExtremum) * sy / sigma;
    }

    /// <summary>The largest forward force the tyre can give under its load.</summary>
    public readonly float PeakForward => Load * Forward.Peak;

    /// <summary>
    /// The wheel's angular velocity after a step, implicit in the tyre's reaction so a light
    /// wheel against a stiff tyre cannot overshoot:
    /// I(ω' − ω)/dt = motor − r·F(ω') − friction·sign(ω'), with the wheel held at 0 when the
    /// friction torque (brake, rolling resistance) can hold it there (<paramref name="held"/>).
    /// The equation has one root while the reaction never falls faster than the wheel's inertia
    /// term rises; at low ground speed, where slip changes fastest with spin, the curve's fall
    /// is flattened to half that rate, so a wheel spins up or locks a little more gently there.
    /// </summary>
    public float SolveSpin(float omega, float dt, float inertia, float radius, float motor, float friction,
        float groundSpeed, float referenceSpeed, out bool held)
    {
        float a = inertia / dt;
        MaxFall = Load > 0f ? 0.5f * a * referenceSpeed / (radius * radius * Load) : 0f;
        float fixedPart = -a * omega - motor;
        float h0 = fixedPart + radius * ForwardForce(-groundSpeed / referenceSpeed, forSpin: true);
        held = MathF.Abs(h0) <= friction;
        if (held) return 0f;

        float reach = (MathF.Abs(motor) + radius * PeakForward) / a + 1e-3f;
        float lo, hi, sign;
        if (h0 + friction < 0f) { lo = 0f; hi = MathF.Max(omega, 0f) + reach; sign = 1f; }
        else { lo = MathF.Min(omega, 0f) - reach; hi = 0f; sign = -1f; }

        // Illinois false position on the monotonic residual g(x). At 0 the residual is h0 plus
        // the friction; the wheel's last spin, where the root usually still lies close by, cuts
        // the bracket before the first step.
        float signedFriction = friction * sign;
        float gZero = h0 + signedFriction;
        float gLo = lo == 0f ? gZero : Residual(lo, a, fixedPart, radius, signedFriction, groundSpeed, referenceSpeed);
        float gHi = hi == 0f ? gZero : Residual(hi, a, fixedPart, radius, signedFriction, groundSpeed, referenceSpeed);
        if (omega > lo && omega < hi)
        {
            float gOmega = Residual(omega, a, fixedPart, radius, signedFriction, groundSpeed, referenceSpeed);
            if (gOmega > 0f) { hi = omega; gHi = gOmega; }
            else { lo = omega; gLo = gOmega; }
        }
        int side = 0;
        float x = 0.5f * (lo + hi);
        float tolerance = 1e-6f * (a * MathF.Max(MathF.Abs(lo), MathF.Abs(hi)) + MathF.Abs(fixedPart) + radius * PeakForward + friction);
        for (int i = 0; i < 40; i++)
        {
            float denominator = gHi - gLo;
            x = denominator != 0f ? (lo * gHi - hi * gLo) / denominator : 0.5f * (lo + hi);
            if (!(x > lo && x < hi)) x = 0.5f * (lo + hi);
            float gx = Residual(x, a, fixedPart, radius, signedFriction, groundSpeed, referenceSpeed);
            // Float residuals of a fast wheel carry rounding of some 1e-7 of their terms: the
            // root is found once the residual or the bracket is that small, relative to them.
            if (MathF.Abs(gx) <= tolerance || hi - lo <= 1e-6f * MathF.Max(1f, MathF.Abs(x))) break;
            if (gx > 0f)
            {
                hi = x; gHi = gx;
                if (side == 1) gLo *= 0.5f;
                side = 1;
            }
            else
            {
                lo = x; gLo = gx;
                if (side == -1) gHi *= 0.5f;
                side = -1;
            }
        }
        return x;
    }

    readonly float Residual(float x, float a, float fixedPart, float radius, float signedFriction, float groundSpeed, float referenceSpeed)
    {
        float kappa = (x * radius - groundSpeed) / referenceSpeed;
        return a * x + fixedPart + radius * ForwardForce(kappa, forSpin: true) + signedFriction;
    }
}
