namespace Ravavad.Vehicle;

/// <summary>
/// A gear change written out as steps, so that a car runs the same object again for each
/// change instead of making a new one: <see cref="Begin"/> rewinds it for a change of +1 (up)
/// or −1 (down).
/// </summary>
internal abstract class GearChangeSteps : StepRoutine
{
    protected int gearChange;

    public GearChangeSteps Begin(int change)
    {
        gearChange = change;
        Rewind();
        return this;
    }
}

/// <summary>
/// The car's gear change: checks the condition again after a wait (0.7 s up, 0.1 s down), then
/// holds the clutch open for changeGearTime and puts the new gear in.
/// </summary>
internal sealed class ConfirmedGearChange(DrivetrainController car) : GearChangeSteps
{
    protected override bool Step(int step)
    {
        switch (step)
        {
            case 0:
                car.gearState = GearState.CheckingChange;
                if (car.currentGear + gearChange < 0) return Settle();
                return gearChange > 0 ? Then(Wait.Seconds(0.7f), 1) : Then(Wait.Seconds(0.1f), 2);
            case 1:
                return car.RPM < car.increaseGearRPM || car.currentGear >= car.gearRatios.Length - 1 ? Settle() : Shift();
            case 2:
                return car.RPM > car.decreaseGearRPM || car.currentGear <= 0 ? Settle() : Shift();
            default:
                car.currentGear += gearChange;
                // A car that fell to neutral during the shift stays there.
                if (car.gearState != GearState.Neutral) car.gearState = GearState.Running;
                return false;
        }
    }

    /// <summary>No change after all: the box runs on in its gear.</summary>
    bool Settle()
    {
        car.gearState = GearState.Running;
        return false;
    }

    bool Shift()
    {
        car.gearState = GearState.Changing;
        return Then(Wait.Seconds(car.changeGearTime), 3);
    }
}

/// <summary>
/// The motorcycle's gear change: no confirmation and no declutching; the new gear engages
/// after changeGearTime while the engine keeps driving.
/// </summary>
internal sealed class DirectGearChange(DrivetrainController bike) : GearChangeSteps
{
    protected override bool Step(int step)
    {
        if (step == 0)
        {
            bike.gearState = GearState.CheckingChange;
            int target = bike.currentGear + gearChange;
            if (target >= 0 && target < bike.gearRatios.Length) return Then(Wait.Seconds(bike.changeGearTime), 1);
            bike.gearState = GearState.Running;
            return false;
        }
        bike.currentGear += gearChange;
        bike.gearState = GearState.Running;
        return false;
    }
}

/// <summary>
/// The gear-change sequences a vehicle keeps. A change runs on an ended one again, so changing
/// gear allocates nothing once the first change is made; another is added only when a change
/// begins while one still runs (after a stall to neutral in the middle of a shift, say).
/// </summary>
internal sealed class GearChanges
{
    Sequence[] handles = new Sequence[2];
    GearChangeSteps[] steps = new GearChangeSteps[2];
    int count;

    /// <summary>With one change ready to run, so that the first costs nothing either.</summary>
    public GearChanges(DrivetrainController vehicle)
    {
        handles[0] = vehicle.ReadySequence();
        steps[0] = vehicle.NewGearChange();
        count = 1;
    }

    public Sequence Start(DrivetrainController vehicle, int gearChange)
    {
        for (int i = 0; i < count; i++)
            if (!handles[i].IsRunning) return vehicle.RestartSequence(handles[i], steps[i].Begin(gearChange));
        var routine = vehicle.NewGearChange();
        var handle = vehicle.StartSequence(routine.Begin(gearChange));
        if (count == handles.Length)
        {
            Array.Resize(ref handles, count * 2);
            Array.Resize(ref steps, count * 2);
        }
        handles[count] = handle;
        steps[count] = routine;
        count++;
        return handle;
    }
}
