namespace Ravavad.Platform.Core;

/// <summary>
/// Marks objects that copies of a template share with the template instead of getting their own:
/// assets (materials, meshes, sound clips, curves, templates) and platform services (the loop,
/// scenes, the log). Every platform class that a behaviour may hold in a field and that must not
/// be duplicated by a copy implements this.
/// </summary>
public interface IShared { }

/// <summary>
/// A field holding runtime state that a copy of a template must not inherit (engine handles,
/// caches); the copy starts with the field's default value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// A plain class that every copy of a template gets its own copy of (its references remapped
/// like a component's), instead of sharing the template's: a group of a vehicle's wheels, say.
/// Without it, a plain object is shared by all copies.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CopiedPerInstanceAttribute : Attribute { }
