using System.Text;
using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Platform.Input;
using Ravavad.Platform.Maths;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Cars;

public class FleetDriveTests
{
    /// <summary>
    /// Every car of the fleet, placed from its template, first settles on its wheels where its
    /// model stands, then at full throttle (the "Vertical" axis, as W gives it) for 10 s drives
    /// more than 50 m straight ahead, keeps its line, stays upright and shifts up at least once,
    /// and no part of any template is missing. The motorcycle holds itself up with no help.
    /// </summary>
    [Fact]
    public void EveryCarOfTheFleetSettlesOnItsWheelsThenDrivesStraightOffUprightAndShiftsAtFullThrottle()
    {
        using var yard = new FleetYard(FleetYard.WholeFleet());
        var cars = yard.Cars;
        yard.Steps(50);
        var failures = new StringBuilder();
        var start = new Vector3[cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            start[i] = cars[i].Position;
            float expected = FleetData.All[i].Dimensions.OriginHeight;
            // The wheels hang at rest exactly where the model draws them.
            if (MathF.Abs(start[i].Y - expected) > 0.03f)
                failures.AppendLine($"{Name(i)} rests with its origin {start[i].Y:0.000} m up, its model stands at {expected:0.000} m");
        }

        yard.Host.Loop.Input.KeyPressed(KeyCode.W);
        var topGear = new int[cars.Length];
        var lowestUp = new float[cars.Length];
        Array.Fill(lowestUp, 1f);
        for (int frame = 0; frame < 500; frame++)
        {
            yard.Steps(1);
            for (int i = 0; i < cars.Length; i++)
            {
                topGear[i] = Math.Max(topGear[i], FleetYard.Gear(cars[i]));
                lowestUp[i] = MathF.Min(lowestUp[i], cars[i].Up.Y);
            }
        }

        for (int i = 0; i < cars.Length; i++)
        {
            var moved = cars[i].Position - start[i];
            string where = $"{Name(i)}: {moved.Z:0.0} m ahead, {moved.X:0.00} m aside, top gear {topGear[i] + 1}, lowest up {lowestUp[i]:0.000}";
            if (moved.Z <= 50f) failures.AppendLine(where + " — not far enough");
            if (MathF.Abs(moved.X) > 1f) failures.AppendLine(where + " — pulled off its line");
            if (lowestUp[i] < 0.95f) failures.AppendLine(where + " — tipped");
            if (topGear[i] < 1) failures.AppendLine(where + " — never shifted");
        }
        if (yard.FaultLogged(out var faults)) failures.AppendLine("faults logged:\n" + faults);
        Assert.True(failures.Length == 0, failures.ToString());
    }

    /// <summary>
    /// From rest with full throttle and full right lock, every car of the fleet drives round in
    /// a circle: the front wheels stay near the lock its steering curve gives at walking pace,
    /// and once under way it keeps rolling. Were the wheels turned on past the lock, they would
    /// stand across the car, scrub it down to walking pace and hold it there with a rear wheel
    /// spinning.
    /// </summary>
    [Fact]
    public void EveryCarOfTheFleetAtFullLockAndFullThrottleFromRestDrivesRoundInACircle()
    {
        var indices = new List<int>();
        for (int i = 0; i < PlayerCars.Count; i++)
            if (!FleetData.All[i].IsMotorcycle) indices.Add(i);
        using var yard = new FleetYard(indices.ToArray());
        var cars = yard.Cars;
        yard.Steps(50);
        yard.Host.Loop.Input.KeyPressed(KeyCode.W);
        yard.Host.Loop.Input.KeyPressed(KeyCode.D);
        var slowest = new float[cars.Length];
        var widest = new float[cars.Length];
        var turned = new float[cars.Length];
        Array.Fill(slowest, float.MaxValue);
        for (int frame = 0; frame < 250; frame++)
        {
            yard.Steps(1);
            for (int c = 0; c < cars.Length; c++)
            {
                var car = cars[c].GetComponent<PlayerCarController>()!;
                widest[c] = MathF.Max(widest[c], MathF.Abs(car.ColliderAt(0)!.steerAngle));
                if (frame < 100) continue;
                slowest[c] = MathF.Min(slowest[c], car.playerRB!.Velocity.Length() * 3.6f);
                turned[c] += car.playerRB.AngularVelocity.Y * 0.02f * Angles.Rad2Deg;
            }
        }

        var failures = new StringBuilder();
        for (int c = 0; c < cars.Length; c++)
        {
            float lock0 = FleetData.All[indices[c]].SteeringCurve[0].Y;
            string what = $"{Name(indices[c])}: slowest {slowest[c]:0.0} km/h after 2 s, widest steer {widest[c]:0.0}° (lock {lock0:0}°), turned {turned[c]:0}° in 3 s";
            if (widest[c] > lock0 + 10f) failures.AppendLine(what + " — steered past its lock");
            if (slowest[c] < 10f) failures.AppendLine(what + " — stuck");
            if (turned[c] < 60f) failures.AppendLine(what + " — did not go round");
        }
        Assert.True(failures.Length == 0, failures.ToString());
    }

    static string Name(int index) => $"{index} {FleetData.All[index].Key}";
}
