/*
 * Checks the car controller from pedal and steering input through to brake torque, steer angles,
 * wheel meshes and brake lights, along with the faults it logs when a part is missing. Each test
 * builds a PlayerCarRig, whose disabled body and colliders keep the velocity they are given, sets
 * the input and steps frames of 0.02 s. Steering is smoothed, so tests of its final value run 100
 * frames, while tests of the smoothing itself run only a few. Tests that need drive torque call
 * StartAndEngage first.
 */
using Ravavad.Platform.Input;
using Ravavad.Platform.Render;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

public class PlayerCarTests
{
    /// <summary>
    /// The brake power of 1000 is scaled by the throttle and split 0.7 to each front wheel and 0.3
    /// to each rear one: at -0.5 that gives 350 and 150. Braking needs a throttle against the
    /// travel and more than 0.5 m/s, so 0.6 brakes and 0.4 does not. The torque follows the
    /// throttle's sign in every row.
    /// </summary>
    [Theory]
    [InlineData(10f, -1f, 700f, 300f, -1)]    // rolling forward, throttle back: brakes 70 : 30 and back torque
    [InlineData(0.6f, -0.5f, 350f, 150f, -1)]
    [InlineData(-10f, 1f, 700f, 300f, 1)]     // rolling backward, throttle forward
    [InlineData(0.4f, -1f, 0f, 0f, -1)]       // within 0.5 m/s of a standstill: drives backwards
    [InlineData(-0.4f, 1f, 0f, 0f, 1)]
    [InlineData(-3f, -1f, 0f, 0f, -1)]        // backing up keeps accelerating backwards
    [InlineData(10f, 1f, 0f, 0f, 1)]
    public void ThrottleAgainstTheTravelBrakesSeventyThirtyOutsideTheDeadBand(float forwardSpeed, float throttle, float front, float rear, int torqueSign)
    {
        using var rig = new PlayerCarRig();
        rig.StartAndEngage();
        // StartAndEngage leaves the gas held at 1, which would offset the brake pedal in the rows
        // with negative throttle.
        rig.Gas.isPressed = false;
        PlayerCarRig.Hold(throttle > 0f ? rig.Gas : rig.Brake, MathF.Abs(throttle));
        rig.Body.Velocity = new Vector3(0f, 0f, forwardSpeed);
        rig.Frames(2);
        Assert.Equal(front, rig.FR.brakeTorque, 0.01f);
        Assert.Equal(front, rig.FL.brakeTorque, 0.01f);
        Assert.Equal(rear, rig.RR.brakeTorque, 0.01f);
        Assert.Equal(rear, rig.RL.brakeTorque, 0.01f);
        Assert.Equal(torqueSign, MathF.Sign(rig.RR.motorTorque));
        Assert.Equal(rig.RR.motorTorque, rig.RL.motorTorque);
    }

    [Theory]
    [InlineData(KeyCode.D, true, false, 1f)]      // keyboard right + right button: clamped to 1
    [InlineData(KeyCode.A, true, false, 0f)]      // keyboard left + right button: cancel
    [InlineData(KeyCode.None, false, true, -1f)]
    [InlineData(KeyCode.A, false, true, -1f)]
    public void KeyboardAndButtonsAddUpToASteeringDemandWithinOne(KeyCode key, bool right, bool left, float expected)
    {
        using var rig = new PlayerCarRig();
        rig.Input.KeyPressed(key);
        if (right) PlayerCarRig.Hold(rig.Right, 1f);
        if (left) PlayerCarRig.Hold(rig.Left, 1f);
        // Each step covers 0.16 of the remaining way, so after 100 frames the smoothing no longer
        // shows within the tolerance.
        rig.Frames(100);
        Assert.Equal(expected, rig.Car.steeringInput, 0.001f);
        Assert.Equal(expected * 30f, rig.FR.steerAngle, 0.05f);   // the curve at 0 km/h
    }

    /// <summary>
    /// The rig's curve falls from 30° at 0 km/h to 10° at 100, so at 10 km/h full steering gives 30
    /// - 0.2 × 10 = 28. With no steering the curve adds nothing, and the 30° of the first row is
    /// the slide angle alone.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f, 0f, 30f)]      // sliding 30° right of the heading: the wheels follow the travel
    [InlineData(-30f, 10f, 0f, -30f)]
    [InlineData(90f, 10f, 0f, 0f)]       // moving sideways: no forward speed, no slide term
    [InlineData(180f, 10f / 3.6f, 1f, 28f)] // reversing at 10 km/h: the curve at 10, no slide term
    [InlineData(0f, 0f, 1f, 30f)]
    public void TheFrontWheelsSteerByTheCurvePlusTheSlideAngleWhileRollingForward(float travelDegrees, float metresPerSecond, float steering, float expected)
    {
        using var rig = new PlayerCarRig();
        if (steering > 0f) PlayerCarRig.Hold(rig.Right, steering);
        var travel = Vector3.Transform(Vector3.UnitZ, Euler.AboutY(travelDegrees));
        rig.Body.Velocity = travel * metresPerSecond;
        rig.Frames(100);
        Assert.Equal(expected, rig.FR.steerAngle, 0.05f);
        Assert.Equal(expected, rig.FL.steerAngle, 0.05f);
        // The speed is the length of the velocity in km/h, so it reads positive when sliding
        // sideways or reversing too.
        Assert.Equal(metresPerSecond * 3.6f, rig.Car.speed, 0.001f);
    }

    [Theory]
    //          heading yaw  pitch  travel yaw  slide
    [InlineData(90f, 0f, 120f, 30f)]      // a car pointing along +x, travelling 30° to its right
    [InlineData(200f, 0f, 170f, -30f)]    // to its left
    [InlineData(45f, 0f, 145f, 100f)]
    [InlineData(300f, -8f, 300f, 0f)]     // the nose lifted at a launch: no slide
    [InlineData(0f, 0f, 180f, 180f)]      // backing straight up
    public void TheSlideAngleIsMeasuredInTheLevelPlaneFromHeadingToTravel(float headingYaw, float pitch, float travelYaw, float slide)
    {
        var heading = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(pitch, headingYaw, 0f));
        var travel = Vector3.Transform(Vector3.UnitZ, Euler.AboutY(travelYaw)) * 7f;
        // Straight back is both +180° and -180°, and rounding may pick either, so that row
        // compares sizes only.
        Assert.Equal(slide, MathF.Abs(slide) == 180f ? MathF.Abs(SlideAngle.Degrees(heading, travel)) : SlideAngle.Degrees(heading, travel), 0.01f);
    }

    [Fact]
    public void TheSteeringWheelMeshTurnsAboutItsOwnAxisAndReturnsToRest()
    {
        using var rig = new PlayerCarRig();
        var rest = rig.SteeringWheel.LocalRotation;
        rig.Car.steeringAxis = PlayerCarController.SteeringAxis.Y;
        rig.Car.steeringWheelRotation = -60f;
        PlayerCarRig.Hold(rig.Right, 1f);
        rig.Frames(1);
        // The steering has moved 8 × 0.02 of the way, and the mesh 10 × 0.02 of the way to that.
        Assert.Equal(0.16f, rig.Car.steeringInput, 1e-4f);
        // -60 × 0.16 × 0.2 = -1.92°: the mesh chases the already smoothed steering, so it lags
        // behind it.
        Assert.Equal(-60f * 0.16f * 0.2f, rig.Car.currentWheelRotation, 1e-3f);
        rig.Frames(99);
        Assert.Equal(-60f, rig.Car.currentWheelRotation, 0.01f);
        // About its own y axis as it stands at rest (pitched 20°): that axis stays put, and its
        // forward axis has swung 60° about it, the way a turn to the left goes (+90° takes z to x).
        var now = rig.SteeringWheel.LocalRotation;
        var ownAxis = Vector3.Transform(Vector3.UnitY, rest);
        Assert.True(Vector3.Distance(ownAxis, Vector3.Transform(Vector3.UnitY, now)) < 1e-3f);
        var forwardAtRest = Vector3.Transform(Vector3.UnitZ, rest);
        var forward = Vector3.Transform(Vector3.UnitZ, now);
        Assert.Equal(0.5f, Vector3.Dot(forwardAtRest, forward), 1e-3f);   // cos 60°
        // The cosine above is the same for either direction. The cross product along the axis
        // gives sin(-60°), about -0.87, and so proves the turn goes left.
        Assert.True(Vector3.Dot(Vector3.Cross(forwardAtRest, forward), ownAxis) < -0.8f);

        rig.Right.isPressed = false;
        rig.Frames(1);
        float steeringAfterOne = rig.Car.steeringInput;
        rig.Frames(6);                                       // an eighth of a second
        // Seven frames after the release about 0.84 to the 7th power, or 0.30, of the full
        // steering is left.
        Assert.InRange(rig.Car.steeringInput, 0.2f, 0.45f);
        Assert.True(rig.Car.steeringInput < steeringAfterOne);
        rig.Frames(100);
        Assert.True(Rotations.AngleBetween(rest, rig.SteeringWheel.LocalRotation) < 0.05f);
    }

    [Fact]
    public void TheWheelMeshesTakeTheirCollidersPosesAfterTheFrame()
    {
        using var rig = new PlayerCarRig();
        rig.FR.Entity.LocalPosition = new Vector3(0.8f, 0.3f, 1.3f);
        rig.RL.Entity.Rotation = Euler.AboutY(15f);
        rig.Frames(1);
        rig.FR.GetWorldPose(out var position, out _);
        Assert.Equal(position, rig.Car.playerWheelMeshes.PlayerFRWheel!.Entity.Position);
        rig.RL.GetWorldPose(out _, out var rotation);
        Assert.True(Rotations.AngleBetween(rotation, rig.Car.playerWheelMeshes.PlayerRLWheel!.Entity.Rotation) < 0.01f);
    }

    /// <summary>
    /// Each action runs as the rig's adjust step, after all parts are wired and before the first
    /// frame, so the controller never sees the part it lacks.
    /// </summary>
    public static TheoryData<string, Action<PlayerCarRig>, string> MissingParts => new()
    {
        { "the needle", r => r.Car.rpmNeedle = null, "rpmNeedle is not set" },
        { "the gear label", r => r.Car.gearText = null, "gearText is not set" },
        { "the gas pedal", r => r.Car.gasPedal = null, "gasPedal is not set" },
        { "the engine sound", r => r.Sound.Destroy(), "PlayerEngineAudio on the car is not set" },
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void AMissingPartStopsTheFrameWhereItIsNeededAndIsLoggedAsAFault(string part, Action<PlayerCarRig> remove, string fault)
    {
        using var rig = new PlayerCarRig(remove);
        PlayerCarRig.Hold(rig.Gas, 1f);
        PlayerCarRig.Hold(rig.Right, 1f);
        rig.Frames(5);
        Assert.True(rig.Logged(fault), part + ": " + string.Join(" | ", rig.Host.Log.Recent));
        // Gas and right button are both held, so a frame that got past the fault would have moved
        // the steering and started the engine.
        Assert.Equal(0f, rig.Car.steeringInput);             // the steering step never ran
        Assert.Equal(0, rig.Car.isEngineRunning);
    }

    public static TheoryData<Action<PlayerCarRig>, string> MissingWheelParts => new()
    {
        { r => r.Car.playerColliders.PlayerRLWheel = null, "playerColliders.PlayerRLWheel is not set" },
        { r => r.Car.playerWheelMeshes.PlayerFLWheel = null, "playerWheelMeshes.PlayerFLWheel is not set" },
        { r => r.Car.playerWheelParticles.PlayerRRWheel = null, "playerWheelParticles.PlayerRRWheel is not set" },
        { r => r.Car.playerWheelParticles.PlayerFRWheelTrail = null, "playerWheelParticles.PlayerFRWheelTrail is not set" },
    };

    [Theory]
    [MemberData(nameof(MissingWheelParts))]
    public void AMissingPartOfOneWheelIsNamedByItsCorner(Action<PlayerCarRig> remove, string fault)
    {
        using var rig = new PlayerCarRig(remove);
        rig.Frames(3);
        Assert.True(rig.Logged(fault), string.Join(" | ", rig.Host.Log.Recent));
    }

    /// <summary>
    /// The glow does not depend on how hard the pedal is pressed: the braking colour is multiplied
    /// by 2 to the power of the intensity, so by 2, 0.5 and 1 in the first three rows. Without
    /// braking the emission keyword is off and the colour is opaque black.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1f)]     // the faintest braking lights them fully
    [InlineData(1f, -1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 1f)]
    public void TheBrakeLightsGlowWhileBraking(float demand, float intensity)
    {
        using var rig = new PlayerCarRig();
        rig.Car.brakeColorIntensity = intensity;
        // Rolling forward outside the dead band makes the brake pedal brake; near standstill it
        // would only drive the car backwards.
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        if (demand > 0f) PlayerCarRig.Hold(rig.Brake, demand);
        rig.Frames(2);
        var expected = demand > 0f ? new Color(1f, 0.2f, 0.1f, 0.8f) * MathF.Pow(2f, intensity) : new Color(0f, 0f, 0f, 1f);
        foreach (var material in new[] { rig.BrakeLight, rig.HighBrakeLight })
        {
            Assert.Equal(demand > 0f, material.IsKeywordEnabled(Material.EmissionKeyword));
            Assert.Equal(expected, material.GetColor(Material.EmissionColorProperty));
        }
    }
}
