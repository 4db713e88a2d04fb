/*
 * Drives a reference car and a motorcycle through a headless host and checks how they move and
 * what they report. Each test loads a scene, steps time forward and reads the controllers in
 * between, so the order of steps and assertions is the scenario itself. The car gets its controls
 * from a small behaviour that sends them every frame, while the motorcycle is worked by holding
 * its pedal and button. The last test builds its motorcycle directly, so that a part can be taken
 * away before it enters the scene.
 */
using Ravavad.Content;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

/// <summary>The reference AI car body and motorcycle on the test ground.</summary>
public class ReferenceBodiesTests
{
    /// <summary>A driver in its simplest form: fixed controls, handed over every frame.</summary>
    sealed class FixedDriver : Behaviour
    {
        public CarController? Car;
        public float Throttle;
        /// <summary>
        /// Reads Throttle afresh each frame, so a test drives the car by changing the field between
        /// steps; Car must be set before the first frame.
        /// </summary>
        protected override void OnFrame() => Car!.SetInput(Throttle, 0f, 0f, 0f);
    }

    [Fact]
    public void TheAiCarDrivesOffAndBrakesByItsDriversThrottle()
    {
        using var host = new HeadlessHost();
        Entity root = null!;
        FixedDriver driver = null!;
        host.Load(scene =>
        {
            FlatGround.Create(scene);
            root = scene.Instantiate(ReferenceVehicles.AiCar(), new Vector3(3f, 0.05f, 3f), Quaternion.Identity);
            driver = scene.CreateEntity("Driver").Add(new FixedDriver { Car = root.GetComponent<CarController>() });
        });
        var car = root.GetComponent<CarController>()!;
        host.Step(60);
        Assert.Equal(0, car.isEngineRunning);

        driver.Throttle = 1f;
        host.StepSeconds(8f);
        // The start is at Z = 3, so this asks for more than 40 units covered in 8 seconds.
        Assert.True(root.Position.Z > 43f, $"moved to {root.Position}");
        Assert.True(car.currentGear >= 1 && car.isEngineRunning == 2, $"gear {car.currentGear}, engine {car.isEngineRunning}");
        Assert.False(car.brakeMaterial!.IsKeywordEnabled(Material.EmissionKeyword));

        // Speed along the car's own heading; the same projection after a second of negative
        // throttle must be more than 3 lower.
        float before = Vector3.Dot(car.playerRB!.Velocity, root.Forward);
        driver.Throttle = -1f;
        host.StepSeconds(1f);
        Assert.Equal(1f, car.brakeInput);
        Assert.True(car.brakeMaterial.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.True(Vector3.Dot(car.playerRB.Velocity, root.Forward) < before - 3f);
        Assert.DoesNotContain(host.Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheMotorcycleRunsUprightAndLeansIntoATurn()
    {
        using var host = new HeadlessHost();
        Entity root = null!;
        host.Load(scene =>
        {
            FlatGround.Create(scene);
            root = scene.Instantiate(ReferenceVehicles.Motorcycle(), new Vector3(3f, 0.8f, 3f), Quaternion.Identity);
        });
        var bike = root.GetComponent<PlayerMotorcycleController>()!;
        host.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), bike.playerRB!.CenterOfMass);
        Assert.True(bike.playerColliders.RearWheel!.isGrounded);

        PlayerCarRig.Hold(bike.gasPedal!, 1f);
        host.StepSeconds(5f);
        Assert.True(root.Position.Z > 30f, $"moved to {root.Position}");
        Assert.True(root.Up.Y > 0.99f, $"upright: {root.Up}");
        Assert.True(bike.currentGear >= 1);

        PlayerCarRig.Hold(bike.rightButton!, 1f);
        // The gas pedal is still held from above, so the bike leans while under way.
        host.StepSeconds(1.5f);
        // Leaning right tips the up axis toward the level direction to the right of the heading.
        var level = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, root.Forward with { Y = 0f }));
        // Both vectors have length 1, so this is the sine of the sideways tilt: 0.1 is about 6
        // degrees, while Up.Y above 0.5 keeps the whole tilt under 60, so a fallen bike fails.
        float lean = Vector3.Dot(root.Up, level);
        Assert.True(lean > 0.1f && root.Up.Y > 0.5f, $"up {root.Up}, level right {level}");
        Assert.True(bike.playerColliders.FrontWheel!.steerAngle < 0f, "counter-steering at speed");
        Assert.DoesNotContain(host.Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AMotorcycleWithAMarkButNoSmokeTemplateGetsNeitherAndItsSwitchingFaults()
    {
        using var host = new HeadlessHost();
        PlayerMotorcycleController bike = null!;
        host.Load(scene =>
        {
            var e = ReferenceVehicles.BuildMotorcycle(ReferenceVehicles.ReferenceMotorcycle);
            bike = e.GetComponent<PlayerMotorcycleController>()!;
            // Cleared before scene.Add, so the controller never runs with the template in place.
            bike.smokePrefab = null;
            e.LocalPosition = new Vector3(3f, 0.8f, 3f);
            scene.Add(e);
        });
        host.Step(10, 0.02f);
        Assert.NotNull(bike.tireTrail);
        Assert.Null(bike.playerWheelParticles.RearWheelSmoke);
        Assert.Null(bike.playerWheelParticles.RearWheelTrail);
        // One fault for each of the 10 steps of 0.02 s: the controller goes on being called after
        // it has faulted.
        Assert.Equal(10, host.Log.FaultCount("Content fault in PlayerMotorcycleController on 'Reference motorcycle' during OnPhysicsStep: InvalidOperationException: playerWheelParticles.RearWheelSmoke is not set"));
    }
}
