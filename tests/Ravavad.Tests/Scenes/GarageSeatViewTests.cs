using Ravavad.Content;
using Ravavad.Content.Fleet;
using Ravavad.Content.Garage;
using Ravavad.Frontend;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Scenes;

/// <summary>
/// What the garage's interior view shows of every vehicle: rays cast from the seat camera against
/// the triangles the vehicle draws there (faces seen from behind are not drawn).
/// </summary>
public class GarageSeatViewTests
{
    /// <summary>How far a hit counts as the vehicle in view rather than the hall beyond it.</summary>
    const float Reach = 3.5f;

    /// <summary>Degrees below the horizon, straight ahead, down to which the road must show past the vehicle.</summary>
    const float MinClearBelowHorizon = 8f;

    [Fact]
    public void FromEverySeatSomeOfTheVehicleIsInViewAndTheEyesAreInNoSolidPart()
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(GarageScene.Name));
        host.Step();
        var selection = host.Scene!.Find("Car Selection")!.GetComponent<CarSelection>()!;
        var camera = host.Scene.Find("Interior Seat/Interior Camera")!;
        camera.SetActive(true);
        host.Step();
        var failures = new List<string>();
        for (int i = 0; i < FleetData.All.Count; i++)
        {
            Assert.Equal(i, selection.index);
            var car = selection.cars![i]!;
            var triangles = Triangles(car, glass: true);
            var cam = camera.GetComponent<Camera>()!;
            var eye = camera.Position;

            // Through the view: the share of its rays that meet a drawn face of the vehicle near by.
            int seen = 0, rays = 0;
            float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tanX = tanY * cam.Aspect;
            for (int y = 0; y < 12; y++)
                for (int x = 0; x < 20; x++, rays++)
                {
                    var dir = Vector3.Normalize(camera.Forward
                        + camera.Right * tanX * ((x + 0.5f) / 10f - 1f)
                        + camera.Up * tanY * (1f - (y + 0.5f) / 6f));
                    var (front, _) = Nearest(triangles, eye, dir);
                    if (front > cam.NearClip && front < Reach) seen++;
                }

            // All round: the share of directions whose nearest face is met from behind, as from
            // inside a closed part.
            int inside = 0, round = 0;
            for (int k = 0; k < 200; k++, round++)
            {
                float z = 1f - 2f * (k + 0.5f) / 200f, r = MathF.Sqrt(1f - z * z), a = k * 2.39996f;
                var dir = new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
                var (front, back) = Nearest(triangles, eye, dir);
                if (back < front) inside++;
            }
            // Straight ahead: how far below the horizon the road shows through the windscreen, over
            // the dashboard and the bonnet or nose, before a solid part hides it.
            var solid = Triangles(car, glass: false);
            var ahead = Vector3.Normalize(new Vector3(camera.Forward.X, 0f, camera.Forward.Z));
            float clear = 0f;
            for (; clear < 30f; clear += 0.5f)
            {
                float a = clear * MathF.PI / 180f;
                var (front, _) = Nearest(solid, eye, ahead * MathF.Cos(a) - Vector3.UnitY * MathF.Sin(a));
                if (front < Reach) break;
            }

            // Under the dashboard and behind it, the driver's own cabin shows, not the body's paint.
            // A rider sits on the painted tank, so only a driver's seat is asked this.
            int paintInCabin = FleetData.All[i].IsMotorcycle ? 0 : PaintInCabin(car, eye, camera, tanX, tanY, solid);

            float seenShare = seen / (float)rays, insideShare = inside / (float)round;
            if (seenShare < 0.05f || insideShare > 0.9f || clear < MinClearBelowHorizon || paintInCabin > 0)
                failures.Add($"{FleetData.All[i].Key}: {seenShare:P0} of the view on the vehicle, {insideShare:P0} of directions inside a part, the road ahead shows to {clear:0.#}° below the horizon, {paintInCabin} rays meet body paint under the dashboard");
            if (i == FleetData.All.Count - 1) break;
            selection.Next();
            host.Step();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// How many of the view's rays first meet the body's paint in the cabin: behind the dashboard,
    /// no higher than its top and no wider than it.
    /// </summary>
    static int PaintInCabin(Entity car, Vector3 eye, Entity camera, float tanX, float tanY, List<(Vector3 a, Vector3 b, Vector3 c)> solid)
    {
        var dash = car.FindDeep("Dashboard")!;
        var dashMesh = dash.GetComponent<MeshRenderer>()!.Mesh!;
        Matrix4x4.Invert(car.LocalToWorld, out var toCar);
        var dashToCar = dash.LocalToWorld * toCar;
        float rear = float.MaxValue, top = float.MinValue, half = 0f;
        foreach (var v in dashMesh.Vertices)
        {
            var p = Vector3.Transform(v, dashToCar);
            rear = MathF.Min(rear, p.Z); top = MathF.Max(top, p.Y); half = MathF.Max(half, MathF.Abs(p.X));
        }
        var paint = Triangles(car, glass: false, only: m => m.Name.EndsWith(" Paint"));
        int count = 0;
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 20; x++)
            {
                var dir = Vector3.Normalize(camera.Forward
                    + camera.Right * tanX * ((x + 0.5f) / 10f - 1f)
                    + camera.Up * tanY * (1f - (y + 0.5f) / 6f));
                var (nearest, _) = Nearest(solid, eye, dir);
                var (onPaint, _) = Nearest(paint, eye, dir);
                if (float.IsInfinity(nearest) || onPaint > nearest + 1e-4f) continue;
                var hit = Vector3.Transform(eye + dir * nearest, toCar);
                if (hit.Z < rear && hit.Y < top && MathF.Abs(hit.X) < half) count++;
            }
        return count;
    }

    /// <summary>The world triangles of the parts the garage draws of a vehicle, with or without its see-through ones.</summary>
    static List<(Vector3 a, Vector3 b, Vector3 c)> Triangles(Entity car, bool glass, Func<Material, bool>? only = null)
    {
        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers);
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var r in renderers)
        {
            if (!r.Entity.ActiveInHierarchy || r.Mesh == null || (!glass && r.Material is { Transparent: true })) continue;
            if (only != null && (r.Material == null || !only(r.Material))) continue;
            var m = r.Entity.LocalToWorld;
            var v = r.Mesh.Vertices; var ix = r.Mesh.Indices;
            for (int t = 0; t < ix.Length; t += 3)
                list.Add((Vector3.Transform(v[ix[t]], m), Vector3.Transform(v[ix[t + 1]], m), Vector3.Transform(v[ix[t + 2]], m)));
        }
        return list;
    }

    /// <summary>The nearest face met along a ray from its front, and from its back.</summary>
    static (float front, float back) Nearest(List<(Vector3 a, Vector3 b, Vector3 c)> triangles, Vector3 from, Vector3 dir)
    {
        float front = float.PositiveInfinity, back = float.PositiveInfinity;
        foreach (var (a, b, c) in triangles)
        {
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(dir, q) / det;
            if (w < 0f || u + w > 1f) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t <= 0f) continue;
            // Faces wind outward: the ray meets a face from its front when it runs against the face's normal.
            if (Vector3.Dot(Vector3.Cross(e1, e2), dir) < 0f) front = MathF.Min(front, t);
            else back = MathF.Min(back, t);
        }
        return (front, back);
    }
}
