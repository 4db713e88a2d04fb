namespace Ravavad.Run;

/// <summary>
/// The map's bootstrap: on its first frame it places a copy of the car the player chose in the
/// garage ("carIndex") at this map's start pose for that car. It is the only place where the
/// player's vehicle comes into being; a scene whose name is not one of the maps gets no car.
/// </summary>
public sealed class Game_Manager : Behaviour
{
    /// <summary>The car index read on the first frame; 0 until then and in scenes that are not maps.</summary>
    public int index;

    /// <summary>The scene's car templates, indexed by car index in the garage's order.</summary>
    public List<ITemplate?>? cars;

    /// <summary>The scene that was active on the first frame; its name picks the pose table.</summary>
    public Scene? sceneName;

    public const string CarIndexKey = "carIndex";

    /// <summary>A start pose for the car indices of a row; a row without indices serves every other index.</summary>
    readonly record struct StartPose(int[] Cars, Vector3 Position, Vector3 Rotation);

    static StartPose Row(int car, Vector3 position, Vector3 rotation) => new([car], position, rotation);
    static StartPose Row(int car, int other, Vector3 position, Vector3 rotation) => new([car, other], position, rotation);
    static StartPose Otherwise(Vector3 position, Vector3 rotation) => new([], position, rotation);

    // The same five car groups have their own rows on every map: their bodies sit higher or
    // lower, and car 10 starts elsewhere on the airport.
    static readonly StartPose[] Mall =
    [
        Row(6, new(20f, -56.76f, 60f), new(0f, 0f, 0f)),
        Row(10, new(7f, -58.66375f, 65f), new(0f, 0f, 0f)),
        Row(21, new(14.55097f, -57.64f, 55.85901f), new(0f, 0f, 0f)),
        Row(36, 37, new(11f, -57.2f, 60f), new(0f, 0f, 0f)),
        Row(38, 39, new(11f, -56.67f, 60f), new(0f, 0f, 0f)),
        Otherwise(new(20f, -58f, 60f), new(0f, 0f, 0f)),
    ];

    static readonly StartPose[] Airport =
    [
        Row(6, new(-420f, 5.6f, 151f), new(0f, -90f, 0f)),
        Row(10, new(114f, 3.9f, 152f), new(0f, -90f, 0f)),
        Row(21, new(-539.6322f, 4.76f, 144.3316f), new(0f, -90f, 0f)),
        Row(36, 37, new(-420f, 5.35f, 151f), new(0f, -90f, 0f)),
        Row(38, 39, new(-420f, 5.72f, 151f), new(0f, -90f, 0f)),
        Otherwise(new(-420f, 4.4f, 151f), new(0f, -90f, 0f)),
    ];

    static readonly StartPose[] MountainDownhill =
    [
        Row(6, new(-3079f, 316f, -2560f), new(4f, 4f, 0f)),
        Row(10, new(-3081.57f, 316.454f, -2586.991f), new(4.618f, 5.244f, 0.021f)),
        Row(21, new(-3076.771f, 313.309f, -2535.662f), new(4.032f, 11.713f, 0.318f)),
        Row(36, 37, new(-3079f, 315.91f, -2563.472f), new(4f, 4f, 0f)),
        Row(38, 39, new(-3079f, 316.43f, -2563.472f), new(4.4f, 4f, 0f)),
        Otherwise(new(-3079f, 315.3f, -2563.472f), new(4f, 4f, 0f)),
    ];

    static readonly StartPose[] MountainUphill =
    [
        Row(6, new(-21f, -0.7f, -15.5f), new(-0.7f, -127.3f, 0f)),
        Row(10, new(-50.95f, -2.22155f, -36.35571f), new(0f, -121.59f, 0f)),
        Row(21, new(-109.347f, -0.268f, -72.483f), new(-0.3142f, -116.82f, 0f)),
        Row(36, 37, new(-21.75f, -1.1f, -15.96f), new(0f, -126.8f, 0f)),
        Row(38, 39, new(-21.75f, -0.55f, -15.96f), new(0f, -126.8f, 0f)),
        Otherwise(new(-21.75f, -1.73f, -15.96f), new(0f, -126.8f, 0f)),
    ];

    /// <summary>The pose table of a map by its exact scene name (case-sensitive), or null for any other scene.</summary>
    static StartPose[]? TableFor(string name) => name switch
    {
        "RavavadMallMap" => Mall,
        "AirportMap" => Airport,
        "VararSunriseDH" or "VararNightDH" => MountainDownhill,
        "VararSunriseUH" or "VararNightUH" => MountainUphill,
        _ => null,
    };

    static StartPose PoseFor(StartPose[] table, int car)
    {
        for (int row = 0; row < table.Length - 1; row++)
            if (Array.IndexOf(table[row].Cars, car) >= 0) return table[row];
        return table[^1];
    }

    protected override void OnFirstFrame()
    {
        sceneName = Scenes.ActiveScene;
        var table = TableFor(sceneName?.Name ?? "");
        if (table == null) return;

        index = Preferences.GetInt(CarIndexKey);
        var pose = PoseFor(table, index);

        if (cars == null)
        {
            Log.Fault($"Content fault: Game_Manager on '{Entity.Path}' has no car list; no car is placed");
            return;
        }
        if (index < 0 || index >= cars.Count)
        {
            Log.Fault($"Content fault: Game_Manager on '{Entity.Path}' has no car template for car index {index} (the list holds {cars.Count}); no car is placed");
            return;
        }
        var template = cars[index];
        if (template == null)
        {
            Log.Fault($"Content fault: Game_Manager on '{Entity.Path}' has an empty slot at car index {index}; no car is placed");
            return;
        }
        Instantiate(template, pose.Position, Euler.ToQuaternion(pose.Rotation));
    }
}
