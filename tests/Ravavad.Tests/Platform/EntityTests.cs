/*
 * Builds small entity trees and checks that world poses, activity, component lookups and behaviour
 * hooks follow the hierarchy. Most tests use bare entities without a scene; the hook test loads a
 * HeadlessHost, since it needs scene loading and frame steps. Within a test the statements form
 * one running story: each move, reparenting or switch starts from the state the previous one left,
 * so reordering them changes the expected numbers. Reads thrown away into a discard are part of
 * the story too, because a pose read before a move must not go stale after it.
 */
namespace Ravavad.Tests.Platform;

public class EntityTests
{
    [Fact]
    public void WorldPoseComposesThroughTheHierarchyAndBack()
    {
        var parent = new Entity("car") { LocalPosition = new Vector3(10, 0, 5), LocalRotation = Euler.ToQuaternion(0, 90, 0) };
        var child = parent.CreateChild("wheel");
        child.LocalPosition = new Vector3(0, 0, 2); // 2 m ahead of the car

        // The car faces +x, so 2 m ahead is at x = 12.
        AssertNear(new Vector3(12, 0, 5), child.Position);
        // A yaw of 90° takes +z to +x and +x to −z; the child has no rotation of its own, so these
        // are the parent's axes.
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(new Vector3(0, 0, -1), child.Right);
        AssertNear(Vector3.UnitY, child.Up);

        child.Position = new Vector3(10, 1, 5);
        AssertNear(new Vector3(0, 1, 0), child.LocalPosition);
        // The point is (0, 0, −1) from the car, which is one metre along its right, hence local
        // +x.
        AssertNear(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(10, 0, 4)));
        AssertNear(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        AssertNear(new Vector3(11, 0, 5), parent.TransformPoint(Vector3.UnitZ));

        parent.LocalScale = new Vector3(2, 2, 2);
        // Scale applies before rotation and position: 2 · 2 = 4 m along +x from x = 10 gives 14.
        // The vector on the next line is scaled and turned but not moved, so it stays 4.
        AssertNear(new Vector3(14, 0, 5), parent.TransformPoint(new Vector3(0, 0, 2)));
        AssertNear(new Vector3(4, 0, 0), parent.TransformVector(new Vector3(0, 0, 2)));

        child.Rotation = Quaternion.Identity;
        Assert.True(Rotations.AngleBetween(Quaternion.Identity, child.Rotation) < 0.01f);
        // World identity under a parent yawed by 90° needs a local yaw of −90°, which is read back
        // as 270°.
        Assert.Equal(270f, child.LocalEulerAngles.Y, 0.05f);

        var moved = new Entity("x") { LocalPosition = new Vector3(3, 0, 0) };
        // Keeping the world pose means solving for a new local one: the offset (−7, 0, −5), turned
        // back and halved by the parent's scale, becomes (2.5, 0, −3.5).
        moved.SetParent(parent, keepWorldPose: true);
        AssertNear(new Vector3(3, 0, 0), moved.Position);
        // The entity is now a child of this parent, so the reverse link would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(moved));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, 45f, 10f, 1f, 1f, 1f)]
    [InlineData(-20f, 135f, 70f, 2f, 0.5f, 3f)]
    [InlineData(5f, -90f, 0f, 0.01f, 40f, 1f)]
    public void APointTakenIntoAnEntitysSpaceAndBackIsWhereItWas(float pitch, float yaw, float roll, float sx, float sy, float sz)
    {
        // A non-uniform scale under a turned parent leaves the child's world matrix skewed.
        var parent = new Entity("frame") { LocalPosition = new Vector3(-7f, 3f, 12f), LocalRotation = Euler.ToQuaternion(pitch, yaw, roll), LocalScale = new Vector3(sx, sy, sz) };
        var child = parent.CreateChild("part");
        child.LocalPosition = new Vector3(1f, -2f, 0.5f);
        // The same angles in another order turn the child against its parent's scale axes. Undoing
        // rotation and per-axis scale separately would fail on the skewed matrix of the third
        // case.
        child.LocalRotation = Euler.ToQuaternion(roll, pitch, yaw);
        foreach (var e in (Entity[])[parent, child])
            foreach (var p in (Vector3[])[Vector3.Zero, new(1f, 2f, 3f), new(-40f, 0.25f, 9f)])
            {
                var back = e.InverseTransformPoint(e.TransformPoint(p));
                // The tolerance grows with the point's length: 0.001 at the origin, about 0.042
                // for the point 41 m out.
                Assert.True(Vector3.Distance(p, back) < 1e-3f * (1f + p.Length()), $"{e.Name}: {p} came back as {back}");
                var vector = e.InverseTransformVector(e.TransformVector(p));
                Assert.True(Vector3.Distance(p, vector) < 1e-3f * (1f + p.Length()), $"{e.Name}: vector {p} came back as {vector}");
            }
    }

    [Fact]
    public void PlacingAPoseAtOnceMatchesPlacingPositionThenRotationAndMovesTheChildren()
    {
        // Without a parent, world and local pose coincide; with one, both routes must go back
        // through a turned, unevenly scaled holder.
        foreach (bool parented in (bool[])[false, true])
        {
            Entity Make(string name)
            {
                var holder = new Entity("rig") { LocalPosition = new Vector3(3, 1, -2), LocalRotation = Euler.ToQuaternion(10, 70, 5), LocalScale = new Vector3(1, 2, 1) };
                var body = parented ? holder.CreateChild(name) : new Entity(name);
                var wheel = body.CreateChild("wheel");
                wheel.LocalPosition = new Vector3(0.8f, -0.3f, 1.4f);
                _ = wheel.Position;   // read, so the child's pose is worked out before the move
                return body;
            }
            var atOnce = Make("at once");
            var inTurn = Make("in turn");
            var position = new Vector3(20, 4, 9);
            var rotation = Euler.ToQuaternion(-5, 130, 15);
            atOnce.SetPositionAndRotation(position, rotation);
            inTurn.Position = position;
            inTurn.Rotation = rotation;
            // Compared exactly, not within a tolerance: both routes must arrive at the same
            // floats.
            Assert.Equal(inTurn.LocalPosition, atOnce.LocalPosition);
            Assert.Equal(inTurn.LocalRotation, atOnce.LocalRotation);
            Assert.Equal(inTurn.Children[0].Position, atOnce.Children[0].Position);
            // Two equally wrong results would pass the comparisons above, so the pose is also
            // checked against what was asked for.
            AssertNear(position, atOnce.Position);
            AssertNear(atOnce.TransformPoint(new Vector3(0.8f, -0.3f, 1.4f)), atOnce.Children[0].Position);
        }
    }

    [Fact]
    public void AChildFollowsItsParentWhateverHappenedToItSinceItsPoseWasLastRead()
    {
        var a = new Entity("a");
        var b = new Entity("b") { LocalPosition = new Vector3(0, 0, 50) };
        var child = a.CreateChild("child");
        var grandchild = child.CreateChild("grandchild");
        grandchild.LocalPosition = new Vector3(0, 1, 0);
        // Looks up the parent at each call, so after the reparenting below it measures against the
        // new one.
        Vector3 Expected() => child.Parent!.TransformPoint(child.LocalPosition);

        // Read, moved on its own, read again: the parent's next move still carries it.
        _ = grandchild.Position;
        child.LocalPosition = new Vector3(1, 0, 0);
        // Reads only the child, leaving the grandchild unread since the change; the move of the
        // root must still reach both.
        _ = child.Position;
        a.LocalPosition = new Vector3(5, 0, 0);
        AssertNear(Expected(), child.Position);
        AssertNear(new Vector3(6, 1, 0), grandchild.Position);

        // Moved twice with a read between: the second move is seen too.
        a.LocalPosition = new Vector3(7, 0, 0);
        _ = grandchild.Position;
        a.LocalRotation = Euler.ToQuaternion(0, 90, 0);
        AssertNear(Expected(), child.Position);

        // Read under one parent, moved to another and read: the new parent's move carries it,
        // the old one's does not.
        child.SetParent(b, keepWorldPose: false);
        _ = grandchild.Position;
        b.LocalPosition = new Vector3(0, 2, 40);
        // The local position (1, 0, 0) was kept through the reparenting, so it now adds to b's (0,
        // 2, 40).
        AssertNear(new Vector3(1, 2, 40), child.Position);
        AssertNear(new Vector3(1, 3, 40), grandchild.Position);
        a.LocalPosition = new Vector3(-9, 0, 0);
        AssertNear(new Vector3(1, 2, 40), child.Position);

        // A child destroyed after its pose was read leaves its parent's moves alone.
        var other = b.CreateChild("other");
        _ = other.Position;
        other.DestroyNow();
        b.LocalPosition = new Vector3(0, 0, 30);
        AssertNear(new Vector3(1, 0, 30), child.Position);
    }

    [Fact]
    public void EffectiveActivityFollowsAncestors()
    {
        var a = new Entity("a");
        var b = a.CreateChild("b");
        var c = b.CreateChild("c");
        a.SetActive(false);
        // An entity keeps its own flag when an ancestor is switched off, which is why switching
        // the ancestor on again restores it.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        a.SetActive(true);
        b.SetActive(false);
        Assert.True(a.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);
        // Leaving the inactive b for the active a makes c active without touching its own flag.
        c.SetParent(a);
        Assert.True(c.ActiveInHierarchy);
        Assert.Equal("a/c", c.Path);
        Assert.Same(c, a.Find("c"));
        Assert.Same(b, a.FindDeep("b"));
    }

    [Fact]
    public void ComponentsAreFoundOnTheirOwnEntityAndBelow()
    {
        var root = new Entity("root");
        var r1 = root.Add(new Recorder { Label = "one" });
        var child = root.CreateChild("child");
        var r2 = child.Add(new Recorder { Label = "two" });
        Assert.Same(r1, root.GetComponent<Recorder>());
        // Lookup by a base type finds the derived component.
        Assert.Same(r2, child.GetComponent<Behaviour>());
        Assert.Null(child.GetComponent<Ravavad.Platform.Physics.Collider>());
        // The search upwards begins at the entity itself, so the child's own recorder wins over
        // the root's.
        Assert.Same(r2, child.GetComponentInParent<Recorder>());
        Assert.Same(r1, root.CreateChild("plain").CreateChild("grandchild").GetComponentInParent<Recorder>());
        var all = new List<Recorder>();
        root.GetComponentsInChildren(all);
        Assert.Equal([r1, r2], all);
        Assert.Same(r2, child.GetComponentInChildren<Recorder>());
        // A component already attached to one entity can't be added to a second.
        Assert.Throws<InvalidOperationException>(() => child.Add(r1));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }

    [Fact]
    public void BehaviourHooksFollowEffectiveActivityInALoadedScene()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Entity parent = null!;
        host.Load(scene =>
        {
            parent = scene.CreateEntity("parent");
            var child = parent.CreateChild("child");
            child.Add(new Recorder { Journal = journal, Label = "r" });
            Assert.Empty(journal); // no hooks while the scene is being built
        });
        Assert.Equal(["r.Created", "r.Enabled"], journal);
        journal.Clear();

        parent.SetActive(false);
        parent.SetActive(true);
        var r = parent.Children[0].GetComponent<Recorder>()!;
        r.Enabled = false;
        parent.SetActive(false);
        r.Enabled = true;     // still inactive: nothing
        parent.SetActive(true);
        // Only changes of the effective state are journalled: the parent going off while r is
        // disabled adds nothing, so six switches give four entries.
        Assert.Equal(["r.Disabled", "r.Enabled", "r.Disabled", "r.Enabled"], journal);
        journal.Clear();

        parent.Destroy();
        Assert.Empty(journal); // destroys wait for the end of the frame
        host.Step();
        // The doomed entity still gets this whole frame, its first, and is then disabled before it
        // is destroyed.
        Assert.Equal(["r.FirstFrame", "r.Frame", "r.LateFrame", "r.Disabled", "r.Destroyed"], journal);
        Assert.True(parent.IsDestroyed);
        Assert.Empty(host.Scene!.Roots);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
