using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ravavad.Platform.Core;
using Ravavad.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ravavad.Platform.Physics;

/// <summary>
/// The physics world of one scene, made when first asked for. Gravity −9.81 m/s² on y. The
/// loop steps it once per fixed step after the behaviours' physics hooks: wheels first (they
/// push their bodies), then forces, then the bodies move and collide, then the entities follow
/// and trigger volumes report who came and went.
/// <para>
/// Bodies, colliders and wheels join when they are enabled in a loaded scene and leave when
/// disabled or destroyed. Which body carries which collider is worked out again before the
/// next step or query after anything joined, left or changed shape.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IScenePhysics, IShared
{
    /// <summary>Bodies sleep after resting this long below these speeds (rad/s, m/s).</summary>
    static readonly TimeSpan SleepAfter = TimeSpan.FromSeconds(1);
    const float SleepSpeed = 0.05f;

    readonly World world;
    readonly List<RigidBody> bodies = new(64);
    readonly List<Collider> colliders = new(256);
    readonly List<Collider> triggers = new(16);
    readonly List<WheelCollider> wheels = new(64);
    readonly List<RigidBodyShape> shapeScratch = new(64);
    readonly List<IDynamicTreeProxy> proxyScratch = new(64);
    readonly List<Collider> overlapScratch = new(16);
    readonly List<Collider> subtreeScratch = new(16);
    TriggerEvent[] events = new TriggerEvent[32];
    int eventCount;
    bool dirty;
    bool disposed;
    Vector3 gravity = new(0, -9.81f, 0);

    // Ray filter state: set before each cast, read by the cached filter delegate.
    readonly DynamicTree.RayCastFilterPre rayFilter;
    int rayMask;
    JBody? rayIgnore;

    readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Entered);

    PhysicsWorld(Scene scene)
    {
        Scene = scene;
        world = new World
        {
            Gravity = gravity.ToJ(),
            SubstepCount = 2,
            BroadPhaseFilter = new TriggerPairFilter(),
        };
        rayFilter = AcceptForRay;
        world.PreSubStep += ApplySubstepForces;
    }

    public Scene Scene { get; }

    /// <summary>The library's world (for diagnostics).</summary>
    internal World Native => world;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!Maths.Vectors.IsFinite(value)) throw new ArgumentException($"gravity must be finite, not {value}", nameof(value));
            gravity = value;
            world.Gravity = value.ToJ();
        }
    }

    /// <summary>Registered bodies, colliders and wheels (for diagnostics and tests).</summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    public int WheelCount => wheels.Count;

    public static PhysicsWorld For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Physics is PhysicsWorld w) return w;
        var world = new PhysicsWorld(scene);
        scene.Physics = world;
        return world;
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>
    /// Before the frame's first physics step: interpolated bodies go back to their physics pose,
    /// so behaviours' physics hooks read and push the true pose.
    /// </summary>
    public void BeforeSteps()
    {
        if (disposed) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var s = b.State!;
            if (!b.Interpolation || b.IsKinematic) continue;
            if (MovedByGame(b, s)) Teleport(b);
            else Write(b, s, s.CurrentPosition, s.CurrentRotation);
        }
    }

    public void Step(float dt)
    {
        if (disposed || !(dt > 0) || float.IsInfinity(dt)) return;
        Sync();
        FollowStaticEntities();
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        for (int i = 0; i < wheels.Count; i++) wheels[i].Step(this, dt);
        for (int i = 0; i < bodies.Count; i++) ApplyForces(bodies[i], dt);
        world.Step(dt, multiThread: false);
        pushedBodies = 0;
        for (int i = 0; i < bodies.Count; i++) FinishBody(bodies[i]);
        UpdateTriggers();
        DeliverTriggerEvents();
    }

    /// <summary>After the frame's physics steps: interpolated bodies are drawn between their last two poses.</summary>
    public void AfterSteps(float alpha)
    {
        if (disposed) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var s = b.State!;
            if (!b.Interpolation || b.IsKinematic) continue;
            if (MovedByGame(b, s)) { Teleport(b); continue; }
            var p = Vector3.Lerp(s.PreviousPosition, s.CurrentPosition, alpha);
            var q = Quaternion.Slerp(s.PreviousRotation, s.CurrentRotation, alpha);
            Write(b, s, p, Quaternion.Normalize(q));
        }
    }

    static bool MovedByGame(RigidBody b, BodyState s)
    {
        var e = b.Entity;
        return e.Position != s.WrittenPosition || e.Rotation != s.WrittenRotation;
    }

    void PrepareBody(RigidBody b, float dt)
    {
        var s = b.State!;
        if (b.IsKinematic)
        {
            // A kinematic body moves to its entity's pose over the step, so what it pushes
            // feels its speed.
            var e = b.Entity;
            var target = e.Position + Vector3.Transform(s.CenterOfMass, e.Rotation);
            s.Body.Velocity = ((target - s.Body.Position.ToV()) / dt).ToJ();
            var delta = e.Rotation * Quaternion.Conjugate(s.Body.Orientation.ToQ());
            s.Body.AngularVelocity = AngularVelocityOf(delta, dt).ToJ();
            return;
        }
        if (MovedByGame(b, s)) Teleport(b);
    }

    static Vector3 AngularVelocityOf(Quaternion delta, float dt)
    {
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }

    /// <summary>
    /// Turns the step's forces into velocity changes, spread over the substeps the way gravity
    /// is, so a body held up by its wheels reads a velocity of 0 at rest. Drag acts once.
    /// </summary>
    void ApplyForces(RigidBody b, float dt)
    {
        var s = b.State!;
        var body = s.Body;
        bool pushed = s.Force != Vector3.Zero || s.Torque != Vector3.Zero;
        s.SubstepVelocity = s.SubstepAngularVelocity = Vector3.Zero;
        if (b.IsKinematic || (!pushed && !body.IsActive)) { s.Force = s.Torque = Vector3.Zero; return; }
        if (pushed)
        {
            float h = dt / world.SubstepCount;
            s.SubstepVelocity = s.Force * (h / b.Mass);
            s.SubstepAngularVelocity = b.InverseInertiaWorld().Mul(s.Torque) * h;
            s.Force = s.Torque = Vector3.Zero;
            pushedBodies++;
        }
        // Drag leaves a body that has come to rest alone: setting its velocity would keep it awake.
        var v = body.Velocity.ToV();
        var w = body.AngularVelocity.ToV();
        if (v.LengthSquared() < SleepSpeed * SleepSpeed && w.LengthSquared() < SleepSpeed * SleepSpeed) return;
        if (b.LinearDrag > 0) body.Velocity = (v * MathF.Max(0f, 1f - b.LinearDrag * dt)).ToJ();
        if (b.AngularDrag > 0) body.AngularVelocity = (w * MathF.Max(0f, 1f - b.AngularDrag * dt)).ToJ();
    }

    int pushedBodies;

    void ApplySubstepForces(TimeStep step)
    {
        if (pushedBodies == 0) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var s = bodies[i].State!;
            if (s.SubstepVelocity == Vector3.Zero && s.SubstepAngularVelocity == Vector3.Zero) continue;
            s.Body.Velocity = (s.Body.Velocity.ToV() + s.SubstepVelocity).ToJ();
            s.Body.AngularVelocity = (s.Body.AngularVelocity.ToV() + s.SubstepAngularVelocity).ToJ();
        }
    }

    void FinishBody(RigidBody b)
    {
        var s = b.State!;
        s.PreviousPosition = s.CurrentPosition;
        s.PreviousRotation = s.CurrentRotation;
        if (b.IsKinematic)
        {
            // The entity is where game code put it; the body followed.
            var e = b.Entity;
            s.CurrentPosition = s.WrittenPosition = e.Position;
            s.CurrentRotation = s.WrittenRotation = e.Rotation;
        }
        else if (s.Body.IsActive || s.Teleported)
        {
            var q = Quaternion.Normalize(s.Body.Orientation.ToQ());
            s.CurrentRotation = q;
            s.CurrentPosition = s.Body.Position.ToV() - Vector3.Transform(s.CenterOfMass, q);
            Write(b, s, s.CurrentPosition, s.CurrentRotation);
        }
        s.Teleported = false;
    }

    static void Write(RigidBody b, BodyState s, Vector3 position, Quaternion rotation)
    {
        var e = b.Entity;
        e.Position = position;
        e.Rotation = rotation;
        // Read back what the entity holds, so a later comparison sees only game code's moves.
        s.WrittenPosition = e.Position;
        s.WrittenRotation = e.Rotation;
    }

    /// <summary>Moves the body to its entity's pose (game code placed it) and keeps its velocity.</summary>
    internal void Teleport(RigidBody b)
    {
        var s = b.State;
        if (s == null) return;
        var e = b.Entity;
        var p = e.Position;
        var q = e.Rotation;
        s.Body.Orientation = q.ToJ();
        s.Body.Position = (p + Vector3.Transform(s.CenterOfMass, q)).ToJ();
        s.PreviousPosition = s.CurrentPosition = s.WrittenPosition = p;
        s.PreviousRotation = s.CurrentRotation = s.WrittenRotation = q;
        s.Teleported = true;
    }

    void FollowStaticEntities()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var s = colliders[i].State!;
            if (s.StaticBody == null) continue;
            var e = colliders[i].Entity;
            var p = e.Position;
            var q = e.Rotation;
            if (p == s.StaticPosition && q == s.StaticRotation) continue;
            s.StaticBody.Position = p.ToJ();
            s.StaticBody.Orientation = q.ToJ();
            s.StaticPosition = p;
            s.StaticRotation = q;
        }
    }

    /// <summary>A wheel's force on a body, applied with the body's other forces this step.</summary>
    internal static void AddWheelForce(RigidBody body, Vector3 force, Vector3 point)
    {
        var s = body.State;
        if (s == null) return;
        s.Force += force;
        s.Torque += Vector3.Cross(point - s.Body.Position.ToV(), force);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Casts a ray; an empty mask hits nothing. Triggers are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        if (disposed || layerMask == 0 || !(maxDistance > 0) || !Maths.Vectors.IsFinite(origin)) return false;
        var dir = Maths.Vectors.SafeNormalize(direction);
        if (dir == Vector3.Zero || !Maths.Vectors.IsFinite(dir)) return false;
        Sync();
        if (!Cast(origin, dir, MathF.Min(maxDistance, float.MaxValue), layerMask, null, out var proxy, out var normal, out float distance)) return false;
        hit.Point = origin + dir * distance;
        hit.Normal = normal;
        hit.Distance = distance;
        hit.Collider = proxy != null ? ShapeInfo.ColliderOf(proxy) : null;
        return true;
    }

    /// <summary>The ray of a wheel: every solid collider except its own body's.</summary>
    internal bool CastWheel(Vector3 origin, Vector3 direction, float length, JBody own,
        out Vector3 point, out Vector3 normal, out float distance, out Collider? collider)
    {
        point = default;
        collider = null;
        if (!Cast(origin, direction, length, Layers.Everything, own, out var proxy, out normal, out distance)) return false;
        point = origin + direction * distance;
        collider = proxy != null ? ShapeInfo.ColliderOf(proxy) : null;
        return true;
    }

    bool Cast(Vector3 origin, Vector3 dir, float length, int mask, JBody? ignore, out IDynamicTreeProxy? proxy, out Vector3 normal, out float distance)
    {
        rayMask = mask;
        rayIgnore = ignore;
        bool found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), length, rayFilter, null, out var p, out var n, out distance);
        rayIgnore = null;
        proxy = p;
        normal = found ? Maths.Vectors.SafeNormalize(n.ToV()) : default;
        if (found && Vector3.Dot(normal, dir) > 0) normal = -normal;
        return found;
    }

    bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        var c = ShapeInfo.ColliderOf(proxy);
        if (c == null || c.IsTrigger || ((rayMask >> c.Layer) & 1) == 0) return false;
        return rayIgnore == null || !ReferenceEquals(ShapeInfo.BodyOf(proxy), rayIgnore);
    }

    /// <summary>
    /// Sweeps a capsule standing along the world's up axis (for the character mover): the first
    /// solid collider in the way, skipping those on the given entity and its descendants.
    /// </summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfCylinder, Vector3 direction, float distance, int mask, Entity? skip,
        out Vector3 normal, out float travelled, out Collider? collider)
    {
        Sync();
        sweepSkip = skip;
        rayMask = mask;
        var orientation = JQuaternion.Identity;
        var position = center.ToJ();
        var dir = direction.ToJ();
        bool found = world.DynamicTree.SweepCastCapsule(radius, halfCylinder, in orientation, in position, in dir, distance,
            sweepFilter ??= AcceptForSweep, null, out var proxy, out _, out _, out var n, out travelled);
        sweepSkip = null;
        // The library's normal points from the capsule into the obstacle; ours points back out.
        normal = found ? -Maths.Vectors.SafeNormalize(n.ToV()) : default;
        collider = found && proxy != null ? ShapeInfo.ColliderOf(proxy) : null;
        return found;
    }

    DynamicTree.SweepCastFilterPre? sweepFilter;
    Entity? sweepSkip;
    readonly CapsuleShape probeCapsule = new(0.5f, 1f);

    bool AcceptForSweep(IDynamicTreeProxy proxy)
    {
        var c = ShapeInfo.ColliderOf(proxy);
        if (c == null || c.IsTrigger || ((rayMask >> c.Layer) & 1) == 0) return false;
        return sweepSkip == null || !(c.Entity == sweepSkip || c.Entity.IsDescendantOf(sweepSkip));
    }

    /// <summary>
    /// The deepest overlap of an upright capsule with solid colliders (not on the skipped
    /// entity's tree): the direction that pushes the capsule out, and how far.
    /// </summary>
    internal bool CapsulePenetration(Vector3 center, float radius, float halfCylinder, int mask, Entity? skip, out Vector3 pushOut, out float depth)
    {
        Sync();
        pushOut = default;
        depth = 0;
        var capsule = probeCapsule;
        capsule.Radius = radius;
        capsule.Length = 2f * halfCylinder;
        var extent = new Vector3(radius, radius + halfCylinder, radius);
        var box = new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
        proxyScratch.Clear();
        var sink = new ProxySink { Into = proxyScratch };
        world.DynamicTree.Query(ref sink, in box);
        var identity = JQuaternion.Identity;
        var position = center.ToJ();
        rayMask = mask;
        sweepSkip = skip;
        for (int i = 0; i < proxyScratch.Count; i++)
        {
            if (proxyScratch[i] is not RigidBodyShape shape || !AcceptForSweep(shape)) continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Collision(in capsule, in shape, in identity, in orientation, in position, in bodyPosition,
                    out _, out _, out var n, out float penetration)) continue;
            if (penetration > depth)
            {
                depth = penetration;
                // The normal pushes the second shape (the obstacle) away from the capsule.
                pushOut = -Maths.Vectors.SafeNormalize(n.ToV());
            }
        }
        sweepSkip = null;
        proxyScratch.Clear();
        return depth > 0;
    }

    // ---------------------------------------------------------------- triggers

    void UpdateTriggers()
    {
        eventCount = 0;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var ts = trigger.State;
            if (ts?.Inside == null) continue;
            overlapScratch.Clear();
            bool triggerMoves = ts.Owner != null;
            for (int k = 0; k < ts.Shapes.Count; k++) CollectOverlaps(trigger, ts.Shapes[k], triggerMoves);

            var inside = ts.Inside;
            for (int i = inside.Count - 1; i >= 0; i--)
                if (!overlapScratch.Contains(inside[i])) { Queue(trigger, inside[i], entered: false); inside.RemoveAt(i); }
            for (int i = 0; i < overlapScratch.Count; i++)
                if (!inside.Contains(overlapScratch[i])) { Queue(trigger, overlapScratch[i], entered: true); inside.Add(overlapScratch[i]); }
        }
        overlapScratch.Clear();
    }

    void CollectOverlaps(Collider trigger, RigidBodyShape shape, bool triggerMoves)
    {
        var box = shape.WorldBoundingBox;
        proxyScratch.Clear();
        var sink = new ProxySink { Into = proxyScratch };
        world.DynamicTree.Query(ref sink, in box);
        var triggerBody = shape.RigidBody;
        var orientationA = triggerBody.Orientation;
        var positionA = triggerBody.Position;
        for (int i = 0; i < proxyScratch.Count; i++)
        {
            if (proxyScratch[i] is not RigidBodyShape other) continue;
            var collider = ShapeInfo.ColliderOf(other);
            if (collider == null || collider == trigger || collider.IsTrigger || overlapScratch.Contains(collider)) continue;
            var otherBody = other.RigidBody;
            if (ReferenceEquals(otherBody, triggerBody)) continue;
            // Static geometry standing in a static volume never comes or goes.
            if (!triggerMoves && otherBody.MotionType == MotionType.Static) continue;
            var orientationB = otherBody.Orientation;
            var positionB = otherBody.Position;
            if (NarrowPhase.Overlap(in shape, in other, in orientationA, in orientationB, in positionA, in positionB))
                overlapScratch.Add(collider);
        }
        proxyScratch.Clear();
    }

    void Queue(Collider trigger, Collider other, bool entered)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        events[eventCount++] = new TriggerEvent(trigger, other, entered);
    }

    void DeliverTriggerEvents()
    {
        var loop = Scene.Loop;
        for (int i = 0; i < eventCount; i++)
        {
            var ev = events[i];
            events[i] = default;
            var entity = ev.Trigger.EntityOrNull;
            if (entity != null) loop.DeliverTrigger(entity, ev.Other, ev.Entered);
        }
        eventCount = 0;
    }

    // ---------------------------------------------------------------- registration

    internal void Register(RigidBody b)
    {
        if (disposed || b.State != null) return;
        var body = world.CreateRigidBody();
        var s = new BodyState(this, body, b);
        b.State = s;
        bodies.Add(b);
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
        if (disposed || c.State != null) return;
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
        dirty = false;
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
        triggers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger) continue;
            triggers.Add(c);
            c.State!.Inside ??= new List<Collider>(4);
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

    void BuildStatic(Collider c, ColliderState s)
    {
        var e = c.Entity;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Friction = c.Friction;
        body.Restitution = c.Restitution;
        s.StaticBody = body;
        s.StaticPosition = e.Position;
        s.StaticRotation = e.Rotation;
        shapeScratch.Clear();
        if (!TryBuildShapes(c, Vector3.Zero, Quaternion.Identity)) return;
        for (int i = 0; i < shapeScratch.Count; i++) body.AddShape(shapeScratch[i], MassInertiaUpdateMode.Preserve);
        s.Shapes.AddRange(shapeScratch);
        shapeScratch.Clear();
        body.Position = s.StaticPosition.ToJ();
        body.Orientation = s.StaticRotation.ToJ();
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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < bodies.Count; i++) bodies[i].State = null;
        for (int i = 0; i < colliders.Count; i++) colliders[i].State = null;
        bodies.Clear();
        colliders.Clear();
        triggers.Clear();
        wheels.Clear();
        world.Dispose();
    }
}
