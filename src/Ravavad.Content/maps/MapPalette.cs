/*
 * Holds the materials that the map builders pass to their meshes, built anew with each instance.
 * Field initializers make the ones that look the same at any hour, and the constructor then makes
 * the two that depend on its night flag. MountainMap.Build creates one palette per scene and hands
 * it on to the road, turning circle and finish line builders.
 */
namespace Ravavad.Content.Maps;

/// <summary>The surfaces of a map. Each scene build makes its own, so night and day can differ.</summary>
public sealed class MapPalette
{
    public readonly Material Asphalt = new("Asphalt", new Color(0.20f, 0.20f, 0.21f)) { Specular = 0.05f };
    public readonly Material Concrete = new("Concrete", new Color(0.55f, 0.55f, 0.52f)) { Specular = 0.05f };
    public readonly Material Marking = new("Road Marking", new Color(0.92f, 0.92f, 0.88f)) { Specular = 0.1f };
    public readonly Material YellowMarking = new("Yellow Marking", new Color(0.92f, 0.74f, 0.12f)) { Specular = 0.1f };
    public readonly Material Gravel = new("Gravel", new Color(0.45f, 0.42f, 0.37f)) { Specular = 0f };
    public readonly Material Grass = new("Grass", new Color(0.30f, 0.45f, 0.20f)) { Specular = 0f };
    /// <summary>
    /// MountainMap.Build uses this for both the ground and the walls at its edge, so a change of
    /// tint shows on both.
    /// </summary>
    public readonly Material Terrain;
    public readonly Material Rock = new("Rock", new Color(0.45f, 0.42f, 0.40f)) { Specular = 0.05f };
    public readonly Material Sidewalk = new("Sidewalk", new Color(0.62f, 0.60f, 0.57f)) { Specular = 0.05f };
    public readonly Material Rail = new("Guard Rail", new Color(0.72f, 0.74f, 0.76f)) { Specular = 0.8f };
    public readonly Material Post = new("Post", new Color(0.35f, 0.36f, 0.38f)) { Specular = 0.3f };
    public readonly Material WindowGlass = new("Window Glass", new Color(0.25f, 0.35f, 0.45f)) { Specular = 0.9f };
    public readonly Material Roof = new("Roof", new Color(0.28f, 0.27f, 0.27f)) { Specular = 0.05f };
    public readonly Material Checker = new("Checker", new Color(0.95f, 0.95f, 0.95f)) { Specular = 0.1f };
    public readonly Material CheckerDark = new("Checker Dark", new Color(0.05f, 0.05f, 0.05f)) { Specular = 0.1f };
    public readonly Material Sign = Glow("Sign", new Color(0.9f, 0.2f, 0.15f), new Color(1.4f, 0.3f, 0.2f));
    public readonly Material LampHead;
    /// <summary>
    /// Only the array reference is readonly: its elements can still be replaced, which affects
    /// whoever shares this palette.
    /// </summary>
    public readonly Material[] Facades =
    [
        new("Facade Sand", new Color(0.76f, 0.68f, 0.55f)) { Specular = 0.05f },
        new("Facade Brick", new Color(0.55f, 0.30f, 0.24f)) { Specular = 0.05f },
        new("Facade Grey", new Color(0.60f, 0.62f, 0.64f)) { Specular = 0.1f },
        new("Facade White", new Color(0.85f, 0.84f, 0.80f)) { Specular = 0.1f },
        new("Facade Blue", new Color(0.40f, 0.50f, 0.62f)) { Specular = 0.2f },
    ];

    public MapPalette(bool night)
    {
        // The base colour stays the same and only the emission changes, red going from 0.3 by day
        // to 2.2 by night. The light cast on the road comes from the point lights of
        // MapKit.LampPost, so the night flag here has to agree with its lit argument.
        LampHead = Glow("Lamp Head", new Color(1f, 0.92f, 0.7f), night ? new Color(2.2f, 1.9f, 1.3f) : new Color(0.3f, 0.28f, 0.2f));
        // By night the grass is darker and cooler: under the warm street lamps the day's olive
        // turned the slopes beside the road a bright yellow-green.
        Terrain = new Material("Mountain Ground", night ? new Color(0.24f, 0.30f, 0.24f) : new Color(0.38f, 0.42f, 0.26f)) { Specular = 0f };
    }

    /// <summary>
    /// Static because the initializer of Sign calls it, and a field initializer cannot call an
    /// instance method.
    /// </summary>
    static Material Glow(string name, Color c, Color emission)
    {
        var m = new Material(name, c);
        m.SetColor(Material.EmissionColorProperty, emission);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
