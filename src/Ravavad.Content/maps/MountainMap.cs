using Ravavad.Content.Geometry;
using Ravavad.Run;

namespace Ravavad.Content.Maps;

/// <summary>
/// The four Varar scenes: the same mountain road at sunrise or at night, run downhill from
/// the summit or uphill from the valley. The AI car loops the road on the left lane of each
/// direction, round the turning circles at both ends.
/// </summary>
public static class MountainMap
{
    /// <summary>Lateral offset of the AI lane, right of the downhill direction.</summary>
    const float AiLane = -2.2f;

    public static void Build(Scene scene, MapLight light, bool downhill)
    {
        var layout = MountainRoadLayout.Shared;
        var road = layout.Road;
        var palette = new MapPalette(light == MapLight.Night);
        MapKit.Light(scene, light, sunAzimuth: 95f);
        scene.ReportLoadProgress(0.1f);

        var world = scene.CreateEntity("Varar Mountain");
        var terrain = new MountainTerrain(layout);
        MapKit.Statics(world, "Ground", terrain.Meshes(), palette.Terrain, GameLayers.Ground);
        MapBoundary.Walls(world, terrain.EdgeWalls(MapBoundary.RimHeight), terrain.EdgeBoxes(MapBoundary.WallHeight, 12f, RoadRescue.MountainFloor), palette.Terrain);
        scene.ReportLoadProgress(0.6f);
        RoadMesh.Build(world, road, new RoadStyle(GuardRails: true, Lamps: true, LampSpacing: 70f, LampsLit: light == MapLight.Night, SkirtDepth: 6f), palette);
        foreach (var pad in layout.Network.Pads) TurningCircle(world, pad, palette);
        scene.ReportLoadProgress(0.8f);

        float finishAt = downhill ? layout.DownhillFinish : layout.UphillFinish;
        MapKit.FinishLine(scene, road.PointAt(finishAt), MapKit.Yaw(road.DirectionAt(finishAt)), road.OuterHalfWidth * 2, palette);

        var loop = RouteLoop(layout);
        var start = downhill ? StartPoses.AiDownhill : StartPoses.AiUphill;
        MapKit.Route(scene, Rotate(loop, start));
        BrakingZones(scene, layout);

        var zones = scene.CreateEntity("Achievement Zones");
        foreach (float s in new[] { road.Length * 0.3f, road.Length * 0.55f, road.Length * 0.8f })
        {
            var p = road.PointAt(s);
            MapKit.Trigger(zones, "AchievementZone", p + new Vector3(0, 2, 0), MapKit.Yaw(road.DirectionAt(s)), new Vector3(road.OuterHalfWidth * 2, 4, 10));
        }
        scene.ReportLoadProgress(1f);
    }

    static void TurningCircle(Entity parent, Pad pad, MapPalette palette)
    {
        var top = new MeshBuilder();
        var skirt = new MeshBuilder();
        const int segments = 32;
        var c = new Vector3(pad.Center.X, pad.Height - 0.005f, pad.Center.Y);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = c + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * pad.Radius;
            var p1 = c + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * pad.Radius;
            top.AddTriangle(c, p0, p1);
            skirt.AddQuadFacing(p0, p1, p1 - new Vector3(0, 5, 0), p0 - new Vector3(0, 5, 0), (p0 + p1) / 2 - c);
        }
        var e = MapKit.Static(parent, pad.Name, top, palette.Asphalt, GameLayers.Ground);
        MapKit.Static(e, "Edge", skirt, palette.Gravel, null);
    }

    /// <summary>Down the road on the downhill direction's left lane, round the valley circle, up the other lane, round the summit circle.</summary>
    static List<Vector3> RouteLoop(MountainRoadLayout layout)
    {
        var road = layout.Road;
        var points = new List<Vector3>();
        var tight = layout.TightCorners;
        bool InCorner(float s)
        {
            foreach (var (a, b) in tight) if (s > a - 15 && s < b + 15) return true;
            return false;
        }
        void Lane(float from, float to, float lateral)
        {
            float step = MathF.Sign(to - from);
            for (float s = from; step > 0 ? s < to : s > to; s += step * (InCorner(s) ? 8f : 25f))
                points.Add(road.PointAt(s) + RoadPath.RightOf(road.DirectionAt(s)) * lateral + new Vector3(0, 0.5f, 0));
        }
        void Around(Pad circle, Vector3 forward)
        {
            var c = new Vector3(circle.Center.X, circle.Height + 0.5f, circle.Center.Y);
            var right = RoadPath.RightOf(forward);
            float radius = circle.Radius - 7;
            for (int k = 0; k <= 8; k++)
            {
                float a = k * MathF.PI / 8;
                points.Add(c + (-right * MathF.Cos(a) + forward * MathF.Sin(a)) * radius);
            }
        }
        Lane(10, road.Length - 10, AiLane);
        Around(layout.ValleyCircle, road.DirectionAt(road.Length));
        Lane(road.Length - 10, 10, -AiLane);
        Around(layout.SummitCircle, -road.DirectionAt(0));
        return points;
    }

    /// <summary>The loop turned so that it begins with the first waypoint ahead of the AI car's start.</summary>
    static List<Vector3> Rotate(List<Vector3> loop, StartPose start)
    {
        var forward = start.Forward;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < loop.Count; i++)
        {
            var d = loop[i] - start.Position;
            float ahead = Vector3.Dot(d, forward);
            if (ahead < 5) continue;
            float dist = d.Length() + MathF.Abs(Vector3.Dot(d, RoadPath.RightOf(Vector3.Normalize(new Vector3(forward.X, 0, forward.Z))))) * 4;
            if (dist < bestDistance) { bestDistance = dist; best = i; }
        }
        var result = new List<Vector3>(loop.Count);
        for (int i = 0; i < loop.Count; i++) result.Add(loop[(best + i) % loop.Count]);
        return result;
    }

    /// <summary>A zone on each direction's lane before every tight corner.</summary>
    static void BrakingZones(Scene scene, MountainRoadLayout layout)
    {
        var road = layout.Road;
        var zones = scene.CreateEntity("Braking Zones");
        foreach (var (a, b) in layout.TightCorners)
        {
            if (b - a < 6) continue;
            // Downhill traffic meets the corner at a, uphill traffic at b.
            Zone(zones, road, a - 45, a + 5, AiLane);
            Zone(zones, road, b + 45, b - 5, -AiLane);
        }
    }

    static void Zone(Entity parent, RoadPath road, float from, float to, float lateral)
    {
        float mid = Math.Clamp((from + to) / 2, 0, road.Length);
        var p = road.PointAt(mid) + RoadPath.RightOf(road.DirectionAt(mid)) * lateral;
        MapKit.Trigger(parent, "BrakingZone", p + new Vector3(0, 1.5f, 0), MapKit.Yaw(road.DirectionAt(mid)), new Vector3(road.HalfWidth, 3, MathF.Abs(to - from)));
    }
}
