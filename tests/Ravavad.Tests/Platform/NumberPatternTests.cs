/*
 * Checks NumberPattern against .NET's own custom number formatting. Patterns it accepts must write
 * the same text as double.ToString for a table of whole counts and several cultures. For a
 * pattern, sign or grouping it does not take, TryAppend must return false and leave the buffer as
 * it was, so a caller can still format the number another way.
 */
using System.Globalization;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Platform;

public class NumberPatternTests
{
    /// <summary>Whole counts round the places where digits, groups and padding change.</summary>
    static readonly long[] Counts =
    [
        0, 1, 9, 10, 42, 99, 100, 101, 850, 999, 1000, 1001, 6500, 9999, 10000, 12345, 99999, 100000, 999999,
        1000000, 1234567, 9999999, 10000000, 123456789, 1000000000, 98765432101, 999999999999999,
    ];

    [Theory]
    [InlineData("###,###,000", "")]
    [InlineData("###,###,##0.0", "")]
    [InlineData("###,##0", "")]
    [InlineData("0,000", "")]
    [InlineData("0,000", "de-DE")]
    [InlineData("0,000", "fr-FR")]
    [InlineData("0.00", "de-DE")]
    [InlineData("#0", "")]
    [InlineData("000", "")]
    public void WritesWhatTheGeneralFormattingWrites(string text, string culture)
    {
        var pattern = new NumberPattern(text);
        var numbers = CultureInfo.GetCultureInfo(culture).NumberFormat;
        // Counts are in units of the last decimal place: with "0.00" the scale is 100, so 12345
        // stands for 123.45, written "123,45" in de-DE.
        double scale = Math.Pow(10, pattern.Decimals);
        var buffer = new TextBuffer(64);
        foreach (long units in Counts)
        {
            Assert.True(pattern.TryAppend(buffer.Clear(), units, numbers), $"{text} for {units}");
            Assert.Equal((units / scale).ToString(text, numbers), buffer.ToString());
        }
    }

    [Theory]
    [InlineData("0,")]        // divides by a thousand
    [InlineData("#,#")]       // no digit required
    [InlineData("0#")]
    [InlineData("0.#")]
    [InlineData("0.")]
    [InlineData("0%")]
    [InlineData("0;(0)")]
    [InlineData("")]
    public void LeavesOtherPatternsToTheGeneralFormatting(string text)
    {
        // The "x" already in the buffer shows up a refusal that writes or clears something first.
        var buffer = new TextBuffer(16).Append("x");
        Assert.False(new NumberPattern(text).TryAppend(buffer, 5, NumberFormatInfo.InvariantInfo));
        Assert.Equal("x", buffer.ToString());
    }

    [Fact]
    public void LeavesNegativeCountsAndOtherGroupingsToTheGeneralFormatting()
    {
        var buffer = new TextBuffer(16);
        var pattern = new NumberPattern("0,000");
        Assert.False(pattern.TryAppend(buffer, -5, NumberFormatInfo.InvariantInfo));
        // InvariantInfo is read-only, so its group sizes can only be changed on a clone.
        var indian = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        // These sizes group 1234567 as 12,34,567 rather than 1,234,567.
        indian.NumberGroupSizes = [3, 2];
        Assert.False(pattern.TryAppend(buffer, 1234567, indian));
        // Without groups the culture's group sizes do not matter.
        Assert.True(new NumberPattern("000").TryAppend(buffer, 1234567, indian));
        // The buffer is not cleared in between, so this also proves both refusals above wrote
        // nothing.
        Assert.Equal("1234567", buffer.ToString());
    }
}
