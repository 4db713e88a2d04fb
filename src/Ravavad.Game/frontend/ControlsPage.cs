namespace Ravavad.Frontend;

/// <summary>
/// The controls page of the settings: every action with its key and its controller button.
/// Clicking one of them waits for the next key (or button) pressed, which is then bound to the
/// action and stored at once; when another action had it, that one loses it and the message line
/// says so. Clicking the same one again, or Escape, stops waiting and leaves the binding as it
/// was (so Escape itself cannot be bound here; "Reset to defaults" gives it back to Pause).
/// "Reset to defaults" restores every binding.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public TextLabel?[] keyLabels = [];
    public TextLabel?[] buttonLabels = [];
    public TextLabel? message;

    public const string WaitingForKey = "press a key";
    public const string WaitingForButton = "press a button";

    ControlAction? waitingFor;
    bool waitingForButton;

    /// <summary>The bindings the page changes (the loop's own unless set).</summary>
    public ControlBindings? bindings;

    ControlBindings Table => bindings ??= ControlBindings.Of(Game!);

    public static string Caption(ControlAction a) => a switch
    {
        ControlAction.SteerLeft => "Steer left",
        ControlAction.SteerRight => "Steer right",
        ControlAction.PhotoMode => "Photo mode",
        ControlAction.PhotoSave => "Save photo",
        _ => a.ToString(),
    };

    /// <summary>Whether the page waits for a new key or button (and takes Escape to stop waiting).</summary>
    public bool Listening => waitingFor != null;

    /// <summary>The key that stops waiting for a new key or button.</summary>
    public const KeyCode CancelKey = KeyCode.Escape;

    protected override void OnEnabled()
    {
        waitingFor = null;
        if (Game != null) Show();
    }

    /// <summary>Waits for the action's new key (or, with <paramref name="button"/>, controller button); a second click stops waiting.</summary>
    public void Listen(ControlAction action, bool button)
    {
        if (waitingFor == action && waitingForButton == button)
        {
            waitingFor = null;
            Show();
            if (message != null) message.Text = "";
            return;
        }
        waitingFor = action;
        waitingForButton = button;
        Show();
        var label = button ? buttonLabels[(int)action] : keyLabels[(int)action];
        if (label != null) label.Text = button ? WaitingForButton : WaitingForKey;
        if (message != null) message.Text = $"Press the new {(button ? "button" : "key")} for {Caption(action)}, or {ControlBindings.HintOf(CancelKey)} to cancel";
    }

    public void ResetToDefaults()
    {
        waitingFor = null;
        Table.ResetToDefaults();
        Table.Save();
        Show();
        if (message != null) message.Text = "Every control is back to its default";
    }

    protected override void OnFrame()
    {
        if (waitingFor is not { } action) return;
        if (Input.GetKeyDown(CancelKey))
        {
            waitingFor = null;
            Show();
            if (message != null) message.Text = Caption(action) + " is unchanged";
            return;
        }
        for (var code = KeyCode.None + 1; code < KeyCode.Count; code++)
        {
            if (ControlBindings.IsButton(code) != waitingForButton || !Input.GetKeyDown(code)) continue;
            waitingFor = null;
            var cleared = Table.Bind(action, code);
            Table.Save();
            Show();
            if (message != null)
            {
                string name = waitingForButton ? ControlBindings.ButtonNameOf(code) : ControlBindings.HintOf(code);
                message.Text = cleared is { } other
                    ? $"{name} now works {Caption(action)}; {Caption(other)} has none"
                    : "";
            }
            return;
        }
    }

    /// <summary>Writes every binding on its label.</summary>
    public void Show()
    {
        foreach (var a in ControlBindings.Actions)
        {
            if (keyLabels.Length > (int)a && keyLabels[(int)a] is { } k)
                k.Text = Table.Key(a) == KeyCode.None ? "-" : ControlBindings.HintOf(Table.Key(a));
            if (buttonLabels.Length > (int)a && buttonLabels[(int)a] is { } b) b.Text = ControlBindings.ButtonNameOf(Table.Button(a));
        }
    }
}
