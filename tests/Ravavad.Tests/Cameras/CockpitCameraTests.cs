using Ravavad.Cameras;
using Ravavad.Platform.Physics;

namespace Ravavad.Tests.Cameras;

public class CockpitCameraTests
{
    /// <summary>
    /// A car at the origin facing +z with a cockpit camera 1 m above it. The lags are made
    /// rigid and the focus turn is switched off, so one frame shows the effect stack's target.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public RigidBody Body = null!;
        public Entity Camera = null!;
        public CockpitCamera Cockpit = null!;

        public Rig()
        {
            Host.Load(s =>
            {
                var car = s.CreateEntity("Car");
                Body = car.Add(new RigidBody { UseGravity = false }); // the velocity a test sets stays
                Camera = car.CreateChild("CockpitCamera");
                Camera.LocalPosition = new Vector3(0f, 1f, 0f);
                Cockpit = Camera.Add(new CockpitCamera
                {
                    carRigidbody = Body,
                    positionLag = 1e6f,
                    rotationLag = 1e6f,
                    stabilizationAmount = 0f,
                    focusSmooth = 0f,
                });
            });
        }

        public Vector2 PitchAndYaw
        {
            get
            {
                var e = Camera.LocalEulerAngles;
                return new Vector2(Angles.DeltaAngle(0f, e.X), Angles.DeltaAngle(0f, e.Y));
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0f, 30f, -0.6f, 0f)]   // forwards tilts the view up
    [InlineData(0f, -10f, 0.2f, 9f)]   // reversing straight back is a 180-degree slide: 9 degrees of look-ahead
    [InlineData(0.1f, 0f, 0f, 0f)]     // exactly 0.1 m/s: no look-ahead
    [InlineData(0.11f, 0f, 0f, 4.5f)]
    [InlineData(-3f, 0f, 0f, -4.5f)]   // sliding left looks left
    public void SpeedTiltsAndSlidesTurnTheView(float vx, float vz, float pitch, float yaw)
    {
        using var rig = new Rig();
        rig.Body.Velocity = new Vector3(vx, 0f, vz);
        rig.Host.Step();
        Assert.Equal(pitch, rig.PitchAndYaw.X, 0.01f);
        Assert.Equal(yaw, rig.PitchAndYaw.Y, 0.01f);
    }

    [Theory]
    [InlineData(1, 0.1f, -0.2707f)]        // 1 − e^(−6 × 0.1) = 45.1 % of the −0.6° tilt
    [InlineData(6, 1f / 60f, -0.2707f)]    // the same lag at 60 frames a second
    [InlineData(2, 0.1f, -0.4193f)]        // 1 − e^(−1.2) = 69.9 %
    public void TheViewFollowsItsTiltWithTheSameLagAtAnyFrameRate(int frames, float dt, float pitch)
    {
        using var rig = new Rig();
        rig.Cockpit.rotationLag = 6f;
        rig.Body.Velocity = new Vector3(0f, 0f, 30f);
        rig.Host.Step(frames, dt);
        Assert.Equal(pitch, rig.PitchAndYaw.X, 0.002f);
    }

    [Theory]
    //          up    ahead  noise at  speed factor  bump
    [InlineData(0f, 25f, 0.75f, 0.5f, 0f)]        // 0.1 s × 5 × (1 + 25/50)
    [InlineData(0f, 60f, 1f, 1f, 0f)]             // the factor stops at 1
    [InlineData(2f, 0f, 0.52f, 0.04f, -0.08f)]    // rising at 2 m/s: the bump heads for −0.1 m, 80 % of the way
    public void TheHeadBobsWithSpeedAndDipsOverBumps(float up, float ahead, float noiseTime, float factor, float bump)
    {
        using var rig = new Rig();
        rig.Body.Velocity = new Vector3(0f, up, ahead);
        rig.Host.Step(1, 0.1f);
        var bob = new Vector3((Perlin.Noise(noiseTime, 0f) - 0.5f) * 0.04f * factor, (Perlin.Noise(0f, noiseTime) - 0.5f) * 0.04f * factor, 0f);
        var expected = new Vector3(0f, 1f + bump, 0f) + bob;
        Assert.True(Vector3.Distance(expected, rig.Camera.LocalPosition) < 2e-4f, $"at {rig.Camera.LocalPosition}, not {expected}");
    }

    [Fact]
    public void AGearJoltPeaksAtMidJoltAndEnds()
    {
        using var rig = new Rig();
        rig.Cockpit.OnGearShift();
        rig.Host.Step(1, 0.1f); // half of the 0.2 s jolt: its peak
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -0.15f), rig.Camera.LocalPosition) < 1e-3f, $"at {rig.Camera.LocalPosition}");
        Assert.Equal(-2f, rig.PitchAndYaw.X, 0.01f);
        Assert.True(rig.Cockpit.isJolting);
        rig.Host.Step(1, 0.1f);
        Assert.False(rig.Cockpit.isJolting);
        rig.Host.Step(1, 0.1f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), rig.Camera.LocalPosition) < 1e-3f);
        Assert.Equal(0f, rig.PitchAndYaw.X, 0.01f);
    }

    [Fact]
    public void ASecondShiftRestartsTheJolt()
    {
        using var rig = new Rig();
        rig.Cockpit.OnGearShift();
        rig.Host.Step(1, 0.1f);
        rig.Cockpit.OnGearShift();
        rig.Host.Step(1, 0.1f);
        Assert.True(rig.Cockpit.isJolting);
        Assert.Equal(-2f, rig.PitchAndYaw.X, 0.01f); // a new peak, 0.1 s after the second call
        rig.Host.Step(1, 0.1f);
        Assert.False(rig.Cockpit.isJolting);
    }

    [Fact]
    public void LateralSpeedShiftsTheViewSideways()
    {
        using var rig = new Rig();
        rig.Cockpit.baseAmplitude = 0f; // no head bob, to see the shift alone
        rig.Body.Velocity = new Vector3(5f, 0f, 0f);
        rig.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(-0.1f, 1f, 0f), rig.Camera.LocalPosition) < 1e-3f, $"at {rig.Camera.LocalPosition}");
    }

    [Fact]
    public void TheViewLeansTowardsAPointAheadAndStaysUpright()
    {
        using var rig = new Rig();
        rig.Cockpit.focusSmooth = 3f;
        rig.Cockpit.rotationLag = 6f;
        rig.Camera.LocalRotation = Euler.ToQuaternion(0f, 0f, 10f); // authored with a roll
        rig.Host.Step(120, 1f / 60f);
        // The focus point lies 5 m ahead of the car, 1 m below the camera (11.3 degrees down);
        // the pull back towards the authored pose keeps the view between the two.
        float pitch = rig.PitchAndYaw.X;
        Assert.InRange(pitch, 1f, 11.3f);
        Assert.Equal(0f, Vector3.Dot(rig.Camera.Right, Vector3.UnitY), 1e-4f);
    }

    /// <summary>A road along x, far from the car: a rescue turns the car to face east.</summary>
    sealed class FarRoad : Ravavad.Run.IRescueGround
    {
        public float FloorHeight => -50f;

        public bool TryNearestRoadPoint(Vector3 position, out Vector3 point, out Vector3 direction)
        {
            point = new Vector3(400f, 30f, 200f);
            direction = Vector3.UnitX;
            return true;
        }
    }

    [Fact]
    public void AfterARescueTheViewTakesItsRestingPoseAtOnce()
    {
        // The view of a car that has stood still, with the game's own lags.
        static void GameLags(CockpitCamera c) { c.positionLag = 8f; c.rotationLag = 6f; c.stabilizationAmount = 0.5f; c.focusSmooth = 3f; }
        using var resting = new Rig();
        GameLags(resting.Cockpit);
        resting.Host.Step(600, 1f / 60f);

        using var rig = new Rig();
        GameLags(rig.Cockpit);
        var rescue = rig.Body.Entity.Add(new Ravavad.Run.CarRescue { body = rig.Body, ground = new FarRoad() });
        rig.Body.Velocity = new Vector3(10f, 3f, 20f); // sliding and bouncing: the view is shifted and turned
        rig.Host.Step(120, 1f / 60f);
        float before = Vector3.Distance(resting.Camera.LocalPosition, rig.Camera.LocalPosition);
        Assert.True(before > 0.05f, $"the moving car's view is only {before} m from its resting place");

        rescue.RescueNow();
        rig.Host.Step(1, 1f / 60f);
        Assert.True(Vector3.Distance(resting.Camera.LocalPosition, rig.Camera.LocalPosition) < 1e-3f,
            $"the view stands at {rig.Camera.LocalPosition} in the car, not {resting.Camera.LocalPosition}");
        float angle = Quaternion.Dot(resting.Camera.LocalRotation, rig.Camera.LocalRotation);
        Assert.True(MathF.Abs(angle) > MathF.Cos(0.1f * Angles.Deg2Rad / 2f),
            $"the view is turned {2f * MathF.Acos(MathF.Min(1f, MathF.Abs(angle))) * Angles.Rad2Deg:0.00} degrees from its resting pose");
    }
}
