using System.Globalization;

namespace Ravavad.Vehicle;

/// <summary>
/// The texts of the dashboard labels. The engine speed reads as a whole number with at least
/// four digits and a thousands separator, then "rpm": 850 reads "0,850rpm", 6500 "6,500rpm".
/// The separator is always ',' (the invariant culture's), so the dashboard reads the same on
/// every machine. The labels change every frame, so the texts come from tables that are
/// filled a block at a time and kept: a car driving in a range it has been through before
/// formats nothing.
/// </summary>
internal static class DashboardText
{
    const int BlockBits = 10;
    const int BlockSize = 1 << BlockBits;
    const int Blocks = 64;                     // engine speeds below 65,536 rpm come from the table

    static readonly string?[][] rpmBlocks = new string?[Blocks][];
    static readonly string[] gearNumbers = BuildGearNumbers(32);

    public const string Neutral = "N";

    /// <summary>"0,850rpm": the engine speed rounded to a whole number.</summary>
    public static string Rpm(float rpm)
    {
        float whole = MathF.Round(rpm, MidpointRounding.AwayFromZero);
        if (!(whole >= 0f && whole < Blocks * BlockSize)) return Format(whole);
        int value = (int)whole;
        var block = rpmBlocks[value >> BlockBits] ??= BuildBlock(value >> BlockBits);
        return block[value & (BlockSize - 1)]!;
    }

    /// <summary>"N" in neutral, else the gear's number counted from 1.</summary>
    public static string Gear(GearState state, int currentGear)
    {
        if (state == GearState.Neutral) return Neutral;
        int shown = currentGear + 1;
        return shown >= 0 && shown < gearNumbers.Length ? gearNumbers[shown] : shown.ToString(CultureInfo.InvariantCulture);
    }

    static string Format(float whole) => whole.ToString("0,000", CultureInfo.InvariantCulture) + "rpm";

    static string?[] BuildBlock(int index)
    {
        var block = new string?[BlockSize];
        for (int i = 0; i < BlockSize; i++) block[i] = Format(index * BlockSize + i);
        return block;
    }

    static string[] BuildGearNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
