using Ravavad.Cameras;
using Ravavad.Content.Fleet;
using Ravavad.Content.Geometry;
using Ravavad.Content.Maps;
using Ravavad.Content.Scenes;
using Ravavad.Frontend;

namespace Ravavad.Content.Garage;

/// <summary>
/// The garage: a showroom hall with the chosen car on a turntable. Every car of the fleet has a
/// display model here (the list the car picker steps through, in car-index order), each with
/// its own small canvas that holds its poster and, for the cars that can be repainted, its paint
/// panel, so a car's panels show only while that car is on show. Around the car: the orbit view
/// (drag to turn), the interior view (drag to look, wheel to zoom) and the free-look walk (stick
/// or W/A/S/D, drag to look). From here the car is driven: two quick starts by name and the map
/// picker's previews behind the loading screen.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";

    /// <summary>Names of the parts, as tests and tools find them.</summary>
    public const string ControlsName = "Garage Controls";
    public const string InteriorControlsName = "Interior Controls";
    public const string WalkerName = "Walker";
    public const string CarsName = "Showroom Cars";
    public const string PanelsName = "Garage Panels";
    public const string PosterName = "Poster";
    public const string PaintName = "Paint";
    public const string LoadingScreenName = "Loading Screen";

    public const float TurntableTop = 0.12f;
    /// <summary>Half the hall's side: the walls stand this far from the turntable.</summary>
    public const float HallHalf = 20f;
    /// <summary>Where the walker starts: in front of the car, facing it.</summary>
    public static readonly Vector3 WalkerSpawn = new(0f, 0f, 9f);

    /// <summary>Degrees below the horizon a rider in the seat view looks at the parked bike.</summary>
    const float ParkedRiderLookDown = 30f;

    public static SceneDefinition Scene { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        Lighting(scene);
        Hall(scene);
        scene.ReportLoadProgress(0.15f);

        var change = scene.CreateEntity("Scene Change").Add(new SceneChange());
        var paints = FleetPaint.Of(scene.Loop);
        var picture = new RenderTexture("Poster Picture", 960, 600);
        var (cars, eyes) = Cars(scene, change, paints, picture);
        scene.ReportLoadProgress(0.8f);

        var selection = scene.CreateEntity("Car Selection").Add(new CarSelection { cars = cars });
        Views(scene, change, selection, eyes);
        scene.ReportLoadProgress(1f);
    }

    // ------------------------------------------------------------------ the hall

    static void Lighting(Scene scene)
    {
        var s = scene.Service<RenderWorld>().Settings;
        s.SkyColor = new Color(0.07f, 0.08f, 0.10f);
        s.AmbientColor = new Color(0.42f, 0.43f, 0.47f);
        s.Fog = false;
        s.ShadowDistance = 30f;
        var sun = scene.CreateEntity("Skylight");
        sun.LocalRotation = Euler.ToQuaternion(62f, 150f, 0f);
        sun.Add(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.97f, 0.92f), Intensity = 0.85f });
        var lamps = scene.CreateEntity("Ceiling Lamps");
        foreach (var (x, z) in new[] { (-6f, -5f), (6f, -5f), (-6f, 6f), (6f, 6f) })
        {
            var lamp = lamps.CreateChild("Lamp");
            lamp.LocalPosition = new Vector3(x, 6.2f, z);
            lamp.Add(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.93f, 0.84f), Intensity = 0.9f, Range = 16f });
        }
    }

    static void Hall(Scene scene)
    {
        var hall = scene.CreateEntity("Hall");
        var floor = new Material("Showroom Floor", new Color(0.20f, 0.21f, 0.23f)) { Specular = 0.55f };
        var wall = new Material("Showroom Wall", new Color(0.58f, 0.60f, 0.63f)) { Specular = 0.05f };
        var trim = new Material("Showroom Trim", new Color(0.12f, 0.13f, 0.15f)) { Specular = 0.3f };
        var plinth = new Material("Turntable", new Color(0.09f, 0.09f, 0.11f)) { Specular = 0.9f };
        var glow = new Material("Turntable Glow", new Color(0.55f, 0.25f, 0.06f));
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColorProperty, new Color(0.95f, 0.42f, 0.08f));
        var strip = new Material("Light Strip", new Color(1f, 0.97f, 0.9f)) { Unlit = true };

        float h = HallHalf;
        MapKit.Static(hall, "Floor", CityKit.Plane(-h, h, -h, h, 0f), floor, GameLayers.Ground);

        // Four walls, solid for the walker, with a dark skirting and a row of light strips up high.
        var walls = new MeshBuilder();
        var skirting = new MeshBuilder();
        var strips = new MeshBuilder();
        const float height = 7f, thick = 0.4f;
        foreach (var (center, size) in new[]
        {
            (new Vector3(0f, height / 2, h), new Vector3(2 * h, height, thick)),
            (new Vector3(0f, height / 2, -h), new Vector3(2 * h, height, thick)),
            (new Vector3(h, height / 2, 0f), new Vector3(thick, height, 2 * h)),
            (new Vector3(-h, height / 2, 0f), new Vector3(thick, height, 2 * h)),
        })
        {
            walls.AddBox(center, size);
            skirting.AddBox(new Vector3(center.X, 0.15f, center.Z), new Vector3(size.X + 0.1f, 0.3f, size.Z + 0.1f));
        }
        for (int i = -3; i <= 3; i++)
        {
            strips.AddBox(new Vector3(i * 5f, 6.4f, h - 0.25f), new Vector3(3.2f, 0.12f, 0.05f));
            strips.AddBox(new Vector3(i * 5f, 6.4f, -h + 0.25f), new Vector3(3.2f, 0.12f, 0.05f));
            strips.AddBox(new Vector3(h - 0.25f, 6.4f, i * 5f), new Vector3(0.05f, 0.12f, 3.2f));
            strips.AddBox(new Vector3(-h + 0.25f, 6.4f, i * 5f), new Vector3(0.05f, 0.12f, 3.2f));
        }
        MapKit.Static(hall, "Walls", walls, wall, GameLayers.Buildings);
        MapKit.Static(hall, "Skirting", skirting, trim, null);
        MapKit.Static(hall, "Light Strips", strips, strip, null);

        var table = new MeshBuilder();
        table.AddCylinderY(Vector3.Zero, 3.6f, 3.6f, TurntableTop, 48);
        MapKit.Static(hall, "Turntable", table, plinth, null);
        var rim = new MeshBuilder();
        rim.AddCylinderY(new Vector3(0f, 0.01f, 0f), 3.75f, 3.75f, 0.03f, 48);
        MapKit.Static(hall, "Turntable Rim", rim, glow, null);
    }

    // ------------------------------------------------------------------ the cars and their panels

    static (List<Entity?> cars, Entity?[] eyes) Cars(Scene scene, SceneChange change, FleetPaint paints, RenderTexture picture)
    {
        var root = scene.CreateEntity(CarsName);
        root.LocalPosition = new Vector3(0f, TurntableTop, 0f);
        var fleet = FleetData.All;
        var cars = new List<Entity?>(fleet.Count);
        var eyes = new Entity?[fleet.Count];
        for (int i = 0; i < fleet.Count; i++)
        {
            var entry = fleet[i];
            var model = CarModelBuilder.Build(entry, paints.For(entry));
            // A show car: nobody at the wheel, and its lamps dark.
            model.Driver.SetActive(false);
            foreach (var hand in new[] { "Hand Left", "Hand Right" }) model.SteeringWheel.Find(hand)?.SetActive(false);
            model.HeadlightLeft.SetActive(false);
            model.HeadlightRight.SetActive(false);
            var car = model.Root;
            car.LocalPosition = new Vector3(0f, entry.Dimensions.OriginHeight, 0f);
            car.SetParent(root, keepWorldPose: false);
            GaragePosters.Build(car, entry, change, paints.For(entry), picture);
            car.SetActive(false);
            cars.Add(car);
            // The seat's eyes where the driver's are on the road. A driver looks level across the
            // dashboard; a rider on a parked bike looks down at it, over the bars and the dash to the tank.
            var seatEyes = car.CreateChild("Seat Eyes");
            seatEyes.LocalPosition = DriverEyes.Position(model);
            seatEyes.LocalRotation = Euler.AboutX(entry.IsMotorcycle ? ParkedRiderLookDown : 0f);
            eyes[i] = seatEyes;
            if (i % 10 == 9) scene.ReportLoadProgress(0.15f + 0.65f * (i + 1) / fleet.Count);
        }
        return (cars, eyes);
    }

    // ------------------------------------------------------------------ views and controls

    static void Views(Scene scene, SceneChange change, CarSelection selection, Entity?[] eyes)
    {
        // The orbit view: a pivot over the turntable that spins with a drag, its camera on it.
        var focal = scene.CreateEntity("Focal Point");
        focal.LocalPosition = new Vector3(0f, 0.9f, 0f);
        focal.LocalRotation = Euler.AboutY(215f);
        focal.Add(new CameraSpin());
        var orbit = focal.CreateChild("Orbit Camera");
        orbit.LocalPosition = new Vector3(0f, 1.1f, -7.6f);
        orbit.LocalRotation = Euler.AboutX(8f);
        orbit.Add(new Camera { FieldOfView = 45f, NearClip = 0.1f, FarClip = 200f });
        // A window narrower than square, down to a portrait one, sees as far to the sides as a
        // square one does, so the longest vehicle stays whole from every side.
        orbit.Add(new NarrowWindowFraming { fieldOfView = 45f, framedAspect = 1f });
        orbit.Add(new AudioListener());
        var fleet = FleetData.All;
        var framing = focal.Add(new ShowroomFraming { orbitCamera = orbit, selection = selection, lengths = new float[fleet.Count], heights = new float[fleet.Count] });
        for (int i = 0; i < fleet.Count; i++)
            (framing.lengths[i], framing.heights[i]) = (fleet[i].Dimensions.Length, fleet[i].Dimensions.Height);

        // The interior view: a seat that moves into the car on show, its camera off until entered.
        var seat = scene.CreateEntity("Interior Seat");
        var interior = seat.CreateChild("Interior Camera");
        interior.Add(new Camera { FieldOfView = 65f, NearClip = 0.03f, FarClip = 200f });
        var look = interior.Add(new InteriorMenuCamera());
        seat.Add(new InteriorSeat { selection = selection, eyes = eyes, look = look });
        interior.SetActive(false);

        var (walker, walkerEyes) = Walker(scene);

        var views = scene.CreateEntity("Views");
        var garageViews = views.Add(new CameraChangeGarage { FocalPoint = focal, PlayerObject = walker });
        var interiorViews = views.Add(new CameraChangeInterior { FocalPoint = focal, InteriorCamera = interior, FreeLookCamera = walkerEyes });

        var controls = Controls(scene, change, selection, garageViews, interiorViews, walkerEyes);
        garageViews.CanvasRotateCamera = controls;
        interiorViews.CanvasRotateCamera = controls;

        // Leaving the interior: a button of its own, shown only inside.
        var inside = UiKit.Canvas(scene, InteriorControlsName, sortOrder: 1);
        var back = inside.CreateChild("Interior Back");
        UiKit.Button(back, "Step Out", "Step out", 38f, accent: true, onClick: interiorViews.DisableInteriorCamera)
            .Anchor(0f, 1f, new Vector2(40f, -40f), new Vector2(300f, 90f));
        Hint(back, "Drag to look around   ·   mouse wheel to zoom");
        back.Add(new CloseOnEscape { close = interiorViews.DisableInteriorCamera });
        back.SetActive(false);
        interiorViews.BackButton = back;

        // Leaving the walk.
        var walkUi = walker.Find("Walk Controls")!;
        UiKit.Button(walkUi, "Back To Showroom", "Back to the car", 38f, accent: true, onClick: garageViews.DisableFreeLookMenu)
            .Anchor(0f, 1f, new Vector2(40f, -40f), new Vector2(380f, 90f));
        walkUi.Add(new CloseOnEscape { close = garageViews.DisableFreeLookMenu });

        Loading(scene, change);
    }

    /// <summary>The walker: its controls first (the keys feed the stick before the walker moves), then its body and eyes.</summary>
    static (Entity walker, Entity eyes) Walker(Scene scene)
    {
        var walker = scene.CreateEntity(WalkerName);
        var ui = walker.CreateChild("Walk Controls");
        ui.Add(new Canvas { SortOrder = 2 });
        var area = ui.CreateChild("Look Area").Add(new TouchArea());
        area.Stretch();
        var stick = ui.CreateChild("Stick").Add(new Joystick());
        stick.Anchor(0f, 0f, new Vector2(90f, 90f), new Vector2(300f, 300f));
        var field = ui.CreateChild("Look").Add(new FixedTouchField());
        area.onPointerDown.AddListener(field.OnPointerDown);
        area.onPointerUp.AddListener(field.OnPointerUp);
        ui.Add(new KeyboardStick { joystick = stick });
        Hint(ui, "W A S D or the stick to walk   ·   drag to look around");

        var body = walker.CreateChild("Body");
        body.Add(new CharacterMover { CollisionMask = (1 << GameLayers.Buildings) | (1 << GameLayers.Vehicles) });
        body.Add(new PlayerMove { joystick = stick });
        body.Add(new PlayerPositionReset());
        // The walker starts facing the car: its parent looks from the spawn towards the turntable.
        walker.LocalRotation = Euler.AboutY(180f);
        body.LocalPosition = new Vector3(0f, 0f, -WalkerSpawn.Z);
        var eyes = body.CreateChild("Eyes");
        eyes.LocalPosition = new Vector3(0f, 1.65f, 0f);
        eyes.Add(new Camera { FieldOfView = 65f, NearClip = 0.05f, FarClip = 200f });
        var look = eyes.Add(new CameraLook { PlayerBody = body });
        ui.Add(new TouchController { _FixedTouchField = field, _CameraLook = look });
        walker.SetActive(false);
        return (walker, eyes);
    }

    /// <summary>The orbit view's controls: the car picker, the car's panels and views, the ways to drive.</summary>
    static Entity Controls(Scene scene, SceneChange change, CarSelection selection, CameraChangeGarage garageViews, CameraChangeInterior interiorViews, Entity walkerEyes)
    {
        var canvas = UiKit.Canvas(scene, ControlsName, sortOrder: 0);

        UiKit.Button(canvas, "Main Menu", "< Menu", 34f, onClick: () => change.ChangeScene(0))
            .Anchor(0f, 1f, new Vector2(40f, -40f), new Vector2(220f, 84f));

        // The picker: the car's name between the two step buttons, the arrow keys bound to them.
        var card = UiKit.Panel(canvas, "Car Card", UiKit.Card, 26f);
        card.Anchor(0.5f, 1f, new Vector2(0f, -32f), new Vector2(900f, 150f));
        var name = UiKit.Label(card.Entity, "Car Name", "", 60f, bold: true);
        name.FitWidth = true;   // the longest names would run under the step buttons
        name.Anchor(0.5f, 1f, new Vector2(0f, -14f), new Vector2(610f, 76f));
        var place = UiKit.Label(card.Entity, "Car Place", "", 30f, color: UiKit.Muted);
        place.Anchor(0.5f, 0f, new Vector2(0f, 14f), new Vector2(640f, 40f));
        var prev = UiKit.Button(card.Entity, "Prev", "<", 64f, onClick: selection.Prev);
        prev.Anchor(0f, 0.5f, new Vector2(16f, 0f), new Vector2(110f, 118f));
        var next = UiKit.Button(card.Entity, "Next", ">", 64f, onClick: selection.Next);
        next.Anchor(1f, 0.5f, new Vector2(-16f, 0f), new Vector2(110f, 118f));
        selection.prev = prev;
        selection.next = next;
        canvas.CreateChild("Prev Key").Add(new ClickableKey { key = KeyCode.LeftArrow, button = prev });
        canvas.CreateChild("Next Key").Add(new ClickableKey { key = KeyCode.RightArrow, button = next });

        // What to do with the car on show.
        var shown = canvas.Add(new ShownCarControls { selection = selection, nameLabel = name, placeLabel = place });
        var fleet = FleetData.All;
        shown.names = new string[fleet.Count];
        shown.places = new string[fleet.Count];
        shown.showPoster = new Action?[fleet.Count];
        shown.togglePaint = new Action?[fleet.Count];
        for (int i = 0; i < fleet.Count; i++)
        {
            shown.names[i] = fleet[i].Name;
            shown.places[i] = $"{fleet[i].Year}   ·   car {i + 1} of {fleet.Count}";
            shown.showPoster[i] = GaragePosters.ShowOperation(change, i);
            shown.togglePaint[i] = GaragePosters.PaintOperation(change, fleet[i].Key);
        }
        float y = -40f;
        Button Side(string caption, Action onClick)
        {
            var b = UiKit.Button(canvas, caption, caption, 36f, onClick: onClick);
            b.Anchor(1f, 1f, new Vector2(-40f, y), new Vector2(340f, 84f));
            y -= 100f;
            return b;
        }
        Side("Poster", shown.OpenPoster);
        shown.paintButton = Side("Paint", shown.TogglePaint);
        interiorViews.EnterButton = Side("Sit inside", interiorViews.ActivateInteriorCamera).Entity;
        // Entering the interior switches the walker's camera off and leaving it does not switch it
        // back on, so the walk button also opens the walker's eyes: a walk after a visit inside
        // would otherwise show nothing.
        var walk = Side("Walk around", garageViews.ActivateFreeLookMenu);
        walk.onClick.AddListener(() => walkerEyes.SetActive(true));

        // Straight onto a road in this car, without a loading screen.
        var drive = UiKit.Panel(canvas, "Drive Card", UiKit.Card, 26f);
        drive.Anchor(0f, 0f, new Vector2(40f, 40f), new Vector2(520f, 300f));
        UiKit.Label(drive.Entity, "Caption", "DRIVE THIS CAR", 26f, bold: true, TextAlignment.Left, UiKit.Muted)
            .Anchor(0f, 1f, new Vector2(30f, -16f), new Vector2(460f, 34f));
        UiKit.Button(drive.Entity, "Drive Mall", "Mall", 40f, accent: true, onClick: selection.RaceRavavadMap)
            .Anchor(0.5f, 1f, new Vector2(0f, -64f), new Vector2(460f, 96f));
        UiKit.Button(drive.Entity, "Drive Mountain", "Mountain at sunrise", 36f, accent: true, onClick: selection.RaceVararMapDownHillSunrise)
            .Anchor(0.5f, 1f, new Vector2(0f, -176f), new Vector2(460f, 96f));

        GarageMapPicker.Build(scene, canvas, change);
        Hint(canvas, "Drag to turn the car   ·   ← → change the car");
        return canvas;
    }

    static void Hint(Entity parent, string text) =>
        UiKit.Label(parent, "Hint", text, 28f, color: UiKit.Muted).Anchor(0.5f, 0f, new Vector2(0f, 30f), new Vector2(900f, 40f));

    /// <summary>The overlay shown while a map loads from the map picker, with its bar; authored hidden.</summary>
    static void Loading(Scene scene, SceneChange change)
    {
        var canvas = UiKit.Canvas(scene, "Garage Loading", sortOrder: 50);
        var screen = UiKit.Overlay(canvas, LoadingScreenName, new Color(0.03f, 0.04f, 0.06f, 0.97f)).Entity;
        UiKit.Label(screen, "Title", "Loading", 72f, bold: true).Anchor(0.5f, 0.5f, new Vector2(0f, 90f), new Vector2(900f, 90f));
        var track = UiKit.Panel(screen, "Bar", new Color(0.16f, 0.18f, 0.23f, 1f), 14f);
        track.Anchor(0.5f, 0.5f, new Vector2(0f, -20f), new Vector2(1100f, 40f));
        var fill = track.Entity.CreateChild("Fill").Add(new Image { Color = UiKit.Accent, FillMethod = FillMethod.Horizontal, FillAmount = 0f, CornerRadius = 14f });
        fill.Stretch();
        screen.SetActive(false);
        change.LoadingScreen = screen;
        change.LoadingBarFill = fill;
    }

    /// <summary>The main menu's way in: a tile beside the title that opens the garage behind the loading screen.</summary>
    public static Button MenuButton(Entity canvas, SceneChange change)
    {
        var b = UiKit.Button(canvas, "Garage", "Garage", 52f, accent: true, onClick: () => change.ChangeScene(BuildList.IndexOf(Name)));
        b.Anchor(0f, 1f, new Vector2(944f, -32f), new Vector2(340f, 184f));
        return b;
    }
}
