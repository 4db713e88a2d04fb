using Ravavad.AI;
using Ravavad.Content.Cars;

namespace Ravavad.Content.Maps;

/// <summary>
/// The AI traffic of a driving scene, on top of its map's world: the "Route" becomes a waypoint
/// route, every trigger under "Braking Zones" a braking zone, and an "AI Game Manager" holds the
/// AI car templates, each driving that route. Only the airport and the mountain road have AI
/// traffic; the mall has none.
/// </summary>
public static class AiTraffic
{
    public const string ManagerName = "AI Game Manager";
    public const string RouteName = "Route";
    public const string BrakingZonesName = "Braking Zones";

    /// <summary>How the AI car drives the airport's loop.</summary>
    public static AiDriving Airport { get; } = new(WaypointRange: 8f);

    /// <summary>How the AI car drives the mountain road's loop.</summary>
    public static AiDriving Mountain { get; } = new(WaypointRange: 6f);

    /// <summary>How the AI cars of a map drive, or null for a scene without AI traffic.</summary>
    public static AiDriving? DrivingFor(string sceneName) => sceneName switch
    {
        MapScenes.AirportMap => Airport,
        MapScenes.VararSunriseDH or MapScenes.VararNightDH or MapScenes.VararSunriseUH or MapScenes.VararNightUH => Mountain,
        _ => null,
    };

    /// <summary>Adds the AI traffic to a built map; a scene without AI traffic is left as it is.</summary>
    public static AIGameManager? AddTo(Scene scene)
    {
        if (DrivingFor(scene.Name) is not { } driving) return null;
        var routeEntity = scene.Find(RouteName) ?? throw new InvalidOperationException($"the map '{scene.Name}' has no '{RouteName}'");
        var route = routeEntity.Add(new WaypointContainer());
        if (scene.Find(BrakingZonesName) is { } zones)
            foreach (var zone in zones.Children)
                if (zone.GetComponent<BoxCollider>() is { IsTrigger: true }) zone.Add(new BrakingZone());
        var cars = AiCars.Templates(route, driving, headlights: MapScenes.IsNight(scene.Name), RoadRescue.For(scene.Name));
        return scene.CreateEntity(ManagerName).Add(new AIGameManager { cars = cars });
    }
}
