using System.Globalization;

namespace Ravavad.Run;

/// <summary>
/// The run's stopwatch: counts scaled game time from the scene's first frame and shows it as
/// minutes:seconds:milliseconds ("1:5:30"), without leading zeros; hours are dropped. It stops
/// only because game time stands still while paused or after the finish.
/// </summary>
public sealed class TimerWatch : Behaviour
{
    internal bool _timerActive;
    internal float _currentTime;

    /// <summary>Running time on the driving display.</summary>
    public TextLabel? _text;
    /// <summary>The same time on the finish screen.</summary>
    public TextLabel? _finalTime;

    long shownMilliseconds = -1;
    string shownText = "";

    protected override void OnFirstFrame()
    {
        _timerActive = true;
        _currentTime = 0f;
    }

    protected override void OnFrame()
    {
        if (_timerActive) _currentTime += Time.DeltaTime;
        string text = TextFor(_currentTime);
        _finalTime!.Text = text;
        _text!.Text = text;
    }

    string TextFor(float seconds)
    {
        long ms = (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        // Rebuild only when the shown time changes: a frozen stopwatch allocates nothing.
        if (ms != shownMilliseconds || shownText.Length == 0)
        {
            shownMilliseconds = ms;
            long minutes = ms / 60000 % 60;
            long secs = ms / 1000 % 60;
            long millis = ms % 1000;
            shownText = string.Create(CultureInfo.InvariantCulture, $"{minutes}:{secs}:{millis}");
        }
        return shownText;
    }
}
