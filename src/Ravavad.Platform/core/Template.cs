namespace Ravavad.Platform.Core;

/// <summary>
/// Something copies of an entity tree are made from. <see cref="Create"/> returns a fresh,
/// detached tree; the scene then places it (see <c>Scene.Instantiate</c>).
/// </summary>
public interface ITemplate : IShared
{
    string Name { get; }
    Entity Create();
}

/// <summary>
/// A template kept as an entity tree outside any scene. Each copy duplicates the tree with its
/// components; references inside the tree are pointed at the copy's own entities and components
/// (a car's controller reaches its own wheels), references to anything outside stay as they are.
/// </summary>
public sealed class EntityTemplate : ITemplate
{
    public EntityTemplate(Entity root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Scene != null) throw new ArgumentException($"a template lives outside every scene; '{root.Path}' is in '{root.Scene.Name}'", nameof(root));
        Root = root;
    }

    public Entity Root { get; }
    public string Name => Root.Name;
    public Entity Create() => TemplateCloner.Clone(Root);
    public override string ToString() => "template " + Name;
}

/// <summary>A template that builds its tree afresh for every copy.</summary>
public sealed class BuilderTemplate(string name, Func<Entity> build) : ITemplate
{
    public string Name { get; } = name;

    public Entity Create()
    {
        var e = build();
        if (e.Scene != null || e.Parent != null)
            throw new InvalidOperationException($"the builder of template '{Name}' must return a detached root");
        return e;
    }

    public override string ToString() => "template " + Name;
}
