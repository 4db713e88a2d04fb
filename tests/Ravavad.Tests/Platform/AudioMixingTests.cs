/*
 * Checks the software mixer by playing made-up clips and reading the samples it produces. A Rig
 * holds a headless scene with a listener, a low-pass filter on that listener and one source, next
 * to a mixer running at 48000 frames per second. A test sets up the source, calls Play, then Mix,
 * which fills a buffer and moves the playhead on by the same stretch of time. Buffers are
 * interleaved stereo, so frame n has its left sample at 2n and its right one at 2n + 1. Successive
 * Mix calls on one rig continue from where the last one stopped.
 */
using Ravavad.Platform.Audio;

namespace Ravavad.Tests.Platform;

public class AudioMixingTests
{
    const int Rate = 48000;

    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly SoftwareMixer Mixer = new(Rate);
        public Entity Ears = null!;
        public Entity Speaker = null!;
        public AudioSource Source = null!;
        public LowPassFilter Filter = null!;

        public Rig(float[] samples, int rate = Rate, bool loop = false, bool filter = false)
        {
            Host.Load(scene =>
            {
                Ears = scene.CreateEntity("ears");
                Ears.Add(new AudioListener());
                // The filter is present in every rig but starts disabled unless asked for, so the
                // other tests hear the source unfiltered.
                Filter = Ears.Add(new LowPassFilter { CutoffFrequency = 500f, Enabled = filter });
                Speaker = scene.CreateEntity("speaker");
                Source = Speaker.Add(new AudioSource { Clip = new AudioClip("test", samples, rate), Loop = loop });
            });
        }

        /// <summary>
        /// Takes frames, not samples, and returns a new buffer of twice that length, so an earlier
        /// result stays intact for comparison.
        /// </summary>
        public float[] Mix(int frames)
        {
            var buffer = new float[frames * 2];
            Mixer.Mix(Host.Loop, buffer);
            return buffer;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With a steady level the output equals that level times the gain, wherever the playhead
    /// happens to be.
    /// </summary>
    static float[] Constant(int frames, float value)
    {
        var s = new float[frames];
        Array.Fill(s, value);
        return s;
    }

    [Theory]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.5f, 0f, 0.25f)]
    [InlineData(1f, -6.0206f, 0.25f)]
    [InlineData(1f, -80f, 0f)]
    public void SourcesPlayAtTheirVolumeTimesTheMasterGain(float volume, float masterDb, float expected)
    {
        using var rig = new Rig(Constant(Rate, 0.5f));
        rig.Source.Volume = volume;
        // The gain is in decibels, 10^(dB / 20): -6.0206 dB halves the level, and -80 dB leaves
        // 0.5 × 0.0001 = 0.00005, which the tolerance counts as silence.
        AudioMixer.Of(rig.Host.Loop).SetFloat("MasterVol", masterDb);
        rig.Source.Play();
        var mix = rig.Mix(256);
        // Samples 100 and 101 are the left and right channels of frame 50.
        Assert.Equal(expected, mix[100], 1e-3f);
        Assert.Equal(expected, mix[101], 1e-3f);
        Assert.Equal(256.0 / Rate, rig.Source.Time, 1e-9);

        rig.Source.Stop();                      // a stopped source is silent
        Assert.All(rig.Mix(64), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void PitchIsThePlaybackRateAndAClipThatDoesNotLoopEnds()
    {
        // A ramp, so the mix shows where in the clip each output frame came from.
        var ramp = new float[1000];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 1000f;
        using var rig = new Rig(ramp);
        rig.Source.Pitch = 2f;
        rig.Source.Play();
        var mix = rig.Mix(400);
        Assert.Equal(0.2f, mix[100 * 2], 1e-4f);     // frame 100 plays clip frame 200
        // The time counts clip frames, so 400 output frames at double pitch come to 800.
        Assert.Equal(800.0 / Rate, rig.Source.Time, 1e-9);
        Assert.True(rig.Source.IsPlaying);

        mix = rig.Mix(400);                          // runs off the end after 100 more frames
        Assert.False(rig.Source.IsPlaying);
        // A clip that runs out rewinds to zero, which the looping case below relies on as its
        // starting point.
        Assert.Equal(0.0, rig.Source.Time);
        Assert.Equal(0f, mix[150 * 2]);

        rig.Source.Loop = true;                      // a looping clip wraps instead
        rig.Source.Pitch = 1f;
        rig.Source.Play();
        // 2500 frames are two full passes of the 1000-frame clip plus 500, and those 500 are what
        // the time shows.
        rig.Mix(2500);
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(500.0 / Rate, rig.Source.Time, 1e-9);
    }

    [Fact]
    public void ClipsOfAnotherRateArePlayedAtTheirOwnSpeed()
    {
        using var rig = new Rig(Constant(24000, 0.1f), rate: 24000);
        rig.Source.Play();
        // 4800 output frames are 0.1 s. At 24000 Hz that takes 2400 clip frames, so the time in
        // seconds comes out the same as for a clip at the mixer's rate.
        rig.Mix(4800);
        Assert.Equal(0.1, rig.Source.Time, 1e-9);
    }

    [Fact]
    public void SpatialSourcesFadeWithDistanceAndPanTowardTheirSide()
    {
        using var rig = new Rig(Constant(Rate, 0.5f));
        rig.Source.SpatialBlend = 1f;
        rig.Source.MinDistance = 5f;
        rig.Speaker.Position = new Vector3(20, 0, 0);    // to the listener's right, four times the near distance
        rig.Source.Play();
        var mix = rig.Mix(16);
        Assert.Equal(0f, mix[0], 1e-4f);                 // fully right
        // Beyond the near distance the level falls as near distance over distance: 5 / 20 = 0.25.
        Assert.Equal(0.5f * 0.25f, mix[1], 1e-4f);

        // The source is still playing, so the next mix must pick up the new position. The ratio
        // would now be 5 / 3, but the gain stops at 1.
        rig.Speaker.Position = new Vector3(0, 0, 3);     // ahead, inside the near distance: full, centred
        mix = rig.Mix(16);
        Assert.Equal(0.5f, mix[0], 1e-4f);
        Assert.Equal(0.5f, mix[1], 1e-4f);

        rig.Source.SpatialBlend = 0f;                    // flat: distance does not matter
        rig.Speaker.Position = new Vector3(-500, 0, 0);
        mix = rig.Mix(16);
        Assert.Equal(0.5f, mix[0], 1e-4f);
        Assert.Equal(0.5f, mix[1], 1e-4f);
    }

    [Fact]
    public void ALiveLowPassFilterMufflesHighFrequenciesAndPassesLowOnes()
    {
        var hiss = new float[Rate];
        for (int i = 0; i < hiss.Length; i++) hiss[i] = i % 2 == 0 ? 0.5f : -0.5f;   // the highest frequency there is
        using var rig = new Rig(hiss, loop: true, filter: true);
        rig.Source.Play();
        var mix = rig.Mix(4800);
        Assert.True(rig.Mixer.Filtering);
        // The first 2400 frames are skipped to give the filter time to settle from its start.
        Assert.True(Peak(mix, 2400) < 0.01f, $"peak {Peak(mix, 2400)}");

        rig.Filter.Enabled = false;                       // off: the hiss comes through untouched
        mix = rig.Mix(4800);
        Assert.False(rig.Mixer.Filtering);
        Assert.Equal(0.5f, Peak(mix, 0), 1e-4f);

        // The source keeps its loop setting and goes on playing the new clip without another call
        // to Play.
        rig.Source.Clip = new AudioClip("hum", Constant(Rate, 0.5f), Rate);
        rig.Filter.Enabled = true;                        // a steady level passes the filter
        mix = rig.Mix(4800);
        // The last sample is read because a low-pass filter climbs to a steady level gradually.
        Assert.Equal(0.5f, mix[^1], 1e-3f);
    }

    [Fact]
    public void WithoutADeviceThePlayheadsStillMoveAndClipsEnd()
    {
        using var rig = new Rig(Constant(4800, 0.5f));
        rig.Source.Play();
        // Advance moves the playhead without a buffer: 2400 frames at 48000 Hz are 0.05 s, half
        // the clip. The second call lands exactly on the end, which already counts as finished.
        rig.Mixer.Advance(rig.Host.Loop, 2400);
        Assert.Equal(0.05, rig.Source.Time, 1e-9);
        rig.Mixer.Advance(rig.Host.Loop, 2400);
        Assert.False(rig.Source.IsPlaying);
    }

    /// <summary>
    /// The start is given in frames and doubled to reach the interleaved samples, so both channels
    /// are searched. A start past the end yields 0.
    /// </summary>
    static float Peak(float[] stereo, int fromFrame)
    {
        float p = 0;
        for (int i = fromFrame * 2; i < stereo.Length; i++) p = MathF.Max(p, MathF.Abs(stereo[i]));
        return p;
    }
}
