namespace Ravavad.Run;

/// <summary>
/// The map's bootstrap: on its first frame it places a copy of the car the player chose in the
/// garage ("carIndex") at this map's start pose for that car (<see cref="StartPoseTables"/>). It is the only place where the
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

    protected override void OnFirstFrame()
    {
        sceneName = Scenes.ActiveScene;
        var table = StartPoseTables.ForScene(sceneName?.Name ?? "");
        if (table == null) return;

        index = Preferences.GetInt(CarIndexKey);
        var pose = table.For(index);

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
        Instantiate(template, pose.Position, pose.Orientation);
    }
}
