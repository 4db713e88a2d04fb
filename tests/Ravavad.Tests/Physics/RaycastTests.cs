/*
 * Casts rays at boxes, at a moving body and at ground moved by game code, and checks what they hit
 * and where. Corridor lines up a trigger and two solid boxes on z for the mask and length cases;
 * the other tests build their own scenes. Those also cast at the place the collider left, so a
 * stale copy in the world would show.
 */
using Ravavad.Platform.Physics;
using static Ravavad.Tests.Physics.PhysicsFixture;

namespace Ravavad.Tests.Physics;

public class RaycastTests
{
    static HeadlessHost Corridor()
    {
        var host = new HeadlessHost();
        host.Load(s =>
        {
            var trigger = Box(s, "zone", new Vector3(0, 0, 2), new Vector3(2, 2, 1));
            trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
            // The faces towards the ray are at z = 4.5 and 9.5, half a metre before the centres.
            Box(s, "near", new Vector3(0, 0, 5), new Vector3(2, 2, 1)).Layer = 3;
            Box(s, "far", new Vector3(0, 0, 10), new Vector3(2, 2, 1)).Layer = 8;
        });
        return host;
    }

    [Theory]
    [InlineData(Layers.Everything, 20f, "near", 4.5f)]
    [InlineData(1 << 8, 20f, "far", 9.5f)]
    [InlineData((1 << 8) | (1 << 3), 20f, "near", 4.5f)]
    [InlineData(1 << 0, 20f, null, 0f)]        // only the trigger's layer: triggers are not hit
    [InlineData(0, 20f, null, 0f)]             // an empty mask hits nothing
    [InlineData(Layers.Everything, 4f, null, 0f)]
    public void ARayStopsAtTheFirstSolidColliderOnItsMask(int mask, float length, string? expected, float distance)
    {
        using var host = Corridor();
        // The direction is 2 units long, yet length and Distance count metres: a length of 4 must
        // miss the face at 4.5.
        bool hit = host.Physics().Raycast(new Vector3(0.3f, 0.2f, 0), new Vector3(0, 0, 2), out var info, length, mask);

        Assert.Equal(expected != null, hit);
        if (expected == null) { Assert.Null(info.Collider); return; }
        Assert.Equal(expected, info.Collider!.Entity.Name);
        Assert.Equal(distance, info.Distance, 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.2f, distance), info.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, info.Normal) < 1e-3f);
    }

    [Fact]
    public void ARayFindsAColliderThatMovedWithItsBody()
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        host.Load(s => body = Box(s, "b", Vector3.Zero, Vector3.One, mass: 1f).GetComponent<RigidBody>()!);
        body.UseGravity = false;
        // One second at 5 m/s puts the cube at z = 5, with its top at 0.5, so a ray from 10 m up
        // travels 9.5 m.
        body.Velocity = new Vector3(0, 0, 5);
        host.Seconds(1f);

        Assert.True(host.Physics().Raycast(new Vector3(0, 10, 5), -Vector3.UnitY, out var hit, 20f, Layers.Everything));
        Assert.Equal(9.5f, hit.Distance, 0.01f);
        Assert.False(host.Physics().Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20f, Layers.Everything));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARayFindsStaticGroundWhereGameCodeMovedIt(bool byItsParent)
    {
        using var host = new HeadlessHost();
        Entity ground = null!, parent = null!;
        host.Load(s =>
        {
            parent = s.CreateEntity("site");
            ground = FlatGround.Create(s, 40f, 10f);
            ground.SetParent(parent);
        });
        // Moving the parent leaves the ground's own local position as it was, so the world must
        // notice a change further up.
        var moved = byItsParent ? parent : ground;
        host.Steps(100);     // long enough for the world to settle whatever it lets settle

        // Moved once, and again after the world has seen the first move.
        foreach (float x in (float[])[100f, -60f])
        {
            moved.LocalPosition = new Vector3(x, 2f, 0f);
            host.Steps(1);
            Assert.True(host.Physics().Raycast(new Vector3(x, 10f, 5f), -Vector3.UnitY, out var hit, 20f), $"no ground at {x}");
            Assert.Equal(8f, hit.Distance, 0.01f);
            // x = 0 is where the ground first lay; neither new place reaches back to it.
            Assert.False(host.Physics().Raycast(new Vector3(0f, 10f, 5f), -Vector3.UnitY, out _, 20f));
        }
    }
}
