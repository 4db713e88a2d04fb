using Ravavad.Content.Fleet;
using Ravavad.Run;
using Ravavad.Vehicle;

namespace Ravavad.Content.Cars;

/// <summary>
/// A complete player vehicle of the fleet, built from its entry: the model with its physics
/// body and wheel colliders, the controller (the player car's, or the motorcycle's), engine
/// sound, smoke and tyre marks, the anti-roll bar where the entry has one, the display with
/// the controls, the dashboard and the drift score, drift scoring, and the views. The root is
/// the car itself: it carries the physics body, the controller and the model's tag.
/// </summary>
internal static class FleetCar
{
    /// <summary>The cabin's steering wheel turns this far at full lock; negative turns it clockwise for a right turn.</summary>
    const float SteeringWheelLock = -110f;

    /// <summary>How far ahead of its lens a headlamp's light sits: the renderer's lamps shine all round, so the light is put where the beam lands.</summary>
    const float BeamThrow = 7f;

    /// <summary>
    /// Headlamps light the road at night only. By day they stay off; at night their lights move
    /// ahead of the car, so they light the road in front and not the guard rails beside and behind it.
    /// </summary>
    internal static void Headlamps(CarModel model, bool on)
    {
        foreach (var lamp in (ReadOnlySpan<Entity?>)[model.HeadlightLeft, model.HeadlightRight])
        {
            if (lamp == null) continue;
            if (!on) { lamp.SetActive(false); continue; }
            lamp.LocalPosition += new Vector3(0f, 0.3f, BeamThrow);
            if (lamp.GetComponent<Light>() is { } light) { light.Range = 16f; light.Intensity = 1.8f; }
        }
    }

    public static Entity Build(FleetEntry entry, RaceLinks links)
    {
        var model = CarModelBuilder.Build(entry, links.Paints?.For(entry));
        var root = model.Root;
        var d = entry.Dimensions;
        // The beacons start dark, their lamps as their lenses, until their pattern runs.
        if (model.Beacons is { } beacons)
            foreach (var lamp in (ReadOnlySpan<Entity?>)[beacons.redlight, beacons.bluelight, beacons.whitelight])
                lamp?.SetActive(false);

        Headlamps(model, links.Headlights);

        // The body: the model's mass, the centre of mass low and between the axles.
        var front = model.Wheels[0].LocalPosition.Z;
        var rear = model.Wheels[^1].LocalPosition.Z;
        var body = root.Add(new RigidBody
        {
            Mass = entry.Mass,
            CenterOfMass = new Vector3(0f, -d.OriginHeight + FleetFigures.CentreOfMassHeight(entry), (front + rear) / 2f),
            LinearDrag = ReferenceVehicles.ReferenceCar.LinearDrag,
            Interpolation = true,
        });

        var controls = CarHud.Build(root, FleetFigures.Engine(entry).Dial);
        SirenControls.AddTo(root, model, controls.Canvas);
        // The tyre marks lie on the road under a wheel at rest, as wide as the rear tyres.
        float drop = FleetFigures.RestOf(entry) * entry.Wheels.SuspensionDistance;
        float markWidth = Tyre(model.Wheels[^1]).width;
        if (entry.IsMotorcycle)
        {
            var f = FleetFigures.Motorcycle(entry);
            var suspension = FleetFigures.Suspension(entry);
            var fw = Wheel(root, "Wheel Collider Front", model.WheelFront!, entry, f.WheelMass, suspension,
                f.ForwardFriction, f.SidewaysFriction);
            var rw = Wheel(root, "Wheel Collider Rear", model.WheelRear!, entry, f.WheelMass, suspension,
                f.ForwardFriction, f.SidewaysFriction);
            ReferenceParts.Motorcycle(root, f, fw, rw, model.WheelFront!, model.WheelRear!, controls, ReferenceParts.TyreMark(markWidth, drop));
        }
        else
        {
            var f = FleetFigures.Car(entry);
            WheelCollider Collider(string corner, Entity mesh) =>
                Wheel(root, "Wheel Collider " + corner, mesh, entry, f.WheelMass, f.Suspension, f.ForwardFriction, f.SidewaysFriction);
            var wheels = new[]
            {
                Collider("FR", model.WheelFR!), Collider("FL", model.WheelFL!), Collider("RR", model.WheelRR!), Collider("RL", model.WheelRL!),
            };
            var meshes = new[]
            {
                Mesh(model.WheelFR!), Mesh(model.WheelFL!), Mesh(model.WheelRR!), Mesh(model.WheelRL!),
            };
            var gear = new ReferenceParts.RunningGear(wheels, meshes, model.brakeMaterial, model.brakeMaterial2, model.SteeringWheel, SteeringWheelLock);
            ReferenceParts.PlayerCar(root, f, gear, controls, ReferenceParts.TyreMark(markWidth, drop));
        }

        var drift = CarHud.AddDriftPanel(controls.Canvas);
        root.Add(new DriftManager
        {
            playerRB = body,
            totalScoreText = drift.Total,
            // A map without a finish screen still gets a label to write to.
            finalTotalScoreText = links.FinalDriftTotal ?? CarHud.AddHiddenLabel(controls.Canvas, "Final drift total"),
            currentScoreText = drift.Current,
            factorText = drift.Factor,
            driftAngleText = drift.Angle,
            driftingObject = drift.Panel,
            normalDriftColor = CarHud.NormalDrift,
            nearStopColor = CarHud.NearStop,
            driftEndedColor = CarHud.DriftEnded,
        });

        // A stranded car comes back on the road at the height it starts at.
        if (links.Rescue != null)
        {
            var rescue = root.Add(new CarRescue { body = body, ground = links.Rescue, placeHeight = d.OriginHeight + Maps.StartPoses.Drop });
            // For fingers (and the mouse), which have no rescue key.
            CarHud.AddRescueButton(controls.Canvas).onClick.AddListener(rescue.RescueNow);
        }

        var views = CameraRig.Build(model, body, links);
        var cameraButton = CarHud.AddCameraButton(controls.Canvas);
        cameraButton.onClick.AddListener(views.Toggler.toggleCam);
        cameraButton.Entity.Add(new KeyPress { _Key = KeyCode.C, _KeyController = KeyCode.JoystickButton2, _button = cameraButton });
        return root;
    }

    /// <summary>
    /// A wheel collider as large as the model's tyre, whose wheel at rest hangs exactly where the
    /// model draws it: its mount sits above the axle by the travel the wheel settles at.
    /// </summary>
    internal static WheelCollider Wheel(Entity root, string name, Entity mesh, FleetEntry entry, float mass, JointSpring suspension,
        WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        float travel = entry.Wheels.SuspensionDistance;
        var mount = mesh.LocalPosition + new Vector3(0f, FleetFigures.RestOf(entry) * travel, 0f);
        return ReferenceParts.Wheel(root, name, mount, Tyre(mesh).radius, mass, travel, suspension, forward, sideways);
    }

    internal static MeshRenderer Mesh(Entity wheel) =>
        wheel.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"the wheel '{wheel.Path}' has no mesh");

    /// <summary>The radius and width of a model's tyre (a cylinder about its axle, the entity's x axis).</summary>
    internal static (float radius, float width) Tyre(Entity wheel)
    {
        var mesh = Mesh(wheel).Mesh ?? throw new InvalidOperationException($"the wheel '{wheel.Path}' has no mesh");
        var size = mesh.BoundsMax - mesh.BoundsMin;
        // A many-sided cylinder: its widest extent across the axle is the radius.
        return (MathF.Max(size.Y, size.Z) / 2f, size.X);
    }
}
