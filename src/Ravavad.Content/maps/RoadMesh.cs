/*
 * Turns a road's centreline into meshes and colliders, all hung under one new child of the given
 * entity. Build first works out a level direction for each centreline point, then walks the
 * segments piece by piece and fills one mesh builder per piece for each kind of surface. Centre
 * dashes come afterwards, because they are laid out by distance and must find the piece they
 * belong to. Only then are the builders handed to MapKit or made into rail colliders, and lamps
 * are set out last, in meshes that span the whole road.
 */
using Ravavad.Content.Geometry;

namespace Ravavad.Content.Maps;

/// <summary>How a road is dressed when it is swept into meshes.</summary>
public sealed record RoadStyle(
    bool EdgeLines = true,
    bool CentreDashes = true,
    bool GuardRails = false,
    float SkirtDepth = 0.4f,
    bool Lamps = false,
    float LampSpacing = 60f,
    bool LampsLit = false);

/// <summary>
/// Sweeps a road along its centreline: pavement, shoulders, skirts down to the ground,
/// painted lines, guard rails and lamps. Long roads are cut into pieces so that each mesh
/// stays small; the pavement and shoulders are ground colliders, the rails walls.
/// </summary>
public static class RoadMesh
{
    // Short pieces: the renderer lights each mesh with the few lamps nearest to its middle, so a
    // piece must not reach much further than the next lamp or two.
    const int SegmentsPerPiece = 60;

    public static void Build(Entity parent, RoadPath road, RoadStyle style, MapPalette palette)
    {
        var root = parent.CreateChild(road.Name);
        var p = road.Points;
        int n = p.Length;
        var dirs = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // The direction runs from the previous point to the next, one-sided at the two ends.
            // Both segments at a point share it, so their quads meet without gaps in a bend. Those
            // two neighbours must differ in X or Z, or there is nothing to normalize.
            var d = p[Math.Min(i + 1, n - 1)] - p[Math.Max(i - 1, 0)];
            d.Y = 0;
            dirs[i] = Vector3.Normalize(d);
        }
        Vector3 Off(int i, float lateral, float up = 0) => p[i] + RoadPath.RightOf(dirs[i]) * lateral + new Vector3(0, up, 0);

        var pavement = new List<MeshBuilder>();
        var shoulder = new List<MeshBuilder>();
        var lines = new List<MeshBuilder>();
        var rails = new List<MeshBuilder>();
        var railWalls = new List<MeshBuilder>();
        var posts = new List<MeshBuilder>();
        float hw = road.HalfWidth, ow = road.OuterHalfWidth;
        // Neighbouring pieces share their boundary point, so no segment is lost: 131 points give
        // the pieces 0–60, 60–120 and 120–130.
        for (int start = 0; start < n - 1; start += SegmentsPerPiece)
        {
            int end = Math.Min(n - 1, start + SegmentsPerPiece);
            var pave = new MeshBuilder(); var sh = new MeshBuilder(); var ln = new MeshBuilder();
            var rl = new MeshBuilder(); var wall = new MeshBuilder(); var po = new MeshBuilder();
            for (int i = start; i < end; i++)
            {
                int j = i + 1;
                pave.AddQuad(Off(i, -hw), Off(j, -hw), Off(j, hw), Off(i, hw));
                if (road.Shoulder > 0)
                {
                    // The shoulder starts level with the pavement edge and falls 3 cm to its outer
                    // edge, where the skirt takes over.
                    sh.AddQuad(Off(i, -ow, -0.03f), Off(j, -ow, -0.03f), Off(j, -hw), Off(i, -hw));
                    sh.AddQuad(Off(i, hw), Off(j, hw), Off(j, ow, -0.03f), Off(i, ow, -0.03f));
                }
                foreach (var side in new[] { -1f, 1f })
                {
                    var outward = RoadPath.RightOf(dirs[i]) * side;
                    sh.AddQuadFacing(Off(i, side * ow, -0.03f), Off(j, side * ow, -0.03f), Off(j, side * ow, -style.SkirtDepth), Off(i, side * ow, -style.SkirtDepth), outward);
                    if (style.EdgeLines)
                        ln.AddQuad(Off(i, side * (hw - 0.35f), 0.015f), Off(j, side * (hw - 0.35f), 0.015f), Off(j, side * (hw - 0.2f), 0.015f), Off(i, side * (hw - 0.2f), 0.015f));
                    if (style.GuardRails)
                    {
                        float x = side * (ow - 0.3f);
                        rl.AddQuadFacing(Off(i, x, 0.45f), Off(j, x, 0.45f), Off(j, x, 0.78f), Off(i, x, 0.78f), -outward);
                        rl.AddQuadFacing(Off(i, x + side * 0.05f, 0.45f), Off(j, x + side * 0.05f, 0.45f), Off(j, x + side * 0.05f, 0.78f), Off(i, x + side * 0.05f, 0.78f), outward);
                        // The collision wall has a face each way in the same plane, so it works
                        // from either side. It runs from 0.1 m below the road to 1 m above, higher
                        // than the visible rail.
                        wall.AddQuadFacing(Off(i, x, -0.1f), Off(j, x, -0.1f), Off(j, x, 1.0f), Off(i, x, 1.0f), -outward);
                        wall.AddQuadFacing(Off(i, x, -0.1f), Off(j, x, -0.1f), Off(j, x, 1.0f), Off(i, x, 1.0f), outward);
                        // Counting by the index along the whole road keeps the post spacing even
                        // across pieces: with points 2 m apart, a post every 6 m.
                        if (i % 3 == 0) po.AddBox(Off(i, x + side * 0.1f, 0.4f), new Vector3(0.12f, 0.8f, 0.12f));
                    }
                }
            }
            // Builders are added even when empty, so that a piece has the same index in each list;
            // the dashes rely on this.
            pavement.Add(pave); shoulder.Add(sh); lines.Add(ln); rails.Add(rl); railWalls.Add(wall); posts.Add(po);
        }
        if (style.CentreDashes)
        {
            // Dashes of 3 m every 9 m, each bent along the road in four steps, in the piece they lie on.
            for (float s = 2; s + 3 < road.Length; s += 9)
            {
                // Distance becomes a segment number, which holds because the points are evenly
                // spaced. On a 260 m road of 131 points, the dash at 128 m falls on segment 64,
                // hence piece 1.
                var ln = lines[Math.Min(lines.Count - 1, (int)(s / road.Length * (n - 1)) / SegmentsPerPiece)];
                for (int k = 0; k < 4; k++)
                {
                    float a = s + k * 0.75f, b = a + 0.75f;
                    var pa = road.PointAt(a) + new Vector3(0, 0.015f, 0); var pb = road.PointAt(b) + new Vector3(0, 0.015f, 0);
                    var ra = RoadPath.RightOf(road.DirectionAt(a)) * 0.075f; var rb = RoadPath.RightOf(road.DirectionAt(b)) * 0.075f;
                    ln.AddQuad(pa - ra, pb - rb, pb + rb, pa + ra);
                }
            }
        }
        MapKit.Statics(root, "Pavement", pavement, palette.Asphalt, GameLayers.Ground);
        MapKit.Statics(root, "Shoulder", shoulder, palette.Gravel, GameLayers.Ground);
        MapKit.Statics(root, "Markings", lines, palette.Marking, null);
        if (style.GuardRails)
        {
            MapKit.Statics(root, "Guard Rail", rails, palette.Rail, null);
            MapKit.Statics(root, "Rail Posts", posts, palette.Post, null);
            // The rails' collision walls are invisible.
            for (int i = 0; i < railWalls.Count; i++)
            {
                if (railWalls[i].IsEmpty) continue;
                var wall = root.CreateChild($"Rail Wall {i + 1}");
                wall.Layer = GameLayers.Buildings;
                wall.Add(railWalls[i].ToCollider());
            }
        }
        if (style.Lamps)
        {
            var lampPosts = new MeshBuilder();
            var heads = new MeshBuilder();
            var lamps = root.CreateChild("Lamps");
            int k = 0;
            // Lamps alternate sides, starting on the right: at 60 m spacing, right at 10 m, left
            // at 70 m, right at 130 m. The spacing must be above zero for the loop to end.
            for (float s = 10; s < road.Length; s += style.LampSpacing, k++)
            {
                var dir = road.DirectionAt(s);
                float side = k % 2 == 0 ? 1 : -1;
                var right = RoadPath.RightOf(dir) * side;
                var foot = road.PointAt(s) + right * (ow + 0.6f);
                MapKit.LampPost(lampPosts, heads, lamps, foot, -right, 7.5f, style.LampsLit);
            }
            MapKit.Static(root, "Lamp Posts", lampPosts, palette.Post, null);
            MapKit.Static(root, "Lamp Heads", heads, palette.LampHead, null);
        }
    }
}
