/*
 * Turns a behaviour's life into text: the overridden hooks pass their own names to Note, which
 * appends "Label.hook" to Journal, so recorders given the same list show in which order their
 * hooks ran relative to one another.
 */
namespace Ravavad.Tests.Platform;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "r";
    public Action<Recorder, string>? OnHook;

    void Note(string hook)
    {
        Journal.Add(Label + "." + hook);
        // Called after the entry is written, so a callback already finds this hook in Journal.
        OnHook?.Invoke(this, hook);
    }

    protected override void OnCreated() => Note("Created");
    protected override void OnEnabled() => Note("Enabled");
    protected override void OnDisabled() => Note("Disabled");
    protected override void OnFirstFrame() => Note("FirstFrame");
    protected override void OnFrame() => Note("Frame");
    protected override void OnPhysicsStep() => Note("PhysicsStep");
    protected override void OnLateFrame() => Note("LateFrame");
    protected override void OnDestroyed() => Note("Destroyed");
}
