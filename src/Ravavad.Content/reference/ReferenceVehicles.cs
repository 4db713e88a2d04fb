using Ravavad.Content.Cars;
using Ravavad.Vehicle;

namespace Ravavad.Content;

/// <summary>
/// The reference vehicles, built in code from their figures: the player car (body, wheels,
/// drivetrain, on-screen pedals, dashboard, engine sound, smoke and tyre marks, brake lights,
/// anti-roll bar), the AI car body and the player's motorcycle. Every builder returns a
/// detached tree that a scene can take as it is or keep as a template. The fleet's player
/// vehicles put their own models together with the same parts (see <see cref="ReferenceParts"/>).
/// </summary>
public static class ReferenceVehicles
{
    public static CarFigures ReferenceCar { get; } = new();
    public static MotorcycleFigures ReferenceMotorcycle { get; } = new();

    /// <summary>A template of the player car; every copy is built afresh from the figures.</summary>
    public static ITemplate PlayerCar(CarFigures? figures = null)
    {
        var f = figures ?? ReferenceCar;
        return new BuilderTemplate(f.Name, () => BuildPlayerCar(f));
    }

    public static ITemplate AiCar(CarFigures? figures = null)
    {
        var f = figures ?? ReferenceCar;
        return new BuilderTemplate(f.Name, () => BuildAiCar(f));
    }

    public static ITemplate Motorcycle(MotorcycleFigures? figures = null)
    {
        var f = figures ?? ReferenceMotorcycle;
        return new BuilderTemplate(f.Name, () => BuildMotorcycle(f));
    }

    // ------------------------------------------------------------------ player car

    public static Entity BuildPlayerCar(CarFigures f)
    {
        var chassis = ReferenceParts.Car(f);
        var root = chassis.Root;
        var controls = CarHud.Build(root, f.Engine.Dial);
        ReferenceParts.PlayerCar(root, f, chassis.Gear, controls, ReferenceParts.TyreMark(f.WheelWidth));
        return root;
    }

    // ------------------------------------------------------------------ AI car

    /// <summary>The body an AI driver steers through <see cref="CarController.SetInput"/>: no pedals, no dashboard.</summary>
    public static Entity BuildAiCar(CarFigures f)
    {
        var chassis = ReferenceParts.Car(f);
        var root = chassis.Root;
        var com = root.CreateChild("Centre of mass");
        com.LocalPosition = f.CenterOfMass;
        var car = root.Add(ReferenceParts.FitDrivetrain(new CarController
        {
            brakeMaterial = chassis.BrakeLights,
            brakeMaterial2 = chassis.HighBrakeLight,
            brakingColor = f.BrakeLight,
            brakeColorIntensity = f.BrakeLightIntensity,
            COM = com,
        }, f.Engine, f.BrakePower, ReferenceParts.TyreMark(f.WheelWidth)));
        for (int i = 0; i < chassis.Wheels.Length; i++)
        {
            car.ColliderAt(i) = chassis.Wheels[i];
            car.MeshAt(i) = chassis.WheelMeshes[i].Entity;
        }

        var sound = root.Add(new EngineAudio());
        ReferenceParts.EngineSound(root, sound, f, spatial: true);
        return root;
    }

    // ------------------------------------------------------------------ motorcycle

    public static Entity BuildMotorcycle(MotorcycleFigures f)
    {
        var root = new Entity(f.Name) { Tag = f.Tag };
        root.Add(new RigidBody { Mass = f.Mass, Interpolation = true });
        root.Add(new BoxCollider { Size = f.BodySize, Center = new Vector3(0f, f.BodyHeight, 0f) });
        var suspension = new JointSpring { spring = f.Spring, damper = f.Damper, targetPosition = 0.6f };
        var paint = new Material(f.Name + " paint", f.Paint) { Specular = 0.6f };
        var trim = new Material(f.Name + " trim", f.Trim);
        var body = root.CreateChild("Body");
        body.LocalPosition = new Vector3(0f, f.BodyHeight, 0f);
        body.Add(new MeshRenderer(ReferenceMeshes.Box(f.Name + " body", f.BodySize), paint));

        var wheelMesh = ReferenceMeshes.Wheel(f.Name + " wheel", f.WheelRadius, f.WheelWidth);
        var front = ReferenceParts.Wheel(root, "Front wheel", new Vector3(0f, f.MountHeight, f.Wheelbase / 2f), f.WheelRadius, f.WheelMass,
            f.SuspensionDistance, suspension, f.ForwardFriction, f.SidewaysFriction);
        var rear = ReferenceParts.Wheel(root, "Rear wheel", new Vector3(0f, f.MountHeight, -f.Wheelbase / 2f), f.WheelRadius, f.WheelMass,
            f.SuspensionDistance, suspension, f.ForwardFriction, f.SidewaysFriction);
        var frontMesh = ReferenceParts.WheelMesh(root, "Front wheel mesh", front, wheelMesh, trim);
        var rearMesh = ReferenceParts.WheelMesh(root, "Rear wheel mesh", rear, wheelMesh, trim);

        var controls = CarHud.Build(root, f.Engine.Dial);
        ReferenceParts.Motorcycle(root, f, front, rear, frontMesh.Entity, rearMesh.Entity, controls, ReferenceParts.TyreMark(f.WheelWidth));
        return root;
    }
}
