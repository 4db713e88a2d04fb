namespace Ravavad.Content.Garage;

/// <summary>
/// W, A, S and D stand in for a finger on the walker's on-screen stick: ahead, left, back,
/// right. Placed before the walker's mover, so a key moves the walker in the same frame. A finger
/// on the stick wins over the keys.
/// </summary>
public sealed class KeyboardStick : Behaviour
{
    public Joystick? joystick;
    bool deflected;

    protected override void OnFrame()
    {
        var stick = joystick ?? throw new InvalidOperationException("joystick is not set");
        var d = new Vector2(Axis(KeyCode.D, KeyCode.A), Axis(KeyCode.W, KeyCode.S));
        if (d == Vector2.Zero && !deflected) return; // leave the stick to the finger
        stick.Deflect(d);
        deflected = d != Vector2.Zero;
    }

    float Axis(KeyCode plus, KeyCode minus) => (Input.GetKey(plus) ? 1f : 0f) - (Input.GetKey(minus) ? 1f : 0f);
}
