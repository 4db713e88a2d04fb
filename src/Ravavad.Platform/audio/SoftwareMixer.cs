using System.Numerics;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Scenes;

namespace Ravavad.Platform.Audio;

/// <summary>
/// Mixes what the player hears, block by block, for an output device: every playing source of
/// the open scenes (the active one and the one of entities that survive loads) at its volume,
/// its pitch as playback rate, and — by its spatial blend — quieter and panned by its distance
/// and direction from the listener; then the mixer's master gain ("MasterVol") and, while any
/// low-pass filter is live, that filter. Playheads advance as samples are mixed; a clip that
/// does not loop reports <see cref="AudioSource.FinishedPlaying"/> at its end. Allocation-free.
/// </summary>
public sealed class SoftwareMixer
{
    readonly Scene?[] scenes = new Scene?[2];
    readonly List<AudioSource> playing = new(64);
    BiquadLowPass filter;
    bool filtering;

    public SoftwareMixer(int sampleRate = 48000)
    {
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "an output rate lies in 8000..192000 Hz");
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Whether the last block went through the low-pass filter.</summary>
    public bool Filtering => filtering;

    /// <summary>Fills interleaved stereo frames (left, right) with the next block of the mix.</summary>
    public void Mix(GameLoop loop, Span<float> stereo)
    {
        stereo.Clear();
        CollectPlaying(loop);
        var listener = FindListener();
        float master = AudioMixer.Of(loop).MasterGain;
        for (int i = 0; i < playing.Count; i++) MixSource(playing[i], listener, master, stereo);
        playing.Clear();
        ApplyFilter(stereo);
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    /// <summary>Moves the playheads on by a number of frames without producing sound (no device).</summary>
    public void Advance(GameLoop loop, int frames)
    {
        CollectPlaying(loop);
        for (int i = 0; i < playing.Count; i++)
        {
            var src = playing[i];
            var clip = src.Clip!;
            double pos = src.Time * clip.SampleRate + frames * Rate(src, clip);
            Finish(src, clip, ref pos);
            src.Time = pos / clip.SampleRate;
        }
        playing.Clear();
    }

    // The sources of the open scenes that are playing a clip right now.
    void CollectPlaying(GameLoop loop)
    {
        scenes[0] = loop.Scenes.ActiveScene;
        scenes[1] = loop.Scenes.Persistent;
        playing.Clear();
        for (int s = 0; s < scenes.Length; s++)
        {
            var sources = scenes[s]?.TryService<AudioWorld>()?.Sources;
            if (sources == null) continue;
            for (int i = 0; i < sources.Count; i++)
            {
                var src = sources[i];
                if (src.IsPlaying && src.Clip != null && src.IsActiveAndEnabled) playing.Add(src);
            }
        }
    }

    AudioListener? FindListener()
    {
        for (int s = 0; s < scenes.Length; s++)
        {
            var list = scenes[s]?.TryService<AudioWorld>()?.Listeners;
            if (list == null) continue;
            for (int i = 0; i < list.Count; i++) if (list[i].IsActiveAndEnabled) return list[i];
        }
        return null;
    }

    double Rate(AudioSource src, AudioClip clip) => (double)clip.SampleRate / SampleRate * src.Pitch;

    /// <summary>Left and right gains of a source: volume, then distance and pan as far as it is spatial.</summary>
    public static (float left, float right) Gains(AudioSource src, Vector3 sourcePosition, AudioListener? listener, float master)
    {
        float gain = src.Volume * master;
        float blend = Math.Clamp(src.SpatialBlend, 0f, 1f);
        if (listener == null || blend <= 0f) return (gain, gain);
        var ear = listener.Entity;
        var d = sourcePosition - ear.Position;
        float dist = d.Length();
        float min = MathF.Max(0.01f, src.MinDistance);
        float max = MathF.Max(min, src.MaxDistance);
        // Inverse-distance roll-off from the near distance, held beyond the far one.
        float attenuation = min / Math.Clamp(dist, min, max);
        gain *= 1f + (attenuation - 1f) * blend;
        float pan = dist > 1e-4f ? Vector3.Dot(d / dist, ear.Right) * blend : 0f;
        return (gain * MathF.Min(1f, 1f - pan), gain * MathF.Min(1f, 1f + pan));
    }

    void MixSource(AudioSource src, AudioListener? listener, float master, Span<float> stereo)
    {
        var clip = src.Clip!;
        var (gl, gr) = Gains(src, src.Entity.Position, listener, master);
        double rate = Rate(src, clip);
        double pos = src.Time * clip.SampleRate;
        int frames = clip.Frames;
        var data = clip.Samples;
        bool stereoClip = clip.Channels == 2;
        int outFrames = stereo.Length / 2;
        for (int f = 0; f < outFrames; f++)
        {
            if (!Finish(src, clip, ref pos)) break;
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= frames) i1 = src.Loop ? 0 : i0;
            float l, r;
            if (stereoClip)
            {
                l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * t;
                r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t;
            }
            else l = r = data[i0] + (data[i1] - data[i0]) * t;
            stereo[f * 2] += l * gl;
            stereo[f * 2 + 1] += r * gr;
            pos += rate;
        }
        if (src.IsPlaying) Finish(src, clip, ref pos);
        src.Time = Math.Max(0, pos) / clip.SampleRate;
    }

    // Wraps a looping playhead into the clip; stops one that has run off either end. False when stopped.
    static bool Finish(AudioSource src, AudioClip clip, ref double pos)
    {
        int frames = clip.Frames;
        if (frames == 0) { src.FinishedPlaying(); pos = 0; return false; }
        if (pos >= 0 && pos < frames) return true;
        if (src.Loop)
        {
            pos %= frames;
            if (pos < 0) pos += frames;
            return true;
        }
        src.FinishedPlaying();
        pos = 0;
        return false;
    }

    void ApplyFilter(Span<float> stereo)
    {
        LowPassFilter? live = null;
        for (int s = 0; s < scenes.Length && live == null; s++)
        {
            var list = scenes[s]?.TryService<AudioWorld>()?.LowPassFilters;
            if (list == null) continue;
            for (int i = 0; i < list.Count; i++) if (list[i].IsActiveAndEnabled) { live = list[i]; break; }
        }
        if (live == null) { filtering = false; return; }
        if (!filtering) filter.Reset();
        filtering = true;
        filter.Configure(live.CutoffFrequency, live.Resonance, SampleRate);
        filter.Process(stereo);
    }
}
