using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Storage;

namespace Ravavad.Platform.Render;

/// <summary>
/// The player's choice of graphics quality: whether the sun casts shadows, and the share of the
/// window's width and height the 3D view is drawn at (50 to 100 %, then stretched to the window;
/// the widgets stay sharp). Both live in the preferences and the renderer reads them every frame,
/// so a change shows at once and is kept for the next start. Stored values out of range are
/// read as the nearest allowed one.
/// </summary>
public sealed class GraphicsQuality : IShared
{
    public const string ShadowsKey = "graphicsShadows";
    public const string RenderScaleKey = "renderScale";
    public const int MinRenderScale = 50, MaxRenderScale = 100;

    readonly Preferences preferences;

    GraphicsQuality(Preferences preferences) => this.preferences = preferences;

    public static GraphicsQuality Of(GameLoop loop) => loop.Services.GetOrCreate(() => new GraphicsQuality(loop.Preferences));

    /// <summary>The sun casts shadows (on unless the player turned them off).</summary>
    public bool Shadows
    {
        get => preferences.GetInt(ShadowsKey, 1) != 0;
        set => preferences.SetInt(ShadowsKey, value ? 1 : 0);
    }

    /// <summary>Percent of the window's size the 3D view is drawn at; setting it clamps to 50..100.</summary>
    public int RenderScale
    {
        get => Math.Clamp(preferences.GetInt(RenderScaleKey, MaxRenderScale), MinRenderScale, MaxRenderScale);
        set => preferences.SetInt(RenderScaleKey, Math.Clamp(value, MinRenderScale, MaxRenderScale));
    }
}
