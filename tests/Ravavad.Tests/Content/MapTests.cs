/*
 * Checks the maps, their roads and the poses cars start from. The pose and terrain tests work on
 * road data alone, while EachMapBuildsItsWorld loads each scene of the build list in a headless
 * host and inspects the entities it made. AssertOnRoad is the shared measure for player and AI
 * poses. Route checks tie the two halves together, comparing waypoints in the built scene with the
 * road data and the AI car's pose.
 */
using Ravavad.Content.Fleet;
using Ravavad.Content.Maps;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Run;

namespace Ravavad.Tests.Content;

public class MapTests
{
    public static TheoryData<string> Maps() => new(MapScenes.All.Select(s => s.Name));

    static float Degrees(float radians) => radians * 180f / MathF.PI;

    /// <summary>The pose lies on the road's surface, in its width, along its direction and grade.</summary>
    static void AssertOnRoad(RoadNetwork roads, StartPose pose, float originHeight, string what)
    {
        Assert.True(roads.TryRoadAt(pose.Position, out var hit), $"{what}: {pose.Position} is off every road");
        // The pose gives the height of the car's origin, so taking off the road height and the
        // origin's own height leaves the gap under the wheels. Up to 5 cm of sinking and half a
        // metre of drop are allowed.
        float gap = pose.Position.Y - hit.Height - originHeight;
        Assert.True(gap is > -0.05f and < 0.5f, $"{what}: the car's wheels would start {gap:0.00} m above the road");
        // Keeps the car's centre at least 0.8 m inside the road's edge: with a half width of 4 m
        // it may lie less than 3.2 m off the centre line.
        Assert.True(MathF.Abs(hit.Lateral) < hit.Road.HalfWidth - 0.8f, $"{what}: {hit.Lateral:0.0} m off the centre of '{hit.Road.Name}'");
        var f = pose.Forward;
        var flat = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        float along = Vector3.Dot(flat, hit.Direction);
        // The absolute value lets a car face either way along the road. The limit is the cosine of
        // 10°, about 0.985, and a larger cosine means a smaller angle.
        Assert.True(MathF.Abs(along) > MathF.Cos(10 * MathF.PI / 180), $"{what}: heading {Degrees(MathF.Acos(MathF.Abs(along))):0.0}° across '{hit.Road.Name}'");
        float poseSlope = Degrees(MathF.Atan(f.Y / MathF.Sqrt(f.X * f.X + f.Z * f.Z)));
        // The grade is measured along the road's own direction, so its sign flips for a car that
        // faces the other way: a grade of 0.05 is a climb of about 2.9° one way and an equal
        // descent the other.
        float roadSlope = Degrees(MathF.Atan(hit.Grade * MathF.Sign(along)));
        Assert.True(MathF.Abs(poseSlope - roadSlope) < 1.5f, $"{what}: pitched {poseSlope:0.0}° on a road rising {roadSlope:0.0}°");
    }

    [Fact]
    public void EveryStartPoseOfEveryTablePutsItsCarOnTheRoad()
    {
        foreach (var table in StartPoses.Tables)
        {
            // A table can serve several scenes; its poses are measured against the roads of the
            // first one listed.
            var roads = MapScenes.RoadsOf(table.Scenes[0]);
            for (int car = 0; car < FleetData.All.Count; car++)
                AssertOnRoad(roads, table.For(car), FleetData.All[car].Dimensions.OriginHeight, $"{table.Scenes[0]} car {car}");
        }
        // Scenes without an AI pose give null and are skipped by the pattern, as the mall map is.
        foreach (var scene in MapScenes.All)
            if (StartPoses.AiForScene(scene.Name) is StartPose ai)
                AssertOnRoad(MapScenes.RoadsOf(scene.Name), ai, FleetData.All[0].Dimensions.OriginHeight, $"{scene.Name} AI car");
    }

    [Fact]
    public void TheTablesReadAsWritten()
    {
        Assert.Equal(new Vector3(114, 3.9f, 152), StartPoses.Airport.For(10).Position);
        // Car 45 shares the pose of car 0, so poses are not unique to a car.
        Assert.Equal(StartPoses.Airport.For(45), StartPoses.Airport.For(0));
        Assert.Equal(new Vector3(-3079, 315.91f, -2563.472f), StartPoses.ForScene("VararNightDH")!.For(37).Position);
        Assert.Same(StartPoses.Uphill, StartPoses.ForScene("VararSunriseUH"));
        Assert.Null(StartPoses.ForScene("varSunriseUH"));
        Assert.Null(StartPoses.AiForScene(MapScenes.RavavadMallMap));
        // The bootstrap names the maps itself: every map of the build has its table.
        Assert.All(MapScenes.All, m => Assert.NotNull(StartPoseTables.ForScene(m.Name)));
    }

    [Fact]
    public void TheMountainGroundNeverShowsThroughTheRoad()
    {
        var layout = MountainRoadLayout.Shared;
        var terrain = new MountainTerrain(layout);
        var road = layout.Road;
        // Samples the road every 0.7 m along and 0.45 m across, out to the outer half width on
        // both sides. At each point the ground must lie more than 2 cm below the height of the
        // centre line.
        for (float s = 0; s < road.Length; s += 0.7f)
        {
            var p = road.PointAt(s);
            var right = RoadPath.RightOf(road.DirectionAt(s));
            for (float lat = -road.OuterHalfWidth; lat <= road.OuterHalfWidth; lat += 0.45f)
            {
                var q = p + right * lat;
                float ground = terrain.HeightAt(q.X, q.Z);
                Assert.True(ground < p.Y - 0.02f, $"the ground pokes {ground - p.Y:0.00} m through the road at {s:0} m, {lat:0.0} m across");
            }
        }
        Assert.InRange(road.Length, 5000, 8000);
        Assert.True(layout.TightCorners.Count >= 4, "the road has its hairpins");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EachMapBuildsItsWorld(string name)
    {
        using var host = new HeadlessHost();
        var list = MapScenes.All.ToList();
        // Load takes a position in the build list, not a name, so the index is looked up and the
        // loaded scene's name compared afterwards.
        var scene = host.Load(list, list.FindIndex(s => s.Name == name));
        Assert.Equal(name, scene.Name);
        host.Step(2);

        var lights = scene.Service<RenderWorld>().Lights;
        Assert.Contains(lights, l => l.Kind == LightKind.Directional);
        var colliders = new List<MeshCollider>();
        scene.FindAll(colliders);
        Assert.Contains(colliders, c => c.Entity.Layer == GameLayers.Ground);
        // Triangles are stored as runs of three entries, so a length that 3 does not divide would
        // leave a broken last triangle.
        Assert.All(colliders, c => Assert.True(c.Triangles.Length > 0 && c.Triangles.Length % 3 == 0));
        var achievements = scene.Find("Achievement Zones");
        Assert.NotNull(achievements);
        Assert.True(achievements.Children.Count >= 3);
        Assert.All(achievements.Children, z => Assert.True(z.GetComponent<BoxCollider>()!.IsTrigger));

        bool mountain = name.StartsWith("Varar", StringComparison.Ordinal);
        var finish = scene.Find("FinishLine");
        // Compares two truth values, so this fails both when a finish line is missing from a
        // mountain map or the airport and when another map has one.
        Assert.Equal(mountain || name == MapScenes.AirportMap, finish != null);
        if (finish != null) Assert.True(finish.GetComponent<BoxCollider>()!.IsTrigger);
        if (mountain && name.Contains("Night")) Assert.True(lights.Count(l => l.Kind == LightKind.Point) > 20, "street lamps light the night road");

        var route = scene.Find("Route");
        Assert.Equal(name != MapScenes.RavavadMallMap, route != null);
        // The mall map ends here: it has no route and no AI pose, and the pose is read below
        // without a null check.
        if (route == null) return;
        var roads = MapScenes.RoadsOf(name);
        var wps = route.Children.Select(c => c.Position).ToList();
        Assert.True(wps.Count >= 20);
        for (int i = 0; i < wps.Count; i++)
        {
            Assert.True(roads.TrySurfaceHeight(wps[i], out float h), $"waypoint {i} at {wps[i]} is off the road");
            Assert.InRange(wps[i].Y - h, 0.2f, 0.8f);
            // The remainder pairs the last waypoint with the first: of 20 points, number 19 is
            // measured to number 0, so the closing gap must also stay under 60 m.
            float step = Vector3.Distance(wps[i], wps[(i + 1) % wps.Count]);
            Assert.True(step < 60, $"waypoint {i} lies {step:0} m from the next (the route must loop)");
        }
        var ai = StartPoses.AiForScene(name)!.Value;
        var toFirst = wps[0] - ai.Position;
        // A positive dot product means that the first waypoint lies in front of the AI car and not
        // behind it.
        Assert.True(Vector3.Dot(toFirst, ai.Forward) > 0 && toFirst.Length() < 40, "the route starts just ahead of the AI car");
        var braking = scene.Find("Braking Zones");
        Assert.NotNull(braking);
        Assert.True(braking.Children.Count >= 4);
    }
}
