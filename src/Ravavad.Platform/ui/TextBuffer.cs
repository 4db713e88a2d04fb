using System.Globalization;

namespace Ravavad.Platform.UI;

/// <summary>
/// Text for a label that changes every frame without making a string each time: a fixed array
/// of characters filled with <see cref="Append(string)"/> and the number appends, which format
/// with the game's one number culture straight into it. Text past the capacity is cut off.
/// </summary>
public sealed class TextBuffer
{
    readonly char[] chars;

    public TextBuffer(int capacity = 128)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "a text buffer holds at least one character");
        chars = new char[capacity];
    }

    public int Length { get; private set; }
    public int Capacity => chars.Length;

    public ReadOnlySpan<char> AsSpan() => chars.AsSpan(0, Length);

    /// <summary>A new string of the text (for tests and logs, not for frames).</summary>
    public override string ToString() => new(AsSpan());

    public TextBuffer Clear()
    {
        Length = 0;
        return this;
    }

    public TextBuffer Append(string text) => Append(text.AsSpan());

    public TextBuffer Append(ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, chars.Length - Length);
        text[..n].CopyTo(chars.AsSpan(Length));
        Length += n;
        return this;
    }

    public TextBuffer Append(char c)
    {
        if (Length < chars.Length) chars[Length++] = c;
        return this;
    }

    /// <summary>An integer in plain digits.</summary>
    public TextBuffer Append(int value)
    {
        Span<char> digits = stackalloc char[16];
        return value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture) ? Append(digits[..written]) : this;
    }

    /// <summary>A number with a fixed count of decimals (0..4), "-" for values that are not finite.</summary>
    public TextBuffer Append(float value, int decimals)
    {
        if (!float.IsFinite(value)) return Append('-');
        // "-0.0" reads as a sign that is not there.
        float rounded = MathF.Round(value, Math.Clamp(decimals, 0, 4), MidpointRounding.AwayFromZero);
        if (rounded == 0f) rounded = 0f;
        ReadOnlySpan<char> format = decimals switch { <= 0 => "F0", 1 => "F1", 2 => "F2", 3 => "F3", _ => "F4" };
        Span<char> digits = stackalloc char[64];
        return rounded.TryFormat(digits, out int written, format, CultureInfo.InvariantCulture) ? Append(digits[..written]) : this;
    }
}
