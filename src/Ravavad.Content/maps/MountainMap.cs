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
        foreach (var pad in layout.Network.Pads) TurningCircle(world, pad, road, palette);
        scene.ReportLoadProgress(0.8f);

        float finishAt = downhill ? layout.DownhillFinish : layout.UphillFinish;
        MapKit.FinishLine(scene, road.PointAt(finishAt), MapKit.Yaw(road.DirectionAt(finishAt)), road.OuterHalfWidth * 2, palette);

        var loop = RouteLoop(layout);
        var start = downhill ? StartPoses.AiDownhill : StartPoses.AiUphill;
        var route = Rotate(loop, start);
        MapKit.Route(scene, route);
        RouteZones.Place(scene.CreateEntity("Braking Zones"), route, BrakingZones);

        var zones = scene.CreateEntity("Achievement Zones");
        foreach (float s in new[] { road.Length * 0.3f, road.Length * 0.55f, road.Length * 0.8f })
        {
            var p = road.PointAt(s);
            MapKit.Trigger(zones, "AchievementZone", p + new Vector3(0, 2, 0), MapKit.Yaw(road.DirectionAt(s)), new Vector3(road.OuterHalfWidth * 2, 4, 10));
        }
        scene.ReportLoadProgress(1f);
    }

    /// <summary>
    /// The AI car holds its zone speed nearly all the way round: down the mountain nothing else
    /// would hold it back, and the road turns too often for it to gather speed between corners.
    /// </summary>
    public static RouteZones.Layout BrakingZones { get; } = new(Lead: 400f, After: 20f);

    /// <summary>
    /// A flat disc at the road's end. Where it lies over the road and the road runs below its
    /// level (toward the summit the road climbs to the circle), the disc follows the road down,
    /// so a car drives onto it without meeting a step at its edge.
    /// </summary>
    static void TurningCircle(Entity parent, Pad pad, RoadPath road, MapPalette palette)
    {
        var top = new MeshBuilder();
        var skirt = new MeshBuilder();
        const int segments = 48, rings = 6;
        Vector3 At(float radius, float angle)
        {
            var p = new Vector3(pad.Center.X + MathF.Sin(angle) * radius, 0, pad.Center.Y + MathF.Cos(angle) * radius);
            float h = pad.Height;
            if (road.TryProject(p, pad.Radius, out var hit) && hit.Along > 0 && hit.Along < road.Length) h = MathF.Min(h, hit.Height);
            return new Vector3(p.X, h - 0.005f, p.Z);
        }
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            for (int ring = 0; ring < rings; ring++)
            {
                float r0 = pad.Radius * ring / rings, r1 = pad.Radius * (ring + 1) / rings;
                var p00 = At(r0, a0); var p01 = At(r0, a1); var p10 = At(r1, a0); var p11 = At(r1, a1);
                if (ring == 0) top.AddTriangle(p00, p10, p11);
                else { top.AddTriangle(p00, p10, p11); top.AddTriangle(p00, p11, p01); }
            }
            var e0 = At(pad.Radius, a0); var e1 = At(pad.Radius, a1);
            var centre = new Vector3(pad.Center.X, e0.Y, pad.Center.Y);
            skirt.AddQuadFacing(e0, e1, e1 - new Vector3(0, 5, 0), e0 - new Vector3(0, 5, 0), (e0 + e1) / 2 - centre);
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
            float radius = circle.Radius - 8;
            // Out on the lane past the road's end (its rail walls end there), widen onto the
            // circle, round it, and back onto the other lane the same way.
            var end = c - forward * (MountainRoadLayout.TurnRadius - 6);
            points.Add(end + forward * 3 + right * AiLane);
            points.Add(c - forward * 6 + right * -8);
            for (int k = 0; k <= 8; k++)
            {
                float a = k * MathF.PI / 8;
                points.Add(c + (-right * MathF.Cos(a) + forward * MathF.Sin(a)) * radius);
            }
            points.Add(c - forward * 6 + right * 8);
            points.Add(end + forward * 3 - right * AiLane);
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
            // A point of the lane that runs the other way is not the start, however near.
            if (Vector3.Dot(loop[(i + 1) % loop.Count] - loop[i], forward) <= 0) continue;
            float dist = d.Length() + MathF.Abs(Vector3.Dot(d, RoadPath.RightOf(Vector3.Normalize(new Vector3(forward.X, 0, forward.Z))))) * 4;
            if (dist < bestDistance) { bestDistance = dist; best = i; }
        }
        var result = new List<Vector3>(loop.Count);
        for (int i = 0; i < loop.Count; i++) result.Add(loop[(best + i) % loop.Count]);
        return result;
    }
}
