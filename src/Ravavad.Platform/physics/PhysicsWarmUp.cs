using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;

namespace Ravavad.Platform.Physics;

/// <summary>
/// Once a process, while the first scene with physics is being built: a few bodies dropped on a
/// patch of ground in a world of their own, so the library's collision, contact and sleep code
/// has been compiled before the map's first contacts need it (otherwise the first touch of a
/// kerb costs a frame several milliseconds long). The scene's own world is not touched.
/// </summary>
internal static class PhysicsWarmUp
{
    static int done;

    public static void Once()
    {
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        using var world = new World { SubstepCount = 2 };
        world.DynamicTree.Filter = ShapeInfo.MayCollide;

        var shapes = new List<RigidBodyShape>();
        var ground = new MeshCollider
        {
            Vertices = [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(-10f, 0f, 10f), new(10f, 0f, 10f)],
            Triangles = [0, 2, 1, 1, 2, 3],
        };
        AddStatic(world, ground, shapes);
        var wall = new BoxCollider { Size = new Vector3(4f, 2f, 1f) };
        AddStatic(world, wall, shapes).Position = new JVector(0f, 1f, 5f);

        var crate = new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f) };
        var ball = new SphereCollider { Radius = 0.4f };
        var pill = new CapsuleCollider { Radius = 0.3f, Height = 1.6f };
        AddBody(world, crate, shapes, new JVector(0f, 1.5f, 0f), new JVector(0f, 0f, 6f));
        AddBody(world, ball, shapes, new JVector(3f, 1f, 0f), new JVector(0f, 0f, 0f));
        AddBody(world, pill, shapes, new JVector(-3f, 2f, 2f), new JVector(1f, 0f, 0f));

        var down = new JVector(0f, -1f, 0f);
        for (int step = 0; step < 90; step++)
        {
            world.Step(0.02f, multiThread: false);
            for (int i = 0; i < shapes.Count; i++)
                shapes[i].RayCast(new JVector(0.5f, 3f, 0.5f), down, out _, out _);
        }
    }

    static JBody AddStatic(World world, Collider collider, List<RigidBodyShape> shapes)
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        Build(body, collider, shapes);
        return body;
    }

    static void AddBody(World world, Collider collider, List<RigidBodyShape> shapes, JVector position, JVector velocity)
    {
        var body = world.CreateRigidBody();
        Build(body, collider, shapes);
        body.SetMassInertia(100f);
        body.Position = position;
        body.Velocity = velocity;
        body.AngularVelocity = new JVector(0.5f, 1f, 0.2f);
    }

    static void Build(JBody body, Collider collider, List<RigidBodyShape> shapes)
    {
        int first = shapes.Count;
        collider.BuildShapes(shapes, Vector3.Zero, Quaternion.Identity, Vector3.One);
        for (int i = first; i < shapes.Count; i++) body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }
}
