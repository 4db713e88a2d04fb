namespace Ravavad.Content.Garage;

/// <summary>
/// Clicks an on-screen button when its key goes down, but only while the button can be clicked
/// and is shown: the arrow keys step the garage exactly as far as its buttons would.
/// </summary>
public sealed class ClickableKey : Behaviour
{
    public KeyCode key;
    public Button? button;

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(key)) return;
        var b = button ?? throw new InvalidOperationException("button is not set");
        if (b.Interactable && b.IsActiveAndEnabled) b.onClick.Invoke();
    }
}
