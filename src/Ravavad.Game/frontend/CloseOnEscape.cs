namespace Ravavad.Frontend;

/// <summary>
/// Escape closes the panel this behaviour sits on, as its close button does, while it is shown.
/// A panel that uses Escape itself (the controls page stops waiting for a new key with it) says
/// so through <see cref="busy"/>: an Escape pressed while it was busy, in this frame or the one
/// before, is left to it, whichever of the two behaviours runs first in the frame.
/// </summary>
public sealed class CloseOnEscape : Behaviour
{
    public const KeyCode Key = KeyCode.Escape;

    public Action? close;
    /// <summary>Whether the panel is using Escape itself now; null when it never does.</summary>
    public Func<bool>? busy;

    bool busyBefore;

    protected override void OnEnabled() => busyBefore = false;

    protected override void OnFrame()
    {
        bool busyNow = busy != null && busy();
        if (Input.GetKeyDown(Key) && !busyNow && !busyBefore) close?.Invoke();
        busyBefore = busyNow;
    }
}
