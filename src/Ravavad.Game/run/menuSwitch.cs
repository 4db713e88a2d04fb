using Ravavad.Frontend;

namespace Ravavad.Run;

/// <summary>Buttons of the driving display: change scene by build index, and toggle the gauge and score panels.</summary>
public sealed class menuSwitch : Behaviour
{
    public Entity? gauge;
    public Entity? score;

    public void UniversalChangeScene(int sceneID)
    {
        Scenes.LoadScene(sceneID);
        Time.TimeScale = 1f;
    }

    public void whenButtonPressed() => Panels.Toggle(gauge, nameof(gauge));

    public void whenButtonPressed2() => Panels.Toggle(score, nameof(score));
}
