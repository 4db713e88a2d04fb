namespace Ravavad.Run;

/// <summary>
/// Where the player's car starts on each map, by its car index: the map bootstrap places the
/// car from these rows, and the maps build their roads under them. The same five car groups
/// have their own rows on every map: their bodies sit higher or lower, and car 10 starts
/// elsewhere on the airport.
/// </summary>
public static class StartPoseTables
{
    static StartPoseRow Row(int[] cars, float x, float y, float z, float rx, float ry, float rz) => new(cars, new StartPose(x, y, z, rx, ry, rz));

    public static readonly StartPoseTable Mall = new(["RavavadMallMap"],
    [
        Row([6], 20, -56.76f, 60, 0, 0, 0),
        Row([10], 7, -58.66375f, 65, 0, 0, 0),
        Row([21], 14.55097f, -57.64f, 55.85901f, 0, 0, 0),
        Row([36, 37], 11, -57.2f, 60, 0, 0, 0),
        Row([38, 39], 11, -56.67f, 60, 0, 0, 0),
        Row([], 20, -58, 60, 0, 0, 0),
    ]);

    public static readonly StartPoseTable Airport = new(["AirportMap"],
    [
        Row([6], -420, 5.6f, 151, 0, -90, 0),
        Row([10], 114, 3.9f, 152, 0, -90, 0),
        Row([21], -539.6322f, 4.76f, 144.3316f, 0, -90, 0),
        Row([36, 37], -420, 5.35f, 151, 0, -90, 0),
        Row([38, 39], -420, 5.72f, 151, 0, -90, 0),
        Row([], -420, 4.4f, 151, 0, -90, 0),
    ]);

    public static readonly StartPoseTable Downhill = new(["VararSunriseDH", "VararNightDH"],
    [
        Row([6], -3079, 316, -2560, 4, 4, 0),
        Row([10], -3081.57f, 316.454f, -2586.991f, 4.618f, 5.244f, 0.021f),
        Row([21], -3076.771f, 313.309f, -2535.662f, 4.032f, 11.713f, 0.318f),
        Row([36, 37], -3079, 315.91f, -2563.472f, 4, 4, 0),
        Row([38, 39], -3079, 316.43f, -2563.472f, 4.4f, 4, 0),
        Row([], -3079, 315.3f, -2563.472f, 4, 4, 0),
    ]);

    public static readonly StartPoseTable Uphill = new(["VararSunriseUH", "VararNightUH"],
    [
        Row([6], -21, -0.7f, -15.5f, -0.7f, -127.3f, 0),
        Row([10], -50.95f, -2.22155f, -36.35571f, 0, -121.59f, 0),
        Row([21], -109.347f, -0.268f, -72.483f, -0.3142f, -116.82f, 0),
        Row([36, 37], -21.75f, -1.1f, -15.96f, 0, -126.8f, 0),
        Row([38, 39], -21.75f, -0.55f, -15.96f, 0, -126.8f, 0),
        Row([], -21.75f, -1.73f, -15.96f, 0, -126.8f, 0),
    ]);

    public static IReadOnlyList<StartPoseTable> All { get; } = [Mall, Airport, Downhill, Uphill];

    /// <summary>The table of a map by its exact scene name (case-sensitive), or null for any other scene.</summary>
    public static StartPoseTable? ForScene(string sceneName)
    {
        for (int t = 0; t < All.Count; t++)
            for (int s = 0; s < All[t].Scenes.Count; s++)
                if (string.Equals(All[t].Scenes[s], sceneName, StringComparison.Ordinal)) return All[t];
        return null;
    }
}
