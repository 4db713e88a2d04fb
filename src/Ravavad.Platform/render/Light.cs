using Ravavad.Platform.Core;

namespace Ravavad.Platform.Render;

public enum LightKind { Directional, Point }

/// <summary>
/// A lamp. It shines while its entity is active and it is enabled. A directional light (the
/// sun) shines along its entity's forward axis; a point light from its position out to its range.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    protected override void OnEnabled() => Scene!.Service<RenderWorld>().Lights.Add(this);
    protected override void OnDisabled() => Scene?.Service<RenderWorld>().Lights.Remove(this);
}
