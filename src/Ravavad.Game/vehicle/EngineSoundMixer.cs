namespace Ravavad.Vehicle;

/// <summary>
/// A car's engine sound: a starter one-shot and three loops (idle, running, reverse) whose
/// volume and pitch follow the speed ratio of the car's drivetrain. It also owns the
/// engine-start sequence, which tells the drivetrain that the engine turns. The loops must be
/// playing and looping already (content); this only sets their volume and pitch.
/// <see cref="PlayerEngineAudio"/> and <see cref="EngineAudio"/> differ only in the controller
/// they are bound to.
/// </summary>
public abstract class EngineSoundMixer : Behaviour
{
    public AudioSource? runningSound;
    public float runningMaxVolume;
    public float runningMaxPitch;
    public AudioSource? reverseSound;
    public float reverseMaxVolume;
    public float reverseMaxPitch;
    public AudioSource? idleSound;
    public float idleMaxVolume;
    /// <summary>The last speed ratio read, as a magnitude.</summary>
    public float speedRatio;
    /// <summary>
    /// The rev limiter's oscillation, computed above <see cref="LimiterEngage"/>. Nothing mixes
    /// it in yet: it is there for a limiter effect to read.
    /// </summary>
    public float revLimiter;
    public float LimiterSound = 1f;
    /// <summary>Radians per second.</summary>
    public float LimiterFrequency = 3f;
    public float LimiterEngage = 0.8f;
    /// <summary>True once the starter has run for 0.6 s; until then the loops stay silent.</summary>
    public bool isEngineRunning;
    public AudioSource? startingSound;

    /// <summary>Binds to the controller on the same entity.</summary>
    protected abstract void FindController();

    /// <summary>The controller's speed ratio; false when there is no controller.</summary>
    protected abstract bool TryGetSpeedRatio(out float ratio);

    /// <summary>Writes the controller's engine state (1 starting, 2 running).</summary>
    protected abstract void SetControllerEngineState(int state);

    protected override void OnFirstFrame()
    {
        FindController();
        Require.Set(idleSound).Volume = 0f;
        Require.Set(runningSound).Volume = 0f;
        Require.Set(reverseSound).Volume = 0f;
    }

    protected override void OnFrame()
    {
        // Without a controller the ratio stays where it was and the reverse branch is taken.
        float direction = 0f;
        if (TryGetSpeedRatio(out float ratio))
        {
            direction = ratio >= 0f ? 1f : -1f;
            speedRatio = MathF.Abs(ratio);
        }
        RevLimiter();

        float k = speedRatio;
        if (isEngineRunning)
        {
            Require.Set(idleSound).Volume = Vectors.Lerp(0.1f, idleMaxVolume, k);
            if (direction > 0f)
            {
                Require.Set(reverseSound).Volume = 0f;
                var running = Require.Set(runningSound);
                running.Volume = Vectors.Lerp(0.1f, runningMaxVolume, k);
                running.Pitch = Vectors.Lerp(0.1f, runningMaxPitch, k);
            }
            else
            {
                Require.Set(runningSound).Volume = 0f;
                var reverse = Require.Set(reverseSound);
                reverse.Volume = Vectors.Lerp(0f, reverseMaxVolume, k);
                reverse.Pitch = Vectors.Lerp(0.2f, reverseMaxPitch, k);
            }
        }
        else
        {
            Require.Set(idleSound).Volume = 0f;
            Require.Set(runningSound).Volume = 0f;
        }
    }

    void RevLimiter()
    {
        if (speedRatio <= LimiterEngage) return;
        float t = Time.GameTimeSeconds;
        revLimiter = LimiterSound * (MathF.Sin(t * LimiterFrequency) + 1f) * (speedRatio - LimiterEngage);
    }

    /// <summary>
    /// The engine start: the starter plays and the engine delivers torque at once; the loops
    /// become audible after 0.6 s, and the controller reports the engine as running 0.4 s later.
    /// </summary>
    public Sequence StartEngine() => StartSequence(StartingSteps());

    IEnumerator<Wait> StartingSteps()
    {
        Require.Set(startingSound).Play();
        SetControllerEngineState(1);
        yield return Wait.Seconds(0.6f);
        isEngineRunning = true;
        yield return Wait.Seconds(0.4f);
        SetControllerEngineState(2);
    }
}
