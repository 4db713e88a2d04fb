using Ravavad.Content.Scenes;
using Ravavad.Frontend;

namespace Ravavad.Content.Menu;

/// <summary>
/// The main menu's settings panel: a card with one row per setting, top to bottom, each a
/// caption on the left and its control on the right. Full screen, vertical sync and the
/// resolution take effect on Apply; the master volume, the shadows and the render scale at once,
/// and they are kept. The offered
/// resolutions are the sizes the display holds; the panel adds the window's current size when
/// it is not among them.
/// </summary>
public static class SettingsPanel
{
    public const float CardWidth = 1100f;
    const float RowHeight = 88f, FirstRowTop = -140f, CaptionX = 60f, ControlRight = -60f;

    /// <summary>The rows of the card, from the top; <see cref="Add"/> puts the next one below.</summary>
    public sealed class Rows(Entity card)
    {
        float top = FirstRowTop;

        public Entity Card { get; } = card;

        /// <summary>A new row with its caption; controls anchor to its right edge.</summary>
        public Entity Add(string name, string caption, Color? captionColor = null)
        {
            var row = UiKit.Row(Card, name, top, RowHeight);
            top -= RowHeight;
            UiKit.Label(row, "Caption", caption, 36f, alignment: TextAlignment.Left, color: captionColor)
                .Anchor(0f, 0.5f, new Vector2(CaptionX, 0f), new Vector2(420f, 56f));
            return row;
        }

        /// <summary>Leaves a gap before the next row.</summary>
        public void Gap(float height) => top -= height;

        /// <summary>The height the rows take so far, below the title.</summary>
        public float Used => -top;
    }

    public static Entity Build(Entity canvas, SceneChange change, Scene scene)
    {
        var mixer = AudioMixer.Of(scene.Loop);
        var (panel, card) = MainMenuScene.Dialog(canvas, MainMenuScene.SettingsName, "Settings", new Vector2(CardWidth, 1040f), change.settingsMenuOut);
        var settings = panel.Add(new GameSettings { theMixer = mixer });
        foreach (var (w, h) in Screen.Of(scene.Loop).DisplaySizes) settings.resolutions.Add(new ResItem(w, h));

        var rows = new Rows(card);
        settings.fullscreenTog = Switch(rows.Add("Full Screen", "Full screen"));
        settings.vsyncTog = Switch(rows.Add("Vertical Sync", "Vertical sync"));

        var picker = rows.Add("Resolution", "Resolution");
        UiKit.Button(picker, "Right", ">", 44f, onClick: settings.ResRight).Anchor(1f, 0.5f, new Vector2(ControlRight, 0f), new Vector2(80f, 72f));
        settings.resolutionLabel = UiKit.Label(picker, "Value", "", 38f, bold: true);
        settings.resolutionLabel.Anchor(1f, 0.5f, new Vector2(ControlRight - 92f, 0f), new Vector2(260f, 56f));
        UiKit.Button(picker, "Left", "<", 44f, onClick: settings.ResLeft).Anchor(1f, 0.5f, new Vector2(ControlRight - 364f, 0f), new Vector2(80f, 72f));

        var apply = rows.Add("Apply Row", "Screen changes need Apply", UiKit.Muted);
        UiKit.Button(apply, "Apply", "Apply", 38f, accent: true, onClick: settings.ApplyGraphics)
            .Anchor(1f, 0.5f, new Vector2(ControlRight, 0f), new Vector2(444f, 76f));

        rows.Gap(24f);
        var volume = rows.Add("Master Volume", "Master volume");
        settings.mastLabel = UiKit.Label(volume, "Value", "80", 38f, bold: true, TextAlignment.Right);
        settings.mastLabel.Anchor(1f, 0.5f, new Vector2(ControlRight, 0f), new Vector2(80f, 56f));
        settings.mastSlider = volume.CreateChild("Slider").Add(new Slider
        {
            MinValue = AudioMixer.SilentDecibels,
            MaxValue = 0f,
            TrackColor = UiKit.Plain,
            FillColor = UiKit.Accent,
        });
        settings.mastSlider.Anchor(1f, 0.5f, new Vector2(ControlRight - 104f, 0f), new Vector2(340f, 56f));
        settings.mastSlider.onValueChanged.AddListener(_ => settings.SetMasterVol());

        rows.Gap(24f);
        GraphicsRows(rows, panel);
        GhostSetting.Add(rows, scene);

        // The card is full: the controls page opens from beside Close.
        var controls = ControlsSettings.Build(canvas, over: panel);
        UiKit.Button(card, "Controls", "Controls", 40f, onClick: () => ControlsSettings.Open(controls, panel))
            .Anchor(0f, 0f, new Vector2(60f, 40f), new Vector2(320f, 86f));

        UiKit.Button(card, "Done", "Close", 40f, accent: true, onClick: change.settingsMenuOut).Anchor(0.5f, 0f, new Vector2(0f, 40f), new Vector2(320f, 86f));
        return panel;
    }

    // Shadows and render scale: they take effect at once, without Apply.
    static void GraphicsRows(Rows rows, Entity panel)
    {
        var quality = panel.Add(new GraphicsQualitySettings());
        quality.shadowsTog = Switch(rows.Add("Shadows", "Shadows"));
        quality.shadowsTog.onValueChanged.AddListener(_ => quality.SetShadows());
        var scale = rows.Add("Render Scale", "Render scale");
        quality.renderScaleLabel = UiKit.Label(scale, "Value", "100 %", 38f, bold: true, TextAlignment.Right);
        quality.renderScaleLabel.Anchor(1f, 0.5f, new Vector2(ControlRight, 0f), new Vector2(110f, 56f));
        quality.renderScaleSlider = scale.CreateChild("Slider").Add(new Slider
        {
            MinValue = GraphicsQuality.MinRenderScale,
            MaxValue = GraphicsQuality.MaxRenderScale,
            WholeNumbers = true,
            TrackColor = UiKit.Plain,
            FillColor = UiKit.Accent,
        });
        quality.renderScaleSlider.Anchor(1f, 0.5f, new Vector2(ControlRight - 150f, 0f), new Vector2(300f, 56f));
        quality.renderScaleSlider.onValueChanged.AddListener(_ => quality.SetRenderScale());
    }

    static Toggle Switch(Entity row)
    {
        var t = row.CreateChild("Toggle").Add(new Toggle { Color = UiKit.Plain, CheckColor = UiKit.Accent });
        t.Anchor(1f, 0.5f, new Vector2(ControlRight, 0f), new Vector2(64f, 64f));
        return t;
    }
}
