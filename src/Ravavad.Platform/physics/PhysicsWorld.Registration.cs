using System.Numerics;
using Jitter2.Dynamics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Physics;

// Registration: bodies, colliders and wheels joining and leaving, and the shapes rebuilt for them.
public sealed partial class PhysicsWorld
{
    /// <summary>Counts bodies joining and leaving (wheels look for their body again when it changes).</summary>
    internal int BodyVersion { get; private set; }

    internal void Register(RigidBody b)
    {
        if (disposed || b.State != null) return;
        var body = world.CreateRigidBody();
        var s = new BodyState(this, body, b);
        b.State = s;
        bodies.Add(b);
        BodyVersion++;
        var e = b.Entity;
        var p = e.Position;
        var q = e.Rotation;
        s.PreviousPosition = s.CurrentPosition = s.WrittenPosition = p;
        s.PreviousRotation = s.CurrentRotation = s.WrittenRotation = q;
        body.Tag = b;
        body.Damping = (0f, 0f);
        body.DeactivationTime = SleepAfter;
        body.DeactivationThreshold = (SleepSpeed, SleepSpeed);
        body.Orientation = q.ToJ();
        body.Position = p.ToJ();
        body.Velocity = b.StoredVelocity.ToJ();
        body.AngularVelocity = b.StoredAngularVelocity.ToJ();
        ApplySettings(b, s);
        MarkColliders(e);
        dirty = true;
    }

    internal void Unregister(RigidBody b)
    {
        var s = b.State;
        if (s == null) return;
        b.State = null;
        bodies.Remove(b);
        BodyVersion++;
        for (int i = 0; i < s.Colliders.Count; i++)
        {
            var cs = s.Colliders[i].State;
            if (cs == null) continue;
            cs.Owner = null;
            cs.Shapes.Clear();
            cs.NeedsResolve = true;
        }
        s.Colliders.Clear();
        if (!disposed) world.Remove(s.Body);
        dirty = true;
    }

    internal void BodyChanged(RigidBody b)
    {
        if (b.State == null) return;
        b.State.NeedsRebuild = true;
        dirty = true;
    }

    internal void Register(Collider c)
    {
        if (disposed || c.State != null || AdoptPrepared(c)) return;
        c.State = new ColliderState(this);
        colliders.Add(c);
        dirty = true;
    }

    internal void Unregister(Collider c)
    {
        var s = c.State;
        if (s == null) return;
        c.State = null;
        colliders.Remove(c);
        triggers.Remove(c);
        Detach(c, s);
        dirty = true;
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.State == null) return;
        c.State.NeedsResolve = true;
        dirty = true;
    }

    internal void Register(WheelCollider w)
    {
        if (disposed || wheels.Contains(w)) return;
        wheels.Add(w);
    }

    internal void Unregister(WheelCollider w) => wheels.Remove(w);

    internal void WheelJoined(BodyState s)
    {
        s.Wheels++;
        if (s.Owner.State == s) ApplySettings(s.Owner, s);
    }

    internal void WheelLeft(BodyState s)
    {
        s.Wheels = Math.Max(0, s.Wheels - 1);
        if (s.Owner.State == s) ApplySettings(s.Owner, s);
    }

    /// <summary>Marks the registered colliders in an entity's tree for a new look at their owner.</summary>
    void MarkColliders(Entity root)
    {
        subtreeScratch.Clear();
        root.GetComponentsInChildren(subtreeScratch, includeInactive: true);
        for (int i = 0; i < subtreeScratch.Count; i++)
            if (subtreeScratch[i].State is { } cs) cs.NeedsResolve = true;
        subtreeScratch.Clear();
    }

    /// <summary>Brings the library's bodies and shapes in line with what joined, left or changed.</summary>
    internal void Sync()
    {
        if (!dirty || disposed) return;
        staticGeneration++;
        libraryStepNeeded = true;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var s = c.State!;
            if (!s.NeedsResolve) continue;
            s.NeedsResolve = false;
            Detach(c, s);
            var owner = c.CanMove ? FindOwner(c.Entity) : null;
            if (owner != null)
            {
                s.Owner = owner;
                owner.State!.Colliders.Add(c);
                owner.State.NeedsRebuild = true;
            }
            else BuildStatic(c, s);
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].State!.NeedsRebuild) Rebuild(bodies[i]);
        dirty = false;
        triggers.Clear();
        // A still zone holds at most every collider of the bodies at once: room for that many is
        // made here, as the world changes, so that cars driving in together grow nothing in a step.
        int carried = 0;
        for (int i = 0; i < bodies.Count; i++) carried += bodies[i].State!.Colliders.Count;
        int room = Math.Max(16, carried);
        overlapScratch.EnsureCapacity(room);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger) continue;
            triggers.Add(c);
            (c.State!.Inside ??= new List<Collider>(room)).EnsureCapacity(room);
        }
    }

    static RigidBody? FindOwner(Entity entity)
    {
        for (var e = entity; e != null; e = e.Parent)
        {
            var b = e.GetComponent<RigidBody>();
            if (b?.State != null) return b;
        }
        return null;
    }

    void Detach(Collider c, ColliderState s)
    {
        if (s.Owner?.State is { } owner)
        {
            owner.Colliders.Remove(c);
            owner.NeedsRebuild = true;
            dirty = true;
        }
        s.Owner = null;
        if (s.StaticBody != null && !disposed) world.Remove(s.StaticBody);
        s.StaticBody = null;
        s.Shapes.Clear();
    }

    /// <summary>Static bodies made for colliders so far (for diagnostics and tests).</summary>
    internal int StaticBuilds { get; private set; }

    void BuildStatic(Collider c, ColliderState s)
    {
        StaticBuilds++;
        var e = c.Entity;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Friction = c.Friction;
        body.Restitution = c.Restitution;
        s.StaticBody = body;
        s.StaticPosition = e.Position;
        s.StaticRotation = e.Rotation;
        // (Left in place when the collider goes: at worst it asks for one needless look.)
        e.PoseWatcher = this;
        staticsMayHaveMoved = true;
        // The body is put in place before it has shapes: placed after, it would move every shape
        // again (for a map's terrain, a hundred thousand triangles, the larger part of the map's
        // first step).
        body.Position = s.StaticPosition.ToJ();
        body.Orientation = s.StaticRotation.ToJ();
        shapeScratch.Clear();
        if (!TryBuildShapes(c, Vector3.Zero, Quaternion.Identity)) return;
        for (int i = 0; i < shapeScratch.Count; i++) body.AddShape(shapeScratch[i], MassInertiaUpdateMode.Preserve);
        s.Shapes.AddRange(shapeScratch);
        shapeScratch.Clear();
        // Static shapes join the tree as active proxies, whose boxes the world would work out
        // again every step (for a large mesh, most of a step); they only move with their
        // entity, which moves the body and with it their boxes.
        var tree = world.DynamicTree;
        for (int i = 0; i < s.Shapes.Count; i++)
            if (tree.IsActive(s.Shapes[i])) tree.DeactivateProxy(s.Shapes[i]);
    }

    bool TryBuildShapes(Collider c, Vector3 translation, Quaternion rotation)
    {
        try
        {
            c.BuildShapes(shapeScratch, translation, rotation, Abs(c.Entity.LossyScale));
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            shapeScratch.Clear();
            Scene.Loop.Log.Fault($"Content fault in {c.GetType().Name} on '{c.Entity.Path}': {ex.Message}; it has no shape");
            return false;
        }
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Rebuilds a body's shapes, centre of mass and inertia from its colliders, keeping its entity in place.</summary>
    void Rebuild(RigidBody b)
    {
        var s = b.State!;
        s.NeedsRebuild = false;
        var body = s.Body;
        var e = b.Entity;
        var entityRotation = e.Rotation;
        var inverse = Quaternion.Conjugate(entityRotation);
        var origin = e.Position;

        float volume = 0;
        var weighted = Vector3.Zero;
        for (int i = 0; i < s.Colliders.Count; i++)
        {
            var c = s.Colliders[i];
            if (c.IsTrigger) continue;
            Placement(c, origin, inverse, out var position, out var rotation, out var scale);
            float v = c.MassProperties(scale, out _);
            volume += v;
            weighted += (position + Vector3.Transform(c.ScaledCenter(scale), rotation)) * v;
        }
        var com = b.HasExplicitCenterOfMass ? b.ExplicitCenterOfMass : volume > 0 ? weighted / volume : Vector3.Zero;

        var inertia = Mat3.Zero;
        if (volume > 0)
        {
            for (int i = 0; i < s.Colliders.Count; i++)
            {
                var c = s.Colliders[i];
                if (c.IsTrigger) continue;
                Placement(c, origin, inverse, out var position, out var rotation, out var scale);
                float v = c.MassProperties(scale, out var unit);
                float m = b.Mass * v / volume;
                var centre = position + Vector3.Transform(c.ScaledCenter(scale), rotation);
                inertia = inertia + (unit * m).RotatedBy(rotation) + Mat3.Shift(m, centre - com);
            }
        }
        // A body without solid colliders turns like a ball of half a metre; thin shapes get a floor.
        inertia = inertia + Mat3.Identity * ((volume > 0 ? 1e-4f : 0.1f) * b.Mass);
        s.InertiaLocal = inertia;
        s.InverseInertiaLocal = inertia.Inverse();

        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        bool frictionSet = false;
        for (int i = 0; i < s.Colliders.Count; i++)
        {
            var c = s.Colliders[i];
            var cs = c.State!;
            cs.Shapes.Clear();
            Placement(c, origin, inverse, out var position, out var rotation, out _);
            shapeScratch.Clear();
            if (!TryBuildShapes(c, position - com, rotation)) continue;
            for (int k = 0; k < shapeScratch.Count; k++) body.AddShape(shapeScratch[k], MassInertiaUpdateMode.Preserve);
            cs.Shapes.AddRange(shapeScratch);
            if (!frictionSet && !c.IsTrigger)
            {
                body.Friction = c.Friction;
                body.Restitution = c.Restitution;
                frictionSet = true;
            }
        }
        shapeScratch.Clear();
        var symmetric = inertia.ToSymmetric();
        body.SetMassInertia(in symmetric, b.Mass, setAsInverse: false);

        // The library's body sits at the centre of mass; move it so the entity stays put, and
        // give the new centre the velocity that point had.
        var q = s.CurrentRotation;
        var newCentre = s.CurrentPosition + Vector3.Transform(com, q);
        var oldCentre = body.Position.ToV();
        var w = body.AngularVelocity.ToV();
        body.Velocity = (body.Velocity.ToV() + Vector3.Cross(w, newCentre - oldCentre)).ToJ();
        body.Position = newCentre.ToJ();
        body.Orientation = q.ToJ();
        s.CenterOfMass = com;
        ApplySettings(b, s);
    }

    /// <summary>A collider entity's pose in its body entity's frame, and its scale.</summary>
    static void Placement(Collider c, Vector3 bodyOrigin, Quaternion inverseBodyRotation, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var ce = c.Entity;
        position = Vector3.Transform(ce.Position - bodyOrigin, inverseBodyRotation);
        rotation = Quaternion.Normalize(inverseBodyRotation * ce.Rotation);
        scale = Abs(ce.LossyScale);
    }

    static void ApplySettings(RigidBody b, BodyState s)
    {
        var body = s.Body;
        body.AffectedByGravity = b.UseGravity;
        var motion = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion) body.MotionType = motion;
        // A body on wheels never sleeps: its wheels hold it up with forces every step.
        body.DeactivationThreshold = s.Wheels > 0 ? (0f, 0f) : (SleepSpeed, SleepSpeed);
    }
}
