using Ravavad.Vehicle;

namespace Ravavad.Cameras;

/// <summary>
/// Walks the free-look walker by its on-screen stick: sideways along its right axis, ahead
/// along its forward axis, at <see cref="SpeedMove"/> at full deflection. No gravity; the mover
/// keeps it out of walls.
/// </summary>
public sealed class PlayerMove : Behaviour
{
    public Joystick? joystick;
    /// <summary>Metres per second at full deflection.</summary>
    public float SpeedMove = 5f;
    public CharacterMover? controller;

    protected override void OnFirstFrame() => controller = Entity.GetComponent<CharacterMover>();

    protected override void OnFrame()
    {
        var stick = Require.Set(joystick);
        float h = stick.Horizontal, v = stick.Vertical;
        var mover = Require.Set(controller);
        mover.Move((Entity.Right * h + Entity.Forward * v) * SpeedMove * Time.DeltaTime);
    }
}
