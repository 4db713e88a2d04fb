namespace Ravavad.Vehicle;

/// <summary>
/// The dashboard's speed readout: the physics body's speed in whole kilometres per hour on a
/// label, every frame. The label draws a text buffer that is written only when the shown
/// number changes, so the readout allocates nothing.
/// </summary>
public sealed class Speedometer : Behaviour
{
    /// <summary>The body whose speed is shown.</summary>
    public RigidBody? playerRB;
    public TextLabel? speedText;

    internal int shownKmh = -1;
    readonly TextBuffer shown = new(16);

    protected override void OnFrame()
    {
        var body = playerRB ?? throw new InvalidOperationException("playerRB is not set");
        var label = speedText ?? throw new InvalidOperationException("speedText is not set");
        label.Buffer = shown;
        float kmh = body.Velocity.Length() * 3.6f;
        int whole = float.IsFinite(kmh) ? (int)MathF.Min(MathF.Round(kmh, MidpointRounding.AwayFromZero), int.MaxValue) : 0;
        if (whole == shownKmh) return;
        shownKmh = whole;
        shown.Clear().Append(whole);
    }
}
