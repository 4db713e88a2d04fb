/*
 * Checks that GraphicsQualitySettings shows the stored quality when its panel opens and passes
 * later changes on to GraphicsQuality. Panel() returns the settings entity still inactive, so a
 * test can store preferences first, then activate the entity and step a frame.
 */
using Ravavad.Frontend;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Frontend;

/// <summary>The settings panel's shadows switch and render-scale slider over the preferences.</summary>
public class GraphicsQualitySettingsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using on
    /// the first tuple element.
    /// </summary>
    static (HeadlessHost host, GraphicsQualitySettings rows, Entity panel) Panel()
    {
        var host = new HeadlessHost();
        GraphicsQualitySettings rows = null!;
        Entity panel = null!;
        host.Load(s =>
        {
            panel = s.CreateEntity("Settings");
            rows = panel.Add(new GraphicsQualitySettings
            {
                shadowsTog = panel.CreateChild("Shadows").Add(new Toggle()),
                renderScaleSlider = panel.CreateChild("Scale").Add(new Slider()),
                renderScaleLabel = panel.CreateChild("Percent").Add(new TextLabel()),
            });
            // These listeners carry a change of either widget to the component; without them,
            // assigning IsOn or Value would leave the quality as it was.
            rows.shadowsTog!.onValueChanged.AddListener(_ => rows.SetShadows());
            rows.renderScaleSlider!.onValueChanged.AddListener(_ => rows.SetRenderScale());
            panel.SetActive(false);
        });
        return (host, rows, panel);
    }

    [Fact]
    public void OpeningThePanelShowsTheStoredChoiceAndStoresNothing()
    {
        var (host, rows, panel) = Panel();
        using var _ = host;
        host.Preferences.SetInt(GraphicsQuality.ShadowsKey, 0);
        host.Preferences.SetInt(GraphicsQuality.RenderScaleKey, 70);
        // Saving clears the dirty flag, so the check at the end sees only what opening the panel
        // wrote.
        host.Preferences.Save();
        panel.SetActive(true);
        host.Step();
        Assert.False(rows.shadowsTog!.IsOn);
        Assert.Equal(70f, rows.renderScaleSlider!.Value);
        Assert.Equal("70 %", rows.renderScaleLabel!.Text);
        Assert.False(host.Preferences.IsDirty);
    }

    [Fact]
    public void TheControlsChangeTheQualityAtOnce()
    {
        var (host, rows, panel) = Panel();
        using var _ = host;
        panel.SetActive(true);
        host.Step();
        // Nothing has been stored here, so these are the defaults: shadows on and full scale.
        Assert.True(rows.shadowsTog!.IsOn);
        Assert.Equal(100f, rows.renderScaleSlider!.Value);

        rows.shadowsTog.IsOn = false;
        rows.renderScaleSlider.Value = 62.4f;
        var quality = GraphicsQuality.Of(host.Loop);
        Assert.False(quality.Shadows);
        // The slider's 62.4 becomes the whole percentage 62, which the label shows too.
        Assert.Equal(62, quality.RenderScale);
        Assert.Equal("62 %", rows.renderScaleLabel!.Text);
        rows.renderScaleSlider.Value = 10f;   // the slider stops at half size
        Assert.Equal(50, quality.RenderScale);
    }
}
