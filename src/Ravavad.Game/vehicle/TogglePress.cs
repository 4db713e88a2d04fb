namespace Ravavad.Vehicle;

/// <summary>
/// Switches an on-screen toggle's component on or off when one of its keys goes down. The
/// toggle's own on/off value stays as it is.
/// </summary>
public sealed class TogglePress : Behaviour
{
    public KeyCode _Key;
    /// <summary>A second key, meant for a game-controller button.</summary>
    public KeyCode _KeyController;
    public Toggle? _toggle;

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(_Key) && !Input.GetKeyDown(_KeyController)) return;
        var toggle = Require.Set(_toggle);
        toggle.Enabled = !toggle.Enabled;
    }
}
