/*
 * Builds the airport scene from one pavement height and a few centre-line constants. Roads holds
 * the streets and pads as data, and Build turns that same network into meshes, so the drawn
 * surface and the network agree. Build then adds buildings, lamps and the finish line, and ends
 * with the AI loop, the braking zones placed along it and the achievement triggers. AiTraffic
 * finds the braking zones by entity name, so Build has to run on a scene before AiTraffic.AddTo
 * does. East is +x and north is +z.
 */
using Ravavad.Content.Fleet;
using Ravavad.Content.Geometry;

namespace Ravavad.Content.Maps;

/// <summary>
/// The airport: an east–west runway, a parallel taxiway joined to it at both ends and in the
/// middle, the apron before the terminal and its tower, and three hangars. Cars start on the
/// runway heading west toward a finish line down the runway; the AI car laps runway and taxiway.
/// </summary>
public static class AirportGrounds
{
    /// <summary>
    /// Works back from the start pose of car 0: its height less the car's origin height and the
    /// drop gives the surface beneath it. Roads, pads, buildings and the AI route take their height
    /// from here, so changing that pose moves them too.
    /// </summary>
    public static float PavementHeight { get; } = StartPoses.Airport.For(0).Position.Y - FleetData.All[0].Dimensions.OriginHeight - StartPoses.Drop;

    /// <summary>
    /// Centre lines: z for the runway and taxiway, x for the links. RouteLoop follows these
    /// constants, but the pads, terminal and hangars use literal coordinates and must be moved by
    /// hand.
    /// </summary>
    const float RunwayZ = 150, TaxiwayZ = 300, EastLink = 410, WestLink = -1110, MidLink = -300;

    /// <summary>Where the runway's finish line stands: 350 m west of the start of most cars.</summary>
    public const float FinishX = -770;

    /// <summary>
    /// One thread runs BuildRoads on first use while others wait, and callers then share the
    /// result.
    /// </summary>
    static readonly Lazy<RoadNetwork> roads = new(BuildRoads, LazyThreadSafetyMode.ExecutionAndPublication);
    public static RoadNetwork Roads => roads.Value;

    /// <summary>
    /// The pads overlap the taxiway slightly, leaving no strip of grass between: the apron begins
    /// at z = 415 - 104 = 311 and the hangar apron at 310, while the taxiway is paved to 300 + 11.5
    /// = 311.5.
    /// </summary>
    static RoadNetwork BuildRoads()
    {
        float y = PavementHeight;
        return new RoadNetwork(
        [
            CityKit.Street("Runway", new Vector2(480, RunwayZ), new Vector2(-1180, RunwayZ), y, 30, 7.5f),
            CityKit.Street("Taxiway", new Vector2(WestLink, TaxiwayZ), new Vector2(EastLink, TaxiwayZ), y, 11.5f, 3),
            CityKit.Street("West Link", new Vector2(WestLink, RunwayZ), new Vector2(WestLink, TaxiwayZ), y, 11.5f, 3),
            CityKit.Street("East Link", new Vector2(EastLink, RunwayZ), new Vector2(EastLink, TaxiwayZ), y, 11.5f, 3),
            CityKit.Street("Middle Link", new Vector2(MidLink, RunwayZ), new Vector2(MidLink, TaxiwayZ), y, 11.5f, 3),
        ],
        [
            new Pad("Apron", new Vector2(-350, 415), new Vector2(410, 104), y),
            new Pad("Hangar Apron", new Vector2(260, 330), new Vector2(160, 20), y),
        ]);
    }

    public static void Build(Scene scene)
    {
        var palette = new MapPalette(night: false);
        MapKit.Light(scene, MapLight.Day, sunAzimuth: 200f);
        float y = PavementHeight;
        var world = scene.CreateEntity("Airport");
        // Flat surfaces are stacked by small height steps, because overlapping faces at one height
        // would flicker: grass 8 cm below the pavement, aprons 4 mm below, stripes 15 mm above.
        MapKit.Static(world, "Ground", CityKit.Plane(-1800, 1100, -500, 1100, y - 0.08f), palette.Grass, GameLayers.Ground);
        MapBoundary.Rectangle(world, -1800, 1100, -500, 1100, y, palette.Concrete);
        var runway = new RoadStyle(EdgeLines: true, CentreDashes: true, SkirtDepth: 0.1f);
        var taxi = new RoadStyle(EdgeLines: true, CentreDashes: false, SkirtDepth: 0.1f);
        // The runway is picked out by the name BuildRoads gives it; renaming it there alone would
        // cost it its centre dashes.
        foreach (var r in Roads.Roads) RoadMesh.Build(world, r, r.Name == "Runway" ? runway : taxi, palette);

        var concrete = new MeshBuilder();
        foreach (var pad in Roads.Pads)
            concrete.AddQuad(new Vector3(pad.Center.X - pad.HalfSize.X, y - 0.004f, pad.Center.Y - pad.HalfSize.Y), new Vector3(pad.Center.X - pad.HalfSize.X, y - 0.004f, pad.Center.Y + pad.HalfSize.Y),
                             new Vector3(pad.Center.X + pad.HalfSize.X, y - 0.004f, pad.Center.Y + pad.HalfSize.Y), new Vector3(pad.Center.X + pad.HalfSize.X, y - 0.004f, pad.Center.Y - pad.HalfSize.Y));
        MapKit.Static(world, "Aprons", concrete, palette.Concrete, GameLayers.Ground);

        // Threshold stripes at both runway ends.
        var stripes = new MeshBuilder();
        foreach (var x in new[] { 440f, -1140f })
            for (int i = 0; i < 8; i++)
            {
                // The extra 3 m from the fifth stripe on opens a gap at the centre line: stripes 0
                // to 3 lie at z = 126 to 145.5, stripes 4 to 7 at 155 to 174.5.
                float z = RunwayZ - 24 + i * 6.5f + (i >= 4 ? 3 : 0);
                stripes.Face(new Vector3(x, y + 0.015f, z), new Vector3(0, 0, 0.9f), new Vector3(20, 0, 0));
            }
        MapKit.Static(world, "Thresholds", stripes, palette.Marking, null);

        // Terminal, tower, hangars.
        var walls = new MeshBuilder();
        var windows = new MeshBuilder();
        var roofs = new MeshBuilder();
        CityKit.Building(walls, windows, roofs, -700, -100, 540, 600, y, 18, 6);
        walls.AddCylinderY(new Vector3(-40, y, 570), 4, 3, 38, 12);
        // The cab starts at 38 m, where the shaft ends, and the roof at 38 + 5 = 43 m; change
        // these heights together.
        windows.AddCylinderY(new Vector3(-40, y + 38, 570), 7, 8, 5, 12);
        roofs.AddCylinderY(new Vector3(-40, y + 43, 570), 8.5f, 2, 2.5f, 12);
        var hangarWalls = new MeshBuilder();
        var doors = new MeshBuilder();
        foreach (var hx in new[] { 160f, 260f, 360f })
        {
            CityKit.Block(hangarWalls, hx - 40, hx + 40, 350, 430, y, y + 16);
            CityKit.Block(roofs, hx - 41, hx + 41, 349, 431, y + 16, y + 17);
            // Set 0.1 m in front of the hangar wall at z = 350 so the door isn't hidden in it.
            doors.Face(new Vector3(hx, y + 7, 349.9f), new Vector3(0, 7, 0), new Vector3(34, 0, 0));
        }
        MapKit.Static(world, "Terminal", walls, palette.Facades[3], GameLayers.Buildings);
        MapKit.Static(world, "Terminal Windows", windows, palette.WindowGlass, null);
        MapKit.Static(world, "Roofs", roofs, palette.Roof, null);
        MapKit.Static(world, "Hangars", hangarWalls, palette.Facades[2], GameLayers.Buildings);
        MapKit.Static(world, "Hangar Doors", doors, palette.Post, null);

        var posts = new MeshBuilder();
        var heads = new MeshBuilder();
        var lamps = world.CreateChild("Lamps");
        for (float x = -740; x <= 40; x += 90)
            MapKit.LampPost(posts, heads, lamps, new Vector3(x, y, 525), new Vector3(0, 0, -1), 14, lit: false);
        MapKit.Static(world, "Lamp Posts", posts, palette.Post, GameLayers.Buildings);
        MapKit.Static(world, "Lamp Heads", heads, palette.LampHead, null);

        // A short timed run: down the runway from the start, across its paved width.
        MapKit.FinishLine(scene, new Vector3(FinishX, y, RunwayZ), -90, 60, palette);

        var route = RouteLoop();
        MapKit.Route(scene, route);
        // Uses the same points as the route, so the zones follow any change to the loop. The
        // entity's name must equal AiTraffic.BrakingZonesName, or AddTo finds no zones to equip.
        RouteZones.Place(scene.CreateEntity("Braking Zones"), route, BrakingZones);

        var zones = scene.CreateEntity("Achievement Zones");
        MapKit.Trigger(zones, "AchievementZone", new Vector3(-1000, y + 2, RunwayZ), 90, new Vector3(20, 4, 40));
        MapKit.Trigger(zones, "AchievementZone", new Vector3(-400, y + 2, 450), 0, new Vector3(30, 4, 30));
        MapKit.Trigger(zones, "AchievementZone", new Vector3(260, y + 2, 335), 0, new Vector3(24, 4, 14));
    }

    /// <summary>The AI car slows from well before each corner of its loop until it has turned onto the next leg.</summary>
    public static RouteZones.Layout BrakingZones { get; } = new(Lead: 320f, After: 15f, Width: 8f);

    /// <summary>
    /// West along the runway, north up the west link, east along the taxiway, south down the
    /// east link, and west again to the start.
    /// </summary>
    static List<Vector3> RouteLoop()
    {
        float y = PavementHeight + 0.5f;
        // Each lane is shifted from its centre line toward the inside of the loop, giving z = 155
        // and 296, x = -1106 and 406.
        const float runwayLane = RunwayZ + 5, taxiLane = TaxiwayZ - 4, westLane = WestLink + 4, eastLane = EastLink - 4;
        const float r = 25;
        var pts = new List<Vector3>();
        // Adds points from a up to but not including b, which the following corner supplies. The
        // count is rounded down, so gaps are at least step on legs longer than step: the 91 m west
        // link gets 2 points 45.5 m apart.
        void Line(Vector2 a, Vector2 b, float step)
        {
            float len = Vector2.Distance(a, b);
            int n = Math.Max(1, (int)(len / step));
            for (int i = 0; i < n; i++) { var p = Vector2.Lerp(a, b, (float)i / n); pts.Add(new Vector3(p.X, y, p.Y)); }
        }
        // Adds seven points, 15 degrees apart, with both ends included. Angles increase along each
        // arc because the loop turns right at each corner.
        void Corner(Vector2 centre, float fromDeg, float toDeg)
        {
            for (int k = 0; k <= 6; k++)
            {
                float a = (fromDeg + (toDeg - fromDeg) * k / 6f) * MathF.PI / 180f;
                pts.Add(new Vector3(centre.X + MathF.Sin(a) * r, y, centre.Y + MathF.Cos(a) * r));
            }
        }
        // Corner arcs are measured as headings from their centres (0 toward +z, 90 toward +x).
        Line(new Vector2(StartPoses.AiAirport.Position.X - 20, runwayLane), new Vector2(westLane + r, runwayLane), 40);
        Corner(new Vector2(westLane + r, runwayLane + r), 180, 270);
        Line(new Vector2(westLane, runwayLane + r), new Vector2(westLane, taxiLane - r), 40);
        Corner(new Vector2(westLane + r, taxiLane - r), 270, 360);
        Line(new Vector2(westLane + r, taxiLane), new Vector2(eastLane - r, taxiLane), 40);
        Corner(new Vector2(eastLane - r, taxiLane - r), 0, 90);
        Line(new Vector2(eastLane, taxiLane - r), new Vector2(eastLane, runwayLane + r), 40);
        Corner(new Vector2(eastLane - r, runwayLane + r), 90, 180);
        // Stops short of its end point, which is already the first point of the list, so the start
        // isn't added twice.
        Line(new Vector2(eastLane - r, runwayLane), new Vector2(StartPoses.AiAirport.Position.X - 20, runwayLane), 40);
        return pts;
    }
}
