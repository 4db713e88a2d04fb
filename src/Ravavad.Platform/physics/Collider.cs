using Ravavad.Platform.Core;

namespace Ravavad.Platform.Physics;

/// <summary>
/// A collision shape on an entity. The layer is the entity's (0..31), and so is the tag that
/// trigger volumes compare. A trigger takes no part in contacts; it reports overlaps.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public int Layer => Entity.Layer;
}
