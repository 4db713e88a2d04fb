using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ravavad.Platform.Physics;

/// <summary>A convex shape of a collider, placed within the physics body that carries it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Vector3 translation, Quaternion rotation)
        : base(inner, translation.ToJ(), rotation.ToJMatrix()) => Collider = collider;

    public Collider Collider { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}

/// <summary>What the world keeps for a registered collider.</summary>
internal sealed class ColliderState
{
    public ColliderState(PhysicsWorld world) => World = world;

    public PhysicsWorld World { get; }

    /// <summary>The body that carries the shapes, or null when the collider has a static body of its own.</summary>
    public RigidBody? Owner;

    /// <summary>The static body of a collider without an owner.</summary>
    public JBody? StaticBody;

    /// <summary>Where the static body was placed (to notice when game code moves the entity).</summary>
    public Vector3 StaticPosition;
    public Quaternion StaticRotation;

    public readonly List<RigidBodyShape> Shapes = new(1);

    /// <summary>Owner and shapes must be worked out again before the next step or query.</summary>
    public bool NeedsResolve = true;

    /// <summary>For a trigger: the colliders that overlapped it after the last step.</summary>
    public List<Collider>? Inside;
}

/// <summary>Helpers that look at the library's tree proxies.</summary>
internal static class ShapeInfo
{
    public static Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => s.Collider,
        ColliderTriangle t => t.Collider,
        _ => null,
    };

    public static bool IsTrigger(IDynamicTreeProxy proxy) => ColliderOf(proxy) is { IsTrigger: true };

    public static JBody? BodyOf(IDynamicTreeProxy proxy) => proxy is RigidBodyShape s ? s.RigidBody : null;
}

/// <summary>Triggers take no part in contacts: their pairs never reach the contact stage.</summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !ShapeInfo.IsTrigger(proxyA) && !ShapeInfo.IsTrigger(proxyB);
}

/// <summary>Collects tree proxies into a reused list without allocating.</summary>
internal struct ProxySink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> Into;
    public readonly void Add(in IDynamicTreeProxy item) => Into.Add(item);
}
