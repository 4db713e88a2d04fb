using Ravavad.Run;

namespace Ravavad.Content.Maps;

/// <summary>
/// A map's side of the rescue: its floor, and the nearest point of its roads, found among all
/// their segments (a rescue is rare, so a plain search serves). The point keeps the car's
/// offset across the road, limited to the pavement with room for a car to its edge.
/// </summary>
public sealed class RoadRescue(RoadNetwork roads, float floorHeight) : IRescueGround, IShared
{
    /// <summary>How far inside the pavement's edge a rescued car's centre lands.</summary>
    const float EdgeRoom = 1.8f;

    public float FloorHeight { get; } = floorHeight;

    public RoadNetwork Roads { get; } = roads ?? throw new ArgumentNullException(nameof(roads));

    public bool TryNearestRoadPoint(Vector3 position, out Vector3 point, out Vector3 direction)
    {
        point = default;
        direction = Vector3.UnitZ;
        float best = float.MaxValue;
        RoadPath? bestRoad = null;
        int bestSegment = 0;
        float bestK = 0;
        foreach (var road in Roads.Roads)
        {
            var pts = road.Points;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var ab = pts[i + 1] - pts[i];
                float len2 = ab.LengthSquared();
                float k = len2 > 0 ? Math.Clamp(Vector3.Dot(position - pts[i], ab) / len2, 0, 1) : 0;
                float d2 = Vector3.DistanceSquared(position, pts[i] + ab * k);
                if (d2 < best) { best = d2; bestRoad = road; bestSegment = i; bestK = k; }
            }
        }
        if (bestRoad == null) return false;
        var a = bestRoad.Points[bestSegment];
        var b = bestRoad.Points[bestSegment + 1];
        var foot = Vector3.Lerp(a, b, bestK);
        var flat = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        direction = flat.LengthSquared() > 0 ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var right = RoadPath.RightOf(direction);
        float room = MathF.Max(0, bestRoad.HalfWidth - EdgeRoom);
        float lateral = Math.Clamp(Vector3.Dot(position - foot, right), -room, room);
        // The cross-section is level: the surface beside the centreline is as high as its foot.
        point = foot + right * lateral;
        return true;
    }

    /// <summary>The rescue of a map by its scene name, or null for a scene that is not a map.</summary>
    public static RoadRescue? For(string sceneName)
    {
        switch (sceneName)
        {
            case MapScenes.RavavadMallMap: return new RoadRescue(MallMap.Roads, MallMap.StreetHeight - MapBoundary.FloorDepth);
            case MapScenes.AirportMap: return new RoadRescue(AirportGrounds.Roads, AirportGrounds.PavementHeight - MapBoundary.FloorDepth);
            case MapScenes.VararSunriseDH or MapScenes.VararNightDH or MapScenes.VararSunriseUH or MapScenes.VararNightUH:
                return new RoadRescue(MountainRoadLayout.Shared.Network, MountainFloor);
            default: return null;
        }
    }

    /// <summary>The mountain's floor: the valleys between the hills lie well below the road's lowest point.</summary>
    public static float MountainFloor
    {
        get
        {
            float lowest = float.MaxValue;
            foreach (var p in MountainRoadLayout.Shared.Road.Points) lowest = MathF.Min(lowest, p.Y);
            return lowest - MountainTerrain.DeepestBelowRoad - MapBoundary.FloorDepth;
        }
    }
}
