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

    /// <summary>A template of the player car; copies get their own wheels, records and pedals.</summary>
    public static EntityTemplate PlayerCar(CarFigures? figures = null) => new(BuildPlayerCar(figures ?? ReferenceCar));

    public static EntityTemplate AiCar(CarFigures? figures = null) => new(BuildAiCar(figures ?? ReferenceCar));

    public static EntityTemplate Motorcycle(MotorcycleFigures? figures = null) => new(BuildMotorcycle(figures ?? ReferenceMotorcycle));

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
        var car = root.Add(new CarController
        {
            smokePrefab = ReferenceParts.Smoke(),
            motorPower = f.Engine.MotorPower,
            brakePower = f.BrakePower,
            redLine = f.Engine.RedLine,
            idleRPM = f.Engine.IdleRpm,
            gearRatios = (float[])f.Engine.GearRatios.Clone(),
            differentialRatio = f.Engine.DifferentialRatio,
            hpToRPMCurve = Curve.Smooth(f.Engine.PowerCurve),
            increaseGearRPM = f.Engine.IncreaseGearRpm,
            decreaseGearRPM = f.Engine.DecreaseGearRpm,
            changeGearTime = f.Engine.ChangeGearTime,
            tireTrail = ReferenceParts.TyreMark(f.WheelWidth),
            brakeMaterial = chassis.BrakeLights,
            brakeMaterial2 = chassis.HighBrakeLight,
            brakingColor = f.BrakeLight,
            brakeColorIntensity = f.BrakeLightIntensity,
            COM = com,
        });
        car.colliders.FRWheel = chassis.Wheels[0];
        car.colliders.FLWheel = chassis.Wheels[1];
        car.colliders.RRWheel = chassis.Wheels[2];
        car.colliders.RLWheel = chassis.Wheels[3];
        car.wheelMeshes.FRWheel = chassis.WheelMeshes[0].Entity;
        car.wheelMeshes.FLWheel = chassis.WheelMeshes[1].Entity;
        car.wheelMeshes.RRWheel = chassis.WheelMeshes[2].Entity;
        car.wheelMeshes.RLWheel = chassis.WheelMeshes[3].Entity;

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
            f.SuspensionDistance, suspension, ReferenceCar.ForwardFriction, ReferenceCar.SidewaysFriction);
        var rear = ReferenceParts.Wheel(root, "Rear wheel", new Vector3(0f, f.MountHeight, -f.Wheelbase / 2f), f.WheelRadius, f.WheelMass,
            f.SuspensionDistance, suspension, ReferenceCar.ForwardFriction, ReferenceCar.SidewaysFriction);
        var frontMesh = ReferenceParts.WheelMesh(root, "Front wheel mesh", front, wheelMesh, trim);
        var rearMesh = ReferenceParts.WheelMesh(root, "Rear wheel mesh", rear, wheelMesh, trim);

        var controls = CarHud.Build(root, f.Engine.Dial);
        ReferenceParts.Motorcycle(root, f, front, rear, frontMesh.Entity, rearMesh.Entity, controls, ReferenceParts.TyreMark(f.WheelWidth));
        return root;
    }
}
