/*
 * Holds the bare car to reference figures and to Newton's second law, then drives it at random for
 * ten minutes in search of blow-ups. The first two tests run trials from BareCarTrials and compare
 * one number per case. The third builds an arena and lets RandomDriver, a behaviour on the car's
 * root, choose the inputs and record extremes on physics steps; the test reads those records after
 * the run.
 */
using Ravavad.Platform.Physics;
using Xunit.Abstractions;
using static Ravavad.Tests.Physics.PhysicsFixture;

namespace Ravavad.Tests.Physics;

public class BareCarTrialTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("rest drift (m) over 10 s parked", 0f, 0.01f)]
    [InlineData("braking distance (m) from 100 km/h", 30f, 60f)]
    [InlineData("lateral acceleration (g) at the limit on a 50 m circle", 0.7f, 1.2f)]
    public void TheReferenceFiguresLieInTheirRanges(string figure, float min, float max)
    {
        // Picks the trial by the first letter of the figure's text, so rewording a row can switch
        // its trial; any letter but r and b means lateral acceleration.
        float value = figure[0] switch
        {
            'r' => BareCarTrials.RestDrift(10f),
            'b' => BareCarTrials.BrakingDistance(),
            _ => BareCarTrials.LateralG(50f),
        };
        output.WriteLine($"{figure}: {value}");
        Assert.InRange(value, min, max);
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(600f)]
    public void TheLaunchTakesTheTimeTheRearTorqueAllows(float torque)
    {
        float seconds = BareCarTrials.ZeroTo100(torque);

        // Newton: both rear torques push through the tyres, less rolling resistance; the
        // wheels' own inertia adds to the mass being sped up.
        float r = BareCar.Figures.RearWheelRadius;
        // A solid disc's inertia, ½·m·r². Divided by r² below it weighs as half a wheel, so the
        // four wheels add two wheel masses to the car.
        float wheelInertia = 0.5f * BareCar.Figures.WheelMass * r * r;
        float force = 2f * torque / r - WheelCollider.RollingResistance * BareCar.Figures.Mass * 9.81f;
        float mass = BareCar.Figures.Mass + 4f * wheelInertia / (r * r);
        float expected = 100f * BareCarTrials.KmhToMs / (force / mass);
        output.WriteLine($"0 to 100 km/h with {torque} N·m: {seconds} s, Newton {expected} s");
        Assert.InRange(seconds, expected * 0.97f, expected * 1.05f);
    }

    sealed class RandomDriver : Behaviour
    {
        public BareCar Car = null!;
        public float MaxSpeed, MaxSpin;
        public bool Broken;
        public float UpsideDown;
        float until, torque, brake, steer;

        protected override void OnPhysicsStep()
        {
            // until starts at 0, so the first step already draws inputs; a draw then holds for 0.3
            // to 2.3 s.
            if (Time.GameTimeSeconds >= until)
            {
                until = Time.GameTimeSeconds + 0.3f + 2f * Random.Value;
                torque = Random.Range(-400f, 700f);
                brake = Random.Value < 0.2f ? Random.Range(0f, 3000f) : 0f;
                steer = Random.Range(-40f, 40f);
                // Now and then a jump back to the middle, standing still or at speed.
                if (Random.Value < 0.05f || Car.Root.Position.Length() > 150f)
                {
                    Car.Root.SetPositionAndRotation(new Vector3(0, 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(0f, 6f)));
                    Car.SetRolling(Random.Range(0f, 40f));
                }
            }
            Car.Drive(torque, brake, steer);
            var v = Car.Body.Velocity;
            MaxSpeed = MathF.Max(MaxSpeed, v.Length());
            MaxSpin = MathF.Max(MaxSpin, Car.Body.AngularVelocity.Length());
            // Up pointing below the horizon means a tilt of more than 90 degrees. The total is
            // reported, not asserted.
            if (Car.Root.Up.Y < 0f) UpsideDown += Time.DeltaTime;
            // Latched: one bad step is enough, even if a later jump to the middle restores the
            // numbers.
            if (!Vectors.IsFinite(v) || !Vectors.IsFinite(Car.Root.Position) || !float.IsFinite(Car.RearLeft.rpm)) Broken = true;
        }
    }

    [Fact]
    public void TenMinutesOfRandomDrivingAmongObstaclesStayFiniteAndBounded()
    {
        using var host = new HeadlessHost(seed: 7);
        RandomDriver driver = null!;
        host.Load(s =>
        {
            FlatGround.Create(s, 400f);
            // An arena with walls, blocks, a ramp and loose crates to crash into.
            foreach (var (x, z, sx, sz) in new[] { (0f, 60f, 120f, 1f), (0f, -60f, 120f, 1f), (60f, 0f, 1f, 120f), (-60f, 0f, 1f, 120f) })
                Box(s, "wall", new Vector3(x, 1f, z), new Vector3(sx, 2f, sz));
            // A block takes five draws from this seeded generator, so adding or dropping a draw
            // shifts the blocks after it.
            var random = new GameRandom(11);
            for (int i = 0; i < 20; i++)
            {
                var block = Box(s, "block" + i, new Vector3(random.Range(-50f, 50f), 0.5f, random.Range(-50f, 50f)), new Vector3(random.Range(1f, 5f), 1f, random.Range(1f, 5f)));
                block.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, 3f));
            }
            var ramp = Box(s, "ramp", new Vector3(0, 0.3f, 40f), new Vector3(6f, 1f, 12f));
            // Tilts the +z end up by about 14 degrees, which sinks the near end into the ground,
            // so a car from the middle can drive onto it.
            ramp.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f);
            for (int i = 0; i < 10; i++) Box(s, "crate" + i, new Vector3(-20f + 4f * i, 0.5f, 20f), Vector3.One, mass: 40f);
            var car = BareCar.Spawn(s, new Vector3(0, 0.1f, 0), Quaternion.Identity);
            driver = car.Root.Add(new RandomDriver { Car = car });
        });

        host.Seconds(600f);

        output.WriteLine($"max speed {driver.MaxSpeed} m/s, max spin {driver.MaxSpin} rad/s, upside down {driver.UpsideDown} s");
        Assert.False(driver.Broken, "a position, velocity or wheel speed stopped being a number");
        // The lower bounds catch a car that hardly moved or turned, which would pass the check
        // above.
        Assert.InRange(driver.MaxSpeed, 5f, 60f);
        Assert.InRange(driver.MaxSpin, 0.1f, 30f);
    }
}
