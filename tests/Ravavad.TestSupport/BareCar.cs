using System.Numerics;
using Ravavad.Content;
using Ravavad.Platform.Core;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Scenes;

namespace Ravavad.TestSupport;

/// <summary>
/// The reference car's chassis on its own: the body, its two boxes and four wheels built from
/// <see cref="ReferenceVehicles.ReferenceCar"/>'s figures, with no drivetrain, controls or
/// looks, driven by plain wheel torques. Its entity's origin sits on the ground at rest, x
/// right, z forward. Build a detached car with <see cref="Create"/>, wrap a copy with
/// <see cref="Of"/>, or place one with <see cref="Spawn"/>.
/// </summary>
public sealed class BareCar
{
    /// <summary>The figures the chassis is built from.</summary>
    public static CarFigures Figures => ReferenceVehicles.ReferenceCar;

    /// <summary>Rear-wheel torque of the launch trial and brake torque of the braking trial (N·m per wheel).</summary>
    public const float TrialMotorTorque = 300f;
    public const float TrialBrakeTorque = 1500f;

    public const string FrontLeftName = "Wheel FL";
    public const string FrontRightName = "Wheel FR";
    public const string RearLeftName = "Wheel RL";
    public const string RearRightName = "Wheel RR";

    BareCar(Entity root)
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
    public static BareCar Create(string name = "BareCar")
    {
        var f = Figures;
        var root = new Entity(name);
        root.Add(new RigidBody { Mass = f.Mass, CenterOfMass = f.CenterOfMass, AngularDrag = 0.05f });

        var hull = root.CreateChild("Hull");
        hull.Add(new BoxCollider { Size = f.HullSize, Center = new Vector3(0f, f.HullHeight, 0f) });
        var cabin = root.CreateChild("Cabin");
        cabin.Add(new BoxCollider { Size = f.CabinSize, Center = f.CabinCenter });

        float front = f.FrontTrack / 2f, rear = f.RearTrack / 2f, z = f.Wheelbase / 2f;
        AddWheel(root, FrontLeftName, new Vector3(-front, f.MountHeight, z), f.FrontWheelRadius);
        AddWheel(root, FrontRightName, new Vector3(front, f.MountHeight, z), f.FrontWheelRadius);
        AddWheel(root, RearLeftName, new Vector3(-rear, f.MountHeight, -z), f.RearWheelRadius);
        AddWheel(root, RearRightName, new Vector3(rear, f.MountHeight, -z), f.RearWheelRadius);
        return new BareCar(root);
    }

    /// <summary>Wraps a car built by <see cref="Create"/>, or a copy of one.</summary>
    public static BareCar Of(Entity root) => new(root);

    /// <summary>Builds a car and places it in a scene at a pose.</summary>
    public static BareCar Spawn(Scene scene, Vector3 position, Quaternion rotation, string name = "BareCar")
    {
        var car = Create(name);
        car.Root.LocalPosition = position;
        car.Root.LocalRotation = rotation;
        scene.Add(car.Root);
        return car;
    }

    static void AddWheel(Entity root, string name, Vector3 mount, float radius)
    {
        var f = Figures;
        var e = root.CreateChild(name);
        e.LocalPosition = mount;
        e.Add(new WheelCollider
        {
            radius = radius,
            mass = f.WheelMass,
            suspensionDistance = f.SuspensionDistance,
            suspensionSpring = f.Suspension,
            forwardFriction = f.ForwardFriction,
            sidewaysFriction = f.SidewaysFriction,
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
        for (int i = 0; i < Wheels.Count; i++) Wheels[i].rpm = speed / Wheels[i].radius * 60f / (2f * MathF.PI);
    }
}
