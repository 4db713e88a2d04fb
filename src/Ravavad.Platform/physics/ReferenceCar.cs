using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Scenes;

namespace Ravavad.Platform.Physics;

/// <summary>
/// The reference car the physics is measured on, and a flat test ground. A 1200 kg body on four
/// wheels of 0.33 m; its entity's origin sits on the ground at rest, x right, z forward.
/// Build a detached car with <see cref="Create"/> (for a template or a scene), wrap a copy
/// with <see cref="Of"/>, or place one with <see cref="Spawn"/>.
/// </summary>
public sealed class ReferenceCar
{
    // ---------------------------------------------------------------- tuning, in one place
    //
    // Mass and wheel size are the reference's. The springs give about 1.8 Hz per corner (a firm
    // road car) and settle each wheel near the middle of its travel; the dampers about 0.4 of
    // critical. Grip: about 1.0 of the load at the peak both ways, 0.85 forward when locked
    // (braking from 100 km/h in some 45 m) and 0.8 sideways in a full slide.

    public const float Mass = 1200f;
    public const float WheelRadius = 0.33f;
    public const float WheelMass = 20f;
    /// <summary>Distance between the front and rear axles (m).</summary>
    public const float Wheelbase = 2.6f;
    /// <summary>Distance between the left and right wheels (m).</summary>
    public const float Track = 1.56f;
    /// <summary>Height of the wheels' mounting points above the entity's origin (m).</summary>
    public const float MountHeight = 0.45f;
    public const float SuspensionDistance = 0.25f;
    /// <summary>Centre of mass in the car's space: between the axles, half a metre up.</summary>
    public static readonly Vector3 CenterOfMass = new(0f, 0.5f, 0f);

    public static JointSpring Suspension => new() { spring = 40000f, damper = 3500f, targetPosition = 0.8f };

    public static WheelFrictionCurve ForwardFriction => new()
    {
        extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.85f, stiffness = 1f,
    };

    public static WheelFrictionCurve SidewaysFriction => new()
    {
        extremumSlip = 0.15f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.8f, stiffness = 1f,
    };

    /// <summary>Rear-wheel torque of the acceleration figure and brake torque of the braking figure (N·m per wheel).</summary>
    public const float ReferenceMotorTorque = 300f;
    public const float ReferenceBrakeTorque = 1500f;

    public const string FrontLeftName = "Wheel FL";
    public const string FrontRightName = "Wheel FR";
    public const string RearLeftName = "Wheel RL";
    public const string RearRightName = "Wheel RR";

    // ---------------------------------------------------------------- the car

    ReferenceCar(Entity root)
    {
        Root = root;
        Body = root.GetComponent<RigidBody>() ?? throw new ArgumentException($"'{root.Path}' has no physics body", nameof(root));
        FrontLeft = Wheel(root, FrontLeftName);
        FrontRight = Wheel(root, FrontRightName);
        RearLeft = Wheel(root, RearLeftName);
        RearRight = Wheel(root, RearRightName);
        Wheels = [FrontLeft, FrontRight, RearLeft, RearRight];
    }

    public Entity Root { get; }
    public RigidBody Body { get; }
    public WheelCollider FrontLeft { get; }
    public WheelCollider FrontRight { get; }
    public WheelCollider RearLeft { get; }
    public WheelCollider RearRight { get; }

    /// <summary>FL, FR, RL, RR.</summary>
    public IReadOnlyList<WheelCollider> Wheels { get; }

    /// <summary>Speed along the car's heading, m/s (negative backwards).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Forward);

    /// <summary>Builds a detached car: body, two box colliders and four wheels.</summary>
    public static ReferenceCar Create(string name = "ReferenceCar")
    {
        var root = new Entity(name);
        root.Add(new RigidBody { Mass = Mass, CenterOfMass = CenterOfMass, AngularDrag = 0.05f });

        var hull = root.CreateChild("Hull");
        hull.Add(new BoxCollider { Size = new Vector3(1.8f, 0.55f, 4.2f), Center = new Vector3(0f, 0.72f, 0f) });
        var cabin = root.CreateChild("Cabin");
        cabin.Add(new BoxCollider { Size = new Vector3(1.5f, 0.5f, 2.2f), Center = new Vector3(0f, 1.25f, -0.2f) });

        float x = Track / 2f, z = Wheelbase / 2f;
        AddWheel(root, FrontLeftName, new Vector3(-x, MountHeight, z));
        AddWheel(root, FrontRightName, new Vector3(x, MountHeight, z));
        AddWheel(root, RearLeftName, new Vector3(-x, MountHeight, -z));
        AddWheel(root, RearRightName, new Vector3(x, MountHeight, -z));
        return new ReferenceCar(root);
    }

    /// <summary>Wraps a car built by <see cref="Create"/>, or a copy of one.</summary>
    public static ReferenceCar Of(Entity root) => new(root);

    /// <summary>Builds a car and places it in a scene at a pose.</summary>
    public static ReferenceCar Spawn(Scene scene, Vector3 position, Quaternion rotation, string name = "ReferenceCar")
    {
        var car = Create(name);
        car.Root.LocalPosition = position;
        car.Root.LocalRotation = rotation;
        scene.Add(car.Root);
        return car;
    }

    static void AddWheel(Entity root, string name, Vector3 mount)
    {
        var e = root.CreateChild(name);
        e.LocalPosition = mount;
        e.Add(new WheelCollider
        {
            radius = WheelRadius,
            mass = WheelMass,
            suspensionDistance = SuspensionDistance,
            suspensionSpring = Suspension,
            forwardFriction = ForwardFriction,
            sidewaysFriction = SidewaysFriction,
        });
    }

    static WheelCollider Wheel(Entity root, string name) =>
        root.Find(name)?.GetComponent<WheelCollider>() ?? throw new ArgumentException($"'{root.Path}' has no wheel '{name}'", nameof(root));

    /// <summary>Motor torque on the rear wheels, brake torque on all four, steer angle on the front (degrees).</summary>
    public void Drive(float rearMotorTorque, float brakeTorque, float steerAngle)
    {
        RearLeft.motorTorque = RearRight.motorTorque = rearMotorTorque;
        FrontLeft.motorTorque = FrontRight.motorTorque = 0f;
        for (int i = 0; i < Wheels.Count; i++) Wheels[i].brakeTorque = brakeTorque;
        FrontLeft.steerAngle = FrontRight.steerAngle = steerAngle;
    }

    /// <summary>
    /// Sets the car rolling straight ahead at a speed, wheels spinning to match (as if it had
    /// been driving), so a measurement can start at speed.
    /// </summary>
    public void SetRolling(float speed)
    {
        Body.Velocity = Root.Forward * speed;
        Body.AngularVelocity = Vector3.Zero;
        for (int i = 0; i < Wheels.Count; i++) Wheels[i].rpm = speed / WheelRadius * 60f / (2f * MathF.PI);
    }

    // ---------------------------------------------------------------- the ground

    /// <summary>
    /// A flat square of ground at height 0 centred on the origin, made of triangle tiles (as
    /// roads and terrain are), with the given side and tile size in metres.
    /// </summary>
    public static Entity CreateGround(Scene scene, float size = 4000f, float tile = 50f)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(size / tile));
        float step = size / n, half = size / 2f;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
                vertices[iz * (n + 1) + ix] = new Vector3(-half + ix * step, 0f, -half + iz * step);
        var triangles = new int[n * n * 6];
        int t = 0;
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                int a = iz * (n + 1) + ix, b = a + 1, c = a + n + 1, d = c + 1;
                // Clockwise seen from above: the faces look up.
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        var ground = scene.CreateEntity("Ground");
        ground.Add(new MeshCollider { Vertices = vertices, Triangles = triangles });
        return ground;
    }
}
