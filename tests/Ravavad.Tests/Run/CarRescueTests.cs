using Ravavad.Platform.Physics;
using Ravavad.Run;

namespace Ravavad.Tests.Run;

public class CarRescueTests
{
    /// <summary>One straight road along z through the origin, on flat ground.</summary>
    sealed class StraightRoad : IRescueGround
    {
        public float FloorHeight => -50f;

        /// <summary>
        /// Drops x and y, so (20, 30, 0) gives (0, 0, 0). It succeeds for every position, so a
        /// rescue here is never refused for want of a road.
        /// </summary>
        public bool TryNearestRoadPoint(Vector3 position, out Vector3 point, out Vector3 direction)
        {
            point = new Vector3(0f, 0f, position.Z);
            direction = Vector3.UnitZ;
            return true;
        }
    }

    [Fact]
    public void ARescuedCarStaysWhereItIsPutEvenIfItsWheelsWereSpinning()
    {
        using var host = new HeadlessHost();
        BareCar car = null!;
        CarRescue rescue = null!;
        host.Load(scene =>
        {
            FlatGround.Create(scene, 400f);
            car = BareCar.Spawn(scene, new Vector3(20f, 30f, 0f), Quaternion.Identity);
            rescue = car.Root.Add(new CarRescue { body = car.Body, ground = new StraightRoad() });
        });
        // Flung off the road, rear wheels driven flat out in the air.
        car.Drive(400f, 0f, 0f);
        host.StepSeconds(0.5f);
        // The drive is cut before the rescue, so only leftover wheel spin could move the car
        // afterwards.
        car.Drive(0f, 0f, 0f);
        Assert.True(car.RearLeft.rpm > 500f, $"the rear wheels spin at {car.RearLeft.rpm} rpm");

        rescue.RescueNow();
        // Read before the next step, so RescueNow itself must have stopped the wheels.
        foreach (var w in car.Wheels) Assert.Equal(0f, w.rpm);
        host.StepSeconds(2f);

        // It has dropped onto its wheels on the road and stands there.
        Assert.True(car.Root.Position.Y < 0.3f && MathF.Abs(car.Root.Position.X) < 0.05f, $"the car is at {car.Root.Position}");
        Assert.True(car.Body.Velocity.Length() < 0.1f, $"the rescued car moves off at {car.Body.Velocity} m/s");
    }

    /// <summary>Keeps a car moving along z at a set speed, as one creeping along a rail with its wheels spinning.</summary>
    sealed class Creep : Behaviour
    {
        public RigidBody? body;
        public float speed;

        protected override void OnFrame()
        {
            if (speed > 0f) body!.Velocity = new Vector3(0f, body.Velocity.Y, speed);
        }
    }

    // A car standing off the road on its wheels: the player's (no stranded time) stays there;
    // one that must keep going (the AI car's) is put on the road once the time has gone by, and
    // so is one that only creeps along off the road, while one driving slowly is left to drive.
    [Theory]
    [InlineData(0f, 30f, 0f, false)]
    [InlineData(8f, 7.5f, 0f, false)]
    [InlineData(8f, 8.5f, 0f, true)]
    [InlineData(8f, 8.5f, 0.8f, true)]    // creeping along beyond a rail
    [InlineData(8f, 8.5f, 3f, false)]     // driving at walking pace and more
    public void ACarStuckOnItsWheelsIsRescuedOnlyWhenItMustKeepGoing(float strandedSeconds, float seconds, float creep, bool rescued)
    {
        using var host = new HeadlessHost();
        BareCar car = null!;
        CarRescue rescue = null!;
        host.Load(scene =>
        {
            FlatGround.Create(scene, 400f);
            car = BareCar.Spawn(scene, new Vector3(20f, 0.05f, 0f), Quaternion.Identity);
            rescue = car.Root.Add(new CarRescue { body = car.Body, ground = new StraightRoad(), strandedSeconds = strandedSeconds });
            car.Root.Add(new Creep { body = car.Body, speed = creep });
        });
        host.StepSeconds(seconds);
        Assert.Equal(rescued ? 1 : 0, rescue.rescues);
        Assert.Equal(rescued, MathF.Abs(car.Root.Position.X) < 0.5f);
    }

    [Fact]
    public void ATyreMarkBeingLaidIsNotDrawnOnFromTheWreckToTheRoad()
    {
        using var host = new HeadlessHost();
        BareCar car = null!;
        CarRescue rescue = null!;
        Ravavad.Platform.Render.TrailRenderer mark = null!;
        host.Load(scene =>
        {
            FlatGround.Create(scene, 400f);
            car = BareCar.Spawn(scene, new Vector3(60f, 0.05f, 0f), Quaternion.Identity);
            // The mark hangs on a wheel, so the rescue carries it about 60 m sideways in one go.
            mark = car.RearLeft.Entity.CreateChild("Mark").Add(new Ravavad.Platform.Render.TrailRenderer { Emitting = true });
            rescue = car.Root.Add(new CarRescue { body = car.Body, ground = new StraightRoad() });
        });
        car.SetRolling(10f);
        host.StepSeconds(0.5f);
        // Without points the loop below would pass with nothing compared.
        Assert.True(mark.PointCount > 5);

        rescue.RescueNow();
        host.Step();
        for (int i = 1; i < mark.PointCount; i++)
        {
            ref readonly var p = ref mark.Point(i);
            float gap = Vector3.Distance(mark.Point(i - 1).Position, p.Position);
            // The jump to the road may appear only at a point flagged Break; other neighbours must
            // lie within 1 m, a tenth of a second of travel at 10 m/s.
            Assert.True(p.Break || gap < 1f, $"the mark runs {gap:0.0} m from {mark.Point(i - 1).Position} to {p.Position}");
        }
    }

    [Fact]
    public void ARescueWithoutItsMapGroundSaysSoOnceNotEveryFrame()
    {
        using var host = new HeadlessHost();
        BareCar car = null!;
        host.Load(scene =>
        {
            FlatGround.Create(scene, 100f);
            car = BareCar.Spawn(scene, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            car.Root.Add(new CarRescue { body = car.Body });
        });
        host.Step(30);
        Assert.Equal(1, host.Log.FaultCount($"Content fault: CarRescue on '{car.Root.Path}' has no ground; the car cannot be rescued"));
    }
}
