namespace Ravavad.Lights;

/// <summary>
/// Red and blue beacons in turn: blue for one step, red for the next, each step
/// <see cref="waitTime"/> long. The lamps and the lens glow run as two cycles started together
/// on the first frame; each waits first, so until then the beacons show what content left.
/// </summary>
public sealed class Sirens : Behaviour
{
    public Entity? redlight;
    public Entity? bluelight;
    public Material? red;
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
            BeaconSwitch.Lamp(redlight, false, nameof(redlight));
            BeaconSwitch.Lamp(bluelight, true, nameof(bluelight));
            yield return Wait.Seconds(waitTime);
            BeaconSwitch.Lamp(redlight, true, nameof(redlight));
            BeaconSwitch.Lamp(bluelight, false, nameof(bluelight));
        }
    }

    IEnumerator<Wait> GlowCycle()
    {
        while (true)
        {
            yield return Wait.Seconds(waitTime);
            BeaconSwitch.Glow(red, false, nameof(red));
            BeaconSwitch.Glow(blue, true, nameof(blue));
            yield return Wait.Seconds(waitTime);
            BeaconSwitch.Glow(red, true, nameof(red));
            BeaconSwitch.Glow(blue, false, nameof(blue));
        }
    }
}
