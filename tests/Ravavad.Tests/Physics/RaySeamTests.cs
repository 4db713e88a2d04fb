using Ravavad.Platform.Physics;

namespace Ravavad.Tests.Physics;

public class RaySeamTests
{
    // The test ground is a grid of 50 m tiles, each split along a diagonal: these points lie on
    // tile edges, on corners and on diagonals, where two triangles meet.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(50f, 25f)]
    [InlineData(25f, 25f)]
    [InlineData(-50f, 0.5f)]
    [InlineData(0.0003f, 0f)]
    [InlineData(17.2f, 3.9f)]
    public void ARayDownOnASeamBetweenTrianglesHitsTheGround(float x, float z)
    {
        using var host = new HeadlessHost();
        var scene = host.Load(s => FlatGround.Create(s));
        host.Step();
        var world = PhysicsWorld.For(scene);
        Assert.True(world.Raycast(new Vector3(x, 1, z), -Vector3.UnitY, out var hit, 5f), $"no ground under ({x}, {z})");
        Assert.Equal(1f, hit.Distance, 1e-3f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // From below, the ground's back face lets the ray through.
        Assert.False(world.Raycast(new Vector3(x, -1, z), Vector3.UnitY, out _, 5f));
    }
}
