using Ravavad.Content.Fleet;

namespace Ravavad.Content.Cars;

/// <summary>
/// What a map offers the car templates it holds: a car template is built by the map's own
/// builder, so it may point at the map's race display (references out of a template stay as
/// they are in every copy). Nothing here points at a car.
/// </summary>
public sealed class RaceLinks
{
    /// <summary>
    /// The finish screen's drift-total label, written by the car's drift scoring. Without one
    /// the car writes to a hidden label of its own.
    /// </summary>
    public TextLabel? FinalDriftTotal { get; init; }

    /// <summary>Layers whose colliders keep the chase camera out (walls, buildings, terrain).</summary>
    public int CameraObstacleLayers { get; init; }

    /// <summary>The map is dark: the cars drive with their headlamps on.</summary>
    public bool Headlights { get; init; }

    /// <summary>The map's floor and roads, for putting a stranded car back on the road; none, no rescue.</summary>
    public Ravavad.Run.IRescueGround? Rescue { get; init; }
    /// <summary>The body paints the garage repaints; a car built with them shows the colour chosen there.</summary>
    public FleetPaint? Paints { get; init; }
}

/// <summary>
/// The player's vehicles: one template per car index, in garage order, each built from its
/// fleet entry when it is placed. A placed car is a complete vehicle: the body with its physics
/// and wheels (the root carries the physics body, the controller and the model's tag), the
/// engine sound and effects, the display with its controls, the drift scoring and the views
/// (chase, cockpit, bonnet), the chase view active.
/// </summary>
public static class PlayerCars
{
    public const int Count = 50;

    /// <summary>The template of one car index for a map.</summary>
    public static ITemplate Template(int carIndex, RaceLinks links)
    {
        if ((uint)carIndex >= Count) throw new ArgumentOutOfRangeException(nameof(carIndex), carIndex, $"car indices run from 0 to {Count - 1}");
        ArgumentNullException.ThrowIfNull(links);
        var entry = FleetData.All[carIndex];
        return new BuilderTemplate(entry.Key, () => FleetCar.Build(entry, links));
    }

    /// <summary>All 50 templates in car-index order, as a map's scene bootstrap holds them.</summary>
    public static List<ITemplate?> All(RaceLinks links)
    {
        var list = new List<ITemplate?>(Count);
        for (int i = 0; i < Count; i++) list.Add(Template(i, links));
        return list;
    }
}
