/*
 * Checks when a car's tyre smoke and skid marks switch on, and where they sit. The first two tests
 * use a rig whose wheel contacts are written in by hand, so that exact slip values can be tried at
 * the threshold. The other two run a whole car in a headless host, one to measure where the
 * effects are placed on a tilted body, the other to compare them with the slip that the physics
 * reports during a launch. Wheels are listed as front right, front left, rear right, rear left
 * throughout, and the array indices rely on that order.
 */
using Ravavad.Content;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

public class WheelEffectTests
{
    /// <summary>Makes a switched-off wheel report a ground contact with these slips.</summary>
    static void Contact(WheelCollider wheel, float forwardSlip, float sidewaysSlip)
    {
        // Both lines are needed: the slips only count while the wheel is reported as grounded.
        wheel.isGrounded = true;
        wheel.groundHit = new WheelHit { forwardSlip = forwardSlip, sidewaysSlip = sidewaysSlip };
    }

    /// <summary>
    /// The sum of the two sizes must be strictly above 0.2. The third case gives 0.15 + 0.06 = 0.21
    /// and slips, though a signed sum would be -0.09; the fourth gives exactly 0.2 and does not.
    /// </summary>
    [Theory]
    [InlineData(0.21f, 0f, true)]
    [InlineData(0.2f, 0f, false)]          // exactly the threshold is not slipping
    [InlineData(-0.15f, 0.06f, true)]      // sizes add up, whatever the signs
    [InlineData(0.1f, -0.1f, false)]
    public void OnlyAWheelSlippingPastTheThresholdSmokesAndMarks(float forwardSlip, float sidewaysSlip, bool slipping)
    {
        using var rig = new PlayerCarRig();
        // Gives all four wheels a harmless total of 0.1. The rear right wheel is overwritten
        // afterwards, so this loop has to come first.
        foreach (var w in new[] { rig.FR, rig.FL, rig.RR, rig.RL }) Contact(w, 0.05f, 0.05f);
        Contact(rig.RR, forwardSlip, sidewaysSlip);
        rig.Frames(2);
        var p = rig.Car.playerWheelParticles;
        Assert.Equal(slipping, p.PlayerRRWheel!.IsPlaying);
        Assert.Equal(slipping, p.PlayerRRWheelTrail!.Emitting);
        foreach (var smoke in new[] { p.PlayerFRWheel!, p.PlayerFLWheel!, p.PlayerRLWheel! }) Assert.False(smoke.IsPlaying);
        foreach (var mark in new[] { p.PlayerFRWheelTrail!, p.PlayerFLWheelTrail!, p.PlayerRLWheelTrail! }) Assert.False(mark.Emitting);

        rig.RR.isGrounded = false;                           // in the air the slips count as 0
        // The contact still holds the old slips, so only the cleared grounded flag can turn the
        // effects off.
        rig.Frames(1);
        Assert.False(p.PlayerRRWheel.IsPlaying);
        Assert.False(p.PlayerRRWheelTrail.Emitting);
    }

    [Fact]
    public void AMissingEffectStopsTheSwitchingAtThatWheel()
    {
        using var rig = new PlayerCarRig(r => r.Car.playerWheelParticles.PlayerFLWheelTrail = null);
        // Every wheel slips well past the threshold, so an effect that stays off was not reached.
        foreach (var w in new[] { rig.FR, rig.FL, rig.RR, rig.RL }) Contact(w, 0.5f, 0f);
        rig.Frames(2);
        Assert.True(rig.Logged("playerWheelParticles.PlayerFLWheelTrail is not set"));
        var p = rig.Car.playerWheelParticles;
        // This and the next two checks pin down the order of switching: front right, front left
        // with smoke before mark, then rear right. Reordering the wheels in the controller would
        // break them.
        Assert.True(p.PlayerFRWheel!.IsPlaying);
        Assert.True(p.PlayerFLWheel!.IsPlaying);             // its smoke came before the missing mark
        Assert.False(p.PlayerRRWheel!.IsPlaying);            // the wheels after it were not reached
    }

    [Fact]
    public void EffectsAreMadeUnderEachWheelAtItsOwnContactHeightAndTravelWithTheBody()
    {
        using var host = new HeadlessHost();
        // A rear radius of its own shows up an effect that was placed by another wheel's size.
        var figures = ReferenceVehicles.ReferenceCar with { RearWheelRadius = 0.4f };
        Entity car = null!;
        // Placed tilted, so a wheel's own down is not the world's.
        host.Load(scene => car = scene.Instantiate(ReferenceVehicles.PlayerCar(figures), new Vector3(5f, 1f, 0f), Euler.ToQuaternion(10f, 30f, 15f)));
        host.Step(1, 0.001f);                                // the first frame, before any physics step
        var c = car.GetComponent<PlayerCarController>()!;
        // These three arrays share one order, so an index picks the same wheel in each, and 2 and
        // 3 are the rear pair.
        var wheels = new[] { c.playerColliders.PlayerFRWheel!, c.playerColliders.PlayerFLWheel!, c.playerColliders.PlayerRRWheel!, c.playerColliders.PlayerRLWheel! };
        var smoke = new[] { c.playerWheelParticles.PlayerFRWheel!, c.playerWheelParticles.PlayerFLWheel!, c.playerWheelParticles.PlayerRRWheel!, c.playerWheelParticles.PlayerRLWheel! };
        var marks = new[] { c.playerWheelParticles.PlayerFRWheelTrail!, c.playerWheelParticles.PlayerFLWheelTrail!, c.playerWheelParticles.PlayerRRWheelTrail!, c.playerWheelParticles.PlayerRLWheelTrail! };
        for (int i = 0; i < 4; i++)
        {
            float radius = i < 2 ? BareCar.Figures.RearWheelRadius : 0.4f;
            foreach (var effect in new Component[] { smoke[i], marks[i] })
            {
                Assert.Same(wheels[i].Entity, effect.Entity.Parent);
                // Straight down in the world from the wheel's mounting point, by the wheel's radius.
                var under = wheels[i].Entity.TransformPoint(wheels[i].center) - new Vector3(0f, radius, 0f);
                // Compared in world space: on the tilted car, an offset along the wheel's own down
                // axis would land beside this point.
                Assert.True(Vector3.Distance(under, effect.Entity.Position) < 1e-4f, $"wheel {i}: {effect.Entity.Position}, not {under}");
                // The parent wheel is tilted with the car, so the effect has to cancel that
                // rotation to stand level.
                Assert.True(Rotations.AngleBetween(Quaternion.Identity, effect.Entity.Rotation) < 0.01f); // unrotated in the world
            }
        }
    }

    [Fact]
    public void OnTheGroundTheEffectsFollowTheReportedSlipAndOnlyTheSpinningRearWheelsSmokeAtLaunch()
    {
        using var host = new HeadlessHost();
        Entity root = null!;
        host.Load(scene =>
        {
            FlatGround.Create(scene);
            root = scene.Instantiate(ReferenceVehicles.PlayerCar(), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        });
        host.Step();                                         // the first frame makes the effects
        var car = root.GetComponent<PlayerCarController>()!;
        var wheels = new[] { car.playerColliders.PlayerFRWheel!, car.playerColliders.PlayerFLWheel!, car.playerColliders.PlayerRRWheel!, car.playerColliders.PlayerRLWheel! };
        var p = car.playerWheelParticles;
        var smoke = new[] { p.PlayerFRWheel!, p.PlayerFLWheel!, p.PlayerRRWheel!, p.PlayerRLWheel! };
        var marks = new[] { p.PlayerFRWheelTrail!, p.PlayerFLWheelTrail!, p.PlayerRRWheelTrail!, p.PlayerRLWheelTrail! };

        void Check(string when)
        {
            for (int i = 0; i < 4; i++)
            {
                wheels[i].GetGroundHit(out var hit);
                // Works out the rule afresh from the reported contact: slips of 0.15 and -0.1 add
                // up to 0.25 and must show both smoke and mark.
                bool slipping = MathF.Abs(hit.forwardSlip) + MathF.Abs(hit.sidewaysSlip) > 0.2f;
                Assert.True(slipping == smoke[i].IsPlaying && slipping == marks[i].Emitting,
                    $"{when}: wheel {i} slips {hit.forwardSlip:0.###} / {hit.sidewaysSlip:0.###}, smoke {smoke[i].IsPlaying}, mark {marks[i].Emitting}");
            }
        }

        host.Step(120);                                      // settled at rest: nothing smokes
        Check("at rest");
        // Check alone would also accept a resting wheel that slips and smokes, so silence is
        // asserted separately.
        Assert.DoesNotContain(smoke, s => s.IsPlaying);

        PlayerCarRig.Hold(car.gasPedal!, 1f);                // full throttle from rest spins the rear wheels
        var smoked = new bool[4];
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Check("launching");
            // Remembers any smoke during the launch, since wheelspin may have ended by the last
            // step.
            for (int w = 0; w < 4; w++) smoked[w] |= smoke[w].IsPlaying;
        }
        // Both rear wheels must have smoked at some point, and the front ones in none of the 120
        // steps.
        Assert.Equal([false, false, true, true], smoked);
        Assert.DoesNotContain(host.Log.Recent, e => e.Level == LogLevel.Error);
    }
}
