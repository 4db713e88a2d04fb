namespace Ravavad.Vehicle;

/// <summary>An AI car's engine sound, bound to its <see cref="CarController"/>.</summary>
public sealed class EngineAudio : EngineSoundMixer
{
    /// <summary>The controller on the same entity, found on the first frame.</summary>
    public CarController? carController;

    protected override void FindController() => carController = Entity.GetComponent<CarController>();

    protected override bool TryGetSpeedRatio(out float ratio)
    {
        ratio = carController?.GetSpeedRatio() ?? 0f;
        return carController != null;
    }

    protected override void SetControllerEngineState(int state)
    {
        if (carController != null) carController.isEngineRunning = state;
    }
}
