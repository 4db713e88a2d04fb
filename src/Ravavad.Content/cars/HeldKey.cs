namespace Ravavad.Content.Cars;

/// <summary>
/// Holds an on-screen button down while one of its keys is held: the button hears a pointer
/// going down when the key goes down and up when it comes up (or when this is disabled while held).
/// </summary>
public sealed class HeldKey : Behaviour
{
    public KeyCode key;
    public KeyCode controllerKey;
    public Button? button;
    bool holding;

    protected override void OnFrame()
    {
        bool held = Input.GetKey(key) || Input.GetKey(controllerKey);
        if (held == holding) return;
        var b = button ?? throw new InvalidOperationException("button is not set");
        holding = held;
        if (held) b.onPointerDown.Invoke();
        else b.onPointerUp.Invoke();
    }

    protected override void OnDisabled()
    {
        if (!holding) return;
        holding = false;
        button?.onPointerUp.Invoke();
    }
}
