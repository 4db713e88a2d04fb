namespace Ravavad.Cameras;

/// <summary>Muffles what the player hears while its view is active, through the low-pass filter on its entity.</summary>
public sealed class CameraMuffleEffect : Behaviour
{
    internal LowPassFilter? lowPassFilter;

    protected override void OnCreated() => lowPassFilter = Entity.GetComponent<LowPassFilter>();

    protected override void OnEnabled()
    {
        if (lowPassFilter != null) lowPassFilter.Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (lowPassFilter != null) lowPassFilter.Enabled = false;
    }
}
