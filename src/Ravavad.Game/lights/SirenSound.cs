namespace Ravavad.Lights;

/// <summary>
/// Plays and stops the audio source on its own entity from the display's controls: the siren
/// switch starts the sound (from the beginning) when switched on and stops it when off; the
/// air-horn button plays while it is held. Whether it is a siren or a horn, and whether it
/// loops, is the audio source's.
/// </summary>
public sealed class SirenSound : Behaviour
{
    AudioSource? audioSrc;
    public Toggle? toggle;

    protected override void OnFirstFrame() => audioSrc = Entity.GetComponent<AudioSource>();

    public void PlayAirHornOn() => Source().Play();

    public void StopAirHorn() => Source().Stop();

    public void SirenSoundOnOff()
    {
        var t = toggle ?? throw new InvalidOperationException("toggle is not set");
        if (t.IsOn) Source().Play();
        else Source().Stop();
    }

    AudioSource Source() =>
        audioSrc ?? throw new InvalidOperationException($"no audio source on '{Entity.Path}' (or its first frame has not come)");
}
