using System.Numerics;
using Raylib_cs;
using Ravavad.Platform.Core;
using Ravavad.Platform.UI;

namespace Ravavad.Desktop;

/// <summary>
/// Still canvases: each is drawn into a picture of its own the size of what it covers, and that
/// picture is shown frame after frame, one quad instead of every widget, until the canvas asks
/// to be drawn again, is enabled again or the window changes size. The picture holds colours
/// already multiplied by their cover, so it is laid over the window as such and its soft edges
/// and see-through panels look as they would drawn straight onto it. It is drawn in an
/// off-screen target and then copied into a plain texture, the target let go: a software
/// renderer pays far more a frame to show a picture that is still a drawing target.
/// </summary>
sealed partial class UiRenderer
{
    // GL's blend factors and equation, for drawing into a picture that starts see-through.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    sealed class StillPicture
    {
        public Canvas Canvas = null!;
        public Raylib_cs.Texture2D Shown;
        public int Version, X, Y, Width, Height, ScreenWidth, ScreenHeight;
        public bool Drawn;
    }

    readonly List<StillPicture> stills = new(2);

    /// <summary>The number of times a still canvas has been drawn into its picture (the rest of its frames show the picture).</summary>
    public int StillRedraws { get; private set; }

    void DrawStill(Canvas canvas, Vector2 screen)
    {
        var picture = PictureOf(canvas);
        if (!Covered(canvas, screen, out int x, out int y, out int w, out int h)) return;
        int sw = (int)screen.X, sh = (int)screen.Y;
        bool stale = !picture.Drawn || picture.Version != canvas.Version || picture.ScreenWidth != sw || picture.ScreenHeight != sh
            || picture.X != x || picture.Y != y || picture.Width != w || picture.Height != h;
        if (stale) Paint(picture, canvas, x, y, w, h, sw, sh);
        // Rendered pictures are stored bottom row first: read them upside down.
        var t = picture.Shown;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    StillPicture PictureOf(Canvas canvas)
    {
        for (int i = 0; i < stills.Count; i++)
            if (stills[i].Canvas == canvas) return stills[i];
        var picture = new StillPicture { Canvas = canvas };
        stills.Add(picture);
        return picture;
    }

    void Paint(StillPicture picture, Canvas canvas, int x, int y, int w, int h, int sw, int sh)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        picture.Version = canvas.Version;
        (picture.X, picture.Y, picture.Width, picture.Height, picture.ScreenWidth, picture.ScreenHeight) = (x, y, w, h, sw, sh);
        StillRedraws++;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as on the window; cover adds up, so the picture keeps how much of the
        // window each pixel hides.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-x, -y, 0f);
        DrawTree(canvas.Entity, default, known: false);
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // Copied as it is stored, bottom row first.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        if (picture.Drawn) Raylib.UnloadTexture(picture.Shown);
        picture.Shown = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(picture.Shown, TextureFilter.Point);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        picture.Drawn = true;
    }

    /// <summary>
    /// The window pixels the canvas's top widgets cover, with a margin for what is drawn past a
    /// widget's rectangle (a button's shadow); the whole window where a top entity has no widget.
    /// </summary>
    bool Covered(Canvas canvas, Vector2 screen, out int x, out int y, out int w, out int h)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var whole = new UiRect(0, 0, canvasSize.X, canvasSize.Y);
        var children = canvas.Entity.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.GetComponent<Canvas>() != null) continue;
            if (child.GetComponent<Widget>() is not { } widget) { x0 = y0 = 0f; x1 = screen.X; y1 = screen.Y; break; }
            var r = Pixels(widget.RectWithin(whole));
            x0 = MathF.Min(x0, r.X);
            y0 = MathF.Min(y0, r.Y);
            x1 = MathF.Max(x1, r.X + r.Width);
            y1 = MathF.Max(y1, r.Y + r.Height);
        }
        float margin = MathF.Ceiling(6f * scale) + 1f;
        x = (int)Math.Clamp(MathF.Floor(x0 - margin), 0f, screen.X);
        y = (int)Math.Clamp(MathF.Floor(y0 - margin), 0f, screen.Y);
        w = (int)Math.Clamp(MathF.Ceiling(x1 + margin), 0f, screen.X) - x;
        h = (int)Math.Clamp(MathF.Ceiling(y1 + margin), 0f, screen.Y) - y;
        return w > 0 && h > 0;
    }

    /// <summary>Lets go of the pictures of canvases that are gone.</summary>
    void ForgetGoneStills()
    {
        for (int i = stills.Count - 1; i >= 0; i--)
        {
            var s = stills[i];
            if (!s.Canvas.IsDestroyed) continue;
            if (s.Drawn) Raylib.UnloadTexture(s.Shown);
            stills.RemoveAt(i);
        }
    }

    void DisposeStills()
    {
        foreach (var s in stills)
            if (s.Drawn) Raylib.UnloadTexture(s.Shown);
        stills.Clear();
    }
}
