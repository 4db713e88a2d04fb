using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ravavad.Platform.Physics;

/// <summary>A convex shape of a collider, placed within the physics body that carries it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Vector3 translation, Quaternion rotation)
        : base(inner, translation.ToJ(), rotation.ToJMatrix())
    {
        Collider = collider;
        MeasureBox(this, out var centre, out var half);
        BoxCentre = centre;
        BoxHalf = half;
        IsBodyAlignedBox = inner is BoxShape && rotation == Quaternion.Identity;
        GetCenter(out var point);
        InnerPoint = point.ToV();
        InnerReach = (InnerPoint - centre).Length() + half.Length();
    }

    /// <summary>A box whose axes are its body's: it is exactly its <see cref="BoxCentre"/> and <see cref="BoxHalf"/>.</summary>
    public bool IsBodyAlignedBox { get; }

    /// <summary>A point inside the shape, in its body's frame (the one the library's overlap test starts from).</summary>
    public Vector3 InnerPoint { get; }

    /// <summary>No point of the shape lies farther than this from <see cref="InnerPoint"/>.</summary>
    public float InnerReach { get; }

    public Collider Collider { get; }

    /// <summary>The box round the shape in its body's frame (centre and half size), as <see cref="MeasureBox"/> finds it.</summary>
    public Vector3 BoxCentre { get; }
    public Vector3 BoxHalf { get; }

    /// <summary>
    /// The box round a convex shape in its body's frame, from its support map along the
    /// frame's axes: exact for any convex shape, placed and turned as it is.
    /// </summary>
    public static void MeasureBox(RigidBodyShape shape, out Vector3 centre, out Vector3 half)
    {
        var max = new Vector3(Reach(shape, JVector.UnitX).X, Reach(shape, JVector.UnitY).Y, Reach(shape, JVector.UnitZ).Z);
        var min = new Vector3(Reach(shape, -JVector.UnitX).X, Reach(shape, -JVector.UnitY).Y, Reach(shape, -JVector.UnitZ).Z);
        centre = (min + max) * 0.5f;
        half = (max - min) * 0.5f;
    }

    static Vector3 Reach(RigidBodyShape shape, JVector direction)
    {
        shape.SupportMap(in direction, out var point);
        return point.ToV();
    }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }

    /// <summary>
    /// A ray against the front face of the triangle that counts its edges and corners as part of
    /// it, so a wheel standing exactly on the seam between two triangles of a road still finds
    /// the road (the library's own test misses there).
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        var tri = Mesh.Indices[Index];
        var a = Mesh.Vertices[tri.IndexA].ToV();
        var b = Mesh.Vertices[tri.IndexB].ToV();
        var c = Mesh.Vertices[tri.IndexC].ToV();
        var o = origin.ToV();
        var d = direction.ToV();
        var ab = b - a;
        var ac = c - a;
        var n = Vector3.Cross(ab, ac);
        float facing = Vector3.Dot(n, d);
        // The front face is the one whose normal looks against the ray; back faces let it pass.
        if (facing >= 0f) return false;
        var p = Vector3.Cross(d, ac);
        float det = Vector3.Dot(ab, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var t0 = o - a;
        float u = Vector3.Dot(t0, p) * inv;
        const float edge = -1e-5f;
        if (u < edge || u > 1f - edge) return false;
        var q = Vector3.Cross(t0, ab);
        float v = Vector3.Dot(d, q) * inv;
        if (v < edge || u + v > 1f - edge) return false;
        float t = Vector3.Dot(ac, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        normal = Vector3.Normalize(n).ToJ();
        return true;
    }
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

    /// <summary>Whether two overlapping shapes may ever touch: not on one body, no trigger, not both static.</summary>
    public static bool MayCollide(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!Jitter2.World.DefaultDynamicTreeFilter(a, b) || IsTrigger(a) || IsTrigger(b)) return false;
        return !(BodyOf(a)?.MotionType == MotionType.Static && BodyOf(b)?.MotionType == MotionType.Static);
    }
}

/// <summary>Collects tree proxies into a reused list without allocating.</summary>
internal struct ProxySink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> Into;
    public readonly void Add(in IDynamicTreeProxy item) => Into.Add(item);
}
