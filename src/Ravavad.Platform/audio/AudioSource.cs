using Ravavad.Platform.Core;

namespace Ravavad.Platform.Audio;

/// <summary>
/// Plays a clip. Volume 0..1, pitch 1 at the recording's own speed (also its playback rate).
/// <see cref="Play"/> always starts from the beginning. The audio output advances
/// <see cref="Time"/> while it plays; a clip that is not looping stops at its end.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    float pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Starts playing when the component is first enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    /// <summary>Heard louder near the listener (0 = flat everywhere, 1 = fully by distance).</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 5f;
    public float MaxDistance { get; set; } = 200f;

    public bool IsPlaying { get; private set; }

    /// <summary>Playhead in seconds of the clip.</summary>
    public double Time { get; set; }

    /// <summary>Counts every Play, so an output can tell a restart from a sound that kept playing.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        Time = 0;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    /// <summary>Called by the audio output when a clip that does not loop has played to its end.</summary>
    public void FinishedPlaying() => IsPlaying = false;

    protected override void OnEnabled()
    {
        Scene!.Service<AudioWorld>().Sources.Add(this);
        if (PlayOnEnable && !IsPlaying) Play();
    }

    protected override void OnDisabled()
    {
        Scene?.Service<AudioWorld>().Sources.Remove(this);
        IsPlaying = false;
    }
}
