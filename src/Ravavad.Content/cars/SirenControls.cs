using Ravavad.Content.Fleet;
using Ravavad.Content.Sounds;
using Ravavad.Lights;

namespace Ravavad.Content.Cars;

/// <summary>
/// What a beacon-carrying vehicle of the fleet gets on top of its model: the pattern its entry
/// names, driving the model's beacon lamps and lens materials; a siren and an air horn; and on
/// its display, below the camera button, the siren switch (key Q, controller right shoulder)
/// and the air-horn button, sounding while held (key E, controller left shoulder).
/// </summary>
public static class SirenControls
{
    public const KeyCode SirenKey = KeyCode.Q, SirenPadKey = KeyCode.JoystickButton5;
    public const KeyCode HornKey = KeyCode.E, HornPadKey = KeyCode.JoystickButton4;

    public const float BeaconIntensity = 2.4f, BeaconRange = 15f;

    static readonly Color ButtonColor = new(0.09f, 0.11f, 0.14f, 0.72f);
    static readonly Color ButtonPressed = new(0.24f, 0.28f, 0.34f, 0.92f);
    static readonly Color SirenOn = new(0.2f, 0.42f, 1f, 0.95f);
    static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    static readonly Color DimInk = new(0.62f, 0.67f, 0.75f);

    /// <summary>Adds pattern, sounds and controls; a vehicle without beacons is left alone.</summary>
    public static void AddTo(Entity vehicle, CarModel model, Canvas display)
    {
        if (!AddPattern(vehicle, model)) return;
        // The beacons' lamps throw their colour on the road around the car.
        var b = model.Beacons!;
        foreach (var lamp in (ReadOnlySpan<Entity?>)[b.redlight, b.bluelight, b.whitelight])
            if (lamp?.GetComponent<Light>() is { } light) { light.Intensity = BeaconIntensity; light.Range = BeaconRange; }

        var siren = vehicle.CreateChild("Siren");
        siren.Add(new AudioSource { Clip = SirenSounds.Wail, Loop = true, Volume = 0.55f });
        var sirenSound = siren.Add(new SirenSound());
        var horn = vehicle.CreateChild("Air Horn");
        horn.Add(new AudioSource { Clip = SirenSounds.AirHorn, Volume = 0.8f });
        var hornSound = horn.Add(new SirenSound());

        var d = display.Entity;
        var toggleEntity = d.CreateChild("Siren switch");
        var toggle = toggleEntity.Add(new Toggle { Color = ButtonColor, CheckColor = SirenOn });
        toggle.Anchor(1f, 1f, new Vector2(-44f, -184f), new Vector2(120f, 120f));
        Caption(toggleEntity, "SIREN", "Q");
        sirenSound.toggle = toggle;
        toggle.onValueChanged.AddListener(_ => sirenSound.SirenSoundOnOff());
        toggleEntity.Add(new ToggleKey { key = SirenKey, controllerKey = SirenPadKey, toggle = toggle });

        var hornEntity = d.CreateChild("Air horn");
        var button = hornEntity.Add(new Button { Color = ButtonColor, PressedColor = ButtonPressed, CornerRadius = 60f });
        button.Anchor(1f, 1f, new Vector2(-44f, -324f), new Vector2(120f, 120f));
        Caption(hornEntity, "HORN", "E");
        button.onPointerDown.AddListener(hornSound.PlayAirHornOn);
        button.onPointerUp.AddListener(hornSound.StopAirHorn);
        hornEntity.Add(new HeldKey { key = HornKey, controllerKey = HornPadKey, button = button });
    }

    /// <summary>The pattern behaviour the entry names, on the vehicle; false when it carries none.</summary>
    public static bool AddPattern(Entity vehicle, CarModel model)
    {
        var b = model.Beacons;
        if (b == null) return false;
        switch (model.Entry.Beacon)
        {
            case BeaconPattern.Sirens:
                vehicle.Add(new Sirens { redlight = b.redlight, bluelight = b.bluelight, red = b.red, blue = b.blue });
                return true;
            case BeaconPattern.SirenBlue:
                vehicle.Add(new SirenBlue { bluelight = b.bluelight, blue = b.blue });
                return true;
            case BeaconPattern.SirensZiyelo:
                vehicle.Add(new SirensZiyelo
                {
                    redlight = b.redlight, bluelight = b.bluelight, whitelight = b.whitelight,
                    red = b.red, blue = b.blue, white = b.white,
                });
                return true;
            case BeaconPattern.SirensCrown:
                vehicle.Add(new SirensCrown
                {
                    redlight = b.redlight, whitelight = b.whitelight, HeadlightLeft = b.HeadlightLeft, HeadlightRight = b.HeadlightRight,
                    red = b.red, white = b.white,
                    ReverseLightLeft = b.ReverseLightLeft, ReverseLightRight = b.ReverseLightRight,
                    HeadlightSirenLeft = b.HeadlightSirenLeft, HeadlightSirenRight = b.HeadlightSirenRight,
                    BlinkerSirenLeft = b.BlinkerSirenLeft, BlinkerSirenRight = b.BlinkerSirenRight,
                });
                return true;
            default:
                return false;
        }
    }

    static void Caption(Entity control, string caption, string key)
    {
        control.CreateChild("Caption").Add(new TextLabel { Text = caption, FontSize = 26f, Bold = true, Color = Ink })
            .Anchor(0.5f, 0.5f, new Vector2(0f, 8f), new Vector2(110f, 34f));
        control.CreateChild("Key").Add(new TextLabel { Text = key, FontSize = 22f, Color = DimInk })
            .Anchor(0.5f, 0.5f, new Vector2(0f, -34f), new Vector2(60f, 28f));
    }
}
