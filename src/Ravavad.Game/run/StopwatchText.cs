using System.Globalization;

namespace Ravavad.Run;

/// <summary>
/// How the game writes a run's time, on the stopwatch, the finish screen and the best-times
/// table alike: minutes:seconds:milliseconds without leading zeros ("1:5:30"), from the time
/// rounded to the nearest millisecond (halves away from zero) so a carry reaches the seconds
/// and minutes (59.9996 s reads 1:0:0); hours are dropped.
/// </summary>
public static class StopwatchText
{
    /// <summary>The time in whole milliseconds, as it is shown.</summary>
    public static long Milliseconds(double seconds) => (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);

    /// <summary>Writes the time into a buffer (no string made).</summary>
    public static TextBuffer Write(TextBuffer into, long milliseconds)
    {
        Split(milliseconds, out int minutes, out int secs, out int ms);
        return into.Append(minutes).Append(':').Append(secs).Append(':').Append(ms);
    }

    /// <summary>The time as a string (for lists drawn once, not for every frame).</summary>
    public static string Text(double seconds)
    {
        Split(Milliseconds(seconds), out int minutes, out int secs, out int ms);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{secs}:{ms}");
    }

    static void Split(long milliseconds, out int minutes, out int seconds, out int ms)
    {
        minutes = (int)(milliseconds / 60000 % 60);
        seconds = (int)(milliseconds / 1000 % 60);
        ms = (int)(milliseconds % 1000);
    }
}
