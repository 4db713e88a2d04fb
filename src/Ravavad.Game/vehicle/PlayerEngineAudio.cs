namespace Ravavad.Vehicle;

/// <summary>The player car's engine sound, bound to its <see cref="PlayerCarController"/>.</summary>
public sealed class PlayerEngineAudio : EngineSoundMixer
{
    /// <summary>The controller on the same entity, found on the first frame.</summary>
    public PlayerCarController? playerCarController;

    protected override void FindController() => playerCarController = Entity.GetComponent<PlayerCarController>();

    protected override bool TryGetSpeedRatio(out float ratio)
    {
        ratio = playerCarController?.GetSpeedRatio() ?? 0f;
        return playerCarController != null;
    }

    protected override void SetControllerEngineState(int state)
    {
        if (playerCarController != null) playerCarController.isEngineRunning = state;
    }
}
