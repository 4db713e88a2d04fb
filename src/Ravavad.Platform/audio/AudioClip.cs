/*
 * Holds one sound's samples with their rate and channel count, checked at construction so that the
 * mixer can divide by the rate and read whole frames.
 */
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Audio;

/// <summary>Sound as 32-bit float PCM samples in −1..1, interleaved by channel.</summary>
public sealed class AudioClip : IShared
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}' needs a positive sample rate");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"clip '{name}' must be mono or stereo");
        // An empty array passes and gives 0 frames, which the mixer treats as already finished.
        if (samples.Length % channels != 0) throw new ArgumentException($"clip '{name}': {samples.Length} samples do not divide into {channels} channels");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames => Samples.Length / Channels;
    /// <summary>
    /// The cast prevents integer division: 72000 frames at 48000 Hz give 1.5 seconds, not 1.
    /// </summary>
    public float Length => (float)Frames / SampleRate;
}
