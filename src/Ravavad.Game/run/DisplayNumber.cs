using System.Globalization;

namespace Ravavad.Run;

/// <summary>
/// A number shown on a label with a fixed pattern: "###,###,000" for scores, "###,###,##0.0"
/// for the multiplier, "###,##0" for angles. The display uses one fixed culture everywhere
/// (',' between groups of three digits, '.' before decimals), so "1,235", "2.5X" and "36°" look
/// the same on every machine. Values round to the pattern's last digit with halves away from
/// zero. The text is written into the number's own text buffer, for labels to draw, and only
/// when the shown value changes; no string is made from frame to frame.
/// </summary>
[CopiedPerInstance]
public sealed class DisplayNumber
{
    /// <summary>The number culture of every label of the game.</summary>
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    readonly NumberPattern pattern;
    readonly string suffix;
    readonly double scale;
    double shownKey = double.NaN;
    readonly TextBuffer text = new(32);

    public DisplayNumber(string pattern, int decimals, string suffix = "")
    {
        this.pattern = new NumberPattern(pattern);
        this.suffix = suffix;
        scale = Math.Pow(10, decimals);
    }

    public static DisplayNumber Score() => new("###,###,000", 0);
    public static DisplayNumber Multiplier() => new("###,###,##0.0", 1, "X");
    public static DisplayNumber Angle() => new("###,##0", 0, "\u00B0");

    /// <summary>The text of the value, in the buffer that labels showing it draw.</summary>
    public TextBuffer Show(float value)
    {
        // Round once, here, so that the text and the cache key agree on the shown digits.
        double key = Math.Round(value * scale, MidpointRounding.AwayFromZero);
        if (key != shownKey || text.Length == 0)
        {
            shownKey = key;
            text.Clear();
            // A whole count of the last digit, written straight; the general formatting for the rest (negative zero included).
            bool plain = key >= 0 && !double.IsNegative(key) && key < 1e15 && pattern.TryAppend(text, (long)key, Culture.NumberFormat);
            if (!plain) text.AppendFormatted(key / scale, pattern.Text, Culture);
            text.Append(suffix);
        }
        return text;
    }

    /// <summary>The text of the value as a string (made once for each change of the text).</summary>
    public string Format(float value) => Show(value).ToString();
}
