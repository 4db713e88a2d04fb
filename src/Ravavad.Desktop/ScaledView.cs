using System.Numerics;
using Raylib_cs;

namespace Ravavad.Desktop;

/// <summary>
/// The 3D view drawn into a picture of its own, for the player's render scale and, where the
/// driver rasterises on the processor, for edge smoothing. The cameras that would draw to the
/// screen draw into this picture instead, which is then put on the screen before the widgets are
/// drawn at full size: below 100 % stretched over the window (smoothly, without edge smoothing),
/// at 100 % through the edge-smoothing pass. At 100 % on a driver that multisamples the window,
/// nothing is redirected. The picture is made again when the window or the scale changes.
/// </summary>
sealed class ScaledView(bool smoothAtFullSize) : IDisposable
{
    RenderTexture2D target;
    bool loaded, filteredFor;
    EdgeSmoothing? smoothing;

    /// <summary>The cameras draw into <see cref="Target"/> this frame.</summary>
    public bool Active { get; private set; }

    public RenderTexture2D Target => target;

    /// <summary>The picture is the window's size this frame: it is shown through the edge-smoothing pass.</summary>
    public bool FullSize { get; private set; }

    /// <summary>Gets the picture ready for a window of this size at this percentage (50..100).</summary>
    public void Prepare(int windowWidth, int windowHeight, int percent)
    {
        Active = (percent < 100 || smoothAtFullSize) && windowWidth > 0 && windowHeight > 0;
        FullSize = Active && percent >= 100;
        if (!Active) return;
        int w = Math.Max(1, (int)MathF.Round(windowWidth * percent / 100f));
        int h = Math.Max(1, (int)MathF.Round(windowHeight * percent / 100f));
        if (loaded && target.Texture.Width == w && target.Texture.Height == h && filteredFor == FullSize) return;
        Release();
        target = Raylib.LoadRenderTexture(w, h);
        // Stretched, it is read smoothly; at the window's size the smoothing pass reads it pixel by pixel.
        Raylib.SetTextureFilter(target.Texture, FullSize ? TextureFilter.Point : TextureFilter.Bilinear);
        // Read past its edge, the picture gives its own edge: wrapped round, a smooth stretch
        // would mix the bottom row into the top one (the road into the sky) and back.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        filteredFor = FullSize;
        loaded = true;
    }

    /// <summary>
    /// Stretches the picture over the window, replacing what is there (no blending); at the
    /// window's size through the edge-smoothing pass.
    /// </summary>
    public void Present(int windowWidth, int windowHeight)
    {
        if (!Active) return;
        var t = target.Texture;
        smoothing ??= new EdgeSmoothing();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (FullSize) smoothing.Begin(t.Width, t.Height);
        // Rendered pictures are stored bottom row first: a negative height reads them upright.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (FullSize) smoothing.End();
        Rlgl.EnableColorBlend();
    }

    void Release()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
    }

    public void Dispose()
    {
        Release();
        smoothing?.Dispose();
    }
}
