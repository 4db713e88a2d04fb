using Ravavad.Content.Fleet;
using Ravavad.Content.Geometry;
using Ravavad.Run;

namespace Ravavad.Content.Maps;

/// <summary>
/// The Varar mountain road, shared by its four scenes: about six kilometres from the summit
/// (the downhill start) to the valley (the uphill start), with a chain of hairpins, turning
/// circles at both ends and a finish line for each direction. The centreline runs through the
/// start poses; the heights are fixed at the poses and spread along the road elsewhere, the
/// hairpins kept flatter than the straights.
/// </summary>
public sealed class MountainRoadLayout
{
    public const float HalfWidth = 4.5f;
    public const float Shoulder = 2.0f;
    /// <summary>How far the player's lane lies right of the centreline at the starts.</summary>
    public const float StartLane = 2.0f;
    const float Spacing = 2f;
    const float SummitRun = 160f;
    const float ValleyRun = 130f;
    public const float TurnRadius = 20f;

    static readonly Lazy<MountainRoadLayout> shared = new(() => new MountainRoadLayout(), LazyThreadSafetyMode.ExecutionAndPublication);
    public static MountainRoadLayout Shared => shared.Value;

    public RoadPath Road { get; }
    public Pad SummitCircle { get; }
    public Pad ValleyCircle { get; }
    public RoadNetwork Network { get; }

    /// <summary>Distances along the road (from the summit end) of the downhill and uphill starts and finish lines.</summary>
    public float DownhillStart { get; }
    public float UphillStart { get; }
    public float DownhillFinish { get; }
    public float UphillFinish { get; }

    /// <summary>Stretches [from, to] along the road that turn tighter than 60 m radius.</summary>
    public IReadOnlyList<(float from, float to)> TightCorners { get; }

    MountainRoadLayout()
    {
        var dh = StartPoses.Downhill.For(0);
        var uh = StartPoses.Uphill.For(0);
        var summitAnchor = Lane(dh, -StartLane);
        var valleyAnchor = Lane(uh, -StartLane);
        float dhHeading = dh.Rotation.Y, uhHeading = uh.Rotation.Y;

        // From the valley start uphill, then the same from the summit downhill; a long curve joins them.
        var valley = new PathTurtle(valleyAnchor, uhHeading)
            .Arc(600, 10).Straight(150).Arc(80, -30).Straight(200).Arc(40, -110).Straight(250).Arc(40, 120).Straight(200);
        var summit = new PathTurtle(summitAnchor - PathTurtle.Direction(dhHeading) * SummitRun, dhHeading).Straight(SummitRun);
        summit.Arc(200, 30).Straight(250).Arc(150, -20).Straight(300).Arc(60, 40).Straight(200)
            .Arc(22, 130).Straight(330).Arc(22, -130).Straight(330).Arc(22, 130).Straight(330).Arc(22, -130).Straight(200)
            .Arc(250, -35).Straight(350).Arc(200, 50).Straight(250).Arc(180, -40).Straight(200);
        summit.CurveTo(valley.Position, valley.Heading + 180);
        var line = new List<Vector2>(summit.Points);
        for (int i = valley.Points.Count - 2; i >= 0; i--) line.Add(valley.Points[i]);
        var valleyDir = PathTurtle.Direction(uhHeading + 180);
        line.Add(valleyAnchor + valleyDir * ValleyRun);
        var flat = PathTurtle.Resample(line, Spacing);

        // Distances along the flat line, and where the poses fall on it.
        var flatRoad = new RoadPath("probe", flat.ConvertAll(p => new Vector3(p.X, 0, p.Y)), HalfWidth, Shoulder);
        float At(StartPose pose) => flatRoad.TryProject(pose.Position, 20, out var h) ? h.Along : throw new InvalidOperationException($"the start pose at {pose.Position} is off the mountain road");
        float H(StartPose pose, int car) => pose.Position.Y - FleetData.All[car].Dimensions.OriginHeight - StartPoses.Drop;
        var dh10 = StartPoses.Downhill.For(10); var dh21 = StartPoses.Downhill.For(21);
        var uh10 = StartPoses.Uphill.For(10); var uh21 = StartPoses.Uphill.For(21);
        // Past the outermost poses the road keeps their pitch for a while before the long middle begins.
        static float Slope(StartPose p) => MathF.Tan(p.Rotation.X * MathF.PI / 180f);
        (float s, float h)[] top = [(At(dh10), H(dh10, 10)), (At(dh), H(dh, 0)), (At(dh21), H(dh21, 21)), (At(dh21) + 30, H(dh21, 21) - 30 * Slope(dh21))];
        (float s, float h)[] bottom = [(At(uh21) - 40, H(uh21, 21) - 40 * Slope(uh21)), (At(uh21), H(uh21, 21)), (At(uh10), H(uh10, 10)), (At(uh), H(uh, 0))];
        DownhillStart = top[1].s;
        UphillStart = bottom[3].s;

        // Curvature of each point, for the flatter hairpins and the braking zones.
        int n = flat.Count;
        var tight = new bool[n];
        for (int i = 2; i < n - 2; i++)
        {
            var a = Vector2.Normalize(flat[i] - flat[i - 2]);
            var b = Vector2.Normalize(flat[i + 2] - flat[i]);
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1, 1));
            tight[i] = turn > 2 * Spacing / 60f;
        }
        var corners = new List<(float, float)>();
        for (int i = 0; i < n; i++)
        {
            if (!tight[i]) continue;
            int j = i;
            while (j + 1 < n && tight[j + 1]) j++;
            corners.Add((flatRoad.Along[i], flatRoad.Along[j]));
            i = j;
        }
        TightCorners = corners;

        var heights = new float[n];
        float gradeTop = (top[0].h - top[1].h) / (top[1].s - top[0].s);
        // Effort of climbing: hairpins count for less than straights.
        var effort = new float[n];
        for (int i = 1; i < n; i++) effort[i] = effort[i - 1] + (tight[i] ? 0.35f : 1f) * (flatRoad.Along[i] - flatRoad.Along[i - 1]);
        int ia = Floor(flatRoad, top[^1].s), ib = Floor(flatRoad, bottom[0].s) + 1;
        for (int i = 0; i < n; i++)
        {
            float s = flatRoad.Along[i];
            if (s <= top[0].s) heights[i] = top[0].h + gradeTop * (top[0].s - s);
            else if (i <= ia) heights[i] = Piecewise(top, s);
            else if (i < ib) heights[i] = top[^1].h + (bottom[0].h - top[^1].h) * (effort[i] - effort[ia]) / (effort[ib] - effort[ia]);
            else if (s <= bottom[^1].s) heights[i] = Piecewise(bottom, s);
            else heights[i] = bottom[^1].h - 0.004f * (s - bottom[^1].s);
        }
        // Round off the grade changes of the long middle, away from the poses.
        var smooth = (float[])heights.Clone();
        const int window = 15;
        for (int i = ia + window; i < ib - window; i++)
        {
            float sum = 0;
            for (int k = -window; k <= window; k++) sum += heights[i + k];
            smooth[i] = sum / (2 * window + 1);
        }
        var points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = new Vector3(flat[i].X, smooth[i], flat[i].Y);
        Road = new RoadPath("Varar Road", points, HalfWidth, Shoulder);
        DownhillFinish = UphillStart + 70;
        UphillFinish = 45;

        var startDir = Road.DirectionAt(0);
        var endDir = Road.DirectionAt(Road.Length);
        var s0 = Road.PointAt(0) - startDir * (TurnRadius - 6);
        var s1 = Road.PointAt(Road.Length) + endDir * (TurnRadius - 6);
        SummitCircle = new Pad("Summit Turning Circle", new Vector2(s0.X, s0.Z), Vector2.Zero, Road.Points[0].Y, TurnRadius);
        ValleyCircle = new Pad("Valley Turning Circle", new Vector2(s1.X, s1.Z), Vector2.Zero, Road.Points[^1].Y, TurnRadius);
        Network = new RoadNetwork([Road], [SummitCircle, ValleyCircle]);
    }

    static Vector2 Lane(StartPose pose, float lateral)
    {
        var f = PathTurtle.Direction(pose.Rotation.Y);
        var right = new Vector2(f.Y, -f.X);
        return new Vector2(pose.Position.X, pose.Position.Z) + right * lateral;
    }

    /// <summary>The last point at or before a distance along the road.</summary>
    static int Floor(RoadPath r, float s)
    {
        int i = Array.BinarySearch(r.Along, s);
        return Math.Clamp(i < 0 ? ~i - 1 : i, 0, r.Along.Length - 1);
    }

    static float Piecewise((float s, float h)[] knots, float s)
    {
        for (int i = 0; i + 1 < knots.Length; i++)
            if (s <= knots[i + 1].s)
                return knots[i].h + (knots[i + 1].h - knots[i].h) * (s - knots[i].s) / (knots[i + 1].s - knots[i].s);
        return knots[^1].h;
    }
}
