/*
 * Exercises CarController, the AI car's driving component, inside a headless host. Rig builds a
 * car whose body and wheels are switched off, so the velocity and rpm a test writes stay put and
 * the controller's answers can be read back from steer angles, torques and engine figures. The
 * usual path is to set up motion, call Drive (SetInput, then one 0.02 s frame, repeated) and
 * compare with a figure worked out by hand. Rig's constructor already runs one frame, so changes
 * made by a test come after the car's first-frame work.
 */
using Ravavad.Platform.Audio;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

public class AiCarTests
{
    /// <summary>An AI car body whose physics body and wheels are switched off, like the player rig.</summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public CarController Car = null!;
        public RigidBody Body = null!;
        public WheelCollider FR = null!, FL = null!, RR = null!, RL = null!;
        public Material BrakeLight = null!;
        public AudioSource Starter = null!;
        public Entity Marker = null!;

        /// <summary>
        /// With withSound false the car gets no EngineAudio and Starter stays null; the rest of the
        /// car is built the same way.
        /// </summary>
        public Rig(bool withSound = true)
        {
            Host.Load(scene =>
            {
                var root = scene.CreateEntity("AI car");
                Body = root.Add(new RigidBody { Mass = 1200f, Enabled = false });
                // The radius of 0.3 enters the expected speed in the reversing test, so changing
                // it here changes that result too.
                WheelCollider Wheel(string name) => root.CreateChild(name).Add(new WheelCollider { radius = 0.3f, Enabled = false });
                FR = Wheel("FR"); FL = Wheel("FL"); RR = Wheel("RR"); RL = Wheel("RL");
                FR.Entity.LocalPosition = new Vector3(0.8f, 0f, 1.3f);
                FL.Entity.LocalPosition = new Vector3(-0.8f, 0f, 1.3f);
                RR.Entity.LocalPosition = new Vector3(0.8f, 0f, -1.3f);
                RL.Entity.LocalPosition = new Vector3(-0.8f, 0f, -1.3f);
                // The marker's z of 0.1 puts the centre of mass 1.4 m ahead of the rear axle at z
                // = -1.3, a lever arm the counter-steer test depends on.
                Marker = root.CreateChild("COM");
                Marker.LocalPosition = new Vector3(0f, 0.3f, 0.1f);
                BrakeLight = new Material("brake", Color.Red);
                // Round figures keep results easy to work out: both gear ratios and the final
                // drive are 1, so a gear change cannot alter wheelRPM, and a brakePower of 1000
                // turns brake shares directly into torques.
                Car = root.Add(new CarController
                {
                    motorPower = 100f, brakePower = 1000f, redLine = 7000f, idleRPM = 800f,
                    gearRatios = [1f, 1f], differentialRatio = 1f, hpToRPMCurve = Curve.Constant(1f),
                    increaseGearRPM = 6000f, decreaseGearRPM = 2500f,
                    brakeMaterial = BrakeLight, brakingColor = Color.Red, COM = Marker,
                });
                Car.colliders.FRWheel = FR; Car.colliders.FLWheel = FL; Car.colliders.RRWheel = RR; Car.colliders.RLWheel = RL;
                Car.wheelMeshes.FRWheel = root.CreateChild("FR mesh");
                Car.wheelMeshes.FLWheel = root.CreateChild("FL mesh");
                Car.wheelMeshes.RRWheel = root.CreateChild("RR mesh");
                Car.wheelMeshes.RLWheel = root.CreateChild("RL mesh");
                var p = Car.wheelParticles;
                ParticleSystem Smoke(string n) => root.CreateChild(n).Add(new ParticleSystem());
                TrailRenderer Trail(string n) => root.CreateChild(n).Add(new TrailRenderer());
                p.FRWheel = Smoke("s1"); p.FLWheel = Smoke("s2"); p.RRWheel = Smoke("s3"); p.RLWheel = Smoke("s4");
                p.FRWheelTrail = Trail("t1"); p.FLWheelTrail = Trail("t2"); p.RRWheelTrail = Trail("t3"); p.RLWheelTrail = Trail("t4");
                if (!withSound) return;
                var sounds = root.CreateChild("Engine sound");
                AudioSource Source(string n) => sounds.CreateChild(n).Add(new AudioSource());
                Starter = Source("Starter");
                root.Add(new EngineAudio { idleSound = Source("Idle"), runningSound = Source("Running"), reverseSound = Source("Reverse"), startingSound = Starter });
            });
            // Runs the components' first frame, after which the centre of mass already sits at the
            // marker; tests read it right after construction.
            Host.Step(1, 0.02f);
        }

        /// <summary>What a driver does: one call a frame, then the frame.</summary>
        public void Drive(float throttle, float steering, float clutch, float handbrake, int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // Input is given again before each frame, as a driver would, so a test never
                // relies on the controller remembering it.
                Car.SetInput(throttle, steering, clutch, handbrake);
                Host.Step(1, 0.02f);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0f, 10f, 10f)]      // at rest no counter-steer: the driver's angle
    [InlineData(1f, 90f, 70f)]      // limited to maxSteering
    [InlineData(1f, -90f, -70f)]
    public void AtRestTheFrontWheelsTakeTheDriversAngleWithinTheLimit(float throttle, float steering, float expected)
    {
        using var rig = new Rig();
        // The engine needs throttle to start: after three frames isEngineRunning is 1 for a
        // throttle of 1 and still 0 for a throttle of 0, where the gearbox also stays in neutral.
        rig.Drive(throttle, steering, 0f, 0f, frames: 3);
        Assert.Equal(expected, rig.FR.steerAngle);
        Assert.Equal(expected, rig.FL.steerAngle);
        // At rest the slip angle reads 180, and nothing is added to the steering: 10 stays 10.
        Assert.Equal(180f, rig.Car.slipAngle, 0.01f);
        Assert.Equal(throttle != 0f ? 1 : 0, rig.Car.isEngineRunning);
        if (throttle == 0f)
        {
            Assert.Equal(GearState.Neutral, rig.Car.gearState);
            Assert.Equal(0f, rig.RR.motorTorque);
        }
    }

    [Fact]
    public void RollingForwardAddsTheAngleToVelocityPlusHeadingAndBackingUpDoesNot()
    {
        using var rig = new Rig();
        // Turns the forward axis 30° towards +X, so the velocity becomes (5, 0, 8.66). The body
        // itself keeps facing +Z.
        var travel = Vector3.Transform(Vector3.UnitZ, Euler.AboutY(30f));
        rig.Body.Velocity = travel * 10f;
        rig.Drive(0f, 0f, 0f, 0f, frames: 2);
        // The angle from the heading to (10 m/s at 30°) + heading.
        float expected = MathF.Atan2(5f, 10f * MathF.Cos(MathF.PI / 6f) + 1f) * 57.29578f;
        // The expected angle is atan2(5, 8.66 + 1), about 27.4° rather than 30°, because the unit
        // heading is added to the velocity before the angle is taken. The driver gives 0, so all
        // of it is counter-steer.
        Assert.Equal(expected, rig.FR.steerAngle, 0.01f);

        rig.Body.Velocity = new Vector3(0f, 0f, -5f);
        // The wheel turns backwards to match the body; speed comes from this rpm and not from the
        // body's 5 m/s, giving -100 × 0.3 × 2π / 10, about -18.85.
        rig.RR.rpm = -100f;
        rig.Drive(0f, 5f, 0f, 0f, frames: 2);
        Assert.Equal(180f, rig.Car.slipAngle, 0.01f);
        Assert.Equal(5f, rig.FR.steerAngle, 1e-4f);
        Assert.Equal(-100f * 0.3f * 2f * MathF.PI / 10f, rig.Car.speed, 1e-3f);   // signed, from the wheel
    }

    /// <summary>
    /// The counter-steer follows the rear axle's travel, not the centre's. Turning at 10 m/s
    /// without a slide, the centre (1.4 m ahead of the rear axle) travels several degrees to the
    /// inside; counted as a slide it would add those degrees to the driver's angle in every bend.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f, 12f)]     // a right-hand bend, no slide: the driver's angle alone
    [InlineData(-0.8f, 0f, -12f)]   // a left-hand bend
    [InlineData(0.8f, -10f, 12f)]   // the rear axle sliding out: counter-steer against it
    [InlineData(0f, 10f, 0f)]       // sliding straight on
    public void RollingForwardTheCounterSteerFollowsTheRearAxlesTravel(float yawRate, float rearSlide, float steering)
    {
        using var rig = new Rig();
        var rearAxle = new Vector3(0f, 0f, -1.3f);
        var rearTravel = Vector3.Transform(Vector3.UnitZ, Euler.AboutY(rearSlide)) * 10f;
        var spin = new Vector3(0f, yawRate, 0f);
        rig.Body.AngularVelocity = spin;
        // A point at offset r from the centre of mass moves at v + ω × r, so subtracting that term
        // gives the centre velocity that makes the rear axle travel exactly as asked. For a yaw
        // rate of 0.8 and no slide the centre moves at (1.12, 0, 10), about 6.4° to the inside,
        // while the axle goes straight ahead.
        rig.Body.Velocity = rearTravel - Vector3.Cross(spin, rearAxle - rig.Body.WorldCenterOfMass);
        rig.Drive(0f, steering, 0f, 0f, frames: 2);
        float s = rearSlide * MathF.PI / 180f;
        // As above, the unit heading is added before the angle is taken. A slide of -10° gives
        // atan2(-1.74, 10.85), about -9.1°, so a driver's 12° becomes about 2.9°.
        float expected = steering + MathF.Atan2(10f * MathF.Sin(s), 10f * MathF.Cos(s) + 1f) * 57.29578f;
        Assert.Equal(expected, rig.FR.steerAngle, 0.01f);
        Assert.Equal(expected, rig.FL.steerAngle, 0.01f);
    }

    [Fact]
    public void TheEngineFollowsTheAverageOfTheRearWheels()
    {
        using var rig = new Rig();
        rig.Drive(1f, 0f, 0f, 0f, frames: 2);                // started, the clutch pedal up
        rig.RR.rpm = 1200f;
        rig.RL.rpm = 800f;
        rig.FR.rpm = rig.FL.rpm = 5000f;                     // the front wheels do not drive
        rig.Drive(1f, 0f, 0f, 0f);
        // The mean of 1200 and 800 is 1000; the front wheels' 5000 would shift the result visibly
        // if they were counted.
        Assert.Equal(1000f * rig.Car.gearRatios[rig.Car.currentGear] * rig.Car.differentialRatio, rig.Car.wheelRPM, 0.01f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.3f, 0.7f)]
    [InlineData(0f, 1f)]
    public void TheClutchFollowsThePedalAtOnce(float pedal, float expected)
    {
        using var rig = new Rig();
        rig.Drive(1f, 0f, 0f, 0f, frames: 2);                // started and in gear
        // No frame runs between this call and the check, so SetInput itself must set the clutch.
        // The result is one minus the pedal: 0.7 down leaves 0.3 closed.
        rig.Car.SetInput(1f, 0f, pedal, 0f);
        Assert.Equal(expected, rig.Car.clutch, 1e-6f);
        if (pedal == 1f)
        {
            // With the pedal held down for 20 frames the engine must rise above its idle of 800
            // while the rear wheels receive no torque.
            rig.Drive(1f, 0f, 1f, 0f, frames: 20);
            Assert.Equal(0f, rig.RR.motorTorque);            // declutched: free-revving
            Assert.True(rig.Car.RPM > 800f);
        }
    }

    [Fact]
    public void TheHandbrakeLocksTheRearWheelsAndOpensTheClutchWithoutLightingTheBrakes()
    {
        using var rig = new Rig();
        // Travel along +Z makes a positive throttle agree with the motion, so the first half of
        // the test contains no brake demand.
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        rig.Drive(0.5f, 0f, 0f, 0.6f, frames: 3);
        // A handbrake of 0.6 already gives the full brakePower × 1000 on the rear wheels, not 0.6
        // of it. It also holds the clutch at 0 although the clutch pedal is up.
        Assert.Equal(1000f * 1000f, rig.RR.brakeTorque);
        Assert.Equal(1000f * 1000f, rig.RL.brakeTorque);
        Assert.Equal(0f, rig.FR.brakeTorque);                 // no brake demand: throttle forward, rolling forward
        Assert.Equal(0f, rig.Car.clutch);
        Assert.False(rig.BrakeLight.IsKeywordEnabled(Material.EmissionKeyword));

        rig.Drive(-0.5f, 0f, 0f, 0.6f);                      // throttle against the travel: brakes and lights
        // Throttle against the travel acts as a brake pedal: 1000 × 0.5 × 0.7 = 350 on the front
        // wheel. The rear wheels keep the handbrake's torque instead of taking a share of this
        // braking.
        Assert.Equal(1000f * 0.5f * 0.7f, rig.FR.brakeTorque, 1e-3f);
        Assert.Equal(1000f * 1000f, rig.RR.brakeTorque);
        Assert.True(rig.BrakeLight.IsKeywordEnabled(Material.EmissionKeyword));
    }

    [Fact]
    public void TheBodyMovesItsCentreOfMassToTheMarkerAndItsWorkRunsInTheFrame()
    {
        using var rig = new Rig();
        Assert.Equal(new Vector3(0f, 0.3f, 0.1f), rig.Body.CenterOfMass);
        rig.Drive(1f, 0f, 0f, 0f, frames: 10);
        float rpm = rig.Car.RPM;
        // The next ten frames last only 0.2 s in all, far short of one fixed step, so any change
        // in RPM must come from per-frame work.
        rig.Host.Time.FixedDeltaTime = 1e6f;                 // no physics steps at all
        rig.Drive(1f, 0f, 0f, 0f, frames: 10);
        Assert.NotEqual(rpm, rig.Car.RPM);                   // the engine still runs, frame by frame
    }

    [Fact]
    public void WithoutAnEngineSoundTheCallStopsAtTheStartAndIsLogged()
    {
        using var rig = new Rig(withSound: false);
        // The throttle matters here: it asks for an engine start, which is where the missing
        // EngineAudio is reported. The steering of 20 only serves to show that the rest of the
        // call is not reached.
        rig.Drive(1f, 20f, 0f, 0f, frames: 3);
        Assert.True(rig.Host.Log.Contains("has no EngineAudio", LogLevel.Error));
        Assert.Equal(0f, rig.FR.steerAngle);                 // steering never reached
        Assert.Equal(0, rig.Car.isEngineRunning);
    }
}
