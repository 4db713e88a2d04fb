using System.Numerics;
using Raylib_cs;

namespace Ravavad.Desktop;

/// <summary>
/// The 3D view drawn at a share of the window's size, for the player's render scale: the
/// cameras that would draw to the screen draw into this picture instead, which is then
/// stretched over the window (smoothly) before the widgets are drawn at full size. At 100 %
/// nothing is redirected. The picture is made again when the window or the scale changes.
/// </summary>
sealed class ScaledView : IDisposable
{
    RenderTexture2D target;
    bool loaded;

    /// <summary>The cameras draw into <see cref="Target"/> this frame.</summary>
    public bool Active { get; private set; }

    public RenderTexture2D Target => target;

    /// <summary>Gets the picture ready for a window of this size at this percentage (50..100).</summary>
    public void Prepare(int windowWidth, int windowHeight, int percent)
    {
        Active = percent < 100 && windowWidth > 0 && windowHeight > 0;
        if (!Active) return;
        int w = Math.Max(1, (int)MathF.Round(windowWidth * percent / 100f));
        int h = Math.Max(1, (int)MathF.Round(windowHeight * percent / 100f));
        if (loaded && target.Texture.Width == w && target.Texture.Height == h) return;
        Release();
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        loaded = true;
    }

    /// <summary>Stretches the picture over the window, replacing what is there (no blending).</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        if (!Active) return;
        var t = target.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Rendered pictures are stored bottom row first: a negative height reads them upright.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Release()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
    }

    public void Dispose() => Release();
}
