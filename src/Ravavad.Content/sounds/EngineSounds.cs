using Ravavad.Platform.Audio;

namespace Ravavad.Content.Sounds;

/// <summary>What an engine sounds like: its cylinder count and its rev range.</summary>
public readonly record struct EngineVoice(int Cylinders, float IdleRpm, float RedLine)
{
    /// <summary>The engine speed the running loop is recorded at: the red line reached at this pitch.</summary>
    public float RunningRpm(float runningMaxPitch) => RedLine / MathF.Max(runningMaxPitch, 0.1f);
}

/// <summary>The four sounds of an engine: idle, running and reverse loops and the starter.</summary>
public sealed record EngineSoundSet(AudioClip Idle, AudioClip Running, AudioClip Reverse, AudioClip Starter);

/// <summary>
/// Engine sounds made in code. A four-stroke engine fires each cylinder once every two crank
/// turns, so an engine at R rpm with N cylinders fires N × R / 120 times a second; each firing
/// is an exhaust pulse: a decaying thump with a little noise, a shade different from cylinder
/// to cylinder, which is what gives an engine its beat. Loops are whole engine cycles long, so
/// they repeat without a seam. Sets are made once per voice and shared.
/// </summary>
public static class EngineSounds
{
    static readonly Dictionary<(EngineVoice voice, float runningRpm), EngineSoundSet> cache = new();

    /// <summary>The sounds of an engine; the running and reverse loops are recorded at runningRpm.</summary>
    public static EngineSoundSet For(EngineVoice voice, float runningRpm)
    {
        if (voice.Cylinders < 1) throw new ArgumentOutOfRangeException(nameof(voice), voice.Cylinders, "an engine has at least one cylinder");
        if (!(voice.IdleRpm > 0f) || !(runningRpm > 0f)) throw new ArgumentOutOfRangeException(nameof(voice), $"engine speeds must be positive (idle {voice.IdleRpm}, running {runningRpm})");
        lock (cache)
        {
            if (cache.TryGetValue((voice, runningRpm), out var set)) return set;
            set = new EngineSoundSet(
                Idle(voice),
                Running(voice, runningRpm),
                Reverse(voice, runningRpm),
                Starter(voice));
            cache[(voice, runningRpm)] = set;
            return set;
        }
    }

    public static AudioClip Idle(EngineVoice voice) =>
        new("engine idle", Synth.Normalize(Loop(voice.Cylinders, voice.IdleRpm, 1.0f, load: 0.35f, whine: 0f)), Synth.SampleRate);

    public static AudioClip Running(EngineVoice voice, float rpm) =>
        new("engine running", Synth.Normalize(Loop(voice.Cylinders, rpm, 0.8f, load: 1f, whine: 0f)), Synth.SampleRate);

    /// <summary>The engine backing up: lighter load and the whine of a straight-cut reverse gear.</summary>
    public static AudioClip Reverse(EngineVoice voice, float rpm) =>
        new("engine reverse", Synth.Normalize(Loop(voice.Cylinders, rpm * 0.6f, 0.8f, load: 0.5f, whine: 0.35f)), Synth.SampleRate);

    /// <summary>
    /// The starter: the motor cranks the engine against its compression for 0.6 s, then the
    /// engine catches and runs up to idle.
    /// </summary>
    public static AudioClip Starter(EngineVoice voice)
    {
        const float crankSeconds = 0.6f, catchSeconds = 0.6f;
        int length = (int)((crankSeconds + catchSeconds) * Synth.SampleRate);
        var samples = new float[length];
        const float crankRpm = 220f;
        double motorPhase = 0;
        for (int i = 0; i < (int)(crankSeconds * Synth.SampleRate); i++)
        {
            float t = (float)i / Synth.SampleRate;
            // Each compression stroke slows the starter motor and loads its whine.
            float strokes = crankRpm / 120f * voice.Cylinders;
            float compression = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * strokes * t);
            float motor = 95f * (1f - 0.25f * compression);
            motorPhase += motor / Synth.SampleRate;
            samples[i] = 0.35f * Synth.Saw(motorPhase, motor, 12) * (0.6f + 0.4f * compression) + 0.25f * compression * compression;
        }
        // Catching: firings speed up from cranking to idle.
        var noise = new Synth.Noise(977);
        double cycle = 0;
        int start = (int)(crankSeconds * Synth.SampleRate);
        for (int i = start; i < length;)
        {
            float t = (float)(i - start) / (catchSeconds * Synth.SampleRate);
            float rpm = crankRpm + (voice.IdleRpm * 1.4f - crankRpm) * MathF.Min(1f, t * 2f) - voice.IdleRpm * 0.4f * MathF.Max(0f, t * 2f - 1f);
            float interval = 120f / (rpm * voice.Cylinders);
            AddPulse(samples, i, wrap: false, amplitude: 0.9f * CylinderShade(voice.Cylinders, (int)cycle), rpm, voice.Cylinders, load: 0.6f, ref noise);
            cycle++;
            i += Math.Max(1, (int)(interval * Synth.SampleRate));
        }
        Synth.Normalize(samples);
        Synth.Fade(samples, 0.005f, 0.08f);
        return new AudioClip("engine starter", samples, Synth.SampleRate);
    }

    /// <summary>A seamless loop of whole engine cycles of about the given length.</summary>
    static float[] Loop(int cylinders, float rpm, float seconds, float load, float whine)
    {
        // One engine cycle is two crank turns; the loop holds a whole number of them.
        float cycleFrequency = rpm / 120f;
        int cycles = Math.Max(1, (int)MathF.Round(seconds * cycleFrequency));
        int length = Math.Max(64, (int)MathF.Round(cycles / cycleFrequency * Synth.SampleRate));
        // The speed that makes the cycles fit the samples exactly.
        float exactRpm = cycles * Synth.SampleRate / (float)length * 120f;
        var samples = new float[length];
        var noise = new Synth.Noise((uint)(cylinders * 7919 + (int)rpm));
        int firings = cycles * cylinders;
        for (int k = 0; k < firings; k++)
        {
            int at = (int)((long)k * length / firings);
            AddPulse(samples, at, wrap: true, 0.8f + 0.2f * CylinderShade(cylinders, k % cylinders), exactRpm, cylinders, load, ref noise);
        }
        if (whine > 0f)
        {
            // Gear mesh: 18 teeth a crank turn, a whole number of cycles in the loop.
            int whineCycles = cycles * 2 * 18;
            for (int i = 0; i < length; i++) samples[i] += whine * MathF.Sin(2f * MathF.PI * whineCycles * i / length);
        }
        return samples;
    }

    /// <summary>A repeatable difference in strength from cylinder to cylinder (0..1).</summary>
    static float CylinderShade(int cylinders, int cylinder)
    {
        uint h = (uint)(cylinder * 2654435761u) ^ (uint)(cylinders * 40503);
        h ^= h >> 15;
        return (h & 0xFF) / 255f;
    }

    /// <summary>Adds one exhaust pulse at a sample: a thump at the exhaust's resonance, its overtone and a burst of noise.</summary>
    static void AddPulse(float[] samples, int at, bool wrap, float amplitude, float rpm, int cylinders, float load, ref Synth.Noise noise)
    {
        float firing = rpm / 120f * cylinders;
        float resonance = 70f + 0.9f * firing;
        float decay = MathF.Min(0.02f, 1.2f / MathF.Max(firing, 1f));
        int span = (int)(decay * 5f * Synth.SampleRate);
        float gain = amplitude * (0.4f + 0.6f * load);
        for (int j = 0; j < span; j++)
        {
            int index = at + j;
            if (index >= samples.Length)
            {
                if (!wrap) return;
                index %= samples.Length;
            }
            float tau = (float)j / Synth.SampleRate;
            float envelope = MathF.Exp(-tau / decay);
            float tone = MathF.Sin(2f * MathF.PI * resonance * tau) + 0.4f * MathF.Sin(2f * MathF.PI * resonance * 2.7f * tau);
            float hiss = noise.Next() * MathF.Exp(-tau / (decay * 0.4f));
            samples[index] += gain * envelope * (tone + 0.35f * load * hiss);
        }
    }
}
