namespace Ravavad.Content.Maps;

/// <summary>
/// The six driving scenes by their exact names. Each builds the static world of its map:
/// the sun and sky, the roads and ground with their colliders, and these entities for the
/// behaviours that later parts attach: "Route" (its children are the waypoints in driving
/// order, where an AI car drives), "Braking Zones" and "Achievement Zones" (trigger boxes as
/// children) and "FinishLine" (a trigger box, on the mountain road and down the airport runway).
/// </summary>
public static class MapScenes
{
    public const string RavavadMallMap = "RavavadMallMap";
    public const string AirportMap = "AirportMap";
    public const string VararSunriseDH = "VararSunriseDH";
    public const string VararNightDH = "VararNightDH";
    public const string VararSunriseUH = "VararSunriseUH";
    public const string VararNightUH = "VararNightUH";

    public static SceneDefinition Mall { get; } = Map(RavavadMallMap, MallMap.Build);
    public static SceneDefinition Airport { get; } = Map(AirportMap, AirportGrounds.Build);
    public static SceneDefinition SunriseDownhill { get; } = Map(VararSunriseDH, s => MountainMap.Build(s, MapLight.Sunrise, downhill: true));
    public static SceneDefinition NightDownhill { get; } = Map(VararNightDH, s => MountainMap.Build(s, MapLight.Night, downhill: true));
    public static SceneDefinition SunriseUphill { get; } = Map(VararSunriseUH, s => MountainMap.Build(s, MapLight.Sunrise, downhill: false));
    public static SceneDefinition NightUphill { get; } = Map(VararNightUH, s => MountainMap.Build(s, MapLight.Night, downhill: false));

    /// <summary>
    /// A map's scene: its builder, then its static pieces merged into chunks per material and
    /// cell, so the renderer draws few meshes for what a view sees (the pieces keep their colliders),
    /// and its ground's collision triangles built while the loading bar shows rather than in the first step.
    /// </summary>
    static SceneDefinition Map(string name, Action<Scene> build) => new(name, scene =>
    {
        build(scene);
        StaticBatching.Merge(scene);
        PhysicsWorld.PrepareStaticColliders(scene);
    });

    /// <summary>The six maps in the order of the game's map list.</summary>
    /// <summary>The maps driven at night.</summary>
    public static bool IsNight(string sceneName) => sceneName is VararNightDH or VararNightUH;

    public static IReadOnlyList<SceneDefinition> All { get; } = [Mall, Airport, SunriseDownhill, NightDownhill, SunriseUphill, NightUphill];

    /// <summary>The queryable roads of a map, for placing and checking cars without physics.</summary>
    public static RoadNetwork RoadsOf(string sceneName) => sceneName switch
    {
        RavavadMallMap => MallMap.Roads,
        AirportMap => AirportGrounds.Roads,
        VararSunriseDH or VararNightDH or VararSunriseUH or VararNightUH => MountainRoadLayout.Shared.Network,
        _ => throw new ArgumentException($"'{sceneName}' is not a map", nameof(sceneName)),
    };
}
