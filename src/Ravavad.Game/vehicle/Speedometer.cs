using System.Globalization;

namespace Ravavad.Vehicle;

/// <summary>
/// The dashboard's speed readout: the physics body's speed in whole kilometres per hour on a
/// label, every frame. The texts of 0 to 999 km/h are made once and shared, and the label is
/// only written when the shown number changes, so the readout allocates nothing.
/// </summary>
public sealed class Speedometer : Behaviour
{
    /// <summary>The body whose speed is shown.</summary>
    public RigidBody? playerRB;
    public TextLabel? speedText;

    static readonly string[] numbers = BuildNumbers(1000);

    internal int shownKmh = -1;

    protected override void OnFrame()
    {
        var body = playerRB ?? throw new InvalidOperationException("playerRB is not set");
        var label = speedText ?? throw new InvalidOperationException("speedText is not set");
        float kmh = body.Velocity.Length() * 3.6f;
        int whole = float.IsFinite(kmh) ? (int)MathF.Min(MathF.Round(kmh, MidpointRounding.AwayFromZero), int.MaxValue) : 0;
        if (whole == shownKmh) return;
        shownKmh = whole;
        label.Text = Text(whole);
    }

    /// <summary>The readout of a whole number of km/h.</summary>
    public static string Text(int kmh) =>
        kmh >= 0 && kmh < numbers.Length ? numbers[kmh] : kmh.ToString(CultureInfo.InvariantCulture);

    static string[] BuildNumbers(int count)
    {
        var list = new string[count];
        for (int i = 0; i < count; i++) list[i] = i.ToString(CultureInfo.InvariantCulture);
        return list;
    }
}
