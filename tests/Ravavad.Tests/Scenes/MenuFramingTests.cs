/*
 * Sweeps the menu camera round its circle at a given aspect ratio and projects the outline of each
 * turntable car into the picture. It keeps the furthest reach across and up or down over all
 * angles and cars, and asserts once at the end, so a failure reports the worst case and not the
 * first.
 */
using Ravavad.Content;
using Ravavad.Content.Fleet;
using Ravavad.Content.Menu;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Scenes;

/// <summary>The main menu's car stays whole in the picture, whatever the window's shape.</summary>
public class MenuFramingTests
{
    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]
    [InlineData(1f)]
    [InlineData(0.8f)]
    [InlineData(9f / 16f)]
    public void EveryTurntableCarTurnedAnyWayIsWholeInTheViewFromAllRoundTheCircle(float aspect)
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
            // Delivered with the new angle and aspect already set and before the matrices are
            // read, so that what the camera's scripts do at this moment counts.
            host.Loop.DeliverCameraMoment(entity, CameraMoment.BeforeCull);
            var viewProjection = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
            foreach (int index in MainMenuScene.TurntableCars)
            {
                // Wherever the turntable has turned the car, it stays within the circle of its plan's corners.
                var d = FleetData.All[index].Dimensions;
                // Half the diagonal of the car's plan: a car 4 long and 3 wide gets a radius of
                // 2.5.
                float radius = MathF.Sqrt(d.Length * d.Length + d.Width * d.Width) / 2f;
                for (int k = 0; k < 36; k++)
                    foreach (float y in new[] { MainMenuScene.TurntableTop, MainMenuScene.TurntableTop + d.Height })
                    {
                        float a = k * 10f * MathF.PI / 180f;
                        var clip = Vector4.Transform(new Vector4(radius * MathF.Sin(a), y, radius * MathF.Cos(a), 1f), viewProjection);
                        Assert.True(clip.W > 0f, "the car is behind the camera");
                        float x = MathF.Abs(clip.X / clip.W), v = MathF.Abs(clip.Y / clip.W);
                        // The place noted belongs to the widest reach; a new greatest height
                        // leaves it unchanged.
                        if (x > worst.x) worst = (x, worst.y, $"car {index} from {orbit.angle:0}°");
                        if (v > worst.y) worst = (worst.x, v, worst.at);
                    }
            }
        }
        Assert.True(worst.x <= 1f && worst.y <= 1f, $"at {aspect:0.00} the car reaches {worst.x:0.00} of the half width and {worst.y:0.00} of the half height ({worst.at})");
    }
}
