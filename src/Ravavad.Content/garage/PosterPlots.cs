/*
 * Adds two captioned plot pictures, side by side, to a poster card for one fleet entry.
 * PosterPlots derives the car's figures once and uses them for both textures and for the printed
 * values, so curves and numbers share one source. Plot then places each picture with its caption
 * and two coloured lines of text.
 */
using System.Globalization;
using Ravavad.Content.Fleet;
using Ravavad.Content.Scenes;

namespace Ravavad.Content.Garage;

/// <summary>The poster's plots under its sheet: power and torque by engine speed, and speed in each gear.</summary>
public static partial class GaragePosters
{
    public const string PowerPlotName = "Power Plot", GearPlotName = "Gear Plot";

    static void PosterPlots(Entity card, FleetEntry entry)
    {
        var f = CarFigurePlots.Of(entry);
        // Both plots share this size and baseline: the first spans x 1062 to 1320, which leaves 20
        // units before the second at 1340.
        const float w = 258f, h = 164f, bottom = 36f;
        Plot(card, PowerPlotName, "Power, torque / rpm", CarFigurePlots.PowerAndTorque(entry, f), 1062f, bottom, w, h,
            (string.Create(CultureInfo.InvariantCulture, $"{f.MaxPowerHp:0} hp"), CarFigurePlots.PowerColour),
            (string.Create(CultureInfo.InvariantCulture, $"{f.MaxTorqueNm:0} N·m"), CarFigurePlots.TorqueColour));
        Plot(card, GearPlotName, "Speed in each gear", CarFigurePlots.GearSpeeds(entry, f), 1340f, bottom, w, h,
            (string.Create(CultureInfo.InvariantCulture, $"{f.ForwardRatios.Length} gears"), UiKit.Muted),
            (string.Create(CultureInfo.InvariantCulture, $"{f.TopSpeedKmh:0} km/h"), new Color(0.95f, 0.35f, 0.45f)));
    }

    static void Plot(Entity card, string name, string caption, Texture2D picture, float x, float bottom, float w, float h,
        (string text, Color color) first, (string text, Color color) second)
    {
        // The caption hangs on the card, not the picture, 4 units above its top edge: 36 + 164 + 4
        // = 204.
        UiKit.Label(card, name + " Caption", caption, 22f, bold: true, TextAlignment.Left, UiKit.Muted)
            .Anchor(0f, 0f, new Vector2(x, bottom + h + 4f), new Vector2(w, 28f));
        var image = card.CreateChild(name).Add(new Image { Texture = picture, RaycastTarget = false });
        image.Anchor(0f, 0f, new Vector2(x, bottom), new Vector2(w, h));
        UiKit.Label(image.Entity, "First", first.text, 20f, bold: true, TextAlignment.Left, first.color)
            .Anchor(0f, 1f, new Vector2(10f, -6f), new Vector2(w - 20f, 24f));
        // Sits 24 units below the first line, that line's full height, so the two don't overlap.
        UiKit.Label(image.Entity, "Second", second.text, 20f, bold: true, TextAlignment.Left, second.color)
            .Anchor(0f, 1f, new Vector2(10f, -30f), new Vector2(w - 20f, 24f));
    }
}
