using Ravavad.Platform.Core;

namespace Ravavad.Platform.Audio;

/// <summary>
/// Muffles what the listener hears: while any enabled filter is live in a scene, the mixed
/// output passes a low-pass filter at its cutoff.
/// </summary>
public sealed class LowPassFilter : Component
{
    public float CutoffFrequency { get; set; } = 1200f;
    /// <summary>Resonance (Q), 1 for a plain roll-off.</summary>
    public float Resonance { get; set; } = 1f;

    protected override void OnEnabled() => Scene!.Service<AudioWorld>().LowPassFilters.Add(this);
    protected override void OnDisabled() => Scene?.Service<AudioWorld>().LowPassFilters.Remove(this);
}

/// <summary>The ears of the scene, normally on the active camera; spatial sources are heard from here.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => Scene!.Service<AudioWorld>().Listeners.Add(this);
    protected override void OnDisabled() => Scene?.Service<AudioWorld>().Listeners.Remove(this);
}

/// <summary>The sounding parts of a scene, kept up to date as components are enabled and disabled.</summary>
public sealed class AudioWorld
{
    public readonly List<AudioSource> Sources = new();
    public readonly List<LowPassFilter> LowPassFilters = new();
    public readonly List<AudioListener> Listeners = new();
}
