namespace Ravavad.AI;

/// <summary>
/// The AI traffic of a map: on its first frame it draws one of the scene's AI car templates at
/// random and places it at the map's AI start pose. Scenes that are not an airport or mountain
/// map get no AI car.
/// </summary>
public sealed class AIGameManager : Behaviour
{
    /// <summary>The position in <see cref="cars"/> drawn on the first frame; 0 until then.</summary>
    public int index;
    /// <summary>The scene's AI car templates, each a complete AI car whose driver refers to the scene's route.</summary>
    public List<ITemplate?>? cars;
    /// <summary>The scene that was active on the first frame.</summary>
    public Scene? sceneName;

    /// <summary>The AI start pose of a map by its exact scene name, or false where no AI car drives.</summary>
    public static bool TryPoseFor(string scene, out Vector3 position, out Vector3 rotation)
    {
        switch (scene)
        {
            case "AirportMap":
                position = new Vector3(-424f, 4.58f, 155f); rotation = new Vector3(0f, -90f, 0f); return true;
            case "VararSunriseDH" or "VararNightDH":
                position = new Vector3(-3083f, 315f, -2557f); rotation = new Vector3(4f, 4f, 0f); return true;
            case "VararSunriseUH" or "VararNightUH":
                position = new Vector3(-20f, -1.759f, -20f); rotation = new Vector3(0f, -125f, 0f); return true;
            default:
                position = default; rotation = default; return false;
        }
    }

    protected override void OnFirstFrame()
    {
        sceneName = Scenes.ActiveScene;
        if (!TryPoseFor(sceneName?.Name ?? "", out var position, out var rotation)) return;

        if (cars == null || cars.Count == 0)
        {
            Log.Fault($"Content fault: AIGameManager on '{Entity.Path}' has no AI car templates; no AI car is placed");
            return;
        }
        index = Random.Range(0, cars.Count);
        var template = cars[index];
        if (template == null)
        {
            Log.Fault($"Content fault: AIGameManager on '{Entity.Path}' has an empty slot at {index}; no AI car is placed");
            return;
        }
        Instantiate(template, position, Euler.ToQuaternion(rotation));
    }
}
