using Ravavad.Cameras;
using Ravavad.Frontend;

namespace Ravavad.Content.Garage;

/// <summary>
/// Keeps the interior view's seat at the driver's eyes of the car on show: when the garage
/// steps to another car, the seat moves into it and the view turns to look ahead and as far
/// down as that car's driver does (a rider over the bars and the tank). Only the position
/// follows the car: the interior camera turns in world angles, so the seat stays square to the
/// world and the cars face along it.
/// </summary>
public sealed class InteriorSeat : Behaviour
{
    public CarSelection? selection;
    /// <summary>The seat's eyes in every car, by car index: where they are, and their pitch as the look's start.</summary>
    public Entity?[] eyes = [];
    /// <summary>The look-around on the seat's camera.</summary>
    public InteriorMenuCamera? look;
    int seated = -1;

    protected override void OnFrame()
    {
        var s = selection ?? throw new InvalidOperationException("selection is not set");
        if (s.index == seated || (uint)s.index >= (uint)eyes.Length) return;
        var eye = eyes[s.index] ?? throw new InvalidOperationException($"car {s.index} has no driver's-eye anchor");
        seated = s.index;
        Entity.Position = eye.Position;
        (look ?? throw new InvalidOperationException("look is not set")).LookFrom(eye.LocalEulerAngles.X);
    }
}
