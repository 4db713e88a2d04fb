using Ravavad.Platform.Core;
using Ravavad.Platform.Maths;
using Ravavad.Platform.Scenes;
using Ravavad.Platform.Storage;

namespace Ravavad.Platform.Loop;

/// <summary>
/// Runs the game without a window on a fake clock, for tests and benchmarks: build a scene,
/// step frames of a chosen length, read the state. Preferences live in memory unless a file is
/// given; the log is kept in memory (and not written to standard error).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 12345, string? preferencesFile = null, Log? log = null)
    {
        Clock = new FakeClock();
        Log = log ?? Log.Memory();
        Preferences = new Preferences(preferencesFile, Log);
        Loop = new GameLoop(Clock, Log, Preferences, new GameRandom(seed));
        // Tests report input straight into Loop.Input; the input phase turns it into the frame's state.
        Loop.InputPhase = UI.UiEventSystem.RunInputPhase;
    }

    public FakeClock Clock { get; }
    public Log Log { get; }
    public Preferences Preferences { get; }
    public GameLoop Loop { get; }
    public GameTime Time => Loop.Time;
    public SceneManager Scenes => Loop.Scenes;
    public Scene? Scene => Loop.Scenes.ActiveScene;

    /// <summary>Makes a one-scene build list from the builder and opens it at once.</summary>
    public Scene Load(Action<Scene> build, string name = "Test")
    {
        Scenes.SetBuildList([new SceneDefinition(name, build)]);
        return Scenes.LoadImmediately(0);
    }

    /// <summary>Sets the build list and opens one of its scenes at once.</summary>
    public Scene Load(IEnumerable<SceneDefinition> buildList, int index = 0)
    {
        Scenes.SetBuildList(buildList);
        return Scenes.LoadImmediately(index);
    }

    /// <summary>Runs frames of dt seconds of real time each.</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "a number of frames cannot be negative");
        if (!(dt >= 0) || float.IsInfinity(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "a frame lasts a finite, non-negative time");
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            Loop.Step();
        }
    }

    /// <summary>Runs frames of dt until at least the given real seconds have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        if (!(dt > 0)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "a frame must last longer than 0");
        Step((int)Math.Ceiling(seconds / dt - 1e-6), dt);
    }

    public void Dispose() => Log.Dispose();
}
