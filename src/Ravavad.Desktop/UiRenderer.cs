using System.Numerics;
using Raylib_cs;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;
using Ravavad.Platform.Scenes;
using Ravavad.Platform.UI;
using Color = Ravavad.Platform.Render.Color;
using Image = Ravavad.Platform.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Ravavad.Desktop;

/// <summary>
/// Draws every enabled canvas of the open scenes over the 3D view, lowest sort order first;
/// within a canvas parents before children and earlier siblings below later ones, as the
/// event system hit-tests them. Only effectively active, enabled widgets are drawn.
/// </summary>
sealed partial class UiRenderer : IDisposable
{
    readonly GameLoop loop;
    readonly FontSet fonts;
    readonly GpuResources gpu;
    readonly List<Canvas> canvases = new(8);
    float scale;
    Vector2 canvasSize;
    float screenHeight;
    readonly SmoothShapes? smooth;

    /// <summary>With smoothShapes, round shapes are drawn with soft edges of their own: for a window without multisampling.</summary>
    public UiRenderer(GameLoop loop, FontSet fonts, GpuResources gpu, bool smoothShapes = false)
    {
        if (smoothShapes) smooth = new SmoothShapes();
        this.loop = loop;
        this.fonts = fonts;
        this.gpu = gpu;
    }

    public void Render()
    {
        var screen = Screen.Of(loop);
        var size = new Vector2(screen.Width, screen.Height);
        scale = Canvas.ScaleFor(size);
        canvasSize = Canvas.SizeFor(size);
        screenHeight = size.Y;
        canvases.Clear();
        Collect(loop.Scenes.Persistent);
        if (loop.Scenes.ActiveScene is { } active) Collect(active);
        // Plain shapes are drawn from whichever texture was drawn from last (the lettering's
        // atlas or the smoothing disc, each with a white patch): every texture change ends a
        // batch and costs a draw of its own, a dear one on a software renderer. Put back after.
        var shapes = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        try
        {
            ForgetGoneStills();
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.Still) DrawStill(c, size);
                else DrawTree(c.Entity, default, known: false);
            }
        }
        finally
        {
            Raylib.SetShapesTexture(shapes, shapesRect);
        }
    }

    void Collect(Scene scene)
    {
        var world = scene.TryService<UiWorld>();
        if (world == null) return;
        var list = world.Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            int j = canvases.Count;
            canvases.Add(c);
            while (j > 0 && canvases[j - 1].SortOrder > c.SortOrder) { canvases[j] = canvases[j - 1]; j--; }
            canvases[j] = c;
        }
    }

    // Each entity's widgets are laid out in the rectangle of its nearest widget ancestor (the
    // canvas where there is none), carried down the walk; where it is not known (at the top of
    // a canvas) the widget finds it itself.
    void DrawTree(Entity e, UiRect parent, bool known)
    {
        if (!e.ActiveInHierarchy) return;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.IsActiveAndEnabled) DrawWidget(w, known ? w.RectWithin(parent) : w.RectIn(canvasSize));
        var children = e.Children;
        if (children.Count == 0) return;
        if (e.GetComponent<Widget>() is { } own) { parent = known ? own.RectWithin(parent) : own.RectIn(canvasSize); known = true; }
        else if (e.GetComponent<Canvas>() != null) { parent = new UiRect(0, 0, canvasSize.X, canvasSize.Y); known = true; }
        // A canvas inside another is drawn as a canvas of its own, in its order.
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponent<Canvas>() == null) DrawTree(children[i], parent, known);
    }

    Rectangle Pixels(UiRect r) => new Rectangle(r.X * scale, screenHeight - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);

    void DrawWidget(Widget w, UiRect rect)
    {
        var r = Pixels(rect);
        switch (w)
        {
            case Image img: DrawImage(img, r); break;
            case Button b: DrawButton(b, r); break;
            case Toggle t: DrawToggle(t, r); break;
            case Slider s: DrawSlider(s, r); break;
            case TextLabel l: DrawLabel(l, r); break;
            case Joystick j: DrawJoystick(j, r); break;
        }
    }

    void DrawImage(Image img, Rectangle r)
    {
        float fill = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        var dest = r;
        if (img.FillMethod == FillMethod.Horizontal) dest.Width *= fill;
        else if (img.FillMethod == FillMethod.Vertical) { dest.Y += dest.Height * (1 - fill); dest.Height *= fill; }
        if (dest.Width < 0.5f || dest.Height < 0.5f) return;
        var tint = SceneRenderer.ToRl(img.Color);
        if (TurnOf(img, out float degrees))
        {
            // Turned about its pivot (a dashboard needle): a plain or textured rectangle, no rounding.
            var origin = new Vector2(img.Pivot.X * dest.Width, (1f - img.Pivot.Y) * dest.Height);
            var at = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
            if (img.Texture is { } turned)
            {
                var t = gpu.Texture(turned);
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), at, origin, -degrees, tint);
            }
            else if (smooth != null) smooth.Turned(at, origin, -degrees, tint);
            else Raylib.DrawRectanglePro(at, origin, -degrees, tint);
            return;
        }
        if (img.RenderTexture is { } picture)
        {
            // Render targets are stored bottom row first: read them upside down.
            var t = gpu.Target(picture).Texture;
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), dest, Vector2.Zero, 0, tint);
            return;
        }
        if (img.Texture is { } texture)
        {
            var t = gpu.Texture(texture);
            var src = new Rectangle(0, 0, t.Width, t.Height);
            if (img.FillMethod == FillMethod.Horizontal) src.Width *= fill;
            else if (img.FillMethod == FillMethod.Vertical) { src.Y = t.Height * (1 - fill); src.Height *= fill; }
            Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0, tint);
            return;
        }
        Rounded(dest, img.CornerRadius * scale, tint);
    }

    /// <summary>
    /// Widgets are laid out upright on their canvas, whatever the pose of the entities above it.
    /// One whose entity has a rotation of its own is drawn turned by the angle its world rotation
    /// makes about the screen's axis (z); a needle set to a rotation about world z shows exactly
    /// that angle. Positive angles turn counter-clockwise.
    /// </summary>
    static bool TurnOf(Widget w, out float degrees)
    {
        var e = w.Entity;
        degrees = 0f;
        if (e.LocalRotation == Quaternion.Identity) return false;
        var right = Vector3.Transform(Vector3.UnitX, e.Rotation);
        degrees = MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        return true;
    }

    void DrawButton(Button b, Rectangle r)
    {
        var c = !b.Interactable ? b.DisabledColor : b.IsHeld ? b.PressedColor : b.Color;
        float radius = b.CornerRadius * scale;
        var shadow = new Rectangle(r.X, r.Y + 4 * scale, r.Width, r.Height);
        Rounded(shadow, radius, new RlColor((byte)0, (byte)0, (byte)0, GpuResources.ToByte(0.28f * c.A)));
        Rounded(r, radius, SceneRenderer.ToRl(c));
        // A faint lighter rim along the top edge gives the face some depth.
        var rim = new Rectangle(r.X + radius * 0.6f, r.Y + 1.5f * scale, r.Width - radius * 1.2f, MathF.Max(1f, 2f * scale));
        if (rim.Width > 0) Raylib.DrawRectangleRec(rim, new RlColor((byte)255, (byte)255, (byte)255, GpuResources.ToByte(0.14f * c.A)));
    }

    void DrawToggle(Toggle t, Rectangle r)
    {
        float s = MathF.Min(r.Width, r.Height);
        var box = new Rectangle(r.X, r.Y + (r.Height - s) / 2, s, s);
        float alpha = t.Interactable ? 1f : 0.5f;
        Rounded(box, s * 0.2f, SceneRenderer.ToRl(t.Color.WithAlpha(t.Color.A * alpha)));
        if (!t.IsOn) return;
        float inset = s * 0.22f;
        Rounded(new Rectangle(box.X + inset, box.Y + inset, s - 2 * inset, s - 2 * inset), s * 0.12f, SceneRenderer.ToRl(t.CheckColor.WithAlpha(t.CheckColor.A * alpha)));
    }

    void DrawSlider(Slider s, Rectangle r)
    {
        float trackH = MathF.Max(4f, r.Height * 0.28f);
        float cy = r.Y + r.Height / 2;
        var track = new Rectangle(r.X, cy - trackH / 2, r.Width, trackH);
        float alpha = s.Interactable ? 1f : 0.5f;
        Rounded(track, trackH / 2, SceneRenderer.ToRl(s.TrackColor.WithAlpha(s.TrackColor.A * alpha)));
        float kx = r.X + r.Width * Math.Clamp(s.Normalized, 0f, 1f);
        var fill = new Rectangle(r.X, track.Y, kx - r.X, trackH);
        if (fill.Width > 0.5f) Rounded(fill, trackH / 2, SceneRenderer.ToRl(s.FillColor.WithAlpha(s.FillColor.A * alpha)));
        float kr = r.Height * 0.42f;
        Circle(new Vector2(kx, cy + 2 * scale), kr, new RlColor((byte)0, (byte)0, (byte)0, (byte)70));
        Circle(new Vector2(kx, cy), kr, new RlColor((byte)245, (byte)245, (byte)248, GpuResources.ToByte(alpha)));
        Circle(new Vector2(kx, cy), kr * 0.45f, SceneRenderer.ToRl(s.FillColor.WithAlpha(alpha)));
    }

    void DrawLabel(TextLabel l, Rectangle r)
    {
        var text = l.Buffer is { } buffer ? buffer.AsSpan() : l.Text.AsSpan();
        if (text.IsEmpty) return;
        float px = MathF.Max(1f, l.FontSize * scale);
        float lineHeight = px * 1.15f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float y = r.Y + r.Height / 2 - (lines * lineHeight - (lineHeight - px)) / 2;
        var color = SceneRenderer.ToRl(l.Color);
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            var span = text[start..end];
            float linePx = px, w = fonts.Measure(span, px, l.Bold), lineY = y;
            if (l.FitWidth && w > r.Width && r.Width > 0f)
            {
                // Smaller letters on the same middle line.
                linePx = px * r.Width / w;
                lineY += (px - linePx) / 2;
                w = fonts.Measure(span, linePx, l.Bold);
            }
            float x = l.Alignment switch
            {
                TextAlignment.Left => r.X,
                TextAlignment.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2,
            };
            fonts.Draw(span, new Vector2(x, lineY), linePx, color, l.Bold);
            fonts.ShareLastAtlas();
            y += lineHeight;
            start = end + 1;
        }
    }

    void DrawJoystick(Joystick j, Rectangle r)
    {
        float radius = MathF.Min(r.Width, r.Height) / 2;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Circle(c, radius, new RlColor((byte)255, (byte)255, (byte)255, (byte)40));
        Raylib.DrawRing(c, radius * 0.94f, radius, 0, 360, 48, new RlColor((byte)255, (byte)255, (byte)255, (byte)110));
        var k = c + new Vector2(j.Knob.X, -j.Knob.Y) * radius * 0.6f;
        Circle(k, radius * 0.4f, new RlColor((byte)255, (byte)255, (byte)255, (byte)160));
    }

    void Rounded(Rectangle r, float radius, RlColor color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        float m = MathF.Min(r.Width, r.Height);
        if (radius < 0.5f || m < 1f) { Raylib.DrawRectangleRec(r, color); return; }
        if (smooth != null) smooth.Rounded(r, MathF.Min(radius, m / 2), color);
        else Raylib.DrawRectangleRounded(r, Math.Min(1f, 2f * radius / m), Math.Clamp((int)(radius * 0.5f), 1, 10), color);
    }

    void Circle(Vector2 centre, float radius, RlColor color)
    {
        if (smooth != null) smooth.Circle(centre, radius, color);
        else Raylib.DrawCircleV(centre, radius, color);
    }

    public void Dispose()
    {
        DisposeStills();
        smooth?.Dispose();
    }
}
