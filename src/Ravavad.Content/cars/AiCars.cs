using Ravavad.AI;
using Ravavad.Run;
using Ravavad.Content.Fleet;
using Ravavad.Vehicle;

namespace Ravavad.Content.Cars;

/// <summary>How an AI car of a map drives its route.</summary>
public sealed record AiDriving(float WaypointRange, float MaximumSpeed = 120f, float MaximumAngle = 45f);

/// <summary>
/// The AI cars: a fleet model with its physics body and four wheels, the AI car body with its
/// engine sound, smoke and tyre marks, and a waypoint driver on the map's route, all on the root,
/// which carries the body collider so that braking zones find the driver. An AI car carries no
/// car tag: the finish line and the achievement zones, which compare tags, take no notice of it.
/// On a map with roads it carries a rescue without a key, as the player's car does, so that an AI
/// car rolled onto its roof in a crash, gone out of the world, or pushed off the road and stuck
/// there on its wheels, comes back on the road and drives on instead of staying there for the
/// rest of the run.
/// </summary>
public static class AiCars
{
    /// <summary>The fleet's cars that drive the maps' routes: a sedan, a hatchback, an estate and an SUV.</summary>
    public static IReadOnlyList<int> FleetIndexes { get; } = [0, 3, 8, 48];

    /// <summary>An AI car that gets less than a few metres in this many seconds is put back on the road.</summary>
    public const float StrandedSeconds = 8f;

    /// <summary>The AI car templates of a map, one per fleet car, each driving the given route.</summary>
    public static List<ITemplate?> Templates(WaypointContainer route, AiDriving driving, bool headlights, IRescueGround? rescue = null)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(driving);
        var list = new List<ITemplate?>(FleetIndexes.Count);
        foreach (int index in FleetIndexes)
        {
            var entry = FleetData.All[index];
            list.Add(new BuilderTemplate("AI " + entry.Key, () => Build(entry, route, driving, headlights, rescue)));
        }
        return list;
    }

    public static Entity Build(FleetEntry entry, WaypointContainer route, AiDriving driving, bool headlights, IRescueGround? rescue = null)
    {
        if (entry.IsMotorcycle) throw new ArgumentException($"'{entry.Key}' is a motorcycle; AI cars have four wheels", nameof(entry));
        var model = CarModelBuilder.Build(entry);
        var root = model.Root;
        root.Name = "AI " + entry.Key;
        root.Tag = "";
        foreach (var e in model.ColliderEntities) e.Tag = "";
        if (model.Beacons is { } beacons)
            foreach (var lamp in (ReadOnlySpan<Entity?>)[beacons.redlight, beacons.bluelight, beacons.whitelight])
                lamp?.SetActive(false);
        FleetCar.Headlamps(model, headlights);

        var d = entry.Dimensions;
        var f = FleetFigures.Car(entry);
        float front = model.Wheels[0].LocalPosition.Z, rear = model.Wheels[^1].LocalPosition.Z;
        var centre = new Vector3(0f, -d.OriginHeight + FleetFigures.CentreOfMassHeight(entry), (front + rear) / 2f);
        var body = root.Add(new RigidBody { Mass = entry.Mass, CenterOfMass = centre, LinearDrag = f.LinearDrag, Interpolation = true });
        var com = root.CreateChild("Centre of mass");
        com.LocalPosition = centre;

        WheelCollider Collider(string corner, Entity mesh) =>
            FleetCar.Wheel(root, "Wheel Collider " + corner, mesh, entry, f.WheelMass, f.Suspension, f.ForwardFriction, f.SidewaysFriction);
        var fr = Collider("FR", model.WheelFR!);
        var fl = Collider("FL", model.WheelFL!);
        var rr = Collider("RR", model.WheelRR!);
        var rl = Collider("RL", model.WheelRL!);
        float drop = FleetFigures.RestOf(entry) * entry.Wheels.SuspensionDistance;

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
            tireTrail = ReferenceParts.TyreMark(FleetCar.Tyre(model.Wheels[^1]).width, drop),
            brakeMaterial = model.brakeMaterial,
            brakeMaterial2 = model.brakeMaterial2,
            brakingColor = f.BrakeLight,
            brakeColorIntensity = f.BrakeLightIntensity,
            COM = com,
        });
        car.colliders.FRWheel = fr;
        car.colliders.FLWheel = fl;
        car.colliders.RRWheel = rr;
        car.colliders.RLWheel = rl;
        car.wheelMeshes.FRWheel = model.WheelFR;
        car.wheelMeshes.FLWheel = model.WheelFL;
        car.wheelMeshes.RRWheel = model.WheelRR;
        car.wheelMeshes.RLWheel = model.WheelRL;
        ReferenceParts.EngineSound(root, root.Add(new EngineAudio()), f, spatial: true);
        if (f.AntiRoll > 0f)
            root.Add(new AntiRollBar { WheelL = fl, WheelR = fr, WheelRL = rl, WheelRR = rr, AntiRoll = f.AntiRoll });

        root.Add(new AiCarController
        {
            waypointContainer = route,
            waypointRange = driving.WaypointRange,
            maximumSpeed = driving.MaximumSpeed,
            maximumAngle = driving.MaximumAngle,
        });
        // Nobody presses a key for it: the overturned, out-of-the-world and stranded rules bring it back.
        if (rescue != null)
            root.Add(new CarRescue
            {
                body = body, ground = rescue, rescueKey = KeyCode.None, rescueButton = KeyCode.None,
                placeHeight = d.OriginHeight + Maps.StartPoses.Drop, strandedSeconds = StrandedSeconds,
            });
        return root;
    }
}
