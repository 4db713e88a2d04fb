/*
 * Checks that static colliders prepared during the build behave like ones built on joining. Run
 * builds one small scene with or without the preparing call, makes one change from After, steps
 * for two seconds and measures the result with rays; the theory demands equal outcomes from both
 * runs and the expected heights. The other tests count the static bodies made for a whole map and
 * check that a loaded scene is refused.
 */
using Ravavad.Content.Maps;
using Ravavad.Platform.Physics;
using static Ravavad.Tests.Physics.PhysicsFixture;

namespace Ravavad.Tests.Physics;

/// <summary>
/// Static colliders given their shapes while the scene is built must end up exactly as if they
/// had been built when they joined, whatever happens to them between the build and the load.
/// </summary>
public class PreparedStaticColliderTests
{
    /// <summary>What happens to the ground and the crate after the build prepared them.</summary>
    public enum After { Nothing, GroundMoved, GroundReshaped, GroundDeactivatedWhileLoading, GroundDisabledWhileLoading, CrateGivenABody }

    /// <summary>Switches the ground off when its scene loads, before the ground's own colliders are enabled.</summary>
    sealed class GroundSwitch : Behaviour
    {
        public Entity Ground = null!;
        public bool WholeEntity;
        protected override void OnEnabled()
        {
            if (WholeEntity) Ground.SetActive(false);
            else Ground.GetComponent<MeshCollider>()!.Enabled = false;
        }
    }

    /// <summary>
    /// Compared as a whole between the two runs. A ray that finds nothing gives NaN, which still
    /// matches NaN because record equality uses float.Equals, not the == operator.
    /// </summary>
    readonly record struct Outcome(float GroundBelowProbe, float CrateTop, bool CrateCarried, int Colliders);

    static Outcome Run(After after, bool prepare)
    {
        using var host = new HeadlessHost();
        host.Load(s =>
        {
            var switcher = s.CreateEntity("switch");
            var ground = FlatGround.Create(s, 40f, 10f);
            var stack = s.CreateEntity("stack");
            stack.LocalPosition = new Vector3(10f, 3f, 10f);
            var crate = Box(s, "crate", new Vector3(10f, 3f, 10f), new Vector3(2f, 2f, 2f));
            crate.SetParent(stack);
            // Has to come before the switch: the cases change things whose shapes may already have
            // been made.
            if (prepare) PhysicsWorld.PrepareStaticColliders(s);
            switch (after)
            {
                case After.GroundMoved: ground.LocalPosition = new Vector3(0f, 1.5f, 0f); break;
                case After.GroundReshaped:
                    var mesh = ground.GetComponent<MeshCollider>()!;
                    // Lifts the ground to 2.5 m, half a metre above the crate's underside at 2 m;
                    // the crate has no body, so it stays put and its top still reads 4.
                    mesh.Vertices = mesh.Vertices.Select(v => v + new Vector3(0f, 2.5f, 0f)).ToArray();
                    break;
                case After.GroundDeactivatedWhileLoading: switcher.Add(new GroundSwitch { Ground = ground, WholeEntity = true }); break;
                case After.GroundDisabledWhileLoading: switcher.Add(new GroundSwitch { Ground = ground }); break;
                // The body goes on the parent, so the crate's collider must be carried by a body
                // on another entity. It drops 2 m and rests with its top at 2.
                case After.CrateGivenABody: stack.Add(new RigidBody { Mass = 50f }); break;
            }
        });
        var world = host.Physics();
        // No prepared shape may be left over after the load, even when the ground was switched off
        // before its collider was enabled.
        Assert.Equal(0, world.PreparedCount);
        host.Seconds(2f);
        float below = world.Raycast(new Vector3(-5f, 10f, -5f), -Vector3.UnitY, out var g, 30f) ? 10f - g.Distance : float.NaN;
        // Height is the ray's start less its distance, 10 - 6 = 4; a hit on anything but the crate
        // counts as NaN.
        float top = world.Raycast(new Vector3(10f, 10f, 10f), -Vector3.UnitY, out var c, 30f) && c.Collider!.Entity.Name == "crate" ? 10f - c.Distance : float.NaN;
        var carried = host.Scene!.Find("stack/crate")!.GetComponent<BoxCollider>()!.AttachedBody != null;
        return new Outcome(MathF.Round(below, 3), MathF.Round(top, 2), carried, world.ColliderCount);
    }

    [Theory]
    [InlineData(After.Nothing, 0f, 4f, false)]
    [InlineData(After.GroundMoved, 1.5f, 4f, false)]
    [InlineData(After.GroundReshaped, 2.5f, 4f, false)]
    [InlineData(After.GroundDeactivatedWhileLoading, float.NaN, 4f, false)]   // no ground left to hit
    [InlineData(After.GroundDisabledWhileLoading, float.NaN, 4f, false)]
    [InlineData(After.CrateGivenABody, 0f, 2f, true)]                             // the crate falls onto the ground
    public void APreparedSceneBehavesAsOneBuiltWhenItsCollidersJoin(After after, float ground, float crateTop, bool carried)
    {
        var prepared = Run(after, prepare: true);
        Assert.Equal(Run(after, prepare: false), prepared);
        Assert.Equal(ground, prepared.GroundBelowProbe);
        Assert.Equal(crateTop, prepared.CrateTop, 0.05f);
        Assert.Equal(carried, prepared.CrateCarried);
    }

    [Fact]
    public void AMountainMapsFirstStepBuildsNoStaticBody()
    {
        using var host = new HeadlessHost();
        host.Load([MapScenes.SunriseDownhill]);
        var world = host.Physics();
        int built = world.StaticBuilds;
        Assert.True(built > 1000, $"only {built} static bodies were made while the map was built");
        host.Steps(2);
        // The lower bound above keeps this from passing on a map for which no static body was
        // counted.
        Assert.Equal(built, world.StaticBuilds);
        var start = StartPoses.ForScene(MapScenes.VararSunriseDH)!.For(0).Position;
        Assert.True(world.Raycast(start + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 20f), "no road under the start");
        // The ray starts 5 m above the start pose, so the road must lie within 1 m of the pose's
        // height.
        Assert.InRange(hit.Distance, 4f, 6f);
    }

    [Fact]
    public void OnlyASceneBeingBuiltIsPrepared()
    {
        using var host = new HeadlessHost();
        host.Load(s => FlatGround.Create(s, 40f, 10f));
        Assert.Throws<InvalidOperationException>(() => PhysicsWorld.PrepareStaticColliders(host.Scene!));
    }
}
