/*
 * Projects the outline of each show vehicle through the camera's matrices, for window shapes from
 * wide to tall, and fails when a point falls outside the picture. Both tests turn the view full
 * circle in 24 steps of 15° and hand each view to Reach, which keeps the largest horizontal and
 * vertical reach so far. Those two figures are compared with 1, the picture's edge, once at the
 * end.
 */
using Ravavad.Content;
using Ravavad.Content.Fleet;
using Ravavad.Content.Garage;
using Ravavad.Content.Menu;
using Ravavad.Frontend;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Scenes;

/// <summary>The car on show in the main menu and in the garage stays whole in the picture, whatever the window's shape.</summary>
public class ShowCarFramingTests
{
    public static TheoryData<float> Shapes() => new() { 16f / 9f, 4f / 3f, 1f, 0.8f, 9f / 16f };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryMenuTurntableCarTurnedAnyWayIsWholeInTheViewFromAllRoundTheCircle(float aspect)
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes);
        host.Step();
        var entity = host.Scene!.Find("Menu Camera")!;
        var cam = entity.GetComponent<Camera>()!;
        var orbit = entity.GetComponent<MenuCameraOrbit>()!;
        var worst = (x: 0f, y: 0f, at: "");
        for (int step = 0; step < 24; step++)
        {
            orbit.angle = step * 15f;
            cam.Aspect = aspect;
            host.Step();
            // The matrices are read only after this moment is delivered, so that whatever the
            // camera's components change just before culling counts in the measurement.
            host.Loop.DeliverCameraMoment(entity, CameraMoment.BeforeCull);
            var viewProjection = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
            foreach (int index in MainMenuScene.TurntableCars)
                Reach(viewProjection, FleetData.All[index].Dimensions, MainMenuScene.TurntableTop, ref worst, $"car {index} from {orbit.angle:0}°");
        }
        Assert.True(worst.x <= 1f && worst.y <= 1f, $"at {aspect:0.00} the car reaches {worst.x:0.00} of the half width and {worst.y:0.00} of the half height ({worst.at})");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryGarageVehicleIsWholeInTheOrbitViewFromAllRound(float aspect)
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(GarageScene.Name));
        host.Step();
        var selection = host.Scene!.Find("Car Selection")!.GetComponent<CarSelection>()!;
        var focal = host.Scene.Find("Focal Point")!;
        var entity = focal.Find("Orbit Camera")!;
        var cam = entity.GetComponent<Camera>()!;
        var worst = (x: 0f, y: 0f, at: "");
        // The index keeps pace with the selection: vehicle 0 is taken as the one shown at first,
        // and Next moves the selection on as i grows. The last vehicle breaks out before Next is
        // called again.
        for (int i = 0; ; i++)
        {
            for (int step = 0; step < 24; step++)
            {
                focal.LocalRotation = Euler.AboutY(step * 15f);
                cam.Aspect = aspect;
                host.Loop.DeliverCameraMoment(entity, CameraMoment.BeforeCull);
                Reach(cam.WorldToCameraMatrix * cam.ProjectionMatrix, FleetData.All[i].Dimensions, GarageScene.TurntableTop, ref worst, $"{FleetData.All[i].Key} from {step * 15}°");
            }
            if (i == FleetData.All.Count - 1) break;
            selection.Next();
            host.Step();
        }
        Assert.True(worst.x <= 1f && worst.y <= 1f, $"at {aspect:0.00} the vehicle reaches {worst.x:0.00} of the half width and {worst.y:0.00} of the half height ({worst.at})");
    }

    /// <summary>
    /// How far across the picture a vehicle standing on the floor at the origin reaches, however
    /// it is turned: the circle through its plan's corners, at the floor and at its roof.
    /// </summary>
    static void Reach(Matrix4x4 viewProjection, Dimensions d, float floor, ref (float x, float y, string at) worst, string at)
    {
        // Half the plan's diagonal: 4 long and 3 wide gives 5 / 2 = 2.5. The corners stay on this
        // circle however the vehicle is turned, so the turntable's angle need not be known.
        float radius = MathF.Sqrt(d.Length * d.Length + d.Width * d.Width) / 2f;
        for (int k = 0; k < 36; k++)
            foreach (float y in new[] { floor, floor + d.Height })
            {
                float a = k * 10f * MathF.PI / 180f;
                var clip = Vector4.Transform(new Vector4(radius * MathF.Sin(a), y, radius * MathF.Cos(a), 1f), viewProjection);
                // Checked before the division: a negative W would flip the signs, and a point
                // behind the camera could pass as inside the picture.
                Assert.True(clip.W > 0f, $"the vehicle is behind the camera ({at})");
                float x = MathF.Abs(clip.X / clip.W), v = MathF.Abs(clip.Y / clip.W);
                // The two maxima are kept apart and may come from different views; the label names
                // the view that last raised either.
                if (x > worst.x) worst = (x, worst.y, at);
                if (v > worst.y) worst = (worst.x, v, worst.at);
            }
    }
}
