using Ravavad.Platform.Scenes;

namespace Ravavad.Platform.Physics;

// Preparation: a map's static geometry given its bodies and shapes while the map is built,
// behind the loading bar. Built when the colliders join at the scene's activation, a
// mountain's hundred thousand terrain triangles would be made and put in the library's tree
// in the map's first step, a frame a third of a second long.
public sealed partial class PhysicsWorld
{
    /// <summary>Colliders whose shapes were built while their scene was built, until they join or the scene has loaded.</summary>
    readonly List<Collider> prepared = new();

    /// <summary>Prepared colliders still waiting to join (for tests).</summary>
    internal int PreparedCount => prepared.Count;

    /// <summary>
    /// Called at the end of a scene's build (on the loading thread, before the scene loads):
    /// every static collider that will join when the scene loads (enabled, on an effectively
    /// active entity, with no body on its entity or above) gets its static body and shapes in
    /// the scene's world now. When it joins,
    /// it takes them over as they are; one changed in the meantime is built again then, and
    /// one that did not join by the end of the scene's activation gives them up. What the
    /// world does from the first step on is the same as without it.
    /// </summary>
    public static void PrepareStaticColliders(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.IsLoaded || scene.IsUnloaded) throw new InvalidOperationException($"scene '{scene.Name}' has already been loaded; only a scene being built is prepared");
        var found = new List<Collider>();
        scene.FindAll(found, includeInactive: false);
        PhysicsWorld? world = null;
        foreach (var c in found)
        {
            if (!c.Enabled || c.State != null || c.Prepared != null || !IsStatic(c)) continue;
            world ??= For(scene);
            var s = new ColliderState(world);
            world.BuildStatic(c, s);
            s.NeedsResolve = false;
            c.Prepared = s;
            world.prepared.Add(c);
        }
    }

    /// <summary>No body carries it: a triangle mesh, or a collider with no body on its entity or above.</summary>
    static bool IsStatic(Collider c) => !c.CanMove || c.Entity.GetComponentInParent<RigidBody>() == null;

    /// <summary>A joining collider takes over what was prepared for it; false when nothing was.</summary>
    bool AdoptPrepared(Collider c)
    {
        if (c.Prepared is not { } s || !ReferenceEquals(s.World, this)) return false;
        // A body put above it since then carries it instead: the next look works out its owner.
        if (!IsStatic(c)) s.NeedsResolve = true;
        c.Prepared = null;
        prepared.Remove(c);
        c.State = s;
        colliders.Add(c);
        dirty = true;
        return true;
    }

    /// <summary>After the scene's activation: prepared colliders that did not join give their bodies up.</summary>
    void IScenePhysics.SceneLoaded() => DropPrepared();

    void DropPrepared()
    {
        for (int i = 0; i < prepared.Count; i++)
        {
            var c = prepared[i];
            if (c.Prepared is { StaticBody: { } body } && !disposed) world.Remove(body);
            if (disposed && c.EntityOrNull is { } e && ReferenceEquals(e.PoseWatcher, this)) e.PoseWatcher = null;
            c.Prepared = null;
        }
        prepared.Clear();
    }
}
