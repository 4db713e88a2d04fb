using Ravavad.Content.Fleet;

namespace Ravavad.Content;

/// <summary>
/// Reads and checks the game's data once, before the first scene opens, so that a fault in it
/// is one clear message and a failed start rather than a black window: the message names the
/// file, the entry (index and key) and the field, and goes to the log (standard error and the
/// log file).
/// </summary>
public static class ContentCheck
{
    /// <summary>Exit code of a start refused for bad data.</summary>
    public const int BadContentExitCode = 3;

    /// <summary>True when the data is sound; otherwise logs the fault as an error and returns false.</summary>
    public static bool Run(Log log) => Run(log, () => FleetData.All);

    /// <summary>The check with the data's loader given (tests hand in a broken fleet).</summary>
    public static bool Run(Log log, Func<IReadOnlyList<FleetEntry>> loadFleet)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            var fleet = loadFleet();
            if (fleet.Count == 0) throw new FleetDataException($"{FleetData.FileName}: field 'vehicles': the fleet is empty");
            return true;
        }
        catch (FleetDataException ex)
        {
            log.Error("The game's data is faulty and the game cannot start: " + ex.Message);
            return false;
        }
    }
}
