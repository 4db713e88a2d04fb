using Ravavad.Content.Demo;
using Ravavad.Content.Garage;
using Ravavad.Content.Maps;
using Ravavad.Content.Menu;
using Ravavad.Content.Scenes;
using Ravavad.Content.Showcase;

namespace Ravavad.Content;

/// <summary>
/// The game's scenes in build order. Index 0, the main menu, opens at launch and is where the
/// pause menu goes home to; the six maps follow under their exact names, each its static world
/// with the race display on top; the renderer's demo, the fleet's showcase and the garage come last.
/// </summary>
public static class BuildList
{
    /// <summary>Every scene also holds the volume manager and the frame limiter (<see cref="SceneManagers"/>).</summary>
    public static IReadOnlyList<SceneDefinition> Scenes { get; } = WithManagers(
    [
        new SceneDefinition(MainMenuScene.Name, MainMenuScene.Build),
        RaceScene.Of(MapScenes.Mall),
        RaceScene.Of(MapScenes.Airport),
        RaceScene.Of(MapScenes.SunriseDownhill),
        RaceScene.Of(MapScenes.NightDownhill),
        RaceScene.Of(MapScenes.SunriseUphill),
        RaceScene.Of(MapScenes.NightUphill),
        new SceneDefinition(DemoScene.Name, DemoScene.Build),
        CarShowcase.Scene,
        GarageScene.Scene,
    ]);

    static SceneDefinition[] WithManagers(SceneDefinition[] scenes)
    {
        for (int i = 0; i < scenes.Length; i++) scenes[i] = SceneManagers.With(scenes[i]);
        return scenes;
    }

    /// <summary>The build index of a scene by its exact name; −1 when it is not in the list.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Scenes.Count; i++)
            if (Scenes[i].Name == name) return i;
        return -1;
    }
}
