using Ravavad.Frontend;

namespace Ravavad.Content.Scenes;

/// <summary>
/// What every scene of the game holds besides its own content: the manager that applies the
/// stored master volume when the scene starts and the frame limiter.
/// </summary>
public static class SceneManagers
{
    public const string EntityName = "Audio And Frame Rate";

    /// <summary>The scene as defined, with the two managers added after its own content.</summary>
    public static SceneDefinition With(SceneDefinition definition) => new(definition.Name, scene =>
    {
        definition.Build(scene);
        AddTo(scene);
    });

    public static void AddTo(Scene scene)
    {
        var e = scene.CreateEntity(EntityName);
        e.Add(new AudioManager { theMixer = AudioMixer.Of(scene.Loop) });
        e.Add(new FrameRateManager());
    }
}
