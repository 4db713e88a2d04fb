using Ravavad.Platform.Render;

namespace Ravavad.Tests.Platform;

/// <summary>
/// What the renderer culls with: boxes and spheres against a camera's frustum right at its
/// edges, the world box of a renderer as its entity moves, and the box of a turned mesh.
/// </summary>
public class CullingTests
{
    // A camera at the origin looking down +z with a square 90° view from 1 m to 100 m: its side
    // planes are x = ±z and y = ±z, so a 1 m cube at z = 10 leaves the view once its centre is
    // more than 11 m to the side (its near inner corner then lies at x − 0.5 against z + 0.5).
    static Frustum Square() =>
        Frustum.FromViewProjection(Matrix4x4.CreateScale(1, 1, -1) * Camera.Perspective(90f, 1f, 1f, 100f));

    static Bounds Cube(Vector3 center, float half) => new(center - new Vector3(half), center + new Vector3(half));

    public static TheoryData<string, Vector3, float, bool> BoxCases => new()
    {
        { "well inside", new(0, 0, 10), 0f, true },
        { "touching the right edge from inside", new(10.9f, 0, 10), 0f, true },
        { "just past the right edge", new(11.1f, 0, 10), 0f, false },
        { "just past the right edge, within the margin", new(11.1f, 0, 10), 0.2f, true },
        { "just past the left edge", new(-11.1f, 0, 10), 0f, false },
        { "just past the top edge", new(0, 11.1f, 10), 0f, false },
        { "just under the bottom edge", new(0, -11.1f, 10), 0f, false },
        { "straddling the near plane", new(0, 0, 0.6f), 0f, true },
        { "wholly before the near plane", new(0, 0, 0.4f), 0f, false },
        { "behind the camera", new(0, 0, -5), 0f, false },
        { "straddling the far plane", new(0, 0, 100.4f), 0f, true },
        { "beyond the far plane", new(0, 0, 100.6f), 0f, false },
    };

    [Theory, MemberData(nameof(BoxCases))]
    public void BoxesAreCulledOnlyWhenWhollyOutside(string where, Vector3 center, float margin, bool visible)
    {
        Assert.True(Square().Intersects(Cube(center, 0.5f), margin) == visible, where);
    }

    [Fact]
    public void ABoxAroundTheCameraIsSeen()
    {
        Assert.True(Square().Intersects(Cube(Vector3.Zero, 500f)));
    }

    [Theory]
    [InlineData(10.7f, true)]    // the plane x = z is 0.7/√2 ≈ 0.49 m from the centre
    [InlineData(10.8f, false)]   // 0.57 m: the 0.5 m sphere no longer reaches it
    public void SpheresAreCulledOnlyWhenWhollyOutside(float x, bool visible)
    {
        Assert.Equal(visible, Square().Intersects(new Vector3(x, 0, 10), 0.5f));
    }

    [Fact]
    public void AFrustumFollowsItsCamera()
    {
        // Turned to look down +x, from 5 m up.
        var pose = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(0, 90, 0));
        pose.Translation = new Vector3(0, 5, 0);
        Matrix4x4.Invert(pose, out var view);
        var f = Frustum.FromViewProjection(view * Matrix4x4.CreateScale(1, 1, -1) * Camera.Perspective(90f, 1f, 1f, 100f));
        Assert.True(f.Intersects(Cube(new Vector3(20, 5, 0), 1)));
        Assert.False(f.Intersects(Cube(new Vector3(0, 5, 20), 1)));
        Assert.False(f.Intersects(Cube(new Vector3(-20, 5, 0), 1)));
    }

    [Fact]
    public void ATurnedBoxHoldsEveryCornerOfTheTurnedMesh()
    {
        var local = new Bounds(new Vector3(-1, 0, -2), new Vector3(3, 1, 2));
        var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(10, 45, 0)) * Matrix4x4.CreateTranslation(5, 1, -3);
        var moved = local.Transformed(m);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.True(Vector3.Distance(min, moved.Min) < 1e-3f && Vector3.Distance(max, moved.Max) < 1e-3f, $"{moved} against {min}..{max}");
    }

    [Fact]
    public void ARenderersBoundsFollowItsEntityAndItsMesh()
    {
        using var host = new HeadlessHost();
        MeshRenderer? renderer = null;
        Entity? parent = null;
        var vertices = new[] { new Vector3(-1, 0, -1), new Vector3(1, 2, -1), new Vector3(1, 0, 1) };
        var mesh = new Mesh("tri", vertices, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]);
        host.Load(scene =>
        {
            parent = scene.CreateEntity("Car");
            renderer = parent.CreateChild("Body").Add(new MeshRenderer(mesh, new Material("paint", Color.White)));
        });
        Assert.Equal(new Bounds(new(-1, 0, -1), new(1, 2, 1)), renderer!.WorldBounds);

        parent!.Position = new Vector3(100, 0, 0);
        Assert.Equal(new Bounds(new(99, 0, -1), new(101, 2, 1)), renderer.WorldBounds);

        renderer.Entity.LocalScale = new Vector3(2);
        Assert.Equal(new Bounds(new(98, 0, -2), new(102, 4, 2)), renderer.WorldBounds);

        vertices[1] = new Vector3(1, 5, -1);
        mesh.MarkChanged();
        Assert.Equal(10f, renderer.WorldBounds.Max.Y, 1e-4f);
    }
}
