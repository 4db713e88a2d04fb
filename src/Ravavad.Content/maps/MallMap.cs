/*
 * Lays out a flat city from two tables, one of north-south avenues and one of cross streets.
 * BuildRoads turns them into a road network once, and Build reads that same network to draw the
 * road surfaces and space the lamps, so drawn and queried streets agree. Both methods walk the
 * cells between neighbouring avenues and streets, taking each cell's edges from BlockBounds. One
 * cell goes to Mall, which draws the shopping mall and its car park; the others get a raised
 * pavement with two rows of buildings.
 */
using Ravavad.Content.Fleet;
using Ravavad.Content.Geometry;

namespace Ravavad.Content.Maps;

/// <summary>
/// Ravavad's shopping district: a grid of streets round city blocks, a broad avenue running
/// north past the shopping mall and its car park, street lamps along the pavements. Cars
/// start on the avenue facing north.
/// </summary>
public static class MallMap
{
    /// <summary>The streets' surface height, under the start poses.</summary>
    public static float StreetHeight { get; } = StartPoses.Mall.For(0).Position.Y - FleetData.All[0].Dimensions.OriginHeight - StartPoses.Drop;

    const float Curb = 0.15f;
    /// <summary>
    /// Ordered west to east, since a block lies between entry ax and entry ax + 1. Index 2 and x
    /// 13.5 are also written out in IsMallBlock, BuildRoads and an achievement zone, so moving or
    /// inserting an avenue means changing those too.
    /// </summary>
    static readonly (float x, float half)[] Avenues = [(-226.5f, 7), (-106.5f, 7), (13.5f, 13), (133.5f, 7), (253.5f, 7)];
    static readonly (float z, float half)[] Streets = [(-150, 7), (0, 7), (180, 7), (360, 7)];
    const float West = -262, East = 290, South = -262, North = 462;

    /// <summary>The block east of the avenue between the second and third cross streets: the mall and its car park.</summary>
    static bool IsMallBlock(int ax, int sz) => ax == 2 && sz == 1;

    /// <summary>
    /// Built on the first read of Roads; other threads that ask meanwhile wait and get the same
    /// network.
    /// </summary>
    static readonly Lazy<RoadNetwork> roads = new(BuildRoads, LazyThreadSafetyMode.ExecutionAndPublication);
    public static RoadNetwork Roads => roads.Value;

    static RoadNetwork BuildRoads()
    {
        float y = StreetHeight;
        var list = new List<RoadPath>();
        // Build chooses the closer lamp spacing by the name given here, so the two strings must
        // stay equal.
        foreach (var (x, half) in Avenues) list.Add(CityKit.Street(x == 13.5f ? "Mall Avenue" : $"Street x{x}", new Vector2(x, South), new Vector2(x, North), y, half));
        foreach (var (z, half) in Streets) list.Add(CityKit.Street($"Street z{z}", new Vector2(West, z), new Vector2(East, z), y, half));
        var pads = new List<Pad>();
        for (int ax = 0; ax + 1 < Avenues.Length; ax++)
            for (int sz = 0; sz + 1 < Streets.Length; sz++)
            {
                var (x0, x1, z0, z1) = BlockBounds(ax, sz);
                // The car park lies level with the street; the other pads are raised by the curb
                // to match the top of the pavement that Build draws.
                pads.Add(new Pad(IsMallBlock(ax, sz) ? "Mall Car Park" : $"Block {ax}-{sz}", new Vector2((x0 + x1) / 2, (z0 + z1) / 2), new Vector2((x1 - x0) / 2, (z1 - z0) / 2), IsMallBlock(ax, sz) ? y : y + Curb));
            }
        return new RoadNetwork(list, pads);
    }

    /// <summary>
    /// The 0.5 m equals the default shoulder of CityKit.Street, so a block begins where the
    /// shoulder ends. Block 2-1 runs from x 13.5 + 13 + 0.5 = 27 to 133.5 - 7 - 0.5 = 126, and from
    /// z 7.5 to 172.5.
    /// </summary>
    static (float x0, float x1, float z0, float z1) BlockBounds(int ax, int sz) =>
        (Avenues[ax].x + Avenues[ax].half + 0.5f, Avenues[ax + 1].x - Avenues[ax + 1].half - 0.5f,
         Streets[sz].z + Streets[sz].half + 0.5f, Streets[sz + 1].z - Streets[sz + 1].half - 0.5f);

    public static void Build(Scene scene)
    {
        var palette = new MapPalette(night: false);
        MapKit.Light(scene, MapLight.Day, sunAzimuth: 140f);
        float y = StreetHeight;
        var world = scene.CreateEntity("Ravavad City");
        // Overlapping flat layers keep small height gaps so that they don't flicker through each
        // other: grass at y - 0.02, city floor at y - 0.01, car park at y - 0.005.
        MapKit.Static(world, "Ground", CityKit.Plane(West - 300, East + 300, South - 300, North + 300, y - 0.02f), palette.Grass, GameLayers.Ground);
        MapBoundary.Rectangle(world, West - 300, East + 300, South - 300, North + 300, y, palette.Concrete);
        MapKit.Static(world, "City Floor", CityKit.Plane(West, East, South, North, y - 0.01f), palette.Concrete, GameLayers.Ground);
        var style = new RoadStyle(EdgeLines: true, CentreDashes: true, SkirtDepth: 0.05f, Lamps: false);
        foreach (var r in Roads.Roads) RoadMesh.Build(world, r, style, palette);

        // The fixed seed repeats the same draws on each load. A step along a block draws a width,
        // then a height and a facade for each row, so an added or reordered draw changes the
        // buildings after it.
        var rng = new Random(1979);
        var walls = new MeshBuilder[palette.Facades.Length];
        for (int i = 0; i < walls.Length; i++) walls[i] = new MeshBuilder();
        var windows = new MeshBuilder();
        var roofs = new MeshBuilder();
        var sidewalks = new MeshBuilder();
        var posts = new MeshBuilder();
        var heads = new MeshBuilder();
        var lamps = world.CreateChild("Lamps");
        for (int ax = 0; ax + 1 < Avenues.Length; ax++)
            for (int sz = 0; sz + 1 < Streets.Length; sz++)
            {
                var (x0, x1, z0, z1) = BlockBounds(ax, sz);
                if (IsMallBlock(ax, sz)) { Mall(world, palette, x0, x1, z0, z1, y); continue; }
                CityKit.Block(sidewalks, x0, x1, z0, z1, y - 0.3f, y + Curb);
                // A row of buildings round the block's edge, set back behind the pavement.
                const float setback = 5f;
                // More than 10 m is left whenever a building starts, so even one cut short at the
                // setback is over 8 m wide after the 2 m trim below. Neighbours stand 3 m apart: 2
                // m trimmed and 1 m skipped.
                for (float bx = x0 + setback; bx < x1 - setback - 10; )
                {
                    float w = 14 + (float)rng.NextDouble() * 18;
                    float bx1 = MathF.Min(bx + w, x1 - setback);
                    foreach (var (bz0, bz1) in new[] { (z0 + setback, z0 + setback + 22), (z1 - setback - 22, z1 - setback) })
                    {
                        float h = 9 + (float)rng.NextDouble() * 40;
                        CityKit.Building(walls[rng.Next(walls.Length)], windows, roofs, bx, bx1 - 2, bz0, bz1, y + Curb, h);
                    }
                    bx = bx1 + 1;
                }
            }
        for (int i = 0; i < walls.Length; i++) MapKit.Static(world, $"Buildings {i + 1}", walls[i], palette.Facades[i], GameLayers.Buildings);
        MapKit.Static(world, "Windows", windows, palette.WindowGlass, null);
        MapKit.Static(world, "Roofs", roofs, palette.Roof, null);
        MapKit.Static(world, "Pavements", sidewalks, palette.Sidewalk, GameLayers.Ground);

        // Lamps along both pavements of every street. Each post is solid as a box of its own: a
        // thin open tube of triangles let a car that met it at speed sink onto it and be held there.
        var postSolids = world.CreateChild("Lamp Post Solids");
        foreach (var r in Roads.Roads)
        {
            // One direction serves the whole road because these streets are straight.
            var dir = r.DirectionAt(0);
            var right = RoadPath.RightOf(dir);
            for (float s = 15; s < r.Length; s += r.Name == "Mall Avenue" ? 30 : 45)
            {
                var p = r.PointAt(s);
                // Keeps posts out of the junctions, on both pavements at once. On the avenue, s =
                // 105 gives z -157, only 7 m from the street at -150, so it is skipped.
                if (NearCrossing(p, r)) continue;
                foreach (var side in new[] { -1f, 1f })
                {
                    var foot = p + right * side * (r.OuterHalfWidth + 1.2f) + new Vector3(0, Curb, 0);
                    MapKit.LampPost(posts, heads, lamps, foot, -right * side, 8f, lit: false);
                    var solid = postSolids.CreateChild("Lamp Post");
                    solid.Layer = GameLayers.Buildings;
                    // A box is placed by its centre, so half the 8 m height lifts it to stand on
                    // the foot.
                    solid.LocalPosition = foot + new Vector3(0, 4f, 0);
                    solid.Add(new BoxCollider { Size = new Vector3(0.24f, 8f, 0.24f) });
                }
            }
        }
        MapKit.Static(world, "Lamp Posts", posts, palette.Post, null);
        MapKit.Static(world, "Lamp Heads", heads, palette.LampHead, null);

        var zones = scene.CreateEntity("Achievement Zones");
        MapKit.Trigger(zones, "AchievementZone", new Vector3(80, y + 2, 40), 0, new Vector3(20, 4, 20));
        MapKit.Trigger(zones, "AchievementZone", new Vector3(13.5f, y + 2, 300), 0, new Vector3(26, 4, 12));
        // Turned 90 degrees, the 14 m side lies across this east-west street and covers its full
        // width.
        MapKit.Trigger(zones, "AchievementZone", new Vector3(-170, y + 2, 180), 90, new Vector3(14, 4, 12));
    }

    static bool NearCrossing(Vector3 p, RoadPath road)
    {
        foreach (var other in Roads.Roads)
            if (other != road && other.TryProject(p, other.OuterHalfWidth + 6, out _)) return true;
        return false;
    }

    /// <summary>The shopping mall at the back of its block, the car park in front of it toward the avenue.</summary>
    static void Mall(Entity world, MapPalette palette, float x0, float x1, float z0, float z1, float y)
    {
        var mall = world.CreateChild("Shopping Mall");
        // In the block from x 27 to 126 the walls run from 65 to 120, leaving 38 m in front for
        // the entrance hall and parking.
        float mx0 = x0 + 38, mx1 = x1 - 6, mz0 = z0 + 20, mz1 = z1 - 8;
        var walls = new MeshBuilder();
        var glass = new MeshBuilder();
        var roof = new MeshBuilder();
        CityKit.Block(walls, mx0, mx1, mz0, mz1, y, y + 16);
        CityKit.Block(roof, mx0 - 0.5f, mx1 + 0.5f, mz0 - 0.5f, mz1 + 0.5f, y + 16, y + 17);
        // A glass entrance hall facing the avenue and a glowing sign above it.
        float cz = (mz0 + mz1) / 2;
        CityKit.Block(glass, mx0 - 8, mx0, cz - 20, cz + 20, y, y + 12);
        CityKit.Block(roof, mx0 - 9, mx0, cz - 21, cz + 21, y + 12, y + 12.6f);
        var sign = new MeshBuilder();
        CityKit.Block(sign, mx0 - 0.6f, mx0, cz - 14, cz + 14, y + 13, y + 15.5f);
        MapKit.Static(mall, "Walls", walls, palette.Facades[3], GameLayers.Buildings);
        MapKit.Static(mall, "Entrance", glass, palette.WindowGlass, GameLayers.Buildings);
        MapKit.Static(mall, "Roof", roof, palette.Roof, null);
        MapKit.Static(mall, "Sign", sign, palette.Sign, null);

        MapKit.Static(mall, "Car Park", CityKit.Plane(x0, x1, z0, z1, y - 0.005f), palette.Asphalt, GameLayers.Ground);
        var bays = new MeshBuilder();
        // Lines are 5 m long and 2.6 m apart, since Face takes half extents. With mx0 at 65 the
        // columns fall at x 33 and 47, short of the entrance hall at 57.
        for (float px = x0 + 6; px < mx0 - 12; px += 14)
            for (float pz = z0 + 4; pz < z1 - 4; pz += 2.6f)
                bays.Face(new Vector3(px, y + 0.01f, pz), new Vector3(0, 0, 0.06f), new Vector3(2.5f, 0, 0));
        MapKit.Static(mall, "Bay Lines", bays, palette.Marking, null);
    }
}
