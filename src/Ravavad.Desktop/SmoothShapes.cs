using System.Numerics;
using Raylib_cs;

namespace Ravavad.Desktop;

/// <summary>
/// Circles and rounded rectangles with soft edges, for a window without multisampling: each is
/// cut from a picture of a disc whose rim fades over one texel, reduced step by step in advance,
/// so the rim fades over about one pixel at any size. A rounded rectangle is its four corners
/// from the disc's quarters and three plain strips between them, none overlapping another, so
/// a see-through colour covers it evenly.
/// </summary>
sealed class SmoothShapes : IDisposable
{
    const int DiscSize = 256;
    readonly Texture2D disc;

    public SmoothShapes()
    {
        var image = Raylib.GenImageColor(DiscSize, DiscSize, new Color(255, 255, 255, 0));
        float r = DiscSize / 2f;
        for (int y = 0; y < DiscSize; y++)
            for (int x = 0; x < DiscSize; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(cover * 255)));
            }
        disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref disc);
        Raylib.SetTextureFilter(disc, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(disc, TextureWrap.Clamp);
    }

    public void Circle(Vector2 centre, float radius, Color color)
    {
        if (radius <= 0f) return;
        Raylib.DrawTexturePro(disc, new Rectangle(0, 0, DiscSize, DiscSize),
            new Rectangle(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius), Vector2.Zero, 0f, color);
    }

    /// <summary>A rectangle, from the top left, with corners of this radius (at most half its shorter side).</summary>
    public void Rounded(Rectangle r, float radius, Color color)
    {
        const float h = DiscSize / 2f;
        float x1 = r.X + radius, x2 = r.X + r.Width - radius;
        float y1 = r.Y + radius, y2 = r.Y + r.Height - radius;
        Corner(new Rectangle(0, 0, h, h), r.X, r.Y, radius, color);
        Corner(new Rectangle(h, 0, h, h), x2, r.Y, radius, color);
        Corner(new Rectangle(0, h, h, h), r.X, y2, radius, color);
        Corner(new Rectangle(h, h, h, h), x2, y2, radius, color);
        if (x2 > x1)
        {
            Raylib.DrawRectangleRec(new Rectangle(x1, r.Y, x2 - x1, radius), color);
            Raylib.DrawRectangleRec(new Rectangle(x1, y2, x2 - x1, radius), color);
        }
        if (y2 > y1) Raylib.DrawRectangleRec(new Rectangle(r.X, y1, r.Width, y2 - y1), color);
    }

    /// <summary>
    /// A plain rectangle turned about a point (a dashboard needle), its long edges softened: a
    /// band one pixel wide along each, half as opaque, beside a core a pixel narrower.
    /// </summary>
    public void Turned(Rectangle at, Vector2 origin, float degrees, Color color)
    {
        var half = new Color(color.R, color.G, color.B, (byte)(color.A / 2));
        if (at.Height <= at.Width)
        {
            if (at.Height < 2f) { Raylib.DrawRectanglePro(at, origin, degrees, color); return; }
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, at.Width, at.Height - 1f), origin - new Vector2(0f, 0.5f), degrees, color);
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, at.Width, 1f), origin + new Vector2(0f, 0.5f), degrees, half);
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, at.Width, 1f), origin - new Vector2(0f, at.Height - 0.5f), degrees, half);
        }
        else
        {
            if (at.Width < 2f) { Raylib.DrawRectanglePro(at, origin, degrees, color); return; }
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, at.Width - 1f, at.Height), origin - new Vector2(0.5f, 0f), degrees, color);
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, 1f, at.Height), origin + new Vector2(0.5f, 0f), degrees, half);
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, 1f, at.Height), origin - new Vector2(at.Width - 0.5f, 0f), degrees, half);
        }
    }

    void Corner(Rectangle source, float x, float y, float radius, Color color) =>
        Raylib.DrawTexturePro(disc, source, new Rectangle(x, y, radius, radius), Vector2.Zero, 0f, color);

    public void Dispose() => Raylib.UnloadTexture(disc);
}
