using Ravavad.Content.Scenes;
using Ravavad.Run;

namespace Ravavad.Content.Menu;

/// <summary>
/// The settings row that switches the ghost of the best run on and off ("ghostCar" in the
/// preferences, on unless set off). It takes effect from the next run and is kept at once.
/// </summary>
public static class GhostSetting
{
    public const string RowName = "Ghost Car";

    public static Toggle Add(SettingsPanel.Rows rows, Scene scene)
    {
        var row = rows.Add(RowName, "Ghost of the best run");
        var toggle = row.CreateChild("Toggle").Add(new Toggle { Color = UiKit.Plain, CheckColor = UiKit.Accent });
        toggle.Anchor(1f, 0.5f, new Vector2(-60f, 0f), new Vector2(64f, 64f));
        var preferences = scene.Loop.Preferences;
        toggle.SetIsOnWithoutNotify(BestRunKeeper.GhostOn(preferences));
        toggle.onValueChanged.AddListener(on =>
        {
            preferences.SetInt(BestRunKeeper.GhostKey, on ? 1 : 0);
            preferences.Save();
        });
        return toggle;
    }
}
