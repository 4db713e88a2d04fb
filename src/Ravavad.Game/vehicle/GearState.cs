namespace Ravavad.Vehicle;

/// <summary>The automatic gearbox's state. A new car starts in <see cref="Neutral"/>.</summary>
public enum GearState : int
{
    Neutral = 0,
    Running = 1,
    /// <summary>A shift was requested; its condition is checked again after a short wait.</summary>
    CheckingChange = 2,
    /// <summary>The clutch is held open while the new gear goes in.</summary>
    Changing = 3,
}
