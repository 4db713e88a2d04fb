/*
 * Describes two kinds of image: one whose pixels sit in a byte array, and a camera target that
 * holds only a name and size. Both fix their size at construction. Pixel writes leave Version
 * alone, so MarkChanged must follow a batch of edits to signal them.
 */
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Render;

/// <summary>An image made by the game (posters, road markings), RGBA8, rows from the top.</summary>
public sealed class Texture2D : IShared
{
    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, not {width}x{height}");
        if (rgba != null && rgba.Length != width * height * 4) throw new ArgumentException($"texture '{name}': {rgba.Length} bytes for {width}x{height} pixels");
        Name = name;
        Width = width;
        Height = height;
        // A supplied array is kept, not copied, so the caller's later writes show here; without
        // one, every pixel starts as transparent black.
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        // Four bytes per pixel: in an image 4 wide, (1, 2) is pixel 9, at byte 36.
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Clamps after rounding, so 1.2 gives 306, then 255 instead of wrapping.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A texture that a camera renders into (a mirror); materials can show it.</summary>
public sealed class RenderTexture(string name, int width, int height) : IShared
{
    public string Name { get; } = name;
    public int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
    public int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
}
