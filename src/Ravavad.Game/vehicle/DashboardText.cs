using System.Globalization;

namespace Ravavad.Vehicle;

/// <summary>
/// The texts of the dashboard labels. The engine speed reads as a whole number with at least
/// four digits, thousands grouped with the locale's separator, then "rpm": 850 reads
/// "0,850rpm" and 6500 "6,500rpm" where a comma groups, "6.500rpm" under German. It changes
/// every frame, so it is written into a text buffer the label draws; the gear numbers come
/// from a table made once.
/// </summary>
internal static class DashboardText
{
    static readonly string[] gearNumbers = BuildGearNumbers(32);

    public const string Neutral = "N";

    /// <summary>
    /// One dashboard's engine-speed readout: "0,850rpm", the engine speed rounded to a whole
    /// number, in a buffer its label draws, rewritten only when that number or the locale changes.
    /// </summary>
    [CopiedPerInstance]
    public sealed class RpmReadout
    {
        public readonly TextBuffer Text = new(32);
        readonly NumberPattern Pattern = new("0,000");
        float shown = float.NaN;
        NumberFormatInfo? shownIn;

        public TextBuffer Show(float rpm)
        {
            float whole = MathF.Round(rpm, MidpointRounding.AwayFromZero);
            var numbers = NumberFormatInfo.CurrentInfo;
            if (whole.Equals(shown) && ReferenceEquals(numbers, shownIn)) return Text;
            shown = whole;
            shownIn = numbers;
            Text.Clear();
            // Whole figures below ten million read alike written straight or formatted as a float.
            bool plain = whole >= 0f && !float.IsNegative(whole) && whole < 1e7f && Pattern.TryAppend(Text, (long)whole, numbers);
            if (!plain) Text.AppendFormatted(whole, Pattern.Text, numbers);
            return Text.Append("rpm");
        }
    }

    /// <summary>"N" in neutral, else the gear's number counted from 1.</summary>
    public static string Gear(GearState state, int currentGear)
    {
        if (state == GearState.Neutral) return Neutral;
        int shown = currentGear + 1;
        return shown >= 0 && shown < gearNumbers.Length ? gearNumbers[shown] : shown.ToString(CultureInfo.InvariantCulture);
    }

    static string[] BuildGearNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
