/*
 * Builds fleet models outside any scene and measures them against their entries: wheels,
 * colliders, overall size, triangle count, lamps and beacons. Measures are taken in the root's
 * frame, where +x is the car's right, +z is ahead and the ground lies OriginHeight below zero. A
 * separate test checks the mesh builder that makes solid shapes, by asking whether its triangles
 * and normals point away from the middle of each shape.
 */
using Ravavad.Content.Fleet;
using Ravavad.Content.Maps;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Content;

public class CarModelTests
{
    /// <summary>
    /// One test case for each index from 0 to 49, so the fleet must hold at least fifty entries,
    /// and a car added beyond them needs this bound raised to be tested.
    /// </summary>
    public static TheoryData<int> Indexes()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < 50; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void EveryModelBuildsWithWheelsLampsAndATaggedBody(int index)
    {
        var entry = FleetData.All[index];
        var car = CarModelBuilder.Build(entry);
        var dims = entry.Dimensions;
        Assert.Null(car.Root.Scene);
        Assert.Null(car.Root.Parent);

        // Wheels: named, under the root, resting on the ground (root is originHeight above it).
        string[] names = entry.IsMotorcycle ? ["Wheel Front", "Wheel Rear"] : ["Wheel FR", "Wheel FL", "Wheel RR", "Wheel RL"];
        // The order counts as well as the names: front before rear, and right before left on a
        // car.
        Assert.Equal(names, car.Wheels.Select(w => w.Name));
        foreach (var w in car.Wheels)
        {
            Assert.Same(car.Root, w.Parent);
            var tyre = w.GetComponent<MeshRenderer>()!.Mesh!;
            // The two corners of the bounds cancel out only when the mesh is centred on its own
            // origin, which a wheel needs to spin without wobbling.
            Assert.Equal(0, (tyre.BoundsMin + tyre.BoundsMax).Length(), 2); // centred on its axle
            // The wheel hangs directly under the root, so its local height is measured from the
            // car's origin. With an axle at -0.2 and a tyre reaching 0.3 below it, the bottom is
            // at -0.5, which fits an origin height of 0.5.
            float bottom = w.LocalPosition.Y + tyre.BoundsMin.Y;
            Assert.InRange(bottom, -dims.OriginHeight - 0.03f, -dims.OriginHeight + 0.03f);
            Assert.InRange(MathF.Abs(w.LocalPosition.Z), 0.2f, dims.Length / 2);
        }
        if (!entry.IsMotorcycle)
        {
            Assert.True(car.WheelFR!.LocalPosition.X > 0 && car.WheelFR.LocalPosition.Z > 0);
            Assert.True(car.WheelRL!.LocalPosition.X < 0 && car.WheelRL.LocalPosition.Z < 0);
            Assert.Equal(dims.Wheelbase, car.WheelFR.LocalPosition.Z - car.WheelRR!.LocalPosition.Z, 2);
        }

        // The body's colliders carry the tag, and the root holds one of them.
        Assert.NotNull(car.Root.GetComponent<BoxCollider>());
        Assert.All(car.ColliderEntities, e => { Assert.Equal(entry.Tag, e.Tag); Assert.NotNull(e.GetComponent<BoxCollider>()); });

        // Everything drawn lies within the car's measures and above the ground.
        var renderers = new List<MeshRenderer>();
        car.Root.GetComponentsInChildren(renderers, includeInactive: true);
        // Starting from the opposite extremes lets the first vertex set both bounds.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        int triangles = 0;
        foreach (var r in renderers)
        {
            triangles += r.Mesh!.TriangleCount;
            foreach (var v in r.Mesh.Vertices)
            {
                // These are world coordinates; they can be held against OriginHeight because the
                // root has no parent and has not been moved since it was built.
                var p = Vector3.Transform(v, r.Entity.LocalToWorld);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        Assert.InRange(min.Y, -dims.OriginHeight - 0.03f, -dims.OriginHeight + 0.4f);
        // The bounds are loose, since roof gear and mirrors may stand out from the listed
        // measures: a height of 1.4 m accepts 1.12 to 1.8 m.
        Assert.InRange(max.Y - min.Y, dims.Height * 0.8f, dims.Height + 0.4f);
        Assert.InRange(max.X - min.X, dims.Width * 0.6f, dims.Width + 0.45f);
        Assert.InRange(max.Z - min.Z, dims.Length * 0.9f, dims.Length + 0.25f);
        Assert.InRange(triangles, 300, 8000);

        // Paint, brake lamps, anchors and beacons are the car's own.
        Assert.Contains(renderers, r => r.Material == car.Paint);
        Assert.All(car.BrakeLights, b => Assert.Same(car.brakeMaterial, b.GetComponent<MeshRenderer>()!.Material));
        Assert.Equal(entry.IsMotorcycle ? 1 : 2, car.BrakeLights.Count);
        Assert.Contains(renderers, r => r.Material == car.brakeMaterial2);
        Assert.NotNull(car.HeadlightLeft.GetComponent<Light>());
        Assert.True(car.DriverHead.LocalPosition.Y < max.Y && car.DriverHead.LocalPosition.Y > min.Y + 0.3f);
        Assert.True(car.SteeringWheel.Children.Count >= 2, "the hands ride on the steering wheel");
        // A second build of the same entry must get its own paint and brake materials, because a
        // shared one would change colour or light up on both cars at once.
        var other = CarModelBuilder.Build(entry);
        Assert.NotSame(car.Paint, other.Paint);
        Assert.NotSame(car.brakeMaterial, other.brakeMaterial);
        CheckBeacons(entry.Beacon, car.Beacons);
    }

    /// <summary>
    /// Compares the beacon parts with what the pattern calls for; a car without a pattern must have
    /// no parts object at all.
    /// </summary>
    static void CheckBeacons(BeaconPattern pattern, BeaconParts? b)
    {
        if (pattern == BeaconPattern.None) { Assert.Null(b); return; }
        Assert.NotNull(b);
        // Sirens has red and blue, SirenBlue blue alone, SirensZiyelo all three colours, and
        // SirensCrown red and white plus the headlight, reverse and blinker lamps. A new pattern
        // has to be added to these lines, or it is expected to have no lamps.
        bool red = pattern is BeaconPattern.Sirens or BeaconPattern.SirensZiyelo or BeaconPattern.SirensCrown;
        bool blue = pattern is BeaconPattern.Sirens or BeaconPattern.SirenBlue or BeaconPattern.SirensZiyelo;
        bool white = pattern is BeaconPattern.SirensZiyelo or BeaconPattern.SirensCrown;
        bool crown = pattern == BeaconPattern.SirensCrown;
        // An expected colour needs both its light and its material; either one missing makes the
        // right side false.
        Assert.Equal(red, b.redlight != null && b.red != null);
        Assert.Equal(blue, b.bluelight != null && b.blue != null);
        Assert.Equal(white, b.whitelight != null && b.white != null);
        Assert.Equal(crown, b.HeadlightLeft != null && b.HeadlightRight != null && b.ReverseLightLeft != null && b.ReverseLightRight != null
                            && b.HeadlightSirenLeft != null && b.HeadlightSirenRight != null && b.BlinkerSirenLeft != null && b.BlinkerSirenRight != null);
        foreach (var m in new[] { b.red, b.blue, b.white })
            if (m != null) Assert.False(m.IsKeywordEnabled(Material.EmissionKeyword), "a beacon starts dark until its pattern runs");
    }

    [Fact]
    public void TheBuilderWindsEveryBoxFaceOutward()
    {
        // Three convex solids set well apart, so that the centre nearest to a triangle is that of
        // its own solid.
        var b = new Ravavad.Content.Geometry.MeshBuilder();
        b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        b.AddBeveledBox(new Vector3(10, 0, 0), new Vector3(1, 1, 3), 0.2f);
        b.AddCylinderX(new Vector3(-10, 0, 0), 1, 0.5f, 12);
        var mesh = b.ToMesh("probe");
        var centres = new[] { new Vector3(1, 2, 3), new Vector3(10, 0, 0), new Vector3(-10, 0, 0) };
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Indices[3 * t]]; var v1 = mesh.Vertices[mesh.Indices[3 * t + 1]]; var v2 = mesh.Vertices[mesh.Indices[3 * t + 2]];
            // The winding sets the direction of the cross product: swapping two corners turns it
            // round. A triangle with no area gives a zero vector and fails the test below as well.
            var face = Vector3.Cross(v1 - a, v2 - a);
            var mid = (a + v1 + v2) / 3;
            var centre = centres.MinBy(c => Vector3.Distance(c, mid));
            // In a convex solid the line from the centre to a face leans outward, so a positive
            // dot product means the face looks out.
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"triangle {t} faces inward");
            // The stored normals are separate data from the winding, so they can be wrong on their
            // own; the one at the triangle's first corner is checked.
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[3 * t]], mid - centre) > 0, $"triangle {t} has an inward normal");
        }
    }
}
