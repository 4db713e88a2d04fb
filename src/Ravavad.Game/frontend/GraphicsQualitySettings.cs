using System.Globalization;
using Ravavad.Vehicle;

namespace Ravavad.Frontend;

/// <summary>
/// The settings panel's graphics quality: the shadows switch and the render-scale slider with
/// its percentage. Both take effect at once and are kept in the preferences. Opening the panel
/// shows the stored choice and changes nothing.
/// </summary>
public sealed class GraphicsQualitySettings : Behaviour
{
    public Toggle? shadowsTog;
    /// <summary>The 3D view's share of the window in percent, 50 to 100.</summary>
    public Slider? renderScaleSlider;
    public TextLabel? renderScaleLabel;

    protected override void OnFirstFrame()
    {
        var quality = GraphicsQuality.Of(Game!);
        Require.Set(shadowsTog).SetIsOnWithoutNotify(quality.Shadows);
        var slider = Require.Set(renderScaleSlider);
        slider.MinValue = GraphicsQuality.MinRenderScale;
        slider.MaxValue = GraphicsQuality.MaxRenderScale;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(quality.RenderScale);
        Require.Set(renderScaleLabel).Text = ScaleLabel(quality.RenderScale);
    }

    public void SetShadows() => GraphicsQuality.Of(Game!).Shadows = Require.Set(shadowsTog).IsOn;

    public void SetRenderScale()
    {
        var quality = GraphicsQuality.Of(Game!);
        quality.RenderScale = (int)MathF.Round(Require.Set(renderScaleSlider).Value);
        Require.Set(renderScaleLabel).Text = ScaleLabel(quality.RenderScale);
    }

    public static string ScaleLabel(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";
}
