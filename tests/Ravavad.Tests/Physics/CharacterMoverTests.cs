/*
 * Tests how CharacterMover stops, slides and climbs in one shared room. Room builds the scene,
 * hands out the mover and returns the host, which the caller disposes. The tests call Move
 * directly and read the entity's position afterwards; one steps the host as well, to show that
 * nothing else moves the walker.
 */
using Ravavad.Platform.Physics;
using static Ravavad.Tests.Physics.PhysicsFixture;

namespace Ravavad.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>A floor at height 0, a wall whose face is at x = 4.5, a low and a high step ahead on z.</summary>
    static HeadlessHost Room(out CharacterMover mover)
    {
        var host = new HeadlessHost();
        CharacterMover built = null!;
        host.Load(s =>
        {
            Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            Box(s, "wall", new Vector3(5, 2, 0), new Vector3(1, 4, 100));
            Box(s, "step", new Vector3(-3, 0.1f, 6), new Vector3(2, 0.2f, 2));
            Box(s, "ledge", new Vector3(-8, 0.3f, 6), new Vector3(2, 0.6f, 2));
            var zone = Box(s, "zone", new Vector3(2, 1, 0), new Vector3(1, 2, 1));
            // Stands across the straight path to the wall, from x = 1.5 to 2.5, so the walker gets
            // there only if triggers don't block it.
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            var walker = s.CreateEntity("walker");
            walker.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            built = walker.Add(new CharacterMover());
        });
        mover = built;
        return host;
    }

    /// <summary>
    /// Where the capsule's centre ends up: the wall's face less the radius and the skin.
    /// </summary>
    const float Stop = 4.5f - 0.3f - CharacterMover.SkinWidth;

    [Fact]
    public void AMoveIntoAWallStopsAtItAndAFlatFloorDoesNotHold()
    {
        using var host = Room(out var mover);
        mover.Move(new Vector3(10, 0, 0));

        Assert.True(mover.Collided);
        Assert.Equal(Stop, mover.Entity.Position.X, 0.01f);
        // It keeps the skin's gap to the floor too.
        Assert.Equal(CharacterMover.SkinWidth, mover.Entity.Position.Y, 1e-3f);

        mover.Move(new Vector3(-3, 0, 0));
        Assert.False(mover.Collided);
        Assert.Equal(Stop - 3f, mover.Entity.Position.X, 0.01f);
    }

    [Fact]
    public void ADiagonalWalkSlidesAlongTheWallFrameByFrame()
    {
        using var host = Room(out var mover);
        // Two seconds at 5 m/s along both axes: x is cut short by the wall while z must still
        // cover its full 10 m.
        for (int i = 0; i < 120; i++) mover.Move(new Vector3(1, 0, 1) * (5f / 60f));

        var p = mover.Entity.Position;
        Assert.Equal(Stop, p.X, 0.02f);
        Assert.Equal(10f, p.Z, 0.05f);
        Assert.Equal(CharacterMover.SkinWidth, p.Y, 1e-3f);
    }

    [Theory]
    [InlineData(-3f, 0.2f)]   // a 0.2 m step is climbed
    [InlineData(-8f, 0f)]     // a 0.6 m ledge stops the walker
    public void AWalkerClimbsLowStepsOnly(float x, float height)
    {
        using var host = Room(out var mover);
        mover.Entity.Position = new Vector3(x, 0, 0);
        // 90 moves of 1/12 m make 7.5 m. The step spans z from 5 to 7, so the walker ends beyond
        // it yet still at its height, as nothing pulls it down; the ledge stops the capsule's
        // centre one radius short of z = 5.
        for (int i = 0; i < 90; i++) mover.Move(new Vector3(0, 0, 5f / 60f));

        var p = mover.Entity.Position;
        Assert.Equal(height + CharacterMover.SkinWidth, p.Y, 0.005f);
        if (height > 0) Assert.Equal(7.5f, p.Z, 0.05f);
        else Assert.Equal(5f - 0.3f, p.Z, 0.02f);
    }

    [Fact]
    public void ThereIsNoGravityAndATeleportedWalkerMovesOnFromThere()
    {
        using var host = Room(out var mover);
        mover.Entity.Position = new Vector3(0, 3, -20);
        mover.Move(new Vector3(0, 0, -1));
        host.Steps(10);

        Assert.Equal(new Vector3(0, 3, -21), mover.Entity.Position);
    }
}
