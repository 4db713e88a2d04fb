using Ravavad.Content.Scenes;
using Ravavad.Frontend;

namespace Ravavad.Content.Menu;

/// <summary>
/// The settings' controls page: a dialog over the settings with one row per action (its name,
/// its key, its controller button, each a button to click and then press the new one), the
/// message line for conflicts, and "Reset to defaults".
/// </summary>
public static class ControlsSettings
{
    public const string Name = "Control Bindings";
    const float RowHeight = 52f;

    /// <summary>
    /// Builds the page, hidden. With <paramref name="over"/>, the panel it opens from, that panel
    /// hides while the page shows (its rows would show through the page's card) and comes back
    /// when the page closes; <see cref="Open"/> opens it so.
    /// </summary>
    public static Entity Build(Entity canvas, Entity? over = null)
    {
        Entity? panelRef = null;
        void Close()
        {
            panelRef!.SetActive(false);
            over?.SetActive(true);
        }
        var (panel, card) = MainMenuScene.Dialog(canvas, Name, "Controls", new Vector2(1200f, 1040f), Close);
        panelRef = panel;
        var page = panel.Add(new ControlsPage
        {
            keyLabels = new TextLabel?[ControlBindings.Actions.Length],
            buttonLabels = new TextLabel?[ControlBindings.Actions.Length],
        });
        panel.GetComponent<CloseOnEscape>()!.busy = () => page.Listening;
        UiKit.Label(card, "Keyboard", "KEY", 26f, bold: true, color: UiKit.Muted).Anchor(1f, 1f, new Vector2(-560f, -110f), new Vector2(300f, 30f));
        UiKit.Label(card, "Controller", "CONTROLLER", 26f, bold: true, color: UiKit.Muted).Anchor(1f, 1f, new Vector2(-60f, -110f), new Vector2(420f, 30f));
        float top = -146f;
        foreach (var action in ControlBindings.Actions)
        {
            var a = action;
            var row = UiKit.Row(card, a.ToString(), top, RowHeight);
            top -= RowHeight;
            UiKit.Label(row, "Caption", ControlsPage.Caption(a), 32f, alignment: TextAlignment.Left).Anchor(0f, 0.5f, new Vector2(60f, 0f), new Vector2(360f, 48f));
            var key = UiKit.Button(row, "Key", "", 30f, onClick: () => page.Listen(a, button: false));
            key.Anchor(1f, 0.5f, new Vector2(-560f, 0f), new Vector2(300f, 48f));
            page.keyLabels[(int)a] = key.Entity.GetComponentInChildren<TextLabel>(includeInactive: true);
            var pad = UiKit.Button(row, "Button", "", 30f, onClick: () => page.Listen(a, button: true));
            pad.Anchor(1f, 0.5f, new Vector2(-60f, 0f), new Vector2(420f, 48f));
            page.buttonLabels[(int)a] = pad.Entity.GetComponentInChildren<TextLabel>(includeInactive: true);
        }
        page.message = UiKit.Label(card, "Message", "", 28f, color: UiKit.Accent);
        page.message.Anchor(0.5f, 0f, new Vector2(0f, 120f), new Vector2(1100f, 36f));
        UiKit.Button(card, "Reset", "Reset to defaults", 34f, onClick: page.ResetToDefaults).Anchor(0.5f, 0f, new Vector2(-200f, 36f), new Vector2(380f, 80f));
        UiKit.Button(card, "Done", "Close", 34f, accent: true, onClick: Close).Anchor(0.5f, 0f, new Vector2(200f, 36f), new Vector2(300f, 80f));
        return panel;
    }

    /// <summary>Shows the page in the place of the panel it was built over.</summary>
    public static void Open(Entity page, Entity? over)
    {
        over?.SetActive(false);
        page.SetActive(true);
    }
}
