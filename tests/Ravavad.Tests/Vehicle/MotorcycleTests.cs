/*
 * Runs the motorcycle controller in a headless scene and checks its speed reading, steering and
 * lean, throttle, gear changes and braking. Each test builds its own Rig, writes pedal values,
 * wheel rpm or body velocity straight into the parts, then calls Frames so that the controller
 * turns them into torques, angles and states to compare. The body and both wheel colliders are
 * disabled, so the figures a test writes are not simulated away. A value written after a Frames
 * call shows its effect only after the next one, so the order of writes and steps matters.
 */
using Ravavad.Platform.Input;
using Ravavad.Platform.Physics;
using Ravavad.Platform.UI;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

public class MotorcycleTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public PlayerMotorcycleController Bike = null!;
        public RigidBody Body = null!;
        public WheelCollider Front = null!, Rear = null!;
        public Mybutton Gas = null!, Brake = null!, Left = null!, Right = null!;
        public TextLabel GearText = null!;

        /// <summary>
        /// The engine argument goes straight into isEngineRunning: with the default of 2 the
        /// throttle can give torque without a start, while 0 leaves the rear wheel without any. The
        /// fields above are null until the load callback has filled them.
        /// </summary>
        public Rig(int engine = 2)
        {
            Host.Load(scene =>
            {
                var root = scene.CreateEntity("Motorcycle");
                Body = root.Add(new RigidBody { Mass = 220f, Enabled = false });
                Front = root.CreateChild("Front").Add(new WheelCollider { Enabled = false });
                Rear = root.CreateChild("Rear").Add(new WheelCollider { Enabled = false });
                var ui = root.CreateChild("Controls");
                Mybutton Button(string n) => ui.CreateChild(n).Add(new Mybutton());
                Gas = Button("Gas"); Brake = Button("Brake"); Left = Button("Left"); Right = Button("Right");
                GearText = ui.CreateChild("Gear").Add(new TextLabel());
                Bike = root.Add(new PlayerMotorcycleController
                {
                    motorPower = 60f, brakePower = 1000f, isEngineRunning = engine,
                    redLine = 10000f, idleRPM = 1300f, gearRatios = [1f, 1f, 1f],
                    differentialRatio = 1f, hpToRPMCurve = Curve.Constant(1f),
                    increaseGearRPM = 9000f, decreaseGearRPM = 4000f,
                    gasPedal = Gas, brakePedal = Brake, leftButton = Left, rightButton = Right,
                    rpmNeedle = ui.CreateChild("Needle"), rpmText = ui.CreateChild("Rpm").Add(new TextLabel()), gearText = GearText,
                });
                Bike.playerColliders.FrontWheel = Front;
                Bike.playerColliders.RearWheel = Rear;
                Bike.playerWheelMeshes.FrontWheel = root.CreateChild("Front mesh");
                Bike.playerWheelMeshes.RearWheel = root.CreateChild("Rear mesh");
                Bike.playerWheelParticles.RearWheelSmoke = root.CreateChild("Smoke").Add(new Ravavad.Platform.Render.ParticleSystem());
                Bike.playerWheelParticles.RearWheelTrail = root.CreateChild("Mark").Add(new Ravavad.Platform.Render.TrailRenderer());
            });
        }

        public void Frames(int count) => Host.Step(count, 0.02f);
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(100f, 0.3f, 18.8496f)]   // rpm × radius × 2π / 10
    [InlineData(-50f, 0.35f, -10.9956f)] // signed: rolling back reads below 0
    public void TheSpeedIsReadFromTheRearWheel(float rpm, float radius, float speed)
    {
        using var rig = new Rig();
        rig.Rear.radius = radius;
        rig.Rear.rpm = rpm;
        rig.Front.rpm = 3f * rpm;                            // the front wheel does not count
        rig.Frames(1);
        Assert.Equal(speed, rig.Bike.speed, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 1f, 25f, -1.6f)]
    [InlineData(10f, 1f, 16.8286f, -26.5f)]
    [InlineData(20f, 1f, -3.6f, -45f)]
    [InlineData(20f, 2f, -7.2f, -90f)]       // keyboard and button together: doubled, not clamped
    [InlineData(10f, -1f, -16.8286f, 26.5f)]
    public void SteeringBlendsToCounterSteerAndTheLeanGrowsWithSpeed(float speed, float steering, float steerAngle, float targetLean)
    {
        using var rig = new Rig();
        if (steering > 1f) rig.Host.Loop.Input.KeyPressed(KeyCode.D);
        PlayerCarRig.Hold(steering > 0f ? rig.Right : rig.Left, 1f);
        rig.Frames(30);                                      // the keyboard axis is up to 1
        Assert.Equal(steering, rig.Bike.steeringInput, 1e-5f);

        rig.Body.Velocity = new Vector3(0f, 0f, speed);
        // The 30 frames at standstill have already begun to lean the bike, so the lean goes back
        // to 0 for the one-step figures below to hold.
        rig.Bike.currentLean = 0f;
        rig.Frames(1);                                       // one physics step
        // At speed 20 the expected angle equals the lean after this one step: 0.08 × -45 = -3.6,
        // and -7.2 with the doubled input.
        Assert.Equal(steerAngle, rig.Front.steerAngle, 1e-3f);
        // From 0 the lean moves 4 × 0.02 of the way to its target in one step.
        Assert.Equal(targetLean, rig.Bike.currentLean / 0.08f, 1e-3f);
    }

    [Fact]
    public void WithoutARunningEngineTheBoxLeavesNeutralButNoTorqueComes()
    {
        using var rig = new Rig(engine: 0);
        PlayerCarRig.Hold(rig.Gas, 1f);
        rig.Frames(100);
        Assert.Equal(GearState.Running, rig.Bike.gearState);
        Assert.Equal("1", rig.GearText.Text);
        Assert.Equal(0f, rig.Rear.motorTorque);
        Assert.Equal(0f, rig.Bike.RPM);
    }

    [Fact]
    public void GearsChangeWithoutConfirmationAndThePastTopRequestEndsAtOnce()
    {
        using var rig = new Rig();
        PlayerCarRig.Hold(rig.Gas, 1f);
        rig.Frames(2);
        // The clutch is closed by hand and both wheel and engine speed are set to 9500, above the
        // up-shift limit of 9000 but below the red line of 10000, so the next step asks for a
        // higher gear.
        rig.Bike.clutch = 1f;
        rig.Rear.rpm = 9500f;
        rig.Bike.RPM = 9500f;
        rig.Frames(1);
        Assert.Equal(GearState.CheckingChange, rig.Bike.gearState);
        Assert.True(rig.Rear.motorTorque > 0f);              // the engine keeps driving during the shift
        rig.Frames(25);                                      // changeGearTime 0.5 s
        Assert.Equal(1, rig.Bike.currentGear);

        // Three ratios make index 2 the last. A request that lingered here would show in the gear
        // state or in the count of running sequences.
        rig.Bike.currentGear = 2;                            // the top gear
        rig.Frames(3);
        Assert.Equal(GearState.Running, rig.Bike.gearState); // each step's request ended at once
        Assert.Equal(0, rig.Host.Loop.Sequences.RunningCount);
    }

    /// <summary>
    /// Both speeds expect the same figures, so the bike, unlike the car, has no dead band at
    /// standstill: 1000 × 0.7 = 700 in front and 1000 × 0.3 = 300 at the rear.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(0f)]
    public void NegativeThrottleBrakesSeventyThirtyAndDrivesBackAtOnce(float speed)
    {
        using var rig = new Rig();
        PlayerCarRig.Hold(rig.Gas, 1f);
        rig.Frames(2);
        rig.Bike.clutch = 1f;
        // Hold has set this pedal's sensitivity to 0, so its value stays at 1 after the release;
        // clearing isPressed is what takes it out of the throttle.
        rig.Gas.isPressed = false;
        PlayerCarRig.Hold(rig.Brake, 1f);
        rig.Body.Velocity = new Vector3(0f, 0f, speed);
        rig.Frames(2);
        Assert.Equal(700f, rig.Front.brakeTorque, 1e-3f);
        Assert.Equal(300f, rig.Rear.brakeTorque, 1e-3f);
        Assert.True(rig.Rear.motorTorque < 0f);
    }
}
