using Ravavad.Vehicle;

namespace Ravavad.Lights;

/// <summary>
/// The two switches of a beacon pattern: a lamp is on while its entity is active; a lens glows
/// while its material's "_EMISSION" keyword is enabled. Lens materials are shared, so every
/// lens of a material changes together. A missing lamp or material is a fault of the car's
/// content: the cycle that meets it stops and the loop logs it.
/// </summary>
internal static class BeaconSwitch
{
    public static void Lamp(Entity? lamp, bool on, string field) =>
        Require.Set(lamp, field).SetActive(on);

    public static void Glow(Material? material, bool on, string field)
    {
        var m = Require.Set(material, field);
        if (on) m.EnableKeyword(Material.EmissionKeyword);
        else m.DisableKeyword(Material.EmissionKeyword);
    }
}
