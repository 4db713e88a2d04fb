using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ravavad.Platform.Core;

namespace Ravavad.Desktop;

/// <summary>
/// The interface's lettering: a system TrueType face (regular and bold, found through
/// fontconfig) rasterised at a few sizes, drawing each text from the nearest size up so it
/// stays smooth; the window library's built-in font when no system face is found.
/// Drawing and measuring allocate nothing.
/// </summary>
sealed unsafe class FontSet : IDisposable
{
    static readonly int[] Sizes = [24, 48, 96];
    const int MapSize = 0x2610;

    sealed class Face
    {
        public Font Font;
        public int[] Glyph = new int[MapSize];
        public bool Builtin;
        /// <summary>A fully white patch of the atlas that plain shapes can be drawn from (width 0 when it has none).</summary>
        public Rectangle White;
    }

    readonly Face[] regular;
    readonly Face[] bold;

    public FontSet(Log log)
    {
        var codepoints = Codepoints();
        string? regularFile = Find("sans-serif:style=Regular", log);
        string? boldFile = Find("sans-serif:style=Bold", log) ?? regularFile;
        regular = Load(regularFile, codepoints);
        bold = Load(boldFile, codepoints);
        if (regular[0].Builtin) log.Warning("No system TrueType font found through fontconfig; using the built-in font");
        else log.Info("Interface font: " + regularFile);
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c < 0x180; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606]);
        return list.ToArray();
    }

    // Asks fontconfig for a face; the pattern goes in as one argument, never through a shell.
    static string? Find(string pattern, Log log)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            bool usable = p.ExitCode == 0 && file.Length > 0 && File.Exists(file)
                && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Info("fontconfig is not available: " + ex.Message);
            return null;
        }
    }

    static Face[] Load(string? file, int[] codepoints)
    {
        var faces = new Face[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = new Face();
            if (file != null)
            {
                f.Font = Raylib.LoadFontEx(file, Sizes[i], codepoints, codepoints.Length);
                if (f.Font.GlyphCount == 0 || f.Font.Texture.Id == Raylib.GetFontDefault().Texture.Id) f.Font = default;
            }
            if (f.Font.GlyphCount == 0) { f.Font = Raylib.GetFontDefault(); f.Builtin = true; }
            Raylib.SetTextureFilter(f.Font.Texture, TextureFilter.Bilinear);
            if (!f.Builtin) f.White = WhiteCorner(f.Font.Texture);
            for (int c = 0; c < MapSize; c++) f.Glyph[c] = -1;
            for (int g = 0; g < f.Font.GlyphCount; g++)
            {
                int cp = f.Font.Glyphs[g].Value;
                if ((uint)cp < MapSize && f.Glyph[cp] < 0) f.Glyph[cp] = g;
            }
            faces[i] = f;
        }
        return faces;
    }

    // The atlas is made with a small white square in its bottom-right corner; it is checked
    // here, not assumed. Its middle texel, read with bilinear filtering, is pure white.
    static Rectangle WhiteCorner(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        int w = image.Width, h = image.Height;
        bool white = w >= 3 && h >= 3;
        for (int y = h - 3; white && y < h; y++)
            for (int x = w - 3; white && x < w; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                white = c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
            }
        Raylib.UnloadImage(image);
        return white ? new Rectangle(w - 2, h - 2, 1, 1) : default;
    }

    /// <summary>
    /// Plain shapes drawn next are drawn from the white patch of the atlas the last text used,
    /// so text and the shapes around it go to the driver as one batch instead of one a texture
    /// change. Nothing changes when that atlas has no white patch.
    /// </summary>
    public void ShareLastAtlas()
    {
        if (last is { } f && f.White.Width > 0) Raylib.SetShapesTexture(f.Font.Texture, f.White);
    }

    Face? last;

    Face Pick(float px, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < set.Length; i++) if (set[i].Font.BaseSize >= px * 0.85f) return set[i];
        return set[^1];
    }

    static int GlyphOf(Face f, char ch)
    {
        int g = ch < MapSize ? f.Glyph[ch] : -1;
        if (g < 0) g = f.Glyph['?'];
        return g < 0 ? 0 : g;
    }

    static float Advance(Face f, int g, float scale, float spacing)
    {
        float a = f.Font.Glyphs[g].AdvanceX;
        if (a == 0) a = f.Font.Recs[g].Width;
        return a * scale + spacing;
    }

    static float Spacing(Face f, float px) => f.Builtin ? px / 10f : 0f;

    /// <summary>Width in pixels of one line of text at a letter height of px.</summary>
    public float Measure(ReadOnlySpan<char> text, float px, bool isBold)
    {
        var f = Pick(px, isBold);
        float scale = px / f.Font.BaseSize, spacing = Spacing(f, px), w = 0;
        for (int i = 0; i < text.Length; i++) w += Advance(f, GlyphOf(f, text[i]), scale, spacing);
        return w;
    }

    /// <summary>Draws one line of text with its top-left corner at a pixel position.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float px, Raylib_cs.Color color, bool isBold)
    {
        var f = Pick(px, isBold);
        last = f;
        float scale = px / f.Font.BaseSize, spacing = Spacing(f, px), x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            int g = GlyphOf(f, ch);
            if (ch != ' ') Raylib.DrawTextCodepoint(f.Font, f.Font.Glyphs[g].Value, new Vector2(MathF.Round(x), MathF.Round(topLeft.Y)), px, color);
            x += Advance(f, g, scale, spacing);
        }
    }

    public void Dispose()
    {
        foreach (var f in regular) if (!f.Builtin) Raylib.UnloadFont(f.Font);
        foreach (var f in bold) if (!f.Builtin) Raylib.UnloadFont(f.Font);
    }
}
