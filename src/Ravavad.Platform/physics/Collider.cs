using System.Numerics;
using Jitter2.Collision.Shapes;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Physics;

/// <summary>
/// A collision shape on an entity. The layer is the entity's (0..31), and so is the tag that
/// trigger volumes compare. A trigger takes no part in contacts; it reports overlaps to the
/// behaviours on its own entity (OnTriggerEntered / OnTriggerLeft), once per other collider.
/// A collider belongs to the nearest <see cref="RigidBody"/> on its entity or an ancestor; one
/// without a body is static. Sizes follow the entity's scale. A collider joins the scene's
/// physics world when it is enabled in a loaded scene and leaves it when disabled.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;
    float friction = 0.6f;
    float restitution;

    /// <summary>The collider's shapes in the physics world while it is registered.</summary>
    [NotCopied] internal ColliderState? State;

    /// <summary>Shapes built for the collider while its scene was built, taken over when it joins.</summary>
    [NotCopied] internal ColliderState? Prepared;

    /// <summary>Takes no part in contacts and reports overlaps instead.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger != value) { isTrigger = value; Changed(); } } }

    /// <summary>Offset of the shape's centre in the entity's local space.</summary>
    public Vector3 Center { get => center; set { if (center != value) { center = value; Changed(); } } }

    /// <summary>Surface friction, 0 or more (a body with several colliders uses its first solid one's).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "friction is a finite value of 0 or more");
            if (friction != value) { friction = value; Changed(); }
        }
    }

    /// <summary>Bounciness, 0 (none) to 1.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(value), value, "restitution lies in 0..1");
            if (restitution != value) { restitution = value; Changed(); }
        }
    }

    public int Layer => Entity.Layer;

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            if (State == null) return CanMove ? EntityOrNull?.GetComponentInParent<RigidBody>() : null;
            State.World.Sync();
            return State?.Owner;
        }
    }

    /// <summary>Moves only with a body when it is convex; triangle meshes are always static.</summary>
    internal virtual bool CanMove => true;

    protected override void OnEnabled() => PhysicsWorld.For(Entity.Scene!).Register(this);
    protected override void OnDisabled() => State?.World.Unregister(this);

    /// <summary>A size or flag changed: the world rebuilds the shapes before its next step or query.</summary>
    protected void Changed()
    {
        State?.World.ColliderChanged(this);
        if (Prepared != null) Prepared.NeedsResolve = true;
    }

    /// <summary>Sets a size field to a finite value above 0, rebuilding the shapes when it changes.</summary>
    protected void SetSize(ref float field, float value, string what)
    {
        if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be a finite number of metres above 0");
        if (field == value) return;
        field = value;
        Changed();
    }

    /// <summary>
    /// Adds the collider's shapes: the collider's entity frame placed at translation and rotation
    /// within the frame of the physics body that carries it, scaled by the entity's scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale);

    /// <summary>Volume (m³) and the inertia per unit mass about the shape's centre, in the entity's axes.</summary>
    internal abstract float MassProperties(Vector3 scale, out Mat3 unitInertia);

    /// <summary>A shape's centre in its entity's axes, scale applied.</summary>
    internal Vector3 ScaledCenter(Vector3 scale) => Center * scale;

    /// <summary>Wraps a convex shape so that it carries this collider and sits at its place in the body.</summary>
    internal RigidBodyShape Place(RigidBodyShape inner, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var origin = translation + Vector3.Transform(ScaledCenter(scale), rotation);
        return new ColliderShape(this, inner, origin, rotation);
    }
}

/// <summary>A box of the given full size (metres) about <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0) || !Maths.Vectors.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a box needs a finite size above 0 on every axis");
            if (size != value) { size = value; Changed(); }
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var s = size * scale;
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), translation, rotation, scale));
    }

    internal override float MassProperties(Vector3 scale, out Mat3 unitInertia)
    {
        var s = size * scale;
        unitInertia = Mat3.Diagonal(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) * (1f / 12f);
        return s.X * s.Y * s.Z;
    }
}

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius { get => radius; set => SetSize(ref radius, value, "a sphere's radius"); }

    /// <summary>The radius after scaling: the largest of the entity's scale factors.</summary>
    float ScaledRadius(Vector3 scale) => radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale) =>
        into.Add(Place(new SphereShape(ScaledRadius(scale)), translation, rotation, scale));

    internal override float MassProperties(Vector3 scale, out Mat3 unitInertia)
    {
        float r = ScaledRadius(scale);
        unitInertia = Mat3.Identity * (0.4f * r * r);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}

/// <summary>A capsule along the local y axis: total height including the two caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;

    public float Radius { get => radius; set => SetSize(ref radius, value, "a capsule's radius"); }

    /// <summary>Total height; a height below twice the radius gives a sphere.</summary>
    public float Height { get => height; set => SetSize(ref height, value, "a capsule's height"); }

    void Scaled(Vector3 scale, out float r, out float cylinder)
    {
        r = radius * MathF.Max(scale.X, scale.Z);
        cylinder = MathF.Max(0f, height * scale.Y - 2f * r);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        Scaled(scale, out float r, out float cylinder);
        into.Add(Place(new CapsuleShape(r, cylinder), translation, rotation, scale));
    }

    internal override float MassProperties(Vector3 scale, out Mat3 unitInertia)
    {
        Scaled(scale, out float r, out float h);
        float vc = MathF.PI * r * r * h;
        float vs = 4f / 3f * MathF.PI * r * r * r;
        float v = vc + vs;
        float mc = vc / v, ms = vs / v;
        float iy = mc * r * r / 2f + ms * 0.4f * r * r;
        float ix = mc * (h * h / 12f + r * r / 4f) + ms * (0.4f * r * r + h * h / 4f + 3f * h * r / 8f);
        unitInertia = Mat3.Diagonal(ix, iy, ix);
        return v;
    }
}

/// <summary>
/// Static triangle geometry (roads, terrain, buildings), in the entity's local space. Triangles
/// are solid from their front side only: a ray or a body coming from behind passes through.
/// A mesh collider never moves with a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] triangles = [];

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? throw new ArgumentNullException(nameof(value)); Changed(); } }

    /// <summary>Three indices per triangle, wound clockwise seen from the side the normal faces.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException($"a triangle list holds three indices per triangle, not {value.Length}", nameof(value));
            triangles = value;
            Changed();
        }
    }

    internal override bool CanMove => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (triangles.Length == 0) return;
        var points = new Jitter2.LinearMath.JVector[vertices.Length];
        var offset = ScaledCenter(scale);
        for (int i = 0; i < vertices.Length; i++)
            points[i] = (translation + Vector3.Transform(vertices[i] * scale + offset, rotation)).ToJ();
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new InvalidOperationException($"triangle index {triangles[i]} at {i} is outside the {vertices.Length} vertices");
        var mesh = new TriangleMesh(points, triangles, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }

    internal override float MassProperties(Vector3 scale, out Mat3 unitInertia)
    {
        unitInertia = Mat3.Zero;
        return 0f;
    }
}
