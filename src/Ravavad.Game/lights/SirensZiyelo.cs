namespace Ravavad.Lights;

/// <summary>
/// Red, blue and white beacons in turn, one step of <see cref="waitTime"/> each (a period of
/// three steps). Every step switches all three, white first, then red, then blue; lamps and
/// lens glow run as two cycles started together on the first frame.
/// </summary>
public sealed class SirensZiyelo : Behaviour
{
    public Entity? redlight;
    public Entity? bluelight;
    public Entity? whitelight;
    public Material? red;
    public Material? blue;
    public Material? white;
    public float waitTime = 0.2f;

    protected override void OnFirstFrame()
    {
        StartSequence(LightCycle());
        StartSequence(GlowCycle());
    }

    void Lamps(bool w, bool r, bool b)
    {
        BeaconSwitch.Lamp(whitelight, w, nameof(whitelight));
        BeaconSwitch.Lamp(redlight, r, nameof(redlight));
        BeaconSwitch.Lamp(bluelight, b, nameof(bluelight));
    }

    void Glows(bool w, bool r, bool b)
    {
        BeaconSwitch.Glow(white, w, nameof(white));
        BeaconSwitch.Glow(red, r, nameof(red));
        BeaconSwitch.Glow(blue, b, nameof(blue));
    }

    IEnumerator<Wait> LightCycle()
    {
        while (true)
        {
            yield return Wait.Seconds(waitTime);
            Lamps(w: false, r: true, b: false);
            yield return Wait.Seconds(waitTime);
            Lamps(w: false, r: false, b: true);
            yield return Wait.Seconds(waitTime);
            Lamps(w: true, r: false, b: false);
        }
    }

    IEnumerator<Wait> GlowCycle()
    {
        while (true)
        {
            yield return Wait.Seconds(waitTime);
            Glows(w: false, r: true, b: false);
            yield return Wait.Seconds(waitTime);
            Glows(w: false, r: false, b: true);
            yield return Wait.Seconds(waitTime);
            Glows(w: true, r: false, b: false);
        }
    }
}
