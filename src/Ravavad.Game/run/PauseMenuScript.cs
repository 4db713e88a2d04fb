using Ravavad.Frontend;

namespace Ravavad.Run;

/// <summary>
/// The pause menu's operations, called by buttons of the driving display, the pause panel and
/// the finish screen. Pausing sets the global time scale to 0; every way out sets it back to 1.
/// </summary>
public sealed class PauseMenuScript : Behaviour
{
    public Entity? pauseMenu;
    public Entity? mapButton;
    /// <summary>Build index of the scene that <see cref="Home"/> loads.</summary>
    public int sceneID;

    public void Pause()
    {
        Screen.Of(Game!).CursorVisible = true;
        Panels.Required(pauseMenu, nameof(pauseMenu)).SetActive(true);
        Time.TimeScale = 0f;
    }

    /// <summary>Back to the run. The pointer stays visible.</summary>
    public void Resume()
    {
        Panels.Required(pauseMenu, nameof(pauseMenu)).SetActive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>Loads this map again; its bootstrap places the car afresh.</summary>
    public void Restart() => LeaveTo(Scenes.ActiveSceneBuildIndex);

    public void BackToMainMenu() => LeaveTo(0);

    public void Home() => LeaveTo(sceneID);

    public void mapButtonAppear() => Panels.Toggle(mapButton, nameof(mapButton));

    public void mapButtonDissapear() => Panels.Close(mapButton, nameof(mapButton));

    void LeaveTo(int buildIndex)
    {
        Scenes.LoadScene(buildIndex);
        // The time scale belongs to the loop and outlives the scene.
        Time.TimeScale = 1f;
    }
}
