using System.Text;
using Ravavad.Content.Fleet;
using Ravavad.Platform.Input;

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

    static string Name(int index) => $"{index} {FleetData.All[index].Key}";
}
