namespace Ravavad.Content.Cars;

/// <summary>Flips an on-screen switch when one of its keys goes down, as a tap on it would.</summary>
public sealed class ToggleKey : Behaviour
{
    public KeyCode key;
    public KeyCode controllerKey;
    public Toggle? toggle;

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(key) && !Input.GetKeyDown(controllerKey)) return;
        var t = toggle ?? throw new InvalidOperationException("toggle is not set");
        if (t.Interactable) t.IsOn = !t.IsOn;
    }
}
