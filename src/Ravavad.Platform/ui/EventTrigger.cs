using Ravavad.Platform.Core;

namespace Ravavad.Platform.UI;

public enum EventTriggerType { PointerDown, PointerUp, PointerClick }

/// <summary>
/// A list of (pointer event, callback) entries on a widget's entity that behaviours append to;
/// the widget raises them in list order when the event happens.
/// </summary>
public sealed class EventTrigger : Component
{
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UiEvent callback = new();
    }

    public readonly List<Entry> triggers = new();

    /// <summary>Appends an entry that runs the action on the given event.</summary>
    public Entry Add(EventTriggerType type, Action action)
    {
        var e = new Entry { eventID = type };
        e.callback.AddListener(action);
        triggers.Add(e);
        return e;
    }

    internal void RaiseGuarded(Loop.GameLoop loop, EventTriggerType type)
    {
        if (!IsActiveAndEnabled) return;
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].eventID != type) continue;
            try { triggers[i].callback.Invoke(); }
            catch (Exception ex) { loop.ReportFault(this, "EventTrigger " + type, ex); }
        }
    }
}
