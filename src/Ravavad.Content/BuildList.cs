using Ravavad.Content.Demo;

namespace Ravavad.Content;

/// <summary>The game's scenes in build order; index 0 opens at launch.</summary>
public static class BuildList
{
    public static IReadOnlyList<SceneDefinition> Scenes { get; } =
    [
        new SceneDefinition(DemoScene.Name, DemoScene.Build),
    ];
}
