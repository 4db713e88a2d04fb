using Ravavad.Platform.Loop;
using Ravavad.Platform.Scenes;

namespace Ravavad.Platform.Core;

/// <summary>
/// Something attached to an entity: a behaviour, a physics body, a collider, a renderer, a widget.
/// Its lifecycle hooks follow the entity: <see cref="OnCreated"/> once, the first time the entity
/// is effectively active in a loaded scene; <see cref="OnEnabled"/>/<see cref="OnDisabled"/> as
/// "enabled and effectively active" turns on and off; <see cref="OnDestroyed"/> at the end.
/// Every hook call is guarded by the loop: an exception is logged as a content fault.
/// </summary>
public abstract class Component
{
    [NotCopied] Entity? entity;
    [NotCopied] bool created;
    [NotCopied] bool enabledState;
    [NotCopied] bool destroyed;
    [NotCopied] bool refreshing;
    [NotCopied] internal int CreationOrder;
    bool enabled = true;

    public Entity Entity => entity ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an entity");
    internal Entity? EntityOrNull => entity;
    public bool IsAttached => entity != null;

    public Scene? Scene => entity?.Scene;

    /// <summary>The loop that runs this component's scene; null while detached or not yet loaded.</summary>
    public GameLoop? Game => entity?.Scene?.Loop;

    /// <summary>The own enabled flag. A disabled component keeps its state but gets no frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Refresh();
        }
    }

    /// <summary>Enabled and its entity effectively active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => enabledState;

    public bool IsDestroyed => destroyed;
    internal bool IsCreated => created;

    /// <summary>The entity's tag (components have no tag of their own).</summary>
    public string Tag => Entity.Tag;

    internal void AttachTo(Entity e) => entity = e;

    /// <summary>Called when the component is added to an entity, before any other hook.</summary>
    protected virtual void OnAttached() { }
    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Called on the copy after a template copy has been made and its references remapped.</summary>
    protected virtual void OnCopied(Component original) { }

    /// <summary>Calls one lifecycle hook (the loop wraps this in its guard).</summary>
    internal virtual void RunHook(HookKind hook, Physics.Collider? other)
    {
        switch (hook)
        {
            case HookKind.Created: OnCreated(); break;
            case HookKind.Enabled: OnEnabled(); break;
            case HookKind.Disabled: OnDisabled(); break;
            case HookKind.Destroyed: OnDestroyed(); break;
        }
    }

    internal void RunCopied(Component original) => OnCopied(original);
    internal void RunAttached() => OnAttached();

    internal void ResetForCopy()
    {
        entity = null;
        created = false;
        enabledState = false;
        destroyed = false;
        refreshing = false;
        CreationOrder = 0;
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>Brings the hooks in line with the current state of entity, scene and enabled flag.</summary>
    internal void Refresh()
    {
        if (destroyed || refreshing || entity == null) return;
        refreshing = true;
        try
        {
            var loop = Game;
            if (loop == null || !entity.IsLive)
            {
                if (enabledState) { enabledState = false; loop?.ComponentDisabled(this); }
                // Sequences end with their owner's entity, also for a behaviour that was disabled.
                if (this is Behaviour b) b.StopAllSequences();
                return;
            }
            if (!created)
            {
                created = true;
                loop.ComponentCreated(this);
                if (destroyed || entity == null || !entity.IsLive) return;
            }
            bool want = enabled;
            if (want && !enabledState)
            {
                enabledState = true;
                loop.ComponentEnabled(this);
            }
            else if (!want && enabledState)
            {
                enabledState = false;
                loop.ComponentDisabled(this);
            }
        }
        finally { refreshing = false; }

        // A hook may have changed the state again (an OnEnabled that deactivates its entity).
        if (!destroyed && entity != null && enabledState != (enabled && entity.IsLive && Game != null)) Refresh();
    }

    /// <summary>Destroys this component alone (at the end of the frame in a loaded scene).</summary>
    public void Destroy()
    {
        if (destroyed || entity == null) return;
        var loop = Game;
        if (loop != null && entity.IsLive) loop.RequestDestroy(this);
        else { DestroyInternal(); entity.RemoveComponentInternal(this); }
    }

    internal void DestroyInternal()
    {
        if (destroyed) return;
        var loop = Game;
        if (enabledState) { enabledState = false; loop?.ComponentDisabled(this); }
        destroyed = true;
        Entity.StructureChanged();
        if (created) loop?.ComponentDestroyed(this);
    }

    public override string ToString() => entity == null ? GetType().Name : GetType().Name + " on " + entity.Path;
}
