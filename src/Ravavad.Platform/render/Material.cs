using Ravavad.Platform.Core;

namespace Ravavad.Platform.Render;

/// <summary>
/// How a surface looks, shared by every renderer that uses it: changing a material in place
/// changes all of them. The main colour is the property "_Color"; emission is the keyword
/// "_EMISSION" with the colour "_EmissionColor".
/// </summary>
public sealed class Material : IShared
{
    public const string MainColorProperty = "_Color";
    public const string EmissionKeyword = "_EMISSION";
    public const string EmissionColorProperty = "_EmissionColor";

    // Sized at once, so that switching a keyword on for the first time (the brake lights) allocates nothing in a frame.
    readonly HashSet<string> keywords = new(2, StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        colors[MainColorProperty] = color;
        colors[EmissionColorProperty] = Color.Black;
    }

    public string Name { get; }

    /// <summary>The main colour.</summary>
    public Color Color
    {
        get => colors[MainColorProperty];
        set => SetColor(MainColorProperty, value);
    }

    public Texture2D? MainTexture { get; set; }

    /// <summary>A camera's render target shown on this surface (a mirror).</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>Drawn without lighting (sky, lamps, screens).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by its alpha (glass, smoke).</summary>
    public bool Transparent { get; set; }

    /// <summary>Strength of the sun's highlight, 0..1 (paint shines, tarmac does not).</summary>
    public float Specular { get; set; } = 0.2f;

    public bool DoubleSided { get; set; }

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void SetColor(string property, Color value) => colors[property] = value;

    /// <summary>A colour property; black for one never set.</summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.Black;

    public bool HasProperty(string property) => colors.ContainsKey(property);

    /// <summary>What the surface emits: the emission colour while "_EMISSION" is on, else black.</summary>
    public Color EffectiveEmission => keywords.Contains(EmissionKeyword) ? colors[EmissionColorProperty] : Color.Black;

    public override string ToString() => "material " + Name;
}
