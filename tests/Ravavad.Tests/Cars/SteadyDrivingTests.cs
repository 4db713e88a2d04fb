using Ravavad.Content.Fleet;
using Ravavad.Content.Scenes;
using Ravavad.Platform.UI;
using Ravavad.Run;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Cars;

public class SteadyDrivingTests
{
    /// <summary>
    /// Once every part has run once, driving allocates nothing from frame to frame: an ordinary
    /// car and one car of each beacon pattern with its lamps flashing, each with its display
    /// (speed, engine speed, gear, drift score), the map's stopwatch on both of its labels and
    /// the telemetry overlay shown (figures, dots and frame graph moving every frame), through gear changes up and down and drifts that start and end. A cycle of 8 s: 5 s at
    /// full throttle, 1 s sliding 30° off the heading at 7 m/s, 2 s coasting.
    /// </summary>
    [Fact]
    public void AWarmDriveAllocatesNothingThroughGearChangesAndDrifts()
    {
        var indices = new List<int> { 0 };
        foreach (var pattern in new[] { BeaconPattern.Sirens, BeaconPattern.SirenBlue, BeaconPattern.SirensZiyelo, BeaconPattern.SirensCrown })
            indices.Add(Array.FindIndex(FleetData.All.ToArray(), e => e.Beacon == pattern));
        TimerWatch watch = null!;
        TelemetryOverlay overlay = null!;
        using var yard = new FleetYard(indices.ToArray(), scene =>
        {
            var hud = scene.CreateEntity("Stopwatch");
            hud.Add(new Canvas());
            watch = hud.Add(new TimerWatch
            {
                _text = hud.CreateChild("Time").Add(new TextLabel()),
                _finalTime = hud.CreateChild("Final time").Add(new TextLabel()),
            });
            overlay = TelemetryDisplay.AddTo(scene);
        });
        overlay.Toggle();
        var cars = yard.Cars.Select(c => c.GetComponent<PlayerCarController>()!).ToArray();
        foreach (var car in cars)
        {
            car.gasPedal!.isPressed = true;
            car.gasPedal.sensitivity = 0f;
        }
        var drift = yard.Cars[0].GetComponent<DriftManager>()!;
        const int Cycle = 400;
        int gearChanges = 0, driftsBegun = 0, driftsEnded = 0;
        var lastState = cars[0].gearState;
        bool wasDrifting = false;

        void Drive(int cycles)
        {
            for (int frame = 0; frame < cycles * Cycle; frame++)
            {
                int t = frame % Cycle;
                foreach (var car in cars)
                {
                    car.gasPedal!.dampenPress = t < 250 ? 1f : 0f;
                    if (t is >= 250 and < 300)
                    {
                        var body = car.playerRB!;
                        body.Velocity = Vector3.Transform(car.Entity.Forward * 7f, Euler.AboutY(30f));
                        body.AngularVelocity = Vector3.Zero;
                    }
                }
                yard.Steps(1);
                if (cars[0].gearState == GearState.Changing && lastState != GearState.Changing) gearChanges++;
                lastState = cars[0].gearState;
                if (drift.isDrifting != wasDrifting) { if (drift.isDrifting) driftsBegun++; else driftsEnded++; }
                wasDrifting = drift.isDrifting;
            }
        }

        Drive(2);
        gearChanges = driftsBegun = driftsEnded = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(yard.FaultLogged(out var faults), faults);
        Assert.True(gearChanges >= 2 && driftsBegun >= 2 && driftsEnded >= 2, $"{gearChanges} gear changes, {driftsBegun} drifts begun, {driftsEnded} ended");
        Assert.NotEqual("0:0:0", watch._text!.Text);
        Assert.True(overlay.Shown);
        Assert.StartsWith("engine ", overlay.engineText!.Text);
        Assert.Equal(0, allocated);
    }
}
