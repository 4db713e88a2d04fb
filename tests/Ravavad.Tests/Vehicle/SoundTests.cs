/*
 * Inspects the engine and siren sounds as raw samples, without playing them. One test goes through
 * named clips and checks their range, loudness and ends, where loops and one-shot sounds have
 * different rules. The other measures how regularly the loudness of an idle loop rises and falls,
 * to prove that the beat matches the number of cylinders, and that asking twice for the same voice
 * gives the same object.
 */
using Ravavad.Content.Sounds;
using Ravavad.Platform.Audio;

namespace Ravavad.Tests.Vehicle;

public class SoundTests
{
    /// <summary>
    /// Test data can only hold constants, so clips are picked by name. An unlisted name, "air horn"
    /// included, falls through to the horn.
    /// </summary>
    static AudioClip Clip(string name) => name switch
    {
        "idle 4" => EngineSounds.For(new EngineVoice(4, 850f, 7000f), 3500f).Idle,
        "running 4" => EngineSounds.For(new EngineVoice(4, 850f, 7000f), 3500f).Running,
        "reverse 4" => EngineSounds.For(new EngineVoice(4, 850f, 7000f), 3500f).Reverse,
        "idle 5" => EngineSounds.For(new EngineVoice(5, 700f, 6500f), 3000f).Idle,
        "running 8" => EngineSounds.For(new EngineVoice(8, 600f, 6000f), 2900f).Running,
        "starter 6" => EngineSounds.For(new EngineVoice(6, 750f, 6500f), 3200f).Starter,
        "wail" => SirenSounds.Wail,
        _ => SirenSounds.AirHorn,
    };

    [Theory]
    [InlineData("idle 4", true)]
    [InlineData("running 4", true)]
    [InlineData("reverse 4", true)]
    [InlineData("idle 5", true)]
    [InlineData("running 8", true)]
    [InlineData("wail", true)]
    [InlineData("starter 6", false)]
    [InlineData("air horn", false)]
    public void SoundsAreAudibleWithinRangeAndLoopsRepeatWithoutASeam(string name, bool loop)
    {
        var samples = Clip(name).Samples;
        double energy = 0;
        // The largest change between neighbouring samples, the yardstick for the jump where a loop
        // wraps from its last sample to its first.
        float largestStep = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            Assert.True(float.IsFinite(samples[i]) && MathF.Abs(samples[i]) <= 1f, $"{name}: sample {i} is {samples[i]}");
            energy += samples[i] * samples[i];
            if (i > 0) largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }
        // Root mean square, so a plain sine needs an amplitude of about 0.07 to pass. An empty
        // clip gives NaN and fails.
        Assert.True(Math.Sqrt(energy / samples.Length) > 0.05, $"{name} is nearly silent");
        if (loop)
            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, $"{name}: a jump of {samples[0] - samples[^1]} where it repeats");
        else
        {
            Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"{name} ends with a click");
            Assert.InRange(Clip(name).Length, 1f, 1.6f);
        }
    }

    [Fact]
    public void TheEngineBeatFollowsItsCylindersAndEachVoiceIsMadeOnce()
    {
        // How alike the loudness of the idle loop is to itself a fraction of an engine cycle
        // later (1 = the same): its loudness rises with every firing.
        static double Likeness(int cylinders, float cycleFraction)
        {
            var s = EngineSounds.For(new EngineVoice(cylinders, 900f, 7000f), 3000f).Idle.Samples;
            const int window = 88;                           // 4 ms
            var loudness = new double[s.Length];
            double sum = 0, mean = 0;
            // A sliding sum: each pass adds one sample and, once the window is full, drops the
            // oldest. Running on past the end by one window, with wrapped indices, fills every
            // entry once and treats the sound as the loop it is.
            for (int i = 0; i < s.Length + window; i++)
            {
                sum += Math.Abs(s[i % s.Length]);
                if (i >= window) sum -= Math.Abs(s[(i - window) % s.Length]);
                if (i >= window) loudness[(i - window / 2) % s.Length] = sum;
            }
            foreach (var l in loudness) mean += l / s.Length;
            // A cycle is two turns, 120 / 900 s or 2940 samples, so a quarter is 735 and a sixth
            // 490. The 900 must match the voice's second figure above.
            int lag = (int)MathF.Round(120f / 900f * 22050f * cycleFraction);
            double same = 0, shifted = 0;
            for (int i = 0; i < s.Length; i++)
            {
                // The mean is taken off first; otherwise the steady part of the loudness would
                // make every lag look alike.
                same += (loudness[i] - mean) * (loudness[i] - mean);
                shifted += (loudness[i] - mean) * (loudness[(i + lag) % s.Length] - mean);
            }
            return shifted / same;
        }
        // A four fires every quarter cycle, a six every sixth: each repeats at its own beat only.
        Assert.True(Likeness(4, 1f / 4f) > 0.6 && Likeness(4, 1f / 6f) < 0.3, $"{Likeness(4, 1f / 4f)} {Likeness(4, 1f / 6f)}");
        // For a six, a quarter cycle is one and a half beats, so peaks meet troughs.
        Assert.True(Likeness(6, 1f / 6f) > 0.6 && Likeness(6, 1f / 4f) < 0.3, $"{Likeness(6, 1f / 6f)} {Likeness(6, 1f / 4f)}");
        Assert.Same(EngineSounds.For(new EngineVoice(4, 900f, 7000f), 3000f), EngineSounds.For(new EngineVoice(4, 900f, 7000f), 3000f));
    }
}
