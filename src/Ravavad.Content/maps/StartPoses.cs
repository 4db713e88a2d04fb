namespace Ravavad.Content.Maps;

/// <summary>A world position and Euler angles in degrees (pitch x, yaw y, roll z).</summary>
public readonly record struct StartPose(Vector3 Position, Vector3 Rotation)
{
    public StartPose(float x, float y, float z, float rx, float ry, float rz) : this(new Vector3(x, y, z), new Vector3(rx, ry, rz)) { }

    public Quaternion Orientation => Euler.ToQuaternion(Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Orientation);
}

/// <summary>A row of a start table: the car indexes it is for (none: every other index) and the pose.</summary>
public sealed record StartPoseRow(int[] CarIndexes, StartPose Pose);

/// <summary>The start poses of a group of maps: a row per special car, the last row for every other car.</summary>
public sealed class StartPoseTable(string[] scenes, StartPoseRow[] rows)
{
    public IReadOnlyList<string> Scenes { get; } = scenes;
    public IReadOnlyList<StartPoseRow> Rows { get; } = rows;

    public StartPose For(int carIndex)
    {
        foreach (var row in Rows)
            if (Array.IndexOf(row.CarIndexes, carIndex) >= 0) return row.Pose;
        return Rows[^1].Pose;
    }
}

/// <summary>Where cars start on each map: the player's car by its index, and the one AI car.</summary>
public static class StartPoses
{
    static StartPoseRow Row(int[] cars, float x, float y, float z, float rx, float ry, float rz) => new(cars, new StartPose(x, y, z, rx, ry, rz));

    public static readonly StartPoseTable Mall = new([MapScenes.RavavadMallMap],
    [
        Row([6], 20, -56.76f, 60, 0, 0, 0),
        Row([10], 7, -58.66375f, 65, 0, 0, 0),
        Row([21], 14.55097f, -57.64f, 55.85901f, 0, 0, 0),
        Row([36, 37], 11, -57.2f, 60, 0, 0, 0),
        Row([38, 39], 11, -56.67f, 60, 0, 0, 0),
        Row([], 20, -58, 60, 0, 0, 0),
    ]);

    public static readonly StartPoseTable Airport = new([MapScenes.AirportMap],
    [
        Row([6], -420, 5.6f, 151, 0, -90, 0),
        Row([10], 114, 3.9f, 152, 0, -90, 0),
        Row([21], -539.6322f, 4.76f, 144.3316f, 0, -90, 0),
        Row([36, 37], -420, 5.35f, 151, 0, -90, 0),
        Row([38, 39], -420, 5.72f, 151, 0, -90, 0),
        Row([], -420, 4.4f, 151, 0, -90, 0),
    ]);

    public static readonly StartPoseTable Downhill = new([MapScenes.VararSunriseDH, MapScenes.VararNightDH],
    [
        Row([6], -3079, 316, -2560, 4, 4, 0),
        Row([10], -3081.57f, 316.454f, -2586.991f, 4.618f, 5.244f, 0.021f),
        Row([21], -3076.771f, 313.309f, -2535.662f, 4.032f, 11.713f, 0.318f),
        Row([36, 37], -3079, 315.91f, -2563.472f, 4, 4, 0),
        Row([38, 39], -3079, 316.43f, -2563.472f, 4.4f, 4, 0),
        Row([], -3079, 315.3f, -2563.472f, 4, 4, 0),
    ]);

    public static readonly StartPoseTable Uphill = new([MapScenes.VararSunriseUH, MapScenes.VararNightUH],
    [
        Row([6], -21, -0.7f, -15.5f, -0.7f, -127.3f, 0),
        Row([10], -50.95f, -2.22155f, -36.35571f, 0, -121.59f, 0),
        Row([21], -109.347f, -0.268f, -72.483f, -0.3142f, -116.82f, 0),
        Row([36, 37], -21.75f, -1.1f, -15.96f, 0, -126.8f, 0),
        Row([38, 39], -21.75f, -0.55f, -15.96f, 0, -126.8f, 0),
        Row([], -21.75f, -1.73f, -15.96f, 0, -126.8f, 0),
    ]);

    public static readonly StartPose AiAirport = new(-424, 4.58f, 155, 0, -90, 0);
    public static readonly StartPose AiDownhill = new(-3083, 315, -2557, 4, 4, 0);
    public static readonly StartPose AiUphill = new(-20, -1.759f, -20, 0, -125, 0);

    /// <summary>How far a car drops onto the road when it is placed at its start pose.</summary>
    public const float Drop = 0.12f;

    public static IReadOnlyList<StartPoseTable> Tables { get; } = [Mall, Airport, Downhill, Uphill];

    /// <summary>The table of a scene, or null for a scene that is not a map.</summary>
    public static StartPoseTable? ForScene(string sceneName)
    {
        foreach (var t in Tables)
            foreach (var s in t.Scenes)
                if (s == sceneName) return t;
        return null;
    }

    /// <summary>The AI car's pose on a scene, or null where no AI car drives.</summary>
    public static StartPose? AiForScene(string sceneName) => sceneName switch
    {
        MapScenes.AirportMap => AiAirport,
        MapScenes.VararSunriseDH or MapScenes.VararNightDH => AiDownhill,
        MapScenes.VararSunriseUH or MapScenes.VararNightUH => AiUphill,
        _ => null,
    };
}
