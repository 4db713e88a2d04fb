namespace Ravavad.Vehicle;

/// <summary>Clicks an on-screen button when one of its keys goes down, once per press.</summary>
public sealed class KeyPress : Behaviour
{
    public KeyCode _Key;
    /// <summary>A second key, meant for a game-controller button.</summary>
    public KeyCode _KeyController;
    public Button? _button;

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(_Key) && !Input.GetKeyDown(_KeyController)) return;
        // Every listener of the click runs; the button's clickable flag is the pointer's business.
        Require.Set(_button).onClick.Invoke();
    }
}
