/*
 * Checks that a car entering a trigger zone with an AchievementManager reports the achievement its
 * tag stands for, at 100 percent. Each zone test builds a small scene through Host.Load, activates
 * the fake games service and then brings about trigger entries, either delivered by hand or by
 * letting physics drive a car through. The outcome is read from ProgressReceived, which keeps the
 * reports in order. The last test leaves the scene out and compares the tag table with the GPGSIds
 * constants.
 */
using System.Reflection;
using Ravavad.Platform.Physics;
using Ravavad.Run;
using Ravavad.Services;

namespace Ravavad.Tests.Services;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that share
/// process-wide services apart. It also makes a new instance for each test case, so each starts
/// with its own FakeServices and disposes it.
/// </summary>
[Collection(ProcessWideServices.Name)]
public sealed class AchievementZoneTests : IDisposable
{
    readonly FakeServices f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Tags are compared whole and by case: ATRCar finds its achievement, while ATRCAR and atrcar
    /// find none.
    /// </summary>
    [Theory]
    [InlineData("ATRCar", GPGSIds.achievement_you_see_it_everywhere_you_go)]
    [InlineData("ATRCAR", null)]                 // the finish line's spelling
    [InlineData("atrcar", null)]
    [InlineData("CIADAJANWHITE", GPGSIds.achievement_lex_et_ordo_2004)]
    [InlineData("CIADAJANBLUE", GPGSIds.achievement_lex_et_ordo_2004)]
    [InlineData("LIBERTYGRAND", GPGSIds.achievement_the_bringer_of_freedom)]
    [InlineData("ULMARKOROMOCELESTIA", GPGSIds.achievement_a_beautiful_memory)]
    [InlineData("CIADA ", null)]
    [InlineData("", null)]
    public void ATagInTheTableReportsItsAchievementAtOneHundredEvenWhileSignedOut(string tag, string? achievement)
    {
        // Assigned inside the Load callback, so Load has to run it before returning; the
        // deliveries below use both.
        Entity zone = null!, car = null!;
        f.Host.Load(s =>
        {
            zone = s.CreateEntity("Zone");
            zone.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(10, 4, 10) });
            zone.Add(new AchievementManager());
            car = s.CreateEntity("Car");
            car.Tag = tag;
            car.Add(new BoxCollider { Size = Vector3.One });
        });
        f.Games.Activate();   // the service is there; nobody is signed in
        Assert.False(f.Games.IsAuthenticated);
        var collider = car.GetComponent<BoxCollider>()!;
        f.Host.Loop.DeliverTrigger(zone, collider, entered: true);
        f.Host.Loop.DeliverTrigger(zone, collider, entered: false);
        f.Host.Loop.DeliverTrigger(zone, collider, entered: true);   // every entry reports again
        f.Host.Step();
        // Three deliveries hold two entries and one exit, so a known tag gives exactly two reports
        // and the exit adds none.
        if (achievement == null) Assert.Empty(f.Games.ProgressReceived);
        else Assert.Equal([(achievement, 100.0), (achievement, 100.0)], f.Games.ProgressReceived);
    }

    [Fact]
    public void ACarWithTwoTaggedCollidersReportsOnceForEachThatEnters()
    {
        // The zone spans x 8 to 12. At 8 units a second the parts, half a unit deep to the front,
        // touch it after about 0.94 s and leave it after about 1.56 s, well inside the 3 s run. A
        // step of 0.02 s moves them 0.16, too little to jump over the zone.
        f.Host.Load(s =>
        {
            var zone = s.CreateEntity("Zone");
            zone.LocalPosition = new Vector3(10, 0, 0);
            zone.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 4) });
            zone.Add(new AchievementManager());
            var car = s.CreateEntity("Car");
            car.Tag = "VANTOR";
            var body = car.Add(new RigidBody { Mass = 1000f, UseGravity = false });
            body.Velocity = new Vector3(8, 0, 0);
            foreach (var (name, z) in new[] { ("Hull", -0.6f), ("Cabin", 0.6f) })
            {
                var part = car.CreateChild(name);
                part.Tag = "VANTOR";
                // One unit wide and centred at z -0.6 and 0.6, the parts leave a gap of 0.2 and
                // both fit the zone's -2 to 2.
                part.LocalPosition = new Vector3(0, 0, z);
                part.Add(new BoxCollider { Size = new Vector3(1, 1, 1) });
            }
        });
        f.Games.Activate();
        f.Host.StepSeconds(3f, 0.02f);
        Assert.Equal([(GPGSIds.achievement_the_unforgotten_legend, 100.0), (GPGSIds.achievement_the_unforgotten_legend, 100.0)], f.Games.ProgressReceived);
    }

    [Fact]
    public void TheTableHoldsThirtyFourTagsForTheThirtyThreeAchievementsWithDistinctIdentifiers()
    {
        var constants = typeof(GPGSIds).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(c => c.IsLiteral).ToDictionary(c => c.Name, c => (string)c.GetRawConstantValue()!);
        Assert.Equal(33, constants.Count);
        Assert.Equal(33, constants.Values.Distinct().Count());
        Assert.All(constants.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));

        var table = AchievementManager.Table;
        Assert.Equal(34, table.Length);
        Assert.Equal(34, table.Select(r => r.tag).Distinct(StringComparer.Ordinal).Count());
        // Sorted and without repeats, the two lists match only if no achievement lacks a tag and
        // no row names an unknown one. With 34 tags for 33 achievements, just one achievement has
        // two tags.
        Assert.Equal(constants.Values.OrderBy(v => v), table.Select(r => r.achievement).Distinct().OrderBy(v => v));
        Assert.Equal(constants["achievement_lex_et_ordo_2004"], AchievementManager.AchievementFor("CIADAJANWHITE"));
        Assert.Equal(constants["achievement_lex_et_ordo_2004"], AchievementManager.AchievementFor("CIADAJANBLUE"));
        // The key must match the constant's spelling, tehnology included, or the dictionary lookup
        // throws.
        Assert.Equal(constants["achievement_the_power_of_advanced_tehnology"], AchievementManager.AchievementFor("ZIYELO"));
    }
}
