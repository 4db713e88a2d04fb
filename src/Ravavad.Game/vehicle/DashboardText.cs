using System.Globalization;

namespace Ravavad.Vehicle;

/// <summary>
/// The texts of the dashboard labels. The engine speed reads as a whole number with at least
/// four digits, thousands grouped with the locale's separator, then "rpm": 850 reads
/// "0,850rpm" and 6500 "6,500rpm" where a comma groups, "6.500rpm" under German. The labels
/// change every frame, so the texts come from tables that are filled a block at a time and
/// kept for the locale they were made in: a car driving in a range it has been through
/// before formats nothing.
/// </summary>
internal static class DashboardText
{
    const int BlockBits = 10;
    const int BlockSize = 1 << BlockBits;
    const int Blocks = 64;                     // engine speeds below 65,536 rpm come from the table

    static readonly string[] gearNumbers = BuildGearNumbers(32);

    public const string Neutral = "N";

    /// <summary>The engine-speed texts made so far, for one locale's numbers.</summary>
    sealed class RpmTable(NumberFormatInfo numbers)
    {
        public readonly NumberFormatInfo Numbers = numbers;
        public readonly string?[][] Blocks = new string?[DashboardText.Blocks][];
    }

    static RpmTable? rpmTable;

    /// <summary>"0,850rpm": the engine speed rounded to a whole number.</summary>
    public static string Rpm(float rpm)
    {
        float whole = MathF.Round(rpm, MidpointRounding.AwayFromZero);
        var numbers = NumberFormatInfo.CurrentInfo;
        if (!(whole >= 0f && whole < Blocks * BlockSize)) return Format(whole, numbers);
        // Another locale may group differently: start a table of its own.
        var table = rpmTable;
        if (table == null || !ReferenceEquals(table.Numbers, numbers)) rpmTable = table = new RpmTable(numbers);
        int value = (int)whole;
        var block = table.Blocks[value >> BlockBits] ??= BuildBlock(value >> BlockBits, numbers);
        return block[value & (BlockSize - 1)]!;
    }

    /// <summary>"N" in neutral, else the gear's number counted from 1.</summary>
    public static string Gear(GearState state, int currentGear)
    {
        if (state == GearState.Neutral) return Neutral;
        int shown = currentGear + 1;
        return shown >= 0 && shown < gearNumbers.Length ? gearNumbers[shown] : shown.ToString(CultureInfo.InvariantCulture);
    }

    static string Format(float whole, NumberFormatInfo numbers) => whole.ToString("0,000", numbers) + "rpm";

    static string?[] BuildBlock(int index, NumberFormatInfo numbers)
    {
        var block = new string?[BlockSize];
        for (int i = 0; i < BlockSize; i++) block[i] = Format(index * BlockSize + i, numbers);
        return block;
    }

    static string[] BuildGearNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
