using System.Numerics;
using System.Text;
using Ravavad.Platform.Scenes;

namespace Ravavad.Platform.Core;

/// <summary>
/// A node of the scene graph: a transform relative to its parent, an own active flag, a tag, a
/// layer and the components attached to it. An entity that belongs to no scene is detached (a
/// template, or a tree being built); its components get no hooks until it joins a loaded scene.
/// </summary>
public sealed class Entity
{
    static int nextId;

    readonly List<Entity> children = new();
    readonly List<Component> components = new();

    Entity? parent;
    Scene? scene;
    bool activeSelf = true;
    bool activeInHierarchy = true;
    int layer;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // World pose, recomputed lazily. Invariant: a dirty entity has only dirty descendants.
    bool worldDirty = true;
    bool inverseDirty = true;
    Matrix4x4 world;
    Matrix4x4 worldInverse;
    Quaternion worldRotation = Quaternion.Identity;

    public Entity(string name = "Entity")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; set; }

    /// <summary>The tag that trigger volumes compare; empty when the entity has none.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Collision layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer lies in 0..31");
            layer = value;
        }
    }

    public Scene? Scene => scene;
    public Entity? Parent => parent;
    public IReadOnlyList<Entity> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyRequested { get; set; }

    /// <summary>Set by the scene manager: this root stays when another scene is loaded.</summary>
    public bool SurvivesLoads { get; internal set; }

    // ---------------------------------------------------------------- activity

    public bool ActiveSelf => activeSelf;

    /// <summary>Effectively active: the entity and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True when the entity's components run: effectively active inside a loaded scene.</summary>
    public bool IsLive => activeInHierarchy && scene != null && scene.IsLoaded && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActivity();
    }

    void RefreshActivity()
    {
        bool effective = activeSelf && (parent == null || parent.activeInHierarchy);
        if (effective == activeInHierarchy) return;
        activeInHierarchy = effective;
        // Deactivation runs from the leaves' point of view in tree order as well; each component
        // decides from the new state what hooks it needs.
        for (int i = 0; i < components.Count; i++) components[i].Refresh();
        for (int i = 0; i < children.Count; i++) children[i].RefreshActivity();
    }

    /// <summary>Re-evaluates every component's lifecycle in this subtree (scene load, reparenting).</summary>
    internal void RefreshTree()
    {
        for (int i = 0; i < components.Count; i++) components[i].Refresh();
        for (int i = 0; i < children.Count; i++) children[i].RefreshTree();
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Creates a child entity (it joins this entity's scene).</summary>
    public Entity CreateChild(string name)
    {
        var child = new Entity(name);
        child.SetParent(this, keepWorldPose: false);
        return child;
    }

    /// <summary>
    /// Moves the entity under a new parent (null: a root of its scene). With keepWorldPose the
    /// world position and rotation stay as they are; otherwise the local values stay.
    /// </summary>
    public void SetParent(Entity? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        if (keepWorldPose) { worldPos = Position; worldRot = Rotation; }

        if (parent != null) { Unlist(); parent.children.Remove(this); }
        else scene?.RemoveRoot(this);

        parent = newParent;
        StructureChanged();
        var newScene = newParent != null ? newParent.scene : scene;
        if (newParent != null)
        {
            newParent.children.Add(this);
            // The list of clean children holds each child at most once: made room for here, it never grows while driving.
            (newParent.cleanChildren ??= new List<Entity>(4)).EnsureCapacity(newParent.children.Count);
        }
        else newScene?.AddRootInternal(this);

        MarkWorldDirty();
        if (keepWorldPose) { Position = worldPos; Rotation = worldRot; }
        SetSceneRecursive(newScene);
        bool wasActive = activeInHierarchy;
        activeInHierarchy = activeSelf && (parent == null || parent.activeInHierarchy);
        if (wasActive != activeInHierarchy || newScene != null) RefreshTree();
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        for (int i = 0; i < children.Count; i++) children[i].SetSceneRecursive(s);
    }

    /// <summary>The entity's path from its root, names joined by '/'.</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder(Name);
            for (var p = parent; p != null; p = p.parent) sb.Insert(0, '/').Insert(0, p.Name);
            return sb.ToString();
        }
    }

    /// <summary>Finds a descendant by a relative path of names ("Body/Wheel FL").</summary>
    public Entity? Find(string relativePath)
    {
        Entity? current = this;
        foreach (var part in relativePath.Split('/'))
        {
            if (current == null) return null;
            Entity? next = null;
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant (depth first) with the given name.</summary>
    public Entity? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsDescendantOf(Entity ancestor)
    {
        for (var p = parent; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    public Entity Root
    {
        get
        {
            var e = this;
            while (e.parent != null) e = e.parent;
            return e;
        }
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkWorldDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (roll, then pitch, then yaw), read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Maths.Euler.FromQuaternion(localRotation);
        set => LocalRotation = Maths.Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return world.Translation; }
        set
        {
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set
        {
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Maths.Euler.FromQuaternion(Rotation);
        set => Rotation = Maths.Euler.ToQuaternion(value);
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both local values first, then one change mark for the entity and its children.
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkWorldDirty();
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform scaling).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>Local-to-world matrix (row-vector convention: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld { get { EnsureWorld(); return world; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            EnsureWorld();
            if (inverseDirty)
            {
                worldInverse = InvertAffine(world);
                inverseDirty = false;
            }
            return worldInverse;
        }
    }

    /// <summary>
    /// The inverse of a world matrix, which always maps points affinely (its last column is 0, 0,
    /// 0, 1): the 3×3 part inverted through its cofactors, the translation carried back through
    /// that. The identity when the part is singular (a scale of 0).
    /// </summary>
    static Matrix4x4 InvertAffine(in Matrix4x4 m)
    {
        var a = new Vector3(m.M11, m.M12, m.M13);
        var b = new Vector3(m.M21, m.M22, m.M23);
        var c = new Vector3(m.M31, m.M32, m.M33);
        var x = Vector3.Cross(b, c);
        float det = Vector3.Dot(a, x);
        if (!(MathF.Abs(det) > 1e-30f) || !float.IsFinite(det)) return Matrix4x4.Identity;
        float inv = 1f / det;
        x *= inv;
        var y = Vector3.Cross(c, a) * inv;
        var z = Vector3.Cross(a, b) * inv;
        var t = m.Translation;
        return new Matrix4x4(
            x.X, y.X, z.X, 0f,
            x.Y, y.Y, z.Y, 0f,
            x.Z, y.Z, z.Z, 0f,
            -Vector3.Dot(t, x), -Vector3.Dot(t, y), -Vector3.Dot(t, z), 1f);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>Rotates a local direction into world axes (scale not applied).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a local vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 worldVec) => Vector3.TransformNormal(worldVec, WorldToLocal);

    /// <summary>Turns the entity about an axis in world space through its own position.</summary>
    public void RotateWorld(Vector3 axis, float degrees)
    {
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Maths.Angles.Deg2Rad) * Rotation;
    }

    /// <summary>Turns the entity about an axis in its own local space.</summary>
    public void RotateLocal(Vector3 axis, float degrees)
    {
        LocalRotation = localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Maths.Angles.Deg2Rad);
    }

    /// <summary>Turns position and rotation about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Maths.Angles.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the entity so that its forward axis points at a world point, with the given up.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Maths.Rotations.LookRotation(dir, up);
    }

    /// <summary>
    /// Told when the world pose may have changed (the entity or an ancestor moved): once, until
    /// the pose has been read again.
    /// </summary>
    internal IPoseWatcher? PoseWatcher;

    /// <summary>
    /// The children whose world pose was worked out since this entity's last change mark (and
    /// some that have since been marked on their own): only they need marking again, so a
    /// moving car does not look at every one of its parts each time it moves.
    /// </summary>
    List<Entity>? cleanChildren;
    /// <summary>Whether this entity is in its parent's <see cref="cleanChildren"/>.</summary>
    bool listedClean;

    void MarkWorldDirty()
    {
        inverseDirty = true;
        if (worldDirty) return;
        worldDirty = true;
        PoseWatcher?.PoseMayHaveChanged(this);
        // A child already dirty has only dirty children, and works its inverse out anew with its pose.
        var clean = cleanChildren;
        if (clean == null) return;
        for (int i = 0; i < clean.Count; i++)
        {
            var child = clean[i];
            child.listedClean = false;
            if (!child.worldDirty) child.MarkWorldDirty();
        }
        clean.Clear();
    }

    /// <summary>Takes this entity off its parent's list of clean children, before it leaves that parent.</summary>
    void Unlist()
    {
        if (!listedClean) return;
        parent!.cleanChildren!.Remove(this);
        listedClean = false;
    }

    void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        if (localScale != Vector3.One) local = Matrix4x4.CreateScale(localScale) * local;
        local.Translation = localPosition;
        if (parent != null)
        {
            parent.EnsureWorld();
            world = local * parent.world;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        else
        {
            world = local;
            worldRotation = localRotation;
        }
        worldDirty = false;
        inverseDirty = true;
        if (parent != null && !listedClean)
        {
            parent.cleanChildren!.Add(this);
            listedClean = true;
        }
    }

    // ---------------------------------------------------------------- components

    /// <summary>Attaches a component made by the caller (with its tuning already set).</summary>
    public T Add<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.EntityOrNull != null) throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.EntityOrNull.Path}'");
        component.AttachTo(this);
        components.Add(component);
        StructureChanged();
        component.RunAttached();
        component.Refresh();
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => Add(new T());

    /// <summary>The first component of type T on this entity, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>Appends every component of type T on this entity to the list.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>First component of type T on this entity or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>First component of type T on this entity or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e != null; e = e.parent)
        {
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c)
    {
        components.Remove(c);
        StructureChanged();
    }

    /// <summary>
    /// Counts changes anywhere to which entity is whose parent and to which live components an
    /// entity holds, so a lookup up the hierarchy (a wheel's body) can be kept while it is unchanged.
    /// Bumped atomically: scenes on other threads (tests) only make a kept lookup look again.
    /// </summary>
    internal static int StructureVersion => structureVersion;
    static int structureVersion;

    internal static void StructureChanged() => Interlocked.Increment(ref structureVersion);

    // ---------------------------------------------------------------- destroy

    /// <summary>
    /// Destroys the entity with its children and components. In a loaded scene this happens at
    /// the end of the frame; a detached entity is destroyed at once.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyRequested) return;
        var loop = scene?.Loop;
        if (scene != null && scene.IsLoaded && loop != null)
        {
            DestroyRequested = true;
            loop.RequestDestroy(this);
        }
        else DestroyNow();
    }

    /// <summary>Destroys at once: components get their disable and destroy hooks, children first.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (int i = children.Count - 1; i >= 0; i--) children[i].DestroyNow();
        IsDestroyed = true;
        for (int i = components.Count - 1; i >= 0; i--) components[i].DestroyInternal();
        if (parent != null) { Unlist(); parent.children.Remove(this); parent = null; StructureChanged(); }
        else scene?.RemoveRoot(this);
        scene = null;
    }

    public override string ToString() => Path;
}

/// <summary>Something that keeps a copy of an entity's world pose and must hear when it may be stale.</summary>
internal interface IPoseWatcher
{
    void PoseMayHaveChanged(Entity entity);
}
