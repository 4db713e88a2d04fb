using System.Globalization;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.UI;

/// <summary>
/// Text for a label that changes every frame without making a string each time: a fixed array
/// of characters filled with <see cref="Append(string)"/> and the number appends, which format
/// with the game's one number culture straight into it. Text past the capacity is cut off.
/// A label given a buffer draws its characters; reading the label's text makes a string of them
/// once per change, for tests and tools.
/// </summary>
[CopiedPerInstance]
public sealed class TextBuffer
{
    readonly char[] chars;
    string? asString;

    public TextBuffer(int capacity = 128)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "a text buffer holds at least one character");
        chars = new char[capacity];
    }

    public int Length { get; private set; }
    public int Capacity => chars.Length;

    public ReadOnlySpan<char> AsSpan() => chars.AsSpan(0, Length);

    /// <summary>The text as a string (for tests and logs, not for frames): made once per change of the text.</summary>
    public override string ToString() => asString ??= new string(AsSpan());

    /// <summary>Whether the buffer holds exactly this text.</summary>
    public bool Equals(ReadOnlySpan<char> text) => AsSpan().SequenceEqual(text);

    public TextBuffer Clear()
    {
        Length = 0;
        asString = null;
        return this;
    }

    public TextBuffer Append(string text) => Append(text.AsSpan());

    public TextBuffer Append(ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, chars.Length - Length);
        text[..n].CopyTo(chars.AsSpan(Length));
        Length += n;
        asString = null;
        return this;
    }

    public TextBuffer Append(char c)
    {
        if (Length < chars.Length) chars[Length++] = c;
        asString = null;
        return this;
    }

    /// <summary>
    /// A value in a format of its type ("0,000", "###,##0.0", ...) and a number culture; "-"
    /// when it does not fit in 64 characters.
    /// </summary>
    public TextBuffer AppendFormatted<T>(T value, ReadOnlySpan<char> format, IFormatProvider? culture) where T : ISpanFormattable
    {
        Span<char> digits = stackalloc char[64];
        return value.TryFormat(digits, out int written, format, culture) ? Append(digits[..written]) : Append('-');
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
