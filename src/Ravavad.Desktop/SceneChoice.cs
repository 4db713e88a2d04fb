using System.Globalization;
using Ravavad.Platform.Scenes;

namespace Ravavad.Desktop;

/// <summary>Finds the scene that --scene names: a build index, or else an exact scene name.</summary>
static class SceneChoice
{
    /// <summary>The build index to open (0 without a choice), or −1 with the reason in error.</summary>
    public static int Resolve(string? choice, IReadOnlyList<SceneDefinition> scenes, out string? error)
    {
        error = null;
        if (scenes.Count == 0) { error = "the build list is empty"; return -1; }
        if (choice == null) return 0;
        if (int.TryParse(choice, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            if (index < scenes.Count) return index;
        }
        else
        {
            for (int i = 0; i < scenes.Count; i++) if (scenes[i].Name == choice) return i;
        }
        var names = new List<string>();
        for (int i = 0; i < scenes.Count; i++) names.Add(i + " " + scenes[i].Name);
        error = $"--scene '{choice}' is not in the build list; scenes: {string.Join(", ", names)}";
        return -1;
    }
}
