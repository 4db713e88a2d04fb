namespace Ravavad.Lights;

/// <summary>
/// A blue beacon that blinks: on for one step, off for the next, each <see cref="waitTime"/>
/// long; lamp and lens glow as two cycles started together on the first frame.
/// </summary>
public sealed class SirenBlue : Behaviour
{
    public Entity? bluelight;
    public Material? blue;
    public float waitTime = 0.2f;

    protected override void OnFirstFrame()
    {
        StartSequence(LightCycle());
        StartSequence(GlowCycle());
    }

    IEnumerator<Wait> LightCycle()
    {
        while (true)
        {
            yield return Wait.Seconds(waitTime);
            BeaconSwitch.Lamp(bluelight, true, nameof(bluelight));
            yield return Wait.Seconds(waitTime);
            BeaconSwitch.Lamp(bluelight, false, nameof(bluelight));
        }
    }

    IEnumerator<Wait> GlowCycle()
    {
        while (true)
        {
            yield return Wait.Seconds(waitTime);
            BeaconSwitch.Glow(blue, true, nameof(blue));
            yield return Wait.Seconds(waitTime);
            BeaconSwitch.Glow(blue, false, nameof(blue));
        }
    }
}
