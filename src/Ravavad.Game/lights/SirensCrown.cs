namespace Ravavad.Lights;

/// <summary>
/// Red and white beacons in turn with the headlamps flashing left and right against them, and
/// the reverse lamps, the headlamp lenses and the blinkers of the two sides glowing crosswise;
/// two steps of <see cref="waitTime"/>, lamps and glow as two cycles started together on the
/// first frame.
/// </summary>
public sealed class SirensCrown : Behaviour
{
    public Entity? redlight;
    public Entity? whitelight;
    public Entity? HeadlightLeft;
    public Entity? HeadlightRight;
    public Material? red;
    public Material? white;
    public Material? ReverseLightLeft;
    public Material? ReverseLightRight;
    public Material? HeadlightSirenLeft;
    public Material? HeadlightSirenRight;
    public Material? BlinkerSirenLeft;
    public Material? BlinkerSirenRight;
    public float waitTime = 0.2f;

    protected override void OnFirstFrame()
    {
        StartSequence(LightCycle());
        StartSequence(GlowCycle());
    }

    // Step 1 is "first" false: white and the right side; step 2 red and the left side.
    void Lamps(bool second)
    {
        BeaconSwitch.Lamp(redlight, second, nameof(redlight));
        BeaconSwitch.Lamp(whitelight, !second, nameof(whitelight));
        BeaconSwitch.Lamp(HeadlightLeft, second, nameof(HeadlightLeft));
        BeaconSwitch.Lamp(HeadlightRight, !second, nameof(HeadlightRight));
    }

    void Glows(bool second)
    {
        BeaconSwitch.Glow(red, second, nameof(red));
        BeaconSwitch.Glow(white, !second, nameof(white));
        BeaconSwitch.Glow(ReverseLightLeft, !second, nameof(ReverseLightLeft));
        BeaconSwitch.Glow(ReverseLightRight, second, nameof(ReverseLightRight));
        BeaconSwitch.Glow(HeadlightSirenLeft, second, nameof(HeadlightSirenLeft));
        BeaconSwitch.Glow(HeadlightSirenRight, !second, nameof(HeadlightSirenRight));
        BeaconSwitch.Glow(BlinkerSirenLeft, !second, nameof(BlinkerSirenLeft));
        BeaconSwitch.Glow(BlinkerSirenRight, second, nameof(BlinkerSirenRight));
    }

    IEnumerator<Wait> LightCycle()
    {
        while (true)
        {
            yield return Wait.Seconds(waitTime);
            Lamps(second: false);
            yield return Wait.Seconds(waitTime);
            Lamps(second: true);
        }
    }

    IEnumerator<Wait> GlowCycle()
    {
        while (true)
        {
            yield return Wait.Seconds(waitTime);
            Glows(second: false);
            yield return Wait.Seconds(waitTime);
            Glows(second: true);
        }
    }
}
