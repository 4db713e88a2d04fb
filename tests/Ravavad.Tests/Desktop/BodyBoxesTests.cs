using System.Numerics;
using Ravavad.Content.Fleet;
using Ravavad.Desktop;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Desktop;

/// <summary>
/// The boxes of the moving bodies, by which a part of a car takes no lamp that stands inside
/// the car: the box is the whole car (every part it carries), a lamp thrown ahead of the car or
/// standing by itself is outside it, and what no body carries is never enclosed.
/// </summary>
public class BodyBoxesTests
{
    [Fact]
    public void ALampInTheCabinIsInsideTheCarAndOnesOutsideAreNot()
    {
        var model = CarModelBuilder.Build(FleetData.All[0]);
        model.Root.Add(new RigidBody { UseGravity = false });
        model.Root.LocalPosition = new Vector3(-60f, 2f, 40f);
        model.Root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var cabin = model.DriverHead.Position;
        var renderers = new List<MeshRenderer>();
        model.Root.GetComponentsInChildren(renderers);
        // Parts that do not hold the cabin go first, so only the whole car's box can hold it.
        renderers.Sort((a, b) => a.WorldBounds.Contains(cabin).CompareTo(b.WorldBounds.Contains(cabin)));
        Assert.False(renderers[0].WorldBounds.Contains(cabin));

        var loose = new Entity("Sign");
        loose.Add(new MeshRenderer(renderers[0].Mesh!, renderers[0].Material!));
        loose.LocalPosition = cabin;

        var bodies = new BodyBoxes();
        for (int frame = 0; frame < 2; frame++)
        {
            bodies.Clear();
            int car = -1;
            foreach (var r in renderers)
            {
                int n = bodies.Add(r.Entity, r.WorldBounds);
                Assert.True(n >= 0);
                Assert.True(car < 0 || n == car, "the parts of one car are one body");
                car = n;
            }
            int none = bodies.Add(loose, loose.GetComponent<MeshRenderer>()!.WorldBounds);
            Assert.Equal(-1, none);

            var thrown = model.HeadlightLeft.Position + model.Root.Forward * 7f;
            foreach (var (point, inside) in new[] { (cabin, true), (thrown, false), (model.Root.Position + new Vector3(0, 5f, 0), false) })
                Assert.Equal(inside, bodies.Encloses(car, point));
            Assert.False(bodies.Encloses(none, cabin));
        }
    }
}
