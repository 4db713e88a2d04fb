using Ravavad.Run;

namespace Ravavad.Content.Maps;

/// <summary>Where cars start on each map: the player's car by its index, and the one AI car.</summary>
public static class StartPoses
{
    // The player's car starts where the map bootstrap places it; the maps build under these.
    public static StartPoseTable Mall => StartPoseTables.Mall;
    public static StartPoseTable Airport => StartPoseTables.Airport;
    public static StartPoseTable Downhill => StartPoseTables.Downhill;
    public static StartPoseTable Uphill => StartPoseTables.Uphill;

    public static readonly StartPose AiAirport = new(-424, 4.58f, 155, 0, -90, 0);
    public static readonly StartPose AiDownhill = new(-3083, 315, -2557, 4, 4, 0);
    public static readonly StartPose AiUphill = new(-20, -1.759f, -20, 0, -125, 0);

    /// <summary>How far a car drops onto the road when it is placed at its start pose.</summary>
    public const float Drop = 0.12f;

    public static IReadOnlyList<StartPoseTable> Tables => StartPoseTables.All;

    /// <summary>The table of a scene, or null for a scene that is not a map.</summary>
    public static StartPoseTable? ForScene(string sceneName) => StartPoseTables.ForScene(sceneName);

    /// <summary>The AI car's pose on a scene, or null where no AI car drives.</summary>
    public static StartPose? AiForScene(string sceneName) => sceneName switch
    {
        MapScenes.AirportMap => AiAirport,
        MapScenes.VararSunriseDH or MapScenes.VararNightDH => AiDownhill,
        MapScenes.VararSunriseUH or MapScenes.VararNightUH => AiUphill,
        _ => null,
    };
}
