/*
 * Builds the main menu scene in one pass: light and fog first, then the plaza, the cars, the
 * camera and last the interface, with load progress reported between stages. The 3D half gathers
 * its shapes in mesh builders, one per material, and hands each over as a single static mesh,
 * while the cars come from the fleet table. The interface half creates one SceneChange, binds the
 * buttons to its operations, and then stores the panels and the loading screen in its fields. The
 * panels start hidden, and those operations or the panels' own close actions show and hide them.
 * Later siblings on the canvas cover earlier ones, so the order of creation is also the stacking
 * order.
 */
using Ravavad.Cameras;
using Ravavad.Content.Fleet;
using Ravavad.Content.Garage;
using Ravavad.Content.Geometry;
using Ravavad.Content.Maps;
using Ravavad.Content.Scenes;
using Ravavad.Frontend;

namespace Ravavad.Content.Menu;

/// <summary>
/// The front end, build index 0: a car on a turntable in a plaza at dusk, slowly circled by
/// the camera, with the title, the map buttons, the panels (mountain-road picker, settings,
/// controls, credits), the link buttons and the loading screen that covers everything while
/// a map loads. Every button calls an operation of <see cref="SceneChange"/>.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>The car on the turntable, and the two parked beside it (car indices).</summary>
    public const int ShowCar = 40;
    /// <summary>
    /// Indices into the fleet list, like ShowCar. Cars reads exactly two entries, the first for the
    /// spot at x = -15 and the second for x = 13, so a third index here would not be placed without
    /// another Place call.
    /// </summary>
    static readonly int[] ParkedCars = [25, 6];

    /// <summary>
    /// These names become the names of the panels' root entities, so code that looks a panel up by
    /// name depends on them.
    /// </summary>
    public const string LoadingScreenName = "Loading Screen";
    public const string MountainPickerName = "Mountain Road";
    public const string SettingsName = "Settings";
    public const string ControlsName = "Controls";
    public const string CreditsName = "Credits";

    /// <summary>
    /// Height of the turntable's upper face. The cylinder, the glowing rim, the show car's root and
    /// the camera's target are all worked out from it, so a change here moves them together.
    /// </summary>
    public const float TurntableTop = 0.22f;

    /// <summary>
    /// The reported progress has to rise from stage to stage: 0.4 after the plaza, 0.8 after the
    /// cars and 1 once the interface stands. A new stage needs a value between its neighbours.
    /// </summary>
    public static void Build(Scene scene)
    {
        Lighting(scene);
        Plaza(scene);
        scene.ReportLoadProgress(0.4f);
        Cars(scene);
        scene.ReportLoadProgress(0.8f);

        var cam = scene.CreateEntity("Menu Camera");
        // The field of view is given again to the framing component below, so change both
        // together. The far clip of 900 lies well past the skyline, whose buildings are centred at
        // most 250 from the middle.
        cam.Add(new Camera { FieldOfView = 42f, NearClip = 0.2f, FarClip = 900f });
        // A window narrower than 3:2, down to a portrait one, sees as far to the sides as 3:2
        // does, so the car beside the buttons stays whole however the turntable has turned it.
        cam.Add(new NarrowWindowFraming { fieldOfView = 42f, framedAspect = 1.5f });
        cam.Add(new AudioListener());
        // The target is 0.92 above the ground, about the body of the car on the turntable. The
        // radius of 10.5 has to stay below the distance of the parked cars, roughly 16 from the
        // centre, or the camera's circle would run into them.
        cam.Add(new MenuCameraOrbit { target = new Vector3(0f, TurntableTop + 0.7f, 0f), radius = 10.5f, height = 2.6f, angle = 80f });

        Interface(scene);
        scene.ReportLoadProgress(1f);
    }

    // ------------------------------------------------------------------ the 3D backdrop

    static void Lighting(Scene scene)
    {
        // These settings belong to the scene's render world and are changed in place, so they
        // apply to the whole menu and not only to the plaza.
        var s = scene.Service<RenderWorld>().Settings;
        s.SkyColor = new Color(0.16f, 0.22f, 0.40f);
        s.AmbientColor = new Color(0.36f, 0.34f, 0.40f);
        s.Fog = true;
        s.FogColor = new Color(0.86f, 0.56f, 0.40f);
        // Fog begins beyond the plaza's paving, which ends at 40, and the skyline at 170 to 250
        // lies between the start and the end. The buildings are therefore tinted by the dusk
        // colour but still visible.
        s.FogStart = 60f;
        s.FogEnd = 480f;
        s.ShadowDistance = 40f;
        var sun = scene.CreateEntity("Sun");
        sun.LocalRotation = Euler.ToQuaternion(20f, 140f, 0f);
        sun.Add(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.78f, 0.58f), Intensity = 1.05f });
    }

    static void Plaza(Scene scene)
    {
        var plaza = scene.CreateEntity("Plaza");
        var stone = new Material("Plaza Stone", new Color(0.47f, 0.45f, 0.43f)) { Specular = 0.15f };
        // Shared by the dark rings, the lamp posts and the skyline's roofs, so a new colour here
        // shows in all three.
        var darkStone = new Material("Plaza Dark Stone", new Color(0.30f, 0.30f, 0.32f)) { Specular = 0.25f };
        var lawn = new Material("Lawn", new Color(0.22f, 0.32f, 0.18f));
        var plinth = new Material("Turntable", new Color(0.10f, 0.10f, 0.12f)) { Specular = 0.9f };
        var glow = Glow("Turntable Glow", new Color(0.55f, 0.22f, 0.05f), new Color(0.85f, 0.3f, 0.05f));
        var lampGlow = Glow("Lamp Glass", new Color(1f, 0.9f, 0.7f), new Color(1.8f, 1.5f, 1f));
        var windowGlow = Glow("Windows", new Color(0.9f, 0.75f, 0.5f), new Color(0.9f, 0.7f, 0.4f));
        var facade = new Material("Facade", new Color(0.36f, 0.36f, 0.40f)) { Specular = 0.05f };

        // Concentric rings of light and dark stone, then lawn out to the fog.
        var light = new MeshBuilder();
        var dark = new MeshBuilder();
        // Each neighbouring pair of radii makes one ring, and the even ones are light. Eight radii
        // give seven rings: 0 to 6 is light, 6 to 6.6 dark, 6.6 to 14 light, and so on to 27 to
        // 40, which is light again. Inserting a single radius swaps the shades of the rings
        // outside it.
        float[] rings = [0f, 6f, 6.6f, 14f, 14.6f, 26f, 27f, 40f];
        for (int r = 0; r + 1 < rings.Length; r++) Ring(r % 2 == 0 ? light : dark, rings[r], rings[r + 1], 0f);
        MapKit.Static(plaza, "Stone", light, stone, GameLayers.Ground);
        MapKit.Static(plaza, "Dark Stone", dark, darkStone, GameLayers.Ground);
        // The lawn runs under the paving too, so it lies 0.02 lower; at the same height the two
        // surfaces would flicker through each other.
        MapKit.Static(plaza, "Lawn", CityKit.Plane(-900, 900, -900, 900, -0.02f), lawn, GameLayers.Ground);

        var turntable = new MeshBuilder();
        turntable.AddCylinderY(Vector3.Zero, 3.6f, 3.6f, TurntableTop, 48);
        MapKit.Static(plaza, "Turntable", turntable, plinth, null);
        var rim = new MeshBuilder();
        // Raised 0.004 above the turntable's face for the same reason, and kept inside its 3.6
        // radius so that the strip does not hang over the edge.
        Ring(rim, 3.3f, 3.45f, TurntableTop + 0.004f);
        MapKit.Static(plaza, "Turntable Rim", rim, glow, null);

        // Lamps round the plaza: two lit near the car, the others only glowing.
        var posts = new MeshBuilder();
        var heads = new MeshBuilder();
        var lamps = plaza.CreateChild("Lamps");
        for (int i = 0; i < 10; i++)
        {
            // The half step puts the lamps at 18, 54, 90 degrees and so on, measured from +Z
            // towards +X, all on a circle of radius 20.
            float a = (i + 0.5f) * MathF.Tau / 10f;
            var foot = new Vector3(MathF.Sin(a) * 20f, 0f, MathF.Cos(a) * 20f);
            posts.AddCylinderY(foot, 0.1f, 0.07f, 4.2f, 8, caps: false);
            heads.AddSphere(foot + new Vector3(0f, 4.4f, 0f), 0.28f, 12, 8);
            // Index 3 stands at 126 degrees and index 7 at 270. Each light is about 20.5 from the
            // centre of the plaza, so its range of 22 only just reaches the turntable; moving the
            // lamps outwards needs a longer range.
            if (i is 3 or 7)
            {
                var lamp = lamps.CreateChild("Lamp");
                lamp.LocalPosition = foot + new Vector3(0f, 4.3f, 0f);
                lamp.Add(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.8f, 0.55f), Intensity = 1.3f, Range = 22f });
            }
        }
        MapKit.Static(plaza, "Lamp Posts", posts, darkStone, null);
        MapKit.Static(plaza, "Lamp Heads", heads, lampGlow, null);

        // A skyline beyond the lawn, its windows lit for the evening.
        var walls = new MeshBuilder();
        var windows = new MeshBuilder();
        var roofs = new MeshBuilder();
        // The fixed seed gives the same skyline each time the menu is built. The four draws per
        // building are taken in order (angle, distance, width, height), so adding, removing or
        // reordering one changes the buildings that follow.
        var random = new Random(7);
        for (int i = 0; i < 22; i++)
        {
            // The buildings are about 0.286 radians apart and the random shift stays below 0.12,
            // so they keep their order round the circle and none lands on its neighbour's bearing.
            float a = i * MathF.Tau / 22f + (float)random.NextDouble() * 0.12f;
            float d = 170f + (float)random.NextDouble() * 80f;
            float w = 14f + (float)random.NextDouble() * 16f;
            float h = 18f + (float)random.NextDouble() * 50f;
            // A point on the ground: its Y component holds the world's Z. The single width serves
            // both directions, which makes every footprint square.
            var c = new Vector2(MathF.Sin(a) * d, MathF.Cos(a) * d);
            CityKit.Building(walls, windows, roofs, c.X - w / 2, c.X + w / 2, c.Y - w / 2, c.Y + w / 2, 0f, h);
        }
        MapKit.Static(plaza, "Skyline", walls, facade, null);
        MapKit.Static(plaza, "Skyline Windows", windows, windowGlow, null);
        MapKit.Static(plaza, "Skyline Roofs", roofs, darkStone, null);
    }

    /// <summary>An upward-facing ring between two radii, at a height.</summary>
    static void Ring(MeshBuilder b, float inner, float outer, float y)
    {
        // Seventy-two segments make steps of 5 degrees. The last segment ends at a full turn,
        // where the first began, so the ring closes.
        const int segments = 72;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            // The centre of the ring lifted to its height, not a unit vector; the corners below
            // are offsets from it.
            var up = new Vector3(0f, y, 0f);
            // A disc needs one triangle per segment, since with no inner radius the second would
            // have two corners at the centre and no area. The corners run from the smaller angle
            // to the larger in all three calls, which is what turns the faces upwards; reversing
            // the order would turn them down.
            if (inner <= 0f) { b.AddTriangle(up, up + d0 * outer, up + d1 * outer); continue; }
            b.AddTriangle(up + d0 * inner, up + d0 * outer, up + d1 * outer);
            b.AddTriangle(up + d0 * inner, up + d1 * outer, up + d1 * inner);
        }
    }

    /// <summary>The cars the menu's turntable may show, one drawn at random each time the menu opens: all in warm reds against the dusk.</summary>
    public static readonly int[] TurntableCars = [ShowCar, 12, 1, 48];

    static void Cars(Scene scene)
    {
        var fleet = FleetData.All;
        // The turntable's car, drawn from a few; each copy turns on its own as the turntable would.
        var templates = new List<ITemplate?>();
        foreach (int index in TurntableCars)
        {
            // Declared inside the loop so that each builder below keeps its own entry; one
            // variable shared by the loop would leave them all with the last car.
            var entry = fleet[index];
            templates.Add(new BuilderTemplate(entry.Key, () =>
            {
                // The paint is looked up inside the builder, so the car wears whatever the fleet's
                // paint holds when the builder runs, not when the list was made.
                var model = CarModelBuilder.Build(entry, FleetPaint.Of(scene.Loop).For(entry));
                var root = model.Root;
                // The car's origin is not at its wheels' contact with the ground, so the root is
                // lifted by OriginHeight above the surface it stands on. Place does the same for
                // the parked cars.
                root.LocalPosition = new Vector3(0f, TurntableTop + entry.Dimensions.OriginHeight, 0f);
                root.LocalRotation = Euler.AboutY(35f);
                root.Add(new Rotate());
                return root;
            }));
        }
        scene.CreateEntity("Menu Car").Add(new MenuCarRandom { randomCarList = templates });
        // Outside the camera's circle, so they never stand between it and the car on show.
        Place(scene, CarModelBuilder.Build(fleet[ParkedCars[0]]), new Vector3(-15f, 0f, 6f), 160f);
        // The parked cars are built here directly, and without the paint lookup that the
        // turntable's car gets.
        Place(scene, CarModelBuilder.Build(fleet[ParkedCars[1]]), new Vector3(13f, 0f, -10f), -25f);
    }

    /// <summary>
    /// Takes the point on the ground under the car and a yaw in degrees. The model's root joins the
    /// scene only through the Add at the end, after its pose is set.
    /// </summary>
    static void Place(Scene scene, CarModel model, Vector3 groundPoint, float yaw)
    {
        var root = model.Root;
        root.LocalPosition = groundPoint + new Vector3(0f, model.Entry.Dimensions.OriginHeight, 0f);
        root.LocalRotation = Euler.AboutY(yaw);
        scene.Add(root);
    }

    /// <summary>
    /// Makes a material that shines by itself: the keyword and the emission colour are set
    /// together. Emission channels may exceed 1, as the lamp glass does with 1.8 for red.
    /// </summary>
    static Material Glow(string name, Color colour, Color emission)
    {
        var m = new Material(name, colour);
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColorProperty, emission);
        return m;
    }

    // ------------------------------------------------------------------ the interface

    static void Interface(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "Main Menu", sortOrder: 0);
        // Created before the buttons because they bind to its methods. Its panel fields are filled
        // further down, before Interface returns and so before a click can need them.
        var change = scene.CreateEntity("Scene Change").Add(new SceneChange());

        var title = UiKit.Panel(canvas, "Title", new Color(0.05f, 0.07f, 0.11f, 0.55f), 28f).Entity;
        title.GetComponent<Image>()!.Anchor(0f, 1f, new Vector2(40f, -32f), new Vector2(880f, 184f));
        UiKit.Label(title, "Name", "RAVAVAD DRIVE", 104f, bold: true, TextAlignment.Left).Anchor(0f, 1f, new Vector2(28f, -14f), new Vector2(960f, 120f));
        UiKit.Label(title, "Tagline", "Fifty cars. Six roads. One stopwatch.", 36f, alignment: TextAlignment.Left, color: UiKit.Muted)
            .Anchor(0f, 1f, new Vector2(34f, -130f), new Vector2(960f, 48f));

        // The column of main buttons on the left.
        var column = UiKit.Panel(canvas, "Buttons", new Color(0.05f, 0.07f, 0.11f, 0.72f), 28f);
        column.Anchor(0f, 1f, new Vector2(40f, -240f), new Vector2(480f, 704f));
        // Shared by the calls to Add, so the order of the calls is the order down the column. Each
        // button is 74 high and moves y by 86, leaving a gap of 12. The first sits at -56 and the
        // last of the seven, after the extra 26 before Settings, at -598. It ends at -672 inside
        // the 704 high panel, so an eighth button needs a taller panel.
        float y = -56f;
        Entity Add(string caption, Action onClick, bool accent = false, float gapBefore = 0f)
        {
            y -= gapBefore;
            var b = UiKit.Button(column.Entity, caption, caption, 40f, accent, onClick);
            b.Anchor(0.5f, 1f, new Vector2(0f, y), new Vector2(416f, 74f));
            y -= 86f;
            return b.Entity;
        }
        UiKit.Label(column.Entity, "Drive Caption", "DRIVE", 26f, bold: true, TextAlignment.Left, UiKit.Muted)
            .Anchor(0f, 1f, new Vector2(34f, -14f), new Vector2(300f, 32f));
        Add("Mall", () => change.ChangeScene(BuildList.IndexOf(MapScenes.RavavadMallMap)), accent: true);
        Add("Airport", () => change.ChangeScene(BuildList.IndexOf(MapScenes.AirportMap)), accent: true);
        Add("Mountain road", change.enterVararModeSelect, accent: true);
        Add("Settings", change.settingsMenuIn, gapBefore: 26f);
        Add("Controls", change.controlTabIn);
        Add("Credits", change.whenButtonClicked1);
        Add("Quit", change.ApplicationQuit);

        Links(canvas, change);
        MenuServices.AddTo(scene, canvas);
        GarageScene.MenuButton(canvas, change);
        // Only the tile is made here; its panel is attached after the other panels, so that the
        // tile stays beneath them.
        var bestTimesTile = BestTimesPanel.Tile(canvas);

        // From here on the order matters: each panel must come after the buttons it has to cover,
        // and the loading screen comes last so that it covers the panels as well.
        change.vararMapSelect = MountainPicker(canvas, change);
        change.settingsMenu = SettingsPanel.Build(canvas, change, scene);
        change.controlTab = Controls(canvas, change);
        change.credits = Credits(canvas, change);
        BestTimesPanel.Attach(bestTimesTile, canvas);
        (change.LoadingScreen, change.LoadingBarFill) = Loading(canvas);
    }

    /// <summary>The seven pages, in a row along the bottom right, each labelled by what it is.</summary>
    static void Links(Entity canvas, SceneChange change)
    {
        (string caption, Action open)[] links =
        [
            ("Community page", change.OpenFacebookLink),
            ("News feed", change.OpenTwitterLink),
            ("More games", change.OpenPlayStoreLink),
            ("3D models", change.OpenSketchfabLink),
            ("The Vantor car", change.OpenVantorLink),
            ("Technical museum", change.OpenMuseumLink),
            ("Privacy policy", change.OpenPrivacyPolicy),
        ];
        var row = canvas.CreateChild("Links");
        const float width = 240f, gap = 12f;
        for (int i = 0; i < links.Length; i++)
        {
            var b = UiKit.Button(row, links[i].caption, links[i].caption, 26f, onClick: links[i].open);
            // Counts back from the right edge so that the last link ends 40 from it. With seven
            // links the step of 252 puts the first at -1552 and the seventh at -40; another entry
            // extends the row to the left.
            b.Anchor(1f, 0f, new Vector2(-40f - (links.Length - 1 - i) * (width + gap), 32f), new Vector2(width, 62f));
            b.Color = new Color(0.06f, 0.08f, 0.12f, 0.78f);
        }
    }

    /// <summary>A hidden panel: a shade over the menu with a card in the middle, its title and its close button.</summary>
    internal static (Entity panel, Entity card) Dialog(Entity canvas, string name, string title, Vector2 size, Action close)
    {
        // The caller adds its own content to the card after this returns, when the panel is
        // already inactive. Searches for components inside it must therefore include inactive
        // entities.
        var panel = UiKit.Overlay(canvas, name, UiKit.Shade).Entity;
        var card = UiKit.Panel(panel, "Card", UiKit.Card, 30f);
        card.Anchor(0.5f, 0.5f, Vector2.Zero, size);
        // The title ends 152 short of the card's right edge and the close button begins 114 short
        // of it, so they stay apart at any card width.
        UiKit.Label(card.Entity, "Title", title, 64f, bold: true, TextAlignment.Left).Anchor(0f, 1f, new Vector2(48f, -30f), new Vector2(size.X - 200f, 80f));
        UiKit.Button(card.Entity, "Close", "X", 40f, onClick: close).Anchor(1f, 1f, new Vector2(-30f, -30f), new Vector2(84f, 84f));
        // Escape runs the same action as the X button, so whatever the caller does on closing
        // happens either way.
        panel.Add(new CloseOnEscape { close = close });
        panel.SetActive(false);
        return (panel, card.Entity);
    }

    static Entity MountainPicker(Entity canvas, SceneChange change)
    {
        var (panel, card) = Dialog(canvas, MountainPickerName, "Mountain road", new Vector2(980f, 600f), change.exitVararModeSelect);
        UiKit.Label(card, "Hint", "The Varar pass: down from the summit or up from the valley.", 30f, alignment: TextAlignment.Left, color: UiKit.Muted)
            .Anchor(0f, 1f, new Vector2(50f, -116f), new Vector2(880f, 40f));
        (string caption, string scene, float x, float y)[] modes =
        [
            ("Sunrise downhill", MapScenes.VararSunriseDH, -225f, 40f),
            ("Night downhill", MapScenes.VararNightDH, 225f, 40f),
            ("Sunrise uphill", MapScenes.VararSunriseUH, -225f, -120f),
            ("Night uphill", MapScenes.VararNightUH, 225f, -120f),
        ];
        foreach (var (caption, sceneName, x, y) in modes)
        {
            // Looked up once while the panel is built and kept by this button's handler, unlike
            // the Mall and Airport buttons, which look theirs up on each click.
            int index = BuildList.IndexOf(sceneName);
            // The rows end up centred at 0 and -160, since 40 is taken off to leave room for the
            // hint above. With buttons of 420 by 130 this leaves a gap of 30 both across and down.
            UiKit.Button(card, caption, caption, 40f, accent: true, onClick: () => change.ChangeScene(index))
                .Anchor(0.5f, 0.5f, new Vector2(x, y - 40f), new Vector2(420f, 130f));
        }
        return panel;
    }

    /// <summary>
    /// The keys of the keyboard, the controller and the touch screen, in three columns. The
    /// keyboard's and the controller's name the bindings (written each time the list opens).
    /// </summary>
    public static readonly (string device, (string key, string action)[] rows)[] ControlColumns =
    [
        ("KEYBOARD",
        [
            ("{Throttle:name}", "throttle"),
            ("{Brake:name}", "brake"),
            ("{SteerLeft:name} / {SteerRight:name}", "steer"),
            ("{Clutch:name}", "clutch"),
            ("{Camera:name}", "camera"),
            ("{Pause:name}", "pause"),
            ("{Restart:name}", "restart"),
            ("{Rescue:name}", "rescue"),
            ("{Siren:name}", "siren"),
            ("{Horn:name}", "horn"),
            ("{Telemetry:name}", "telemetry"),
            ("{PhotoMode:name}", "photo mode"),
            ("{PhotoSave:name}", "save photo"),
        ]),
        ("CONTROLLER",
        [
            ("{Throttle:button}", "throttle"),
            ("{Brake:button}", "brake"),
            ("{SteerLeft:button} / {SteerRight:button}", "steer"),
            ("{Clutch:button}", "clutch"),
            ("{Camera:button}", "camera"),
            ("{Pause:button}", "pause"),
            ("{Restart:button}", "restart"),
            ("{Rescue:button}", "rescue"),
            ("{Siren:button}", "siren"),
            ("{Horn:button}", "horn"),
            ("{Telemetry:button}", "telemetry"),
            ("{PhotoMode:button}", "photo mode"),
            ("{PhotoSave:button}", "save photo"),
        ]),
        ("TOUCH",
        [
            ("GAS pedal", "throttle"),
            ("BRAKE pedal", "brake"),
            ("< and >", "steer"),
            ("Camera button", "camera"),
            ("II button", "pause"),
            ("SIREN / HORN", "siren / horn"),
        ]),
    ];

    static Entity Controls(Entity canvas, SceneChange change)
    {
        var (panel, card) = Dialog(canvas, ControlsName, "Controls", new Vector2(1740f, 940f), change.controlTabOut);
        for (int i = 0; i < ControlColumns.Length; i++)
        {
            var (device, rows) = ControlColumns[i];
            // Columns start at 50, 610 and 1170. The last one's action labels end at 1700 on a
            // card 1740 wide, so a fourth column would not fit.
            float x = 50f + i * 560f;
            UiKit.Label(card, device, device, 28f, bold: true, TextAlignment.Left, UiKit.Accent)
                .Anchor(0f, 1f, new Vector2(x, -140f), new Vector2(520f, 36f));
            for (int r = 0; r < rows.Length; r++)
            {
                // Thirteen rows reach down to -780 and the note's top is at -860. One more row
                // fits above the note; a second would run into it.
                float rowY = -186f - r * 46f;
                // The touch column goes through the bound label too; its texts hold no names in
                // braces, so there is no binding to fill in.
                UiKit.BoundLabel(card, device + " " + rows[r].action, rows[r].key, 28f, bold: true, TextAlignment.Left)
                    .Anchor(0f, 1f, new Vector2(x, rowY), new Vector2(350f, 42f));
                UiKit.Label(card, device + " " + rows[r].action + " Action", rows[r].action, 28f, alignment: TextAlignment.Left, color: UiKit.Muted)
                    .Anchor(0f, 1f, new Vector2(x + 360f, rowY), new Vector2(170f, 42f));
            }
        }
        UiKit.BoundLabel(card, "Note", "The arrow keys and the left stick drive and steer too. {Restart:name} restarts while paused or at the finish; {Pause:name} resumes. Settings, Controls changes them.", 26f, alignment: TextAlignment.Left, color: UiKit.Muted)
            .Anchor(0f, 0f, new Vector2(50f, 40f), new Vector2(1640f, 40f));
        return panel;
    }

    static Entity Credits(Entity canvas, SceneChange change)
    {
        var (panel, card) = Dialog(canvas, CreditsName, "Credits", new Vector2(900f, 560f), change.whenButtonClicked2);
        UiKit.Label(card, "Text",
            "Ravavad Drive\n\n" +
            "Design, code, cars and roads by the Ravavad Drive team.\n" +
            "Every car, place and sound is made in code for this game.\n" +
            "All car models are fictional.",
            32f, alignment: TextAlignment.Left, color: UiKit.Muted)
            .Anchor(0f, 1f, new Vector2(50f, -140f), new Vector2(800f, 260f));
        // The X, Escape and this button share one close operation; the main column's Credits
        // button calls its counterpart, whenButtonClicked1.
        UiKit.Button(card, "Done", "Close", 40f, accent: true, onClick: change.whenButtonClicked2).Anchor(0.5f, 0f, new Vector2(0f, 40f), new Vector2(320f, 86f));
        return panel;
    }

    /// <summary>The full-screen overlay shown while a map loads, with its bar; authored hidden.</summary>
    static (Entity screen, Image fill) Loading(Entity canvas)
    {
        var screen = UiKit.Overlay(canvas, LoadingScreenName, new Color(0.03f, 0.04f, 0.06f, 0.97f)).Entity;
        UiKit.Label(screen, "Title", "Loading", 72f, bold: true).Anchor(0.5f, 0.5f, new Vector2(0f, 90f), new Vector2(900f, 90f));
        var track = UiKit.Panel(screen, "Bar", new Color(0.16f, 0.18f, 0.23f, 1f), 14f);
        track.Anchor(0.5f, 0.5f, new Vector2(0f, -20f), new Vector2(1100f, 40f));
        // Stretched over the track, so FillAmount is the share of the track's width that shows,
        // from 0 for empty to 1 for full. The image is returned beside the screen so that
        // SceneChange can hold both.
        var fill = track.Entity.CreateChild("Fill").Add(new Image { Color = UiKit.Accent, FillMethod = FillMethod.Horizontal, FillAmount = 0f, CornerRadius = 14f });
        fill.Stretch();
        UiKit.BoundLabel(screen, "Hint", "Hold {Throttle:name} to drive, {Camera:name} to change the camera, {Pause:name} to pause.", 30f, color: UiKit.Muted)
            .Anchor(0.5f, 0.5f, new Vector2(0f, -110f), new Vector2(1400f, 40f));
        screen.SetActive(false);
        return (screen, fill);
    }
}
