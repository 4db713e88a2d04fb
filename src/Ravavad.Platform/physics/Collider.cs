using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Physics;

/// <summary>
/// A collision shape on an entity. The layer is the entity's (0..31), and so is the tag that
/// trigger volumes compare. A trigger takes no part in contacts; it reports overlaps to the
/// behaviours on its own entity (OnTriggerEntered / OnTriggerLeft), once per other collider.
/// A collider belongs to the nearest <see cref="RigidBody"/> on its entity or an ancestor; one
/// without a body is static.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Takes no part in contacts and reports overlaps instead.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the entity's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Surface friction, 0 or more.</summary>
    public float Friction { get; set; } = 0.6f;

    public float Restitution { get; set; }

    public int Layer => Entity.Layer;

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public RigidBody? AttachedBody => EntityOrNull?.GetComponentInParent<RigidBody>();
}

/// <summary>A box of the given full size (metres) about <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the local y axis: total height including the two caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>Static triangle geometry (roads, terrain, buildings), in the entity's local space.</summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices { get; set; } = [];
    /// <summary>Three indices per triangle, wound clockwise seen from the side the normal faces.</summary>
    public int[] Triangles { get; set; } = [];
}
