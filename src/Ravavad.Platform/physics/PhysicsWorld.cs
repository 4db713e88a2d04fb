using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
public sealed partial class PhysicsWorld : IScenePhysics, IShared, IPoseWatcher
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
    // Sized for the densest stretches of the mountain road, so that a wheel's region there does not grow it while driving.
    readonly List<IDynamicTreeProxy> proxyScratch = new(256);
    readonly List<Collider> overlapScratch = new(16);
    readonly List<Collider> subtreeScratch = new(16);
    TriggerEvent[] events = new TriggerEvent[32];
    int eventCount;
    bool dirty;
    bool disposed;
    /// <summary>Set when the entity of a static collider may have moved since the last step.</summary>
    bool staticsMayHaveMoved = true;
    Vector3 gravity = new(0, -9.81f, 0);

    // Ray filter state: set before each cast, read by the cached filter delegate.
    readonly DynamicTree.RayCastFilterPre rayFilter;
    int rayMask;
    JBody? rayIgnore;

    readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Entered);

    PhysicsWorld(Scene scene)
    {
        PhysicsWarmUp.Once();
        Scene = scene;
        world = new World
        {
            Gravity = gravity.ToJ(),
            SubstepCount = 2,
            // Contacts sorted before they are solved: the library's fast mode solves them in the
            // order of its pair table, which is hashed with the process's random seed, so the same
            // seeded drive would take one of two paths wherever a body touches another with two
            // shapes at once.
            SolveMode = SolveMode.Deterministic,
        };
        // Pairs that can never make a contact are not even kept: static geometry overlapping
        // static geometry (a road laid on terrain holds hundreds of thousands of such pairs),
        // and triggers, which take no part in contacts and test their overlaps themselves.
        world.DynamicTree.Filter = ShapeInfo.MayCollide;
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

    void IPoseWatcher.PoseMayHaveChanged(Entity entity) => staticsMayHaveMoved = true;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].EntityOrNull is { } e && ReferenceEquals(e.PoseWatcher, this)) e.PoseWatcher = null;
        for (int i = 0; i < bodies.Count; i++) bodies[i].State = null;
        for (int i = 0; i < colliders.Count; i++) colliders[i].State = null;
        DropPrepared();
        bodies.Clear();
        colliders.Clear();
        triggers.Clear();
        wheels.Clear();
        world.Dispose();
    }
}
