namespace Ravavad.Content.Fleet;

/// <summary>
/// A built car model: a detached entity tree and the parts that the driving template wires up
/// (wheels, lamps, beacons, cabin, camera anchors). The root sits <see cref="Dimensions.OriginHeight"/>
/// above the ground when the car rests on its wheels; +z is forward, +x right.
/// </summary>
public sealed class CarModel
{
    public required FleetEntry Entry { get; init; }
    public required Entity Root { get; init; }

    /// <summary>The visible body meshes (paint, glass, trim, lamps), under the root.</summary>
    public required Entity Body { get; init; }

    /// <summary>Front right, front left, rear right, rear left; null on the motorcycle.</summary>
    public Entity? WheelFR { get; init; }
    public Entity? WheelFL { get; init; }
    public Entity? WheelRR { get; init; }
    public Entity? WheelRL { get; init; }

    /// <summary>The motorcycle's two wheels; null on the cars.</summary>
    public Entity? WheelFront { get; init; }
    public Entity? WheelRear { get; init; }

    /// <summary>All wheels, front ones first. Each wheel mesh is centred on its axle.</summary>
    public required IReadOnlyList<Entity> Wheels { get; init; }

    /// <summary>The body colour, one material per car: recolouring it repaints the body.</summary>
    public required Material Paint { get; init; }

    /// <summary>Both tail lamps share this material; it glows while braking.</summary>
    public required Material brakeMaterial { get; init; }

    /// <summary>The high-mounted third brake lamp (a motorcycle's number-plate lamp).</summary>
    public required Material brakeMaterial2 { get; init; }

    /// <summary>The two tail-lamp entities (sharing <see cref="brakeMaterial"/>).</summary>
    public required IReadOnlyList<Entity> BrakeLights { get; init; }

    /// <summary>Headlamp light entities, left then right (point lamps ahead of the lenses).</summary>
    public required Entity HeadlightLeft { get; init; }
    public required Entity HeadlightRight { get; init; }

    /// <summary>Beacon lamps and glowing surfaces; null on a car without beacons.</summary>
    public BeaconParts? Beacons { get; init; }

    /// <summary>Dashboard block and the steering wheel, which turns about its own z axis.</summary>
    public required Entity Dashboard { get; init; }
    public required Entity SteeringWheel { get; init; }

    /// <summary>The driver's seated body and hands; the hands ride on the steering wheel.</summary>
    public required Entity Driver { get; init; }

    /// <summary>Camera anchors: the driver's eyes, the rear-view mirror (looking back), the chase target, a bonnet view.</summary>
    public required Entity DriverHead { get; init; }
    public required Entity Mirror { get; init; }
    public required Entity ChaseTarget { get; init; }
    public required Entity HoodView { get; init; }

    /// <summary>The entities whose box colliders make the body; each carries the car's tag.</summary>
    public required IReadOnlyList<Entity> ColliderEntities { get; init; }
}

/// <summary>
/// The beacon parts of an emergency car, named as the pattern behaviours name their fields:
/// lamp entities that are switched on and off, and materials whose glow is switched. A part
/// the car's pattern does not use is null.
/// </summary>
public sealed class BeaconParts
{
    public Entity? redlight;
    public Entity? bluelight;
    public Entity? whitelight;
    public Entity? HeadlightLeft;
    public Entity? HeadlightRight;

    public Material? red;
    public Material? blue;
    public Material? white;
    public Material? ReverseLightLeft;
    public Material? ReverseLightRight;
    public Material? HeadlightSirenLeft;
    public Material? HeadlightSirenRight;
    public Material? BlinkerSirenLeft;
    public Material? BlinkerSirenRight;
}
