/*
 * Checks the maths helpers for angles, rotations, smoothing, noise, curves and random numbers
 * against values worked out by hand. Some tests are tables of inputs and expected results; others
 * sample a function many times and check a bound or a trend. Angles are in degrees, y is up, z is
 * forward and x is right. Comparing rotations through AngleBetween, or by the vectors they turn,
 * keeps a test from failing on two quaternions that mean the same rotation. SmoothDamp carries its
 * velocity in a ref argument, so that has to be reset before a new run.
 */
namespace Ravavad.Tests.Platform;

public class MathTests
{
    /// <summary>
    /// An absolute tolerance: given a float as third argument, Assert.Equal takes it as the largest
    /// difference allowed, not as a number of digits.
    /// </summary>
    const float Eps = 1e-3f;

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-30f, 30f, 60f)]
    [InlineData(90f, -270f, 0f)]
    [InlineData(0f, 540f, 180f)]
    public void ShortestDifferenceTakesTheShortWay(float a, float b, float expected)
    {
        // Results lie above −180 and go up to 180 itself: a half turn stays positive, so 0 to 540
        // gives 180, while 0 to 181 goes back by 179.
        Assert.Equal(expected, Angles.DeltaAngle(a, b), Eps);
    }

    [Theory]
    [InlineData(370f, 10f)]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 0f)]
    [InlineData(-1e-6f, 0f)]   // rounds to 360 in floats: still read as 0
    [InlineData(359.5f, 359.5f)]
    public void AnglesWrapIntoZeroTo360(float degrees, float expected)
    {
        float r = Angles.Wrap360(degrees);
        // The upper bound leaves out 360 itself. Floats near 360 are about 0.00003 apart, so −1e-6
        // + 360 rounds to exactly 360, and a wrap that merely adds a turn would fail here.
        Assert.InRange(r, 0f, 359.9999f);
        Assert.Equal(expected, r, Eps);
    }

    [Theory]
    [InlineData(0.25f, 12.5f)]
    [InlineData(1.5f, 20f)]    // a rate above 1 stops on the target
    [InlineData(-0.5f, 10f)]   // below 0 stays put
    public void LerpClampsItsFraction(float t, float expected)
    {
        Assert.Equal(expected, Vectors.Lerp(10f, 20f, t), Eps);
        // The vector form gets the same numbers on x and their negatives on z, so both overloads
        // have to clamp alike.
        Assert.True(Vector3.Distance(new Vector3(expected, 0f, -expected), Vectors.Lerp(new Vector3(10f, 0f, -10f), new Vector3(20f, 0f, -20f), t)) < Eps);
    }

    /// <summary>
    /// A property and not InlineData, since attribute arguments must be constants and a Vector3
    /// can't be one. The sign comes from the part of the cross product along up. For (0, 1, 1) the
    /// cross is (−1, 0, 0), which has no such part, so the 45° count as positive.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> SignedAngleCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, 90f },                 // to the right: positive
        { Vector3.UnitZ, -Vector3.UnitX, -90f },               // to the left: negative
        { Vector3.UnitZ, Vector3.UnitZ, 0f },
        { Vector3.UnitZ, -Vector3.UnitZ, 180f },               // zero cross product counts positive
        { Vector3.UnitZ, Vector3.Zero, 0f },                   // no direction
        { Vector3.UnitZ, new Vector3(1, 0, 1), 45f },
        { Vector3.UnitZ, new Vector3(0, 1, 1), 45f },          // above: full 3-D angle, cross has no up part
        { new Vector3(0, 0, 2), new Vector3(-3, 0, 3), -45f }, // lengths do not matter
    };

    [Theory, MemberData(nameof(SignedAngleCases))]
    public void SignedAngleAboutUp(Vector3 a, Vector3 b, float expected)
    {
        Assert.Equal(expected, Angles.SignedAngle(a, b, Vector3.UnitY), Eps);
    }

    [Fact]
    public void EulerAnglesMeanRollThenPitchThenYaw()
    {
        // +yaw turns forward toward +x, +pitch tilts forward down, +roll turns right toward +y.
        AssertNear(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0)));
        AssertNear(new Vector3(0, -0.5f, MathF.Sqrt(3) / 2), Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(30, 0, 0)));
        AssertNear(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0, 0, 90)));
        // Order: roll about z first, then pitch about x, then yaw about y.
        var q = Euler.ToQuaternion(20, 40, 60);
        // A quaternion product applies its right-hand factor first, so read from right to left
        // this is roll, pitch, yaw.
        var manual = Euler.AboutY(40) * Euler.AboutX(20) * Euler.AboutZ(60);
        Assert.True(Rotations.AngleBetween(q, manual) < 0.01f);
        Assert.Equal(Vector3.UnitY, Vector3.Cross(Vector3.UnitZ, Vector3.UnitX));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(80f, 200f, 300f)]
    [InlineData(4f, 4f, 0f)]
    [InlineData(0f, -125f, 0f)]
    [InlineData(89.9f, 10f, 0f)]
    public void EulerRoundTripReadsBackIn0To360(float pitch, float yaw, float roll)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(pitch, yaw, roll));
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f);
        // Angles may come back as other numbers than went in, −10 as 350 for example, so the
        // rotations are compared. Only the yaw is also checked by number, wrapped first: −125 is
        // expected as 235.
        Assert.True(Rotations.AngleBetween(Euler.ToQuaternion(pitch, yaw, roll), Euler.ToQuaternion(back)) < 0.05f);
        Assert.Equal(Angles.Wrap360(yaw), back.Y, 0.05f);
    }

    [Fact]
    public void EulerStraightDownKeepsTheHeading()
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(90, 30, 0));
        // At 90° of pitch, yaw and roll turn about the same line, so many pairs of them give one
        // rotation. That is why the pitch and the whole rotation are checked, but not how the 30°
        // are shared out.
        Assert.Equal(90f, back.X, 0.05f);
        Assert.True(Rotations.AngleBetween(Euler.ToQuaternion(90, 30, 0), Euler.ToQuaternion(back)) < 0.05f);
    }

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 2f, 10f)]    // rate clamped to 1
    [InlineData(0f, 10f, -1f, 0f)]    // and to 0
    [InlineData(4f, -4f, 0.25f, 2f)]
    public void ApproachClampsItsRate(float x, float target, float k, float expected)
    {
        // One call covers the fraction k of the way that is left: from 4 to −4 at 0.25 that is 2
        // of 8, which gives 2.
        Assert.Equal(expected, Smoothing.Approach(x, target, k), Eps);
    }

    [Fact]
    public void SmoothDampSettlesWithoutOvershoot()
    {
        var v = Vector3.Zero;
        var c = Vector3.Zero;
        var target = new Vector3(10, 0, 0);
        float last = 0;
        // 300 steps of 1/60 s make 5 s, ten smooth times, enough to settle within 0.01. The
        // margins inside the loop only allow for rounding: c may neither pass 10 nor move back.
        for (int i = 0; i < 300; i++)
        {
            c = Smoothing.SmoothDamp(c, target, ref v, 0.5f, float.PositiveInfinity, 1f / 60f);
            Assert.True(c.X <= 10f + 1e-4f, $"overshoot to {c.X} at step {i}");
            Assert.True(c.X >= last - 1e-5f);
            last = c.X;
        }
        Assert.Equal(10f, c.X, 0.01f);
        // Critically damped with ω = 2/T: after half the smooth time (ωt = 1) the way covered is
        // 1 − (1 + ωt)·e^−ωt = 1 − 2/e ≈ 26.4 % of it, 2.64 m of the 10.
        v = Vector3.Zero;
        c = Vector3.Zero;
        // 15 steps are 0.25 s, half the smooth time. The velocity had to be cleared along with the
        // place, or this run would start with what the first one left in v.
        for (int i = 0; i < 15; i++) c = Smoothing.SmoothDamp(c, target, ref v, 0.5f, float.PositiveInfinity, 1f / 60f);
        Assert.Equal(10f * (1f - 2f / MathF.E), c.X, 0.02f);
    }

    [Theory]
    //          from  to    speed  time  limit  dt     →  place     speed
    [InlineData(0f, 10f, 0f, 1f, float.PositiveInfinity, 0.5f, 2.633517f, 7.366483f)]   // ωΔt = 1
    [InlineData(0f, 10f, 0f, 1f, 4f, 0.5f, 1.053407f, 2.946593f)]                       // at most 4 m/s × 1 s away
    [InlineData(0f, 10f, 5f, 0.2f, float.PositiveInfinity, 0.1f, 2.817680f, 36.83241f)]  // already moving
    [InlineData(10f, 0f, -3f, 0.3f, float.PositiveInfinity, 0.05f, 9.447910f, -17.35899f)] // the other way
    [InlineData(0f, 10f, 200f, 0.5f, float.PositiveInfinity, 0.2f, 10f, 0f)]            // would overshoot: stops on it
    public void SmoothDampOneStepByNumber(float from, float to, float speed, float time, float limit, float dt, float place, float speedAfter)
    {
        // Worked out by hand: ω = 2/T, x = ωΔt, e = 1/(1 + x + 0.48x² + 0.235x³).
        float v = speed;
        // First row: ω = 2, x = 1, e = 1/2.715 ≈ 0.3683. The gap is −10 and temp = (0 + 2 × −10) ×
        // 0.5 = −10, so the place is 10 − 20e ≈ 2.6335 and the speed 20e ≈ 7.3665. In the second
        // row the limit cuts the gap to −4 and the formula aims at 4: 4 − 8e ≈ 1.0534.
        float c = Smoothing.SmoothDamp(from, to, ref v, time, limit, dt);
        Assert.Equal(place, c, 1e-4f);
        Assert.Equal(speedAfter, v, 1e-3f);
        var v3 = new Vector3(0f, 0f, speed);
        // Only z has a way to go; x and y are already at their targets and must stay there, so the
        // vector form has to match the scalar one.
        var c3 = Smoothing.SmoothDamp(new Vector3(1f, 2f, from), new Vector3(1f, 2f, to), ref v3, time, limit, dt);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, place), c3) < 1e-4f, $"{c3}");
    }

    [Theory]
    //          yaw   pitch  degrees apart
    [InlineData(90f, 0f, 90f)]
    [InlineData(-30f, 0f, 30f)]
    [InlineData(0f, 45f, 45f)]
    [InlineData(270f, 0f, 90f)]   // the short way round
    public void TheAngleBetweenRotationsIsInDegrees(float yaw, float pitch, float apart)
    {
        // The rows give yaw first, but ToQuaternion takes pitch first.
        Assert.Equal(apart, Rotations.AngleBetween(Quaternion.Identity, Euler.ToQuaternion(pitch, yaw, 0f)), 0.01f);
    }

    [Theory]
    //          a (x, z)     b (x, z)     t      expected (x, z)
    [InlineData(0f, 2f, 4f, 0f, 0.5f, 2.1213f, 2.1213f)]    // halfway round, halfway from 2 to 4 long
    [InlineData(0f, 2f, 4f, 0f, 0.25f, 0.9567f, 2.3097f)]   // 22.5°, 2.5 long
    [InlineData(0f, 1f, 0f, 3f, 0.5f, 0f, 2f)]              // the same way: only the length
    [InlineData(0f, 1f, 1f, 0f, 2f, 1f, 0f)]                // past 1 stops at b
    public void SlerpDirectionTurnsAtASteadyRateAndBlendsTheLength(float ax, float az, float bx, float bz, float t, float ex, float ez)
    {
        // Direction and length are blended separately: halfway from (0, 2) to (4, 0) is 45° round
        // and 3 long, so each part is 3 × 0.7071 ≈ 2.1213. A straight blend would give (2, 1).
        var r = Rotations.SlerpDirection(new Vector3(ax, 0f, az), new Vector3(bx, 0f, bz), t);
        AssertNear(new Vector3(ex, 0f, ez), r);
    }

    [Fact]
    public void SmoothDampKeepsToItsSpeedLimitOverTheSmoothTime()
    {
        // At most 4 m/s × 0.5 s = 2 m of the 10 count: the target is taken as 2 m away.
        float v = 0f;
        float c = Smoothing.SmoothDamp(0f, 10f, ref v, 0.5f, 4f, 0.25f);
        float e = 1f / (1f + 1f + 0.48f + 0.235f);           // x = 4 × 0.25 = 1
        // About 2 − 4 × 0.3683 = 0.527. Without the limit the gap would count as 10 and c would
        // reach about 2.63.
        Assert.Equal(2f + (-2f + -2f) * e, c, 1e-4f);        // temp = (0 + 4 × −2) × 0.25
    }

    [Fact]
    public void SmoothDampWithZeroTimeFollowsAlmostRigidlyAndPauseHoldsStill()
    {
        var v = Vector3.Zero;
        var c = Smoothing.SmoothDamp(Vector3.Zero, new Vector3(0, 0, 5), ref v, 0f, float.PositiveInfinity, 1f / 60f);
        // A smooth time of 0 has to work without a division by zero, and a single step must all
        // but reach the target.
        Assert.Equal(5f, c.Z, 0.01f);
        v = new Vector3(1, 2, 3);
        // With Δt = 0 nothing may move, whatever the velocity; v itself need only stay finite.
        var still = Smoothing.SmoothDamp(new Vector3(1, 1, 1), new Vector3(4, 4, 4), ref v, 0.3f, float.PositiveInfinity, 0f);
        AssertNear(new Vector3(1, 1, 1), still);
        Assert.True(Vectors.IsFinite(v));
    }

    [Fact]
    public void SlerpClampsAndLookRotationAimsForwardWithUp()
    {
        var a = Quaternion.Identity;
        var b = Euler.ToQuaternion(0, 90, 0);
        Assert.True(Rotations.AngleBetween(Rotations.Slerp(a, b, 2f), b) < 0.01f);
        Assert.True(Rotations.AngleBetween(Rotations.Slerp(a, b, -1f), a) < 0.01f);
        Assert.True(Rotations.AngleBetween(Rotations.Slerp(a, b, 0.5f), Euler.ToQuaternion(0, 45, 0)) < 0.01f);

        AssertNear(Vector3.UnitX, Rotations.SlerpDirection(Vector3.UnitZ, Vector3.UnitX, 3f));
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Rotations.SlerpDirection(Vector3.UnitZ, Vector3.UnitX, 0.5f));
        // Between opposite directions the turn could go round by any side, so only the length is
        // checked.
        Assert.Equal(1f, Rotations.SlerpDirection(Vector3.UnitZ, -Vector3.UnitZ, 0.5f).Length(), Eps);

        var dir = Vector3.Normalize(new Vector3(1, -1, 2));
        var look = Rotations.LookRotation(dir, Vector3.UnitY);
        AssertNear(dir, Vector3.Transform(Vector3.UnitZ, look));
        var up = Vector3.Transform(Vector3.UnitY, look);
        Assert.True(up.Y > 0.8f);
        Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitX, look), Vector3.UnitY), Eps); // no roll
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Looking straight along up leaves the sideways direction open, so only forward is
        // checked.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void PerlinNoiseStaysInZeroToOneAndIsSmooth()
    {
        float min = 1, max = 0;
        for (int i = 0; i < 200; i++)
            for (int j = 0; j < 200; j++)
            {
                // Uneven steps of 0.37 and 0.41 spread the samples through the cells instead of
                // along lattice points, where the noise is 0.5. The extremes have to come near 0
                // and 1 without leaving that range.
                float n = Perlin.Noise(i * 0.37f, j * 0.41f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        Assert.InRange(min, 0f, 0.1f);
        Assert.InRange(max, 0.9f, 1f);
        for (int i = 1; i < 5000; i++)
        {
            float x = i * 0.01f;
            Assert.True(MathF.Abs(Perlin.Noise(x, 0.37f) - Perlin.Noise(x - 0.01f, 0.37f)) < 0.05f, "noise jumps");
        }
        Assert.Equal(0.5f, Perlin.Noise(3, 7), Eps);
    }

    [Theory]
    [InlineData(1f, 0f)]    // along the lattice rows and columns the cameras read
    [InlineData(0f, 1f)]
    [InlineData(0.8f, 0.6f)]
    public void PerlinNoiseHasNoFlatStretches(float dx, float dy)
    {
        // 0.5 is where every lattice point sits; along a line the noise only passes through it
        // (a flat gradient pair held it there over whole unit intervals).
        int run = 0, longest = 0;
        for (int i = 0; i < 64_000; i++)
        {
            float t = i * 0.005f;
            // The samples are 0.005 apart and cover 320 units. Passing through 0.5 may look flat
            // for a few of them, but a run of more than about ten exceeds the 0.05 limit below.
            bool flat = MathF.Abs(Perlin.Noise(t * dx, t * dy) - 0.5f) < 1e-4f;
            run = flat ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(longest * 0.005f < 0.05f, $"the noise stays at 0.5 for {longest * 0.005f} units");
    }

    [Fact]
    public void CurveIsHermiteBetweenKeysAndClampedOutside()
    {
        var c = new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));
        Assert.Equal(0f, c.Evaluate(-5f));
        Assert.Equal(1f, c.Evaluate(7f));
        Assert.Equal(0.5f, c.Evaluate(0.5f), Eps);        // flat tangents: smoothstep
        // Smoothstep is 3t² − 2t³, at 0.25 that is 0.1875 − 0.03125.
        Assert.Equal(0.15625f, c.Evaluate(0.25f), Eps);

        var slope = new Curve(new Keyframe(0, 0, 1, 1), new Keyframe(2, 2, 1, 1));
        Assert.Equal(0.5f, slope.Evaluate(0.5f), Eps);    // tangents matching the chord give a line

        var line = Curve.Linear((0, 0), (1, 10), (3, 0));
        Assert.Equal(5f, line.Evaluate(0.5f), Eps);
        Assert.Equal(5f, line.Evaluate(2f), 0.6f);
        Assert.Equal(10f, line.Evaluate(1f), Eps);

        // A NaN value is refused when the curve is built, whereas a curve without keys is allowed
        // and evaluates to 0.
        Assert.Throws<ArgumentException>(() => new Curve(new Keyframe(0, float.NaN)));
        Assert.Equal(0f, new Curve().Evaluate(3));
    }

    [Fact]
    public void RandomRangeIsHalfOpenAndSeedable()
    {
        var r = new GameRandom(7);
        var seen = new int[4];
        // A result of 4 would index past the end of seen and throw, which checks the open upper
        // end. About 1000 hits per value are expected, and the fixed seed keeps the counts the
        // same from run to run.
        for (int i = 0; i < 4000; i++) seen[r.Range(0, 4)]++;
        foreach (var n in seen) Assert.InRange(n, 850, 1150);
        // An empty range gives back its start.
        Assert.Equal(3, r.Range(3, 3));
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        for (int i = 0; i < 10; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        // Measures the distance, so eps bounds the error of the whole vector and not of each part.
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
