using System.Numerics;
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

    /// <summary>
    /// Whether daylight drowns this point light: full in the dark, weaker as the sun and sky light
    /// level ground more brightly, and none at all in full sun (<see cref="DaylightShare"/>).
    /// </summary>
    public bool FadesInDaylight { get; set; }

    // Brightness of level ground under the sun and sky at or below which such a light is at full
    // strength (a clear night gives about 0.15), and at or above which it is gone (full sun about 1.2).
    const float Dark = 0.2f, Bright = 0.9f;

    /// <summary>
    /// The share of a <see cref="FadesInDaylight"/> light left under this sun (colour times
    /// intensity, and the way its light travels) and ambient colour: 1 in the dark, 0 in full sun.
    /// </summary>
    public static float DaylightShare(Vector3 sunColor, Vector3 sunTravel, Vector3 ambient)
    {
        float down = sunTravel.LengthSquared() > 0 ? MathF.Max(0f, -Vector3.Normalize(sunTravel).Y) : 0f;
        float ground = Luminance(sunColor) * down + Luminance(ambient);
        return Math.Clamp((Bright - ground) / (Bright - Dark), 0f, 1f);
    }

    static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    protected override void OnEnabled() => Scene!.Service<RenderWorld>().Lights.Add(this);
    protected override void OnDisabled() => Scene?.Service<RenderWorld>().Lights.Remove(this);
}
