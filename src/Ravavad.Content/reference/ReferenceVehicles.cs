using Ravavad.Content.Sounds;
using Ravavad.Vehicle;

namespace Ravavad.Content;

/// <summary>
/// The reference vehicles, built in code from their figures: the player car (body, wheels,
/// drivetrain, on-screen pedals, dashboard, engine sound, smoke and tyre marks, brake lights,
/// anti-roll bar), the AI car body and the player's motorcycle. Every builder returns a
/// detached tree that a scene can take as it is or keep as a template; the fleet builds its
/// models with the same builders from its own figures.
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
        var car = root.Add(new PlayerCarController
        {
            smokePrefab = ReferenceParts.Smoke(),
            motorPower = f.MotorPower,
            brakePower = f.BrakePower,
            steeringCurve = Curve.Smooth(f.SteeringCurve),
            redLine = f.RedLine,
            idleRPM = f.IdleRpm,
            minNeedleRotation = f.MinNeedleRotation,
            maxNeedleRotation = f.MaxNeedleRotation,
            gearRatios = (float[])f.GearRatios.Clone(),
            differentialRatio = f.DifferentialRatio,
            hpToRPMCurve = Curve.Smooth(f.PowerCurve),
            increaseGearRPM = f.IncreaseGearRpm,
            decreaseGearRPM = f.DecreaseGearRpm,
            changeGearTime = f.ChangeGearTime,
            tireTrail = ReferenceParts.TyreMark(f.WheelWidth),
            brakeMaterial = chassis.BrakeLights,
            brakeMaterial2 = chassis.HighBrakeLight,
            brakingColor = f.BrakeLight,
            brakeColorIntensity = f.BrakeLightIntensity,
            steeringWheel = chassis.SteeringWheel,
            steeringAxis = PlayerCarController.SteeringAxis.Z,
        });
        car.playerColliders.PlayerFRWheel = chassis.Wheels[0];
        car.playerColliders.PlayerFLWheel = chassis.Wheels[1];
        car.playerColliders.PlayerRRWheel = chassis.Wheels[2];
        car.playerColliders.PlayerRLWheel = chassis.Wheels[3];
        car.playerWheelMeshes.PlayerFRWheel = chassis.WheelMeshes[0];
        car.playerWheelMeshes.PlayerFLWheel = chassis.WheelMeshes[1];
        car.playerWheelMeshes.PlayerRRWheel = chassis.WheelMeshes[2];
        car.playerWheelMeshes.PlayerRLWheel = chassis.WheelMeshes[3];

        var controls = ReferenceParts.Controls(root, f.MinNeedleRotation);
        car.gasPedal = controls.Gas;
        car.brakePedal = controls.Brake;
        car.leftButton = controls.Left;
        car.rightButton = controls.Right;
        car.rpmNeedle = controls.Needle;
        car.rpmText = controls.RpmText;
        car.gearText = controls.GearText;

        var sound = root.Add(new PlayerEngineAudio());
        ReferenceParts.EngineSound(root, sound, f, spatial: false);

        if (f.AntiRoll > 0f)
        {
            root.Add(new AntiRollBar
            {
                WheelL = chassis.Wheels[1],
                WheelR = chassis.Wheels[0],
                WheelRL = chassis.Wheels[3],
                WheelRR = chassis.Wheels[2],
                AntiRoll = f.AntiRoll,
            });
        }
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
            motorPower = f.MotorPower,
            brakePower = f.BrakePower,
            redLine = f.RedLine,
            idleRPM = f.IdleRpm,
            gearRatios = (float[])f.GearRatios.Clone(),
            differentialRatio = f.DifferentialRatio,
            hpToRPMCurve = Curve.Smooth(f.PowerCurve),
            increaseGearRPM = f.IncreaseGearRpm,
            decreaseGearRPM = f.DecreaseGearRpm,
            changeGearTime = f.ChangeGearTime,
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

        var bike = root.Add(new PlayerMotorcycleController
        {
            smokePrefab = ReferenceParts.Smoke(),
            motorPower = f.MotorPower,
            brakePower = f.BrakePower,
            isEngineRunning = f.IsEngineRunning,
            leanTorque = f.LeanTorque,
            redLine = f.RedLine,
            idleRPM = f.IdleRpm,
            minNeedleRotation = f.MinNeedleRotation,
            maxNeedleRotation = f.MaxNeedleRotation,
            gearRatios = (float[])f.GearRatios.Clone(),
            differentialRatio = f.DifferentialRatio,
            hpToRPMCurve = Curve.Smooth(f.PowerCurve),
            increaseGearRPM = f.IncreaseGearRpm,
            decreaseGearRPM = f.DecreaseGearRpm,
            changeGearTime = f.ChangeGearTime,
            tireTrail = ReferenceParts.TyreMark(f.WheelWidth),
        });
        bike.playerColliders.FrontWheel = front;
        bike.playerColliders.RearWheel = rear;
        bike.playerWheelMeshes.FrontWheel = frontMesh.Entity;
        bike.playerWheelMeshes.RearWheel = rearMesh.Entity;

        var controls = ReferenceParts.Controls(root, f.MinNeedleRotation);
        bike.gasPedal = controls.Gas;
        bike.brakePedal = controls.Brake;
        bike.leftButton = controls.Left;
        bike.rightButton = controls.Right;
        bike.rpmNeedle = controls.Needle;
        bike.rpmText = controls.RpmText;
        bike.gearText = controls.GearText;
        return root;
    }
}
