using System.Numerics;
using Raylib_cs;
using Ravavad.Desktop;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Color = Ravavad.Platform.Render.Color;
using Material = Ravavad.Platform.Render.Material;
using Mesh = Ravavad.Platform.Render.Mesh;

namespace Ravavad.Tests.Desktop;

/// <summary>
/// The lamps the renderer gives a surface, seen in a real window: a red lamp before a white
/// panel. Standing inside the box of the moving body the panel belongs to, it lights nothing of
/// it; a lamp that daylight drowns leaves a sunlit panel white, one that it does not still tints it.
/// </summary>
[Collection(TestWindow.Collection)]
public class LampPickTests
{
    [DisplayTheory]
    [InlineData(false, true, false, false)]   // night, the lamp inside the car the panel is part of
    [InlineData(false, false, false, true)]   // night, no body round the lamp
    [InlineData(true, false, true, false)]    // full sun, a lamp that daylight drowns
    [InlineData(true, false, false, true)]    // full sun, a lamp that it does not
    public void APanelIsTintedRedOnlyWhereTheLampShouldReachIt(bool day, bool inBody, bool fades, bool red)
    {
        using var host = new HeadlessHost();
        host.Load(scene =>
        {
            var world = scene.Service<RenderWorld>();
            world.Settings.AmbientColor = day ? new Color(0.4f, 0.4f, 0.4f) : new Color(0.05f, 0.05f, 0.05f);
            world.Settings.Fog = false;
            var sun = scene.CreateEntity("Sun");
            sun.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3);
            sun.Add(new Light { Kind = LightKind.Directional, Intensity = day ? 1f : 0.1f });
            var eye = scene.CreateEntity("Eye");
            eye.LocalPosition = new Vector3(0, 1, -6);
            eye.Add(new Camera { ClearColor = Color.Black });

            // A panel facing the eye and a plate under the lamp: one car when a body carries them.
            var car = scene.CreateEntity("Car");
            if (inBody) car.Add(new RigidBody { UseGravity = false });
            var white = new Material("white", Color.White) { DoubleSided = true };
            car.CreateChild("Panel").Add(new MeshRenderer(Quad(new Vector3(0, 1, 2), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ), white));
            car.CreateChild("Plate").Add(new MeshRenderer(Quad(new Vector3(0, 0, 0.5f), Vector3.UnitX, Vector3.UnitZ * 1.5f, Vector3.UnitY), white));
            var lamp = scene.CreateEntity("Lamp");
            lamp.LocalPosition = new Vector3(0, 1, 0.5f);
            lamp.Add(new Light { Color = new Color(1f, 0f, 0f), Intensity = 3f, Range = 10f, FadesInDaylight = fades });
        });
        host.Step();

        TestWindow.Run(() =>
        {
            using var gpu = new GpuResources();
            using var renderer = new SceneRenderer(host.Loop, gpu, smoothInPass: false);
            Raylib.BeginDrawing();
            Assert.True(renderer.Render());
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                var c = Raylib.GetImageColor(image, Raylib.GetRenderWidth() / 2, Raylib.GetRenderHeight() / 2);
                int tint = c.R - Math.Max(c.G, c.B);
                Assert.True(c.R > 0, "the panel is not in view");
                if (red) Assert.True(tint > 20, $"the lamp did not reach the panel: {c.R},{c.G},{c.B}");
                else Assert.True(tint <= 3, $"the panel is tinted: {c.R},{c.G},{c.B}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    // A two-sided square about its centre, spanned by two half-edges.
    static Mesh Quad(Vector3 centre, Vector3 halfU, Vector3 halfV, Vector3 normal) => new("quad",
        [centre - halfU - halfV, centre + halfU - halfV, centre + halfU + halfV, centre - halfU + halfV],
        [normal, normal, normal, normal], [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY], [0, 1, 2, 0, 2, 3]);
}
