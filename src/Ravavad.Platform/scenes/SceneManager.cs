using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Platform.Scenes;

/// <summary>An entry of the build list: a scene's exact name and the code that builds it.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>
/// A scene load in progress. Progress runs from 0 to 0.9 while the scene is built and reaches 1
/// when the scene is activated, at which point <see cref="IsDone"/> turns true. A refused load
/// (a name or index not in the build list) is done at once, with <see cref="Failed"/> set.
/// </summary>
public sealed class SceneLoadOperation : IPendingOperation
{
    volatile bool done;
    internal volatile bool Built;
    internal Scene? Scene;
    internal Task? BuildTask;
    internal Exception? BuildError;

    internal SceneLoadOperation(SceneDefinition? definition, int buildIndex, bool synchronous)
    {
        Definition = definition;
        BuildIndex = buildIndex;
        Synchronous = synchronous;
    }

    internal bool Synchronous { get; }

    internal SceneDefinition? Definition { get; }
    public int BuildIndex { get; }
    public string? SceneName => Definition?.Name;
    public bool Failed { get; internal set; }
    public bool IsDone => done;

    public float Progress
    {
        get
        {
            if (done) return Failed ? 0f : 1f;
            if (Built) return 0.9f;
            return Scene == null ? 0f : 0.9f * Scene.LoadProgress;
        }
    }

    internal void Finish(bool failed)
    {
        Failed = failed;
        done = true;
    }
}

/// <summary>
/// The build list and the open scene. Every load replaces all open scenes; entities marked with
/// <see cref="MarkSurvivesLoads"/> stay, in a scene of their own. A synchronous load takes
/// effect at the end of the frame; an asynchronous one builds (optionally on a worker thread),
/// then activates at the end of the frame in which its build finished.
/// </summary>
public sealed class SceneManager : IShared
{
    readonly GameLoop loop;
    readonly List<SceneDefinition> buildList = new();
    readonly List<SceneLoadOperation> pending = new();
    Scene? active;

    internal SceneManager(GameLoop loop)
    {
        this.loop = loop;
        Persistent = new Scene(loop, "Persistent", -1);
        Persistent.Activate();
    }

    /// <summary>The scene that holds entities surviving loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Build asynchronous loads on a worker thread (the window does; tests build inline).</summary>
    public bool BuildOnWorkerThread { get; set; }

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    public Scene? ActiveScene => active;
    public string ActiveSceneName => active?.Name ?? "";
    public int ActiveSceneBuildIndex => active?.BuildIndex ?? -1;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        foreach (var s in scenes)
        {
            if (string.IsNullOrEmpty(s.Name)) throw new ArgumentException("a scene needs a name");
            foreach (var other in buildList)
                if (other.Name == s.Name) throw new ArgumentException($"the scene name '{s.Name}' appears twice in the build list");
            buildList.Add(s);
        }
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++) if (buildList[i].Name == name) return i;
        return -1;
    }

    /// <summary>Loads at once, outside a frame: the host opens the first scene this way.</summary>
    public Scene LoadImmediately(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build list holds {buildList.Count} scenes");
        var op = new SceneLoadOperation(buildList[buildIndex], buildIndex, synchronous: true);
        BuildInline(op);
        Activate(op);
        return active!;
    }

    /// <summary>Loads by build index, replacing the open scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => Request(Lookup(buildIndex), buildIndex, async: false);

    /// <summary>Loads by exact name, replacing the open scene at the end of this frame.</summary>
    public void LoadScene(string name) => Request(Lookup(name), IndexOf(name), async: false);

    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Request(Lookup(buildIndex), buildIndex, async: true);

    public SceneLoadOperation LoadSceneAsync(string name) => Request(Lookup(name), IndexOf(name), async: true);

    /// <summary>Keeps a root entity (and its subtree) through later loads.</summary>
    public void MarkSurvivesLoads(Entity entity)
    {
        var root = entity.Root;
        root.SurvivesLoads = true;
        if (root.Scene != Persistent) Persistent.Add(root);
    }

    SceneDefinition? Lookup(int index)
    {
        if ((uint)index < (uint)buildList.Count) return buildList[index];
        loop.Log.Fault($"Content fault: scene build index {index} is not in the build list ({buildList.Count} scenes); nothing is loaded");
        return null;
    }

    SceneDefinition? Lookup(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) return buildList[i];
        loop.Log.Fault($"Content fault: no scene named '{name}' is in the build list; nothing is loaded");
        return null;
    }

    SceneLoadOperation Request(SceneDefinition? def, int index, bool async)
    {
        var op = new SceneLoadOperation(def, index, synchronous: !async);
        if (def == null) { op.Finish(failed: true); return op; }
        if (!async)
        {
            // A later synchronous request in the same frame wins over an earlier one.
            pending.RemoveAll(static p => p.Synchronous);
            pending.Add(op);
            return op;
        }
        op.Scene = new Scene(loop, def.Name, index);
        if (BuildOnWorkerThread)
        {
            op.BuildTask = Task.Run(() =>
            {
                try { def.Build(op.Scene); }
                catch (Exception ex) { op.BuildError = ex; }
                op.Built = true;
            });
        }
        pending.Add(op);
        return op;
    }

    void BuildInline(SceneLoadOperation op)
    {
        op.Scene ??= new Scene(loop, op.Definition!.Name, op.BuildIndex);
        try { op.Definition!.Build(op.Scene); }
        catch (Exception ex) { op.BuildError = ex; }
        op.Built = true;
    }

    /// <summary>End of frame: activate the loads that are ready, in the order they were asked for.</summary>
    internal void ApplyPendingLoads()
    {
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.BuildTask == null && !op.Built) BuildInline(op);
            if (!op.Built) continue;
            pending.RemoveAt(i);
            i--;
            Activate(op);
        }
    }

    void Activate(SceneLoadOperation op)
    {
        if (op.BuildError != null)
        {
            loop.Log.Fault($"Content fault: building scene '{op.Definition!.Name}' failed: {op.BuildError.GetType().Name}: {op.BuildError.Message}");
            op.Scene?.Unload();
            op.Finish(failed: true);
            return;
        }
        active?.Unload();
        active = op.Scene!;
        active.Activate();
        op.Finish(failed: false);
        loop.Log.Info($"Scene '{active.Name}' loaded");
    }

    /// <summary>Before the frame's first physics step.</summary>
    internal void BeforePhysicsSteps()
    {
        Persistent.Physics?.BeforeSteps();
        active?.Physics?.BeforeSteps();
    }

    /// <summary>After the frame's physics steps (every frame, also one without a step).</summary>
    internal void AfterPhysicsSteps(float alpha)
    {
        Persistent.Physics?.AfterSteps(alpha);
        active?.Physics?.AfterSteps(alpha);
    }

    /// <summary>Steps the physics of the open scenes (the loop calls this once per fixed step).</summary>
    internal void StepPhysics(float dt)
    {
        Persistent.Physics?.Step(dt);
        active?.Physics?.Step(dt);
    }
}
