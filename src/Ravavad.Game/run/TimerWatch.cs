namespace Ravavad.Run;

/// <summary>
/// The run's stopwatch: counts scaled game time from the scene's first frame and shows it as
/// minutes:seconds:milliseconds ("1:5:30"), without leading zeros; hours are dropped. It stops
/// only because game time stands still while paused or after the finish. Both labels draw one
/// text buffer, so the running time makes no string from frame to frame.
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
    readonly TextBuffer shown = new(24);

    protected override void OnFirstFrame()
    {
        _timerActive = true;
        _currentTime = 0f;
    }

    protected override void OnFrame()
    {
        if (_timerActive) _currentTime += Time.DeltaTime;
        Show(_currentTime);
        Need(_finalTime).Buffer = shown;
        Need(_text).Buffer = shown;
    }

    static TextLabel Need(TextLabel? label) => label ?? throw new InvalidOperationException("a stopwatch label is not set");

    /// <summary>Writes the time into the labels' text, only when the shown milliseconds change.</summary>
    void Show(float seconds)
    {
        long ms = StopwatchText.Milliseconds(seconds);
        if (ms == shownMilliseconds && shown.Length > 0) return;
        shownMilliseconds = ms;
        StopwatchText.Write(shown.Clear(), ms);
    }
}
