using System.Collections;

namespace Ravavad.Vehicle;

/// <summary>
/// A gear change written out as steps, so that a car runs the same object again for each
/// change instead of making a new one: <see cref="Begin"/> rewinds it for a change of +1 (up)
/// or −1 (down), and the car's sequence then moves it step by step.
/// </summary>
internal abstract class GearChangeSteps : IEnumerator<Wait>
{
    protected int gearChange;
    protected int step;

    public Wait Current { get; protected set; }
    object IEnumerator.Current => Current;

    public void Begin(int change)
    {
        gearChange = change;
        step = 0;
        Current = default;
    }

    public abstract bool MoveNext();

    /// <summary>Ends the steps; a rewound change begins with <see cref="Begin"/>.</summary>
    public void Reset() => step = -1;

    public void Dispose() => step = -1;

    /// <summary>Waits for <paramref name="seconds"/> of game time, resuming at step <paramref name="next"/>.</summary>
    protected bool WaitThen(float seconds, int next)
    {
        Current = Wait.Seconds(seconds);
        step = next;
        return true;
    }

    protected bool End()
    {
        step = -1;
        return false;
    }
}

/// <summary>
/// The car's gear change: checks the condition again after a wait (0.7 s up, 0.1 s down), then
/// holds the clutch open for changeGearTime and puts the new gear in.
/// </summary>
internal sealed class ConfirmedGearChange(DrivetrainController car) : GearChangeSteps
{
    public override bool MoveNext()
    {
        switch (step)
        {
            case 0:
                car.gearState = GearState.CheckingChange;
                if (car.currentGear + gearChange < 0) return Settle();
                return gearChange > 0 ? WaitThen(0.7f, 1) : WaitThen(0.1f, 2);
            case 1:
                if (car.RPM < car.increaseGearRPM || car.currentGear >= car.gearRatios.Length - 1) return Settle();
                return Shift();
            case 2:
                if (car.RPM > car.decreaseGearRPM || car.currentGear <= 0) return Settle();
                return Shift();
            case 3:
                car.currentGear += gearChange;
                // A car that fell to neutral during the shift stays there.
                if (car.gearState != GearState.Neutral) car.gearState = GearState.Running;
                return End();
            default:
                return false;
        }
    }

    /// <summary>No change after all: the box runs on in its gear.</summary>
    bool Settle()
    {
        car.gearState = GearState.Running;
        return End();
    }

    bool Shift()
    {
        car.gearState = GearState.Changing;
        return WaitThen(car.changeGearTime, 3);
    }
}

/// <summary>
/// The motorcycle's gear change: no confirmation and no declutching; the new gear engages
/// after changeGearTime while the engine keeps driving.
/// </summary>
internal sealed class DirectGearChange(DrivetrainController bike) : GearChangeSteps
{
    public override bool MoveNext()
    {
        switch (step)
        {
            case 0:
                bike.gearState = GearState.CheckingChange;
                int target = bike.currentGear + gearChange;
                if (target < 0 || target >= bike.gearRatios.Length)
                {
                    bike.gearState = GearState.Running;
                    return End();
                }
                return WaitThen(bike.changeGearTime, 1);
            case 1:
                bike.currentGear += gearChange;
                bike.gearState = GearState.Running;
                return End();
            default:
                return false;
        }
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

    public Sequence Start(DrivetrainController vehicle, int gearChange)
    {
        for (int i = 0; i < count; i++)
        {
            if (handles[i].IsRunning) continue;
            steps[i].Begin(gearChange);
            return vehicle.RestartSequence(handles[i], steps[i]);
        }
        var routine = vehicle.NewGearChange();
        routine.Begin(gearChange);
        var handle = vehicle.StartSequence(routine);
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
