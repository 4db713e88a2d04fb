using Ravavad.Frontend;

namespace Ravavad.Content.Garage;

/// <summary>
/// Keeps the interior view's seat at the driver's eyes of the car on show: when the garage
/// steps to another car, the seat moves into it. Only its position follows: the interior camera
/// turns in world angles, so the seat stays square to the world and the cars face along it.
/// </summary>
public sealed class InteriorSeat : Behaviour
{
    public CarSelection? selection;
    /// <summary>The driver's-eye anchor of every car, by car index.</summary>
    public Entity?[] eyes = [];
    int seated = -1;

    protected override void OnFrame()
    {
        var s = selection ?? throw new InvalidOperationException("selection is not set");
        if (s.index == seated || (uint)s.index >= (uint)eyes.Length) return;
        var eye = eyes[s.index] ?? throw new InvalidOperationException($"car {s.index} has no driver's-eye anchor");
        seated = s.index;
        Entity.Position = eye.Position;
    }
}
