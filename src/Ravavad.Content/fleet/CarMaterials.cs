namespace Ravavad.Content.Fleet;

/// <summary>The materials of one built car. Every car gets its own, so lamps and paint change per car.</summary>
sealed class CarMaterials
{
    public readonly Material Paint;
    public readonly Material Accent;
    public readonly Material Glass = new("Glass", new Color(0.10f, 0.13f, 0.17f, 0.82f)) { Transparent = true, Specular = 0.9f };
    public readonly Material Trim = new("Trim", new Color(0.07f, 0.07f, 0.08f)) { Specular = 0.1f };
    public readonly Material Chrome = new("Chrome", new Color(0.78f, 0.80f, 0.83f)) { Specular = 1f };
    public readonly Material Tyre = new("Tyre", new Color(0.05f, 0.05f, 0.05f)) { Specular = 0.05f };
    public readonly Material Rim = new("Rim", new Color(0.62f, 0.64f, 0.67f)) { Specular = 0.7f };
    public readonly Material Interior = new("Interior", new Color(0.16f, 0.15f, 0.14f)) { Specular = 0.05f };
    public readonly Material Plate = new("Number Plate", new Color(0.92f, 0.92f, 0.88f)) { Specular = 0.2f };
    public readonly Material Headlamp = Glowing("Headlamp", new Color(0.95f, 0.95f, 0.88f), new Color(1.6f, 1.55f, 1.3f), on: true);
    public readonly Material Reverse = Glowing("Reverse Lamp", new Color(0.85f, 0.85f, 0.85f), new Color(1.2f, 1.2f, 1.2f), on: false);
    public readonly Material Blinker = Glowing("Blinker", new Color(0.85f, 0.45f, 0.05f), new Color(1.6f, 0.7f, 0.05f), on: false);
    public readonly Material Brake = Glowing("Brake Lamp", new Color(0.45f, 0.03f, 0.03f), new Color(2.2f, 0.1f, 0.08f), on: false);
    public readonly Material Brake2 = Glowing("Third Brake Lamp", new Color(0.45f, 0.03f, 0.03f), new Color(2.2f, 0.1f, 0.08f), on: false);
    public readonly Material Skin = new("Skin", new Color(0.80f, 0.62f, 0.50f)) { Specular = 0.1f };
    public readonly Material Cloth = new("Jacket", new Color(0.16f, 0.20f, 0.30f)) { Specular = 0.05f };
    public readonly Material TaxiSign = Glowing("Taxi Sign", new Color(0.98f, 0.85f, 0.20f), new Color(1.0f, 0.85f, 0.2f), on: true);

    /// <param name="paint">A body paint to share (the garage's, which the car's driving template shows too); else the car gets its own.</param>
    public CarMaterials(FleetEntry entry, Material? paint = null)
    {
        bool matte = entry.Livery == Livery.Military;
        Paint = paint ?? NewPaint(entry);
        Accent = new Material(entry.Key + " Accent", entry.Accent) { Specular = matte ? 0.05f : 0.5f };
    }

    /// <summary>A fresh body paint in the entry's colour.</summary>
    public static Material NewPaint(FleetEntry entry) =>
        new(entry.Key + " Paint", entry.Paint) { Specular = entry.Livery == Livery.Military ? 0.05f : 0.6f };

    /// <summary>A lamp surface: its colour, and the glow that the "_EMISSION" keyword switches.</summary>
    public static Material Glowing(string name, Color color, Color emission, bool on)
    {
        var m = new Material(name, color) { Specular = 0.8f };
        m.SetColor(Material.EmissionColorProperty, emission);
        if (on) m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
