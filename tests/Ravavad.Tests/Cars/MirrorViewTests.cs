/*
 * Builds a yard with the whole fleet, steps it twice, then projects the four corners of each car's
 * mirror glass through that car's cockpit camera. Each corner must land inside the view and under
 * no active widget of the car's display. Failures gather in one text, so a single run reports
 * every failing car.
 */
using System.Text;
using Ravavad.Content.Fleet;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Cars;

/// <summary>From the driver's seat the rear-view mirror is in sight, clear of the driving display.</summary>
public class MirrorViewTests
{
    [Fact]
    public void EveryVehiclesMirrorGlassLiesInTheCockpitViewWithNoControlOfTheDisplayOverIt()
    {
        using var yard = new FleetYard(FleetYard.WholeFleet());
        yard.Steps(2);
        var canvas = Canvas.SizeFor(new Vector2(1920f, 1080f));
        var failures = new StringBuilder();
        for (int i = 0; i < yard.Cars.Length; i++)
        {
            var car = yard.Cars[i];
            var eyes = car.FindDeep("Cockpit Camera")!.GetComponent<Camera>()!;
            var glass = car.Find("Mirror Glass")!;
            var display = car.Find("Display")!;
            var widgets = new List<Widget>();
            display.GetComponentsInChildren(widgets);
            var viewProjection = eyes.WorldToCameraMatrix * eyes.ProjectionMatrix;
            // The glass's corners: 0.15 m wide, its picture's shape.
            foreach (var corner in new[] { new Vector3(-0.075f, -0.0225f, 0f), new Vector3(0.075f, -0.0225f, 0f), new Vector3(-0.075f, 0.0225f, 0f), new Vector3(0.075f, 0.0225f, 0f) })
            {
                // Only rotation and position are applied, so the corner offsets stay in world
                // units whatever scale the glass has.
                var world = Vector3.Transform(corner, glass.Rotation) + glass.Position;
                var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
                float sx = clip.X / clip.W, sy = clip.Y / clip.W;
                // W is the depth in front of the eye. Without this test a corner behind the camera
                // could still divide into -1..1 and pass.
                if (clip.W <= eyes.NearClip || MathF.Abs(sx) > 1f || MathF.Abs(sy) > 1f)
                {
                    failures.AppendLine($"{i} {FleetData.All[i].Key}: a corner of the mirror lies off the view at ({sx:F2}, {sy:F2})");
                    break;
                }
                // Maps -1..1 onto the canvas: sx = 0 gives half of canvas.X, sy = -1 gives 0.
                var at = new Vector2((sx + 1f) / 2f * canvas.X, (sy + 1f) / 2f * canvas.Y);
                // The comparisons are strict, so a corner exactly on a widget's border counts as
                // clear.
                var over = widgets.Find(w => w.Entity.ActiveInHierarchy && w.RectIn(canvas) is var r && at.X > r.X && at.X < r.XMax && at.Y > r.Y && at.Y < r.YMax);
                if (over != null)
                {
                    failures.AppendLine($"{i} {FleetData.All[i].Key}: '{over.Entity.Path}' covers the mirror at {at}");
                    break;
                }
            }
        }
        Assert.True(failures.Length == 0, failures.ToString());
    }
}
