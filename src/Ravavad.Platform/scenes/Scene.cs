using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Platform.Scenes;

/// <summary>The physics world of a scene, stepped by the loop once per fixed step.</summary>
public interface IScenePhysics
{
    /// <summary>Before the frame's first physics step (bodies drawn between steps return to their physics pose).</summary>
    void BeforeSteps() { }
    void Step(float dt);
    /// <summary>After the frame's physics steps, with the fraction of a step the clock has moved past the last one.</summary>
    void AfterSteps(float alpha) { }
    /// <summary>After the scene's components have been created and enabled on loading.</summary>
    void SceneLoaded() { }
    void Dispose();
}

/// <summary>
/// An open scene: its root entities, its name and build index, and per-scene services such as
/// its physics world. A scene is built first (its components get no hooks) and then loaded, at
/// which point every effectively active component is created and enabled.
/// </summary>
public sealed class Scene : IShared
{
    readonly List<Entity> roots = new();
    readonly Dictionary<Type, object> services = new();
    float loadProgress;

    internal Scene(GameLoop loop, string name, int buildIndex)
    {
        Loop = loop;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameLoop Loop { get; }
    public string Name { get; }

    /// <summary>Position in the build list; −1 for a scene that is not in it.</summary>
    public int BuildIndex { get; }

    /// <summary>True once loaded (its components run) and until it is unloaded.</summary>
    public bool IsLoaded { get; private set; }
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<Entity> Roots => roots;

    /// <summary>The physics world, created by the physics module when the first body or collider joins.</summary>
    public IScenePhysics? Physics { get; set; }

    /// <summary>A per-scene service of type T (a registry of cameras, lights, ...), created on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        lock (services)
        {
            if (!services.TryGetValue(typeof(T), out var s)) services[typeof(T)] = s = new T();
            return (T)s;
        }
    }

    public T? TryService<T>() where T : class
    {
        lock (services) return services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>Creates a root entity of this scene.</summary>
    public Entity CreateEntity(string name)
    {
        var e = new Entity(name);
        Add(e);
        return e;
    }

    /// <summary>Adds a detached entity tree as a root of this scene.</summary>
    public Entity Add(Entity root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Parent != null) throw new ArgumentException($"'{root.Path}' has a parent; only roots join a scene", nameof(root));
        if (root.Scene == this) return root;
        root.Scene?.RemoveRoot(root);
        AddRootInternal(root);
        root.SetSceneRecursive(this);
        if (IsLoaded) root.RefreshTree();
        return root;
    }

    internal void AddRootInternal(Entity e)
    {
        if (!roots.Contains(e)) roots.Add(e);
    }

    internal void RemoveRoot(Entity e) => roots.Remove(e);

    /// <summary>
    /// Creates a copy of a template at a world pose: as a child of parent, or as a new root of
    /// this scene. The copy's components are created and enabled at once.
    /// </summary>
    public Entity Instantiate(ITemplate template, Vector3 position, Quaternion rotation, Entity? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = template.Create();
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        if (parent != null)
        {
            if (parent.Scene != this) throw new ArgumentException($"the parent '{parent.Path}' is not in scene '{Name}'", nameof(parent));
            copy.SetParent(parent, keepWorldPose: true);
        }
        else Add(copy);
        return copy;
    }

    /// <summary>Finds an entity by path from a root ("Car/Body").</summary>
    public Entity? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T in the scene, active or not, in tree order.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = true) where T : class
    {
        // Looking changes no roots, so the list is walked as it is, without a copy.
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Called by a scene builder to report how far it has come (0..1).</summary>
    public void ReportLoadProgress(float fraction) => Volatile.Write(ref loadProgress, Math.Clamp(fraction, 0f, 1f));

    internal float LoadProgress => Volatile.Read(ref loadProgress);

    internal void Activate()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        foreach (var r in roots.ToArray()) r.RefreshTree();
        Physics?.SceneLoaded();
    }

    internal void Unload()
    {
        if (IsUnloaded) return;
        foreach (var r in roots.ToArray()) r.DestroyNow();
        roots.Clear();
        IsLoaded = false;
        IsUnloaded = true;
        Physics?.Dispose();
        Physics = null;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
