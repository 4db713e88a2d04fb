using System.Numerics;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Maths;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Scenes;
using Ravavad.Platform.Storage;

namespace Ravavad.Platform.Core;

/// <summary>
/// The game's own code: a component with frame hooks. The loop calls only the hooks a behaviour
/// overrides, in creation order within each phase (see <see cref="GameLoop"/> for the frame order).
/// </summary>
public abstract class Behaviour : Component
{
    [NotCopied] internal bool Started;
    [NotCopied] internal bool StartQueued;
    [NotCopied] internal List<Sequence>? OwnedSequences;

    /// <summary>Once, before the behaviour's first physics step or frame.</summary>
    protected virtual void OnFirstFrame() { }
    /// <summary>Every rendered frame.</summary>
    protected virtual void OnFrame() { }
    /// <summary>Every fixed physics step, before the physics world steps; Δt is the fixed step.</summary>
    protected virtual void OnPhysicsStep() { }
    /// <summary>Every frame, after every behaviour's frame hook and the sequences.</summary>
    protected virtual void OnLateFrame() { }
    /// <summary>A collider started to overlap a trigger volume on this entity.</summary>
    protected virtual void OnTriggerEntered(Collider other) { }
    /// <summary>A collider stopped overlapping a trigger volume on this entity.</summary>
    protected virtual void OnTriggerLeft(Collider other) { }
    /// <summary>A camera on this entity is about to cull the scene.</summary>
    protected virtual void OnBeforeCull() { }
    /// <summary>A camera on this entity is about to render.</summary>
    protected virtual void OnBeforeRender() { }
    /// <summary>A camera on this entity has rendered.</summary>
    protected virtual void OnAfterRender() { }

    internal override void RunHook(HookKind hook, Collider? other)
    {
        switch (hook)
        {
            case HookKind.FirstFrame: OnFirstFrame(); break;
            case HookKind.Frame: OnFrame(); break;
            case HookKind.PhysicsStep: OnPhysicsStep(); break;
            case HookKind.LateFrame: OnLateFrame(); break;
            case HookKind.TriggerEntered: OnTriggerEntered(other!); break;
            case HookKind.TriggerLeft: OnTriggerLeft(other!); break;
            case HookKind.BeforeCull: OnBeforeCull(); break;
            case HookKind.BeforeRender: OnBeforeRender(); break;
            case HookKind.AfterRender: OnAfterRender(); break;
            default: base.RunHook(hook, other); break;
        }
    }

    // ---------------------------------------------------------------- services, for brevity in game code

    GameLoop RequireLoop => Game ?? NotLoaded();

    // Apart from the getter above, which every service lookup of a hook goes through, so that it stays small.
    GameLoop NotLoaded() => throw new InvalidOperationException($"{GetType().Name} on '{EntityOrNull?.Path}' is not in a loaded scene");

    protected GameTime Time => RequireLoop.Time;
    protected Ravavad.Platform.Scenes.SceneManager Scenes => RequireLoop.Scenes;
    protected GameRandom Random => RequireLoop.Random;
    protected Preferences Preferences => RequireLoop.Preferences;
    protected Log Log => RequireLoop.Log;
    protected Ravavad.Platform.Input.InputState Input => RequireLoop.Input;
    protected PhysicsWorld Physics => PhysicsWorld.For(Scene ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene"));

    // ---------------------------------------------------------------- sequences

    /// <summary>
    /// Starts a sequence owned by this behaviour. Its first step runs at once; it ends with its
    /// last step, through the handle's Stop, or when this entity is deactivated or destroyed.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var loop = RequireLoop;
        if (!Entity.IsLive)
        {
            loop.Log.Fault($"Content fault: {GetType().Name} on '{Entity.Path}' cannot start a sequence while its entity is inactive");
            return Sequence.Finished(this);
        }
        var seq = new Sequence(this, routine);
        OwnedSequences ??= new List<Sequence>(4);
        if (OwnedSequences.Count >= 8) ForgetFinishedSequences();
        OwnedSequences.Add(seq);
        loop.Sequences.Start(seq);
        return seq;
    }

    /// <summary>
    /// A handle of this behaviour's that has not run yet, to start later with
    /// <see cref="RestartSequence"/>: made while the scene loads, it keeps the first start of a
    /// repeated sequence from allocating in a frame.
    /// </summary>
    public Sequence ReadySequence()
    {
        var seq = Sequence.Finished(this);
        OwnedSequences ??= new List<Sequence>(4);
        return seq;
    }

    /// <summary>
    /// Starts a routine on a handle of this behaviour's that has ended, instead of on a new one:
    /// with a routine object that the caller rewinds itself, a sequence begun over and over (a
    /// gear change) then costs nothing to start. The first step runs at once, as with
    /// <see cref="StartSequence"/>; whoever kept the handle sees the new run.
    /// </summary>
    public Sequence RestartSequence(Sequence ended, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(ended);
        ArgumentNullException.ThrowIfNull(routine);
        if (!ReferenceEquals(ended.Owner, this)) throw new ArgumentException("the sequence belongs to another behaviour", nameof(ended));
        if (ended.IsRunning) throw new InvalidOperationException("the sequence is still running");
        var loop = RequireLoop;
        if (!Entity.IsLive)
        {
            loop.Log.Fault($"Content fault: {GetType().Name} on '{Entity.Path}' cannot start a sequence while its entity is inactive");
            return ended;
        }
        ended.Restart(routine);
        OwnedSequences ??= new List<Sequence>(4);
        if (!OwnedSequences.Contains(ended))
        {
            if (OwnedSequences.Count >= 8) ForgetFinishedSequences();
            OwnedSequences.Add(ended);
        }
        loop.Sequences.Start(ended);
        return ended;
    }

    /// <summary>Stops every sequence this behaviour owns.</summary>
    public void StopAllSequences()
    {
        if (OwnedSequences == null) return;
        for (int i = 0; i < OwnedSequences.Count; i++) OwnedSequences[i].Stop();
        OwnedSequences.Clear();
    }

    internal void ForgetFinishedSequences()
    {
        if (OwnedSequences == null) return;
        OwnedSequences.RemoveAll(static s => !s.IsRunning);
    }

    // ---------------------------------------------------------------- copies

    /// <summary>Creates a copy of a template at a world pose, as a child of parent or as a root of this scene.</summary>
    protected Entity Instantiate(ITemplate template, Vector3 position, Quaternion rotation, Entity? parent = null)
    {
        var scene = Scene ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene");
        return scene.Instantiate(template, position, rotation, parent);
    }
}
