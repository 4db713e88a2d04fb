namespace Ravavad.Frontend;

/// <summary>
/// A text on its entity's label that names keys (a panel's "Esc  resume      R  restart", the
/// menu's list of controls): written from <see cref="template"/> with the keys bound now each
/// time it shows, so it follows the controls page. See <see cref="ControlBindings.Expand"/>
/// for how the template names an action's key or button.
/// </summary>
public sealed class BoundText : Behaviour
{
    public string template = "";

    /// <summary>The bindings it reads (the loop's own unless set).</summary>
    public ControlBindings? bindings;

    protected override void OnEnabled() => Write();

    /// <summary>Writes the text with the bindings as they stand.</summary>
    public void Write()
    {
        if (Game == null) return;
        var label = Entity.GetComponent<TextLabel>() ?? throw new InvalidOperationException($"BoundText on '{Entity.Path}' has no label");
        label.Text = (bindings ?? ControlBindings.Of(Game)).Expand(template);
    }
}
