using Ravavad.Platform.Core;
using Ravavad.Platform.Maths;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Scenes;
using Ravavad.Platform.Storage;
using Hook = Ravavad.Platform.Core.HookKind;

namespace Ravavad.Platform.Loop;

/// <summary>
/// Runs the game one frame at a time. The window and the headless host call the same
/// <see cref="Step"/>, whose phases are, in order:
/// <list type="number">
/// <item>input (sample devices, deliver widget pointer events) — <see cref="InputPhase"/>;</item>
/// <item>main-thread queue: due real-time delays and posted work;</item>
/// <item>time: Δ = real elapsed clamped to 1/3 s, Δt = Δ × time scale, game clock += Δt;</item>
/// <item>physics steps: while the accumulator holds a fixed step, every behaviour's
/// <c>OnPhysicsStep</c>, then each scene's physics world steps (wheels, bodies, triggers);
/// then bodies drawn with interpolation are placed between their last two steps. A step that
/// changes the time scale is the frame's last, and the frame's Δt shrinks to the game time
/// before it;</item>
/// <item><c>OnFirstFrame</c> of behaviours that have not had it, then <c>OnFrame</c>;</item>
/// <item>sequences waiting for the next frame, game seconds or an operation;</item>
/// <item><c>OnLateFrame</c>;</item>
/// <item>render — <see cref="RenderPhase"/> (cameras by depth, widgets on top);</item>
/// <item>sequences waiting for the end of the frame;</item>
/// <item>destroys and scene loads requested during the frame.</item>
/// </list>
/// A behaviour's <c>OnFirstFrame</c> runs before its first physics step or frame, whichever
/// comes first. Within a phase behaviours run in creation order; one created during a phase
/// starts in the next. Every hook is guarded: an exception is logged as a content fault with
/// behaviour, entity path and hook, and the frame goes on.
/// </summary>
public sealed class GameLoop : IShared
{
    // Behaviours that override a hook, in creation order. Destroyed entries are nulled and
    // compacted at the end of the frame, so iteration never shifts under a phase.
    readonly List<Behaviour?> frameHooks = new(1024);
    readonly List<Behaviour?> physicsHooks = new(256);
    readonly List<Behaviour?> lateHooks = new(256);
    readonly List<Behaviour> firstFramePending = new(256);
    readonly List<object> pendingDestroys = new();
    bool hooksNeedCompaction;
    int creationCounter;
    double lastClock;

    public GameLoop(IClock clock, Log log, Preferences preferences, GameRandom? random = null)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        Preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        Random = random ?? new GameRandom();
        Time = new GameTime();
        Sequences = new SequenceScheduler(this);
        MainThread = new MainThreadQueue(this);
        Scenes = new SceneManager(this);
        Input = new Input.InputState();
        lastClock = clock.Seconds;
    }

    /// <summary>
    /// Makes the next frame measure its length from now: a host calls this after a long pause
    /// outside the loop (opening the window, loading) so the first frame is not a stall.
    /// </summary>
    public void ResetFrameClock() => lastClock = Clock.Seconds;

    public IClock Clock { get; }
    public Log Log { get; }
    public Preferences Preferences { get; }
    public GameRandom Random { get; }
    public GameTime Time { get; }
    public SequenceScheduler Sequences { get; }
    public MainThreadQueue MainThread { get; }
    public SceneManager Scenes { get; }
    public Input.InputState Input { get; }

    /// <summary>Real time the last frames spent in physics, behaviours and render.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>Phase 1: sample the devices into <see cref="Input"/> and deliver widget pointer events.</summary>
    public Action<GameLoop>? InputPhase { get; set; }

    /// <summary>Phase 8: draw the frame (cameras, widgets). The headless host leaves it empty.</summary>
    public Action<GameLoop>? RenderPhase { get; set; }

    /// <summary>Per-loop services that platform modules attach (audio mixer, screen, browser opener).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            StepFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    void StepFrame()
    {
        var time = Time;
        time.FrameCount++;

        // 1. input
        RunPhaseCallback(InputPhase, "input");

        // 2. main-thread queue
        MainThread.RunPending();

        // 3. time
        double now = Clock.Seconds;
        double elapsed = Math.Clamp(now - lastClock, 0, GameTime.MaxDeltaTime);
        lastClock = now;
        time.RealClock = now;
        time.UnscaledFrameDelta = (float)elapsed;
        float frameScale = time.TimeScale;
        double scaled = elapsed * frameScale;
        double frameStartClock = time.GameClock;
        time.FrameDelta = (float)scaled;
        time.GameClock += scaled;

        // 4. physics steps
        long physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        time.Accumulator += scaled;
        double step = time.FixedDeltaTime;
        bool firstStep = true;
        // A small tolerance keeps frames that add up to whole steps from losing one to rounding.
        while (time.Accumulator >= step - 1e-9)
        {
            if (firstStep) { RunFirstFrames(); Scenes.BeforePhysicsSteps(); firstStep = false; }
            time.Accumulator -= step;
            time.PhysicsClock += step;
            time.PhysicsStepCount++;
            time.InPhysicsStep = true;
            try
            {
                RunHookList(physicsHooks, Hook.PhysicsStep);
                Scenes.StepPhysics((float)step);
            }
            finally { time.InPhysicsStep = false; }
            if (time.TimeScale != frameScale) { CutFrameAtStep(time, frameStartClock, step); break; }
        }
        // Only the tolerance's rounding is cleared; a cut frame leaves a real step's debt.
        if (time.Accumulator < 0 && time.Accumulator > -1e-6) time.Accumulator = 0;
        Scenes.AfterPhysicsSteps(time.PhysicsInterpolation);

        // 5. first frames, then frames
        long behavioursStart = System.Diagnostics.Stopwatch.GetTimestamp();
        RunFirstFrames();
        RunHookList(frameHooks, Hook.Frame);

        // 6. sequences
        Sequences.ResumeAfterFrame();

        // 7. late frame
        RunHookList(lateHooks, Hook.LateFrame);

        // 8. render
        long renderStart = System.Diagnostics.Stopwatch.GetTimestamp();
        RunPhaseCallback(RenderPhase, "render");
        Timings.Record(behavioursStart - physicsStart, renderStart - behavioursStart, System.Diagnostics.Stopwatch.GetTimestamp() - renderStart);

        // 9. end of frame
        Sequences.ResumeAtEndOfFrame();

        // 10. destroys and scene loads
        ApplyDestroys();
        Scenes.ApplyPendingLoads();
        if (hooksNeedCompaction) CompactHooks();
    }

    /// <summary>
    /// A physics step changed the time scale (the finish line freezing the game): the change
    /// holds from that step on. The step is the frame's last, and the frame's game time ends
    /// where the step began, never before the frame's start: later phases see that as Δt (0
    /// when the first step froze the game) and the rest of the frame is dropped. The world has
    /// run that one step ahead of the game clock; the accumulator goes below 0 by as much, so
    /// interpolated bodies are drawn at the step's start and the next step comes once game time
    /// has caught up.
    /// </summary>
    static void CutFrameAtStep(GameTime time, double frameStartClock, double step)
    {
        double clock = Math.Max(frameStartClock, time.PhysicsClock - step);
        time.GameClock = clock;
        time.FrameDelta = (float)(clock - frameStartClock);
        time.Accumulator = clock - time.PhysicsClock;
    }

    void RunPhaseCallback(Action<GameLoop>? phase, string name)
    {
        if (phase == null) return;
        try { phase(this); }
        catch (Exception ex) { Log.Fault($"Fault in the {name} phase: {ex.GetType().Name}: {ex.Message}", $"phase|{name}|{ex.GetType().FullName}"); }
    }

    /// <summary>Saves the preferences; the host calls this when the game ends normally.</summary>
    public void Shutdown()
    {
        Preferences.Save();
    }

    // ---------------------------------------------------------------- hooks

    void RunHookList(List<Behaviour?> list, Hook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.Started || !b.IsActiveAndEnabled) continue;
            Invoke(b, hook, null);
        }
    }

    void RunFirstFrames()
    {
        if (firstFramePending.Count == 0) return;
        int count = firstFramePending.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var b = firstFramePending[i];
            if (b.IsDestroyed) { b.StartQueued = false; continue; }
            if (!b.IsActiveAndEnabled) { firstFramePending[write++] = b; continue; }
            b.Started = true;
            b.StartQueued = false;
            Invoke(b, Hook.FirstFrame, null);
        }
        // Keep what was added during the calls above for the next round.
        for (int i = count; i < firstFramePending.Count; i++) firstFramePending[write++] = firstFramePending[i];
        firstFramePending.RemoveRange(write, firstFramePending.Count - write);
    }

    /// <summary>Calls one hook inside the guard.</summary>
    internal void Invoke(Component c, Hook hook, Collider? other)
    {
        try { c.RunHook(hook, other); }
        catch (Exception ex) { ReportFault(c, HookName(hook), ex); }
    }

    static string HookName(Hook hook) => hook switch
    {
        Hook.Created => "OnCreated",
        Hook.Enabled => "OnEnabled",
        Hook.Disabled => "OnDisabled",
        Hook.Destroyed => "OnDestroyed",
        Hook.FirstFrame => "OnFirstFrame",
        Hook.Frame => "OnFrame",
        Hook.PhysicsStep => "OnPhysicsStep",
        Hook.LateFrame => "OnLateFrame",
        Hook.TriggerEntered => "OnTriggerEntered",
        Hook.TriggerLeft => "OnTriggerLeft",
        Hook.BeforeCull => "OnBeforeCull",
        Hook.BeforeRender => "OnBeforeRender",
        _ => "OnAfterRender",
    };

    /// <summary>Logs an exception from a hook or sequence as a content fault.</summary>
    public void ReportFault(Component c, string hook, Exception ex)
    {
        string path = c.EntityOrNull?.Path ?? "(detached)";
        // Counted by where it happens and what was thrown, not by the message, which may carry a value.
        Log.Fault($"Content fault in {c.GetType().Name} on '{path}' during {hook}: {ex.GetType().Name}: {ex.Message}",
            $"{c.GetType().FullName}|{path}|{hook}|{ex.GetType().FullName}");
    }

    /// <summary>Delivers a trigger event to every behaviour on the trigger's entity (called by physics).</summary>
    public void DeliverTrigger(Entity triggerEntity, Collider other, bool entered)
    {
        var comps = triggerEntity.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled)
                Invoke(b, entered ? Hook.TriggerEntered : Hook.TriggerLeft, other);
    }

    /// <summary>Calls one of a camera's moments on the behaviours of its entity (called by the renderer).</summary>
    public void DeliverCameraMoment(Entity cameraEntity, CameraMoment moment)
    {
        var hook = moment switch { CameraMoment.BeforeCull => Hook.BeforeCull, CameraMoment.BeforeRender => Hook.BeforeRender, _ => Hook.AfterRender };
        var comps = cameraEntity.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled) Invoke(b, hook, null);
    }

    // ---------------------------------------------------------------- component lifecycle

    internal void ComponentCreated(Component c)
    {
        c.CreationOrder = ++creationCounter;
        if (c is Behaviour b)
        {
            var kind = HookTable.For(b.GetType());
            if (kind.Frame) frameHooks.Add(b);
            if (kind.Physics) physicsHooks.Add(b);
            if (kind.Late) lateHooks.Add(b);
        }
        Invoke(c, Hook.Created, null);
    }

    internal void ComponentEnabled(Component c)
    {
        if (c is Behaviour b && !b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            firstFramePending.Add(b);
        }
        Invoke(c, Hook.Enabled, null);
    }

    internal void ComponentDisabled(Component c)
    {
        Invoke(c, Hook.Disabled, null);
    }

    internal void ComponentDestroyed(Component c)
    {
        if (c is Behaviour b)
        {
            b.StopAllSequences();
            Remove(frameHooks, b);
            Remove(physicsHooks, b);
            Remove(lateHooks, b);
        }
        Invoke(c, Hook.Destroyed, null);
    }

    void Remove(List<Behaviour?> list, Behaviour b)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], b)) { list[i] = null; hooksNeedCompaction = true; return; }
    }

    void CompactHooks()
    {
        Compact(frameHooks);
        Compact(physicsHooks);
        Compact(lateHooks);
        hooksNeedCompaction = false;
    }

    static void Compact(List<Behaviour?> list)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
            if (list[read] != null) list[write++] = list[read];
        list.RemoveRange(write, list.Count - write);
    }

    internal void RequestDestroy(object entityOrComponent) => pendingDestroys.Add(entityOrComponent);

    void ApplyDestroys()
    {
        // Destroy hooks may request more destroys; those are applied in the same pass.
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            switch (pendingDestroys[i])
            {
                case Entity e: e.DestroyNow(); break;
                case Component c when !c.IsDestroyed:
                    var owner = c.EntityOrNull;
                    c.DestroyInternal();
                    owner?.RemoveComponentInternal(c);
                    break;
            }
        }
        pendingDestroys.Clear();
    }

    /// <summary>Number of behaviours that receive frame hooks (for diagnostics and tests).</summary>
    public int FrameHookCount => frameHooks.Count;
}

/// <summary>The three moments of a camera's render at which behaviours on its entity are called.</summary>
public enum CameraMoment { BeforeCull, BeforeRender, AfterRender }
