using Ravavad.Platform.Core;

namespace Ravavad.Platform.Loop;

/// <summary>
/// The loop's clocks. Game time is scaled by <see cref="TimeScale"/> (0 freezes it, the physics
/// steps and every game-time wait); real time is not. The scale belongs to the loop, so it
/// outlives scene loads.
/// </summary>
public sealed class GameTime : IShared
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>The longest frame the game simulates; a longer stall is cut to this.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    float timeScale = 1f;
    float fixedDeltaTime = DefaultFixedDeltaTime;

    internal float FrameDelta;
    internal float UnscaledFrameDelta;
    internal double GameClock;
    internal double PhysicsClock;
    internal double RealClock;
    internal double Accumulator;

    /// <summary>Global time scale, 0 or more. 0 pauses the game; frames, widgets and real-time waits go on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be a finite value of 0 or more");
            timeScale = value;
        }
    }

    /// <summary>Length of a physics step in seconds of game time.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the physics step must be a positive number of seconds");
            fixedDeltaTime = value;
        }
    }

    /// <summary>True while the loop runs the physics steps.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Δt: the frame's scaled duration; inside a physics step the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? fixedDeltaTime : FrameDelta;

    /// <summary>The frame's real duration (clamped to <see cref="MaxDeltaTime"/>).</summary>
    public float UnscaledDeltaTime => UnscaledFrameDelta;

    /// <summary>Game clock: scaled seconds since the loop started (inside a physics step, the step's time).</summary>
    public float GameTimeSeconds => (float)(InPhysicsStep ? PhysicsClock : GameClock);

    /// <summary>The game clock in double precision.</summary>
    public double GameTimePrecise => InPhysicsStep ? PhysicsClock : GameClock;

    /// <summary>Real seconds since the loop started, read from its clock.</summary>
    public float RealTimeSeconds => (float)RealClock;

    /// <summary>Frames begun since the loop started; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps taken since the loop started.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>Fraction of a physics step that the accumulator holds after this frame's steps (render interpolation).</summary>
    public float PhysicsInterpolation => (float)Math.Clamp(Accumulator / fixedDeltaTime, 0, 1);
}
