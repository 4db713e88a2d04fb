using System.Globalization;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.UI;

/// <summary>
/// A number pattern of the plain kind the game's labels use ("###,###,000", "###,##0.0",
/// "0,000": optional '#', digits '0' with ',' marking groups, then optionally '.' and a fixed
/// count of '0' decimals), written straight into a text buffer from a whole count of its last
/// digit. It reads exactly as the general number formatting of the same pattern would, without
/// that formatting's cost of working out the digits of a fractional value (several times the
/// rest of a dashboard's frame). Patterns of any other kind, and cultures that group by other
/// than threes, are left to the general formatting (<see cref="TryAppend"/> says no). Each copy
/// of a template gets its own, as it remembers the culture it was last asked about.
/// </summary>
[CopiedPerInstance]
public sealed class NumberPattern
{
    readonly bool plain;
    readonly bool grouped;
    readonly int integerDigits;

    public NumberPattern(string pattern)
    {
        Text = pattern ?? throw new ArgumentNullException(nameof(pattern));
        plain = Parse(pattern, out grouped, out integerDigits, out int decimals);
        Decimals = decimals;
    }

    /// <summary>The pattern as given.</summary>
    public string Text { get; }

    /// <summary>The count of decimals the pattern shows (0 for one that is not plain).</summary>
    public int Decimals { get; }

    /// <summary>
    /// Appends <paramref name="units"/> counted in the pattern's last digit (the value times
    /// 10 to the power of the decimals), and says whether it did; nothing is appended when the
    /// count is negative, the pattern is not plain, or the culture groups digits otherwise.
    /// </summary>
    public bool TryAppend(TextBuffer into, long units, NumberFormatInfo numbers)
    {
        if (!plain || units < 0) return false;
        string group = "";
        if (grouped)
        {
            if (!GroupsByThrees(numbers)) return false;
            group = numbers.NumberGroupSeparator;
        }
        string point = numbers.NumberDecimalSeparator;
        // Written from the last digit backwards: at most 19 digits, their separators and the point.
        Span<char> text = stackalloc char[128];
        int at = text.Length;
        if (group.Length > 4 || point.Length > 4) return false;
        for (int i = 0; i < Decimals; i++)
        {
            text[--at] = (char)('0' + (int)(units % 10));
            units /= 10;
        }
        if (Decimals > 0)
        {
            at -= point.Length;
            point.AsSpan().CopyTo(text[at..]);
        }
        int written = 0;
        do
        {
            if (grouped && written > 0 && written % 3 == 0)
            {
                at -= group.Length;
                group.AsSpan().CopyTo(text[at..]);
            }
            text[--at] = (char)('0' + (int)(units % 10));
            units /= 10;
            written++;
        }
        while (units > 0 || written < integerDigits);
        into.Append(text[at..]);
        return true;
    }

    // The culture last asked about (its group sizes are read once: each read makes a copy of them).
    NumberFormatInfo? askedNumbers;
    bool askedByThrees;

    bool GroupsByThrees(NumberFormatInfo numbers)
    {
        if (!ReferenceEquals(numbers, askedNumbers))
        {
            var sizes = numbers.NumberGroupSizes;
            askedByThrees = sizes.Length == 1 && sizes[0] == 3;
            askedNumbers = numbers;
        }
        return askedByThrees;
    }

    /// <summary>
    /// Whether the pattern is plain: '#' then '0' in the whole part, ',' between them only
    /// (a ',' last in the whole part would divide the value by a thousand), at least one '0',
    /// then nothing or '.' and one or more '0'.
    /// </summary>
    static bool Parse(string pattern, out bool grouped, out int integerDigits, out int decimals)
    {
        grouped = false;
        integerDigits = decimals = 0;
        int point = pattern.IndexOf('.');
        var whole = point < 0 ? pattern.AsSpan() : pattern.AsSpan(0, point);
        if (whole.Length == 0 || whole[^1] == ',' || whole[0] == ',') return false;
        bool zeros = false;
        foreach (char c in whole)
        {
            if (c == ',') grouped = true;
            else if (c == '0') { zeros = true; integerDigits++; }
            else if (c != '#' || zeros) return false;
        }
        if (!zeros) return false;
        if (point < 0) return true;
        var fraction = pattern.AsSpan(point + 1);
        if (fraction.Length == 0 || fraction.Length > 6) return false;
        foreach (char c in fraction)
            if (c != '0') return false;
        decimals = fraction.Length;
        return true;
    }
}
