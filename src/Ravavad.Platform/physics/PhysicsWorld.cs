using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Scenes;

namespace Ravavad.Platform.Physics;

/// <summary>
/// The physics world of one scene, made when first asked for. Gravity −9.81 m/s² on y. The
/// loop steps it once per fixed step after the behaviours' physics hooks.
/// </summary>
public sealed class PhysicsWorld : IScenePhysics, IShared
{
    PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public static PhysicsWorld For(Scene scene)
    {
        if (scene.Physics is PhysicsWorld w) return w;
        var world = new PhysicsWorld(scene);
        scene.Physics = world;
        return world;
    }

    public void Step(float dt) { }

    /// <summary>Casts a ray; an empty mask hits nothing. Triggers are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        return false;
    }

    public void Dispose() { }
}
