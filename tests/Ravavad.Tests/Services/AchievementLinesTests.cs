/*
 * Checks the achievement texts against the data that decides who earns them. The first test
 * follows each achievement's id through AchievementManager.Table to car tags, and those tags
 * through FleetData to names, which the locked line must mention. The second pins two descriptions
 * word for word.
 */
using Ravavad.Content.Fleet;
using Ravavad.Content.Services;
using Ravavad.Platform.Services;
using Ravavad.Run;
using Ravavad.Services;

namespace Ravavad.Tests.Services;

/// <summary>What the achievements screen tells a player about earning each achievement.</summary>
public sealed class AchievementLinesTests
{
    [Fact]
    public void EveryLockedLineFitsItsRowAndNamesEveryCarThatEarnsIt()
    {
        foreach (var achievement in PlayerServiceSetup.Achievements)
        {
            string line = AchievementsScreen.LockedText(achievement);
            Assert.True(line.Length <= AchievementsScreen.StateLength, $"'{line}' is cut on the screen");

            // Stays empty when no table row leads to a car, and then only the length check
            // applies.
            var cars = new List<string>();
            foreach (var (tag, id) in AchievementManager.Table)
                if (id == achievement.Id)
                    foreach (var entry in FleetData.All)
                        if (entry.Tag == tag) cars.Add(entry.Name);
            // Each car is written out, or its model is (a livery of a car the line names).
            foreach (var car in cars)
            {
                bool named = false;
                // A car matches itself or a shorter name in the same list: "X White" passes when
                // "X" also earns the achievement and stands in the line.
                foreach (var other in cars)
                    if (car.StartsWith(other, StringComparison.Ordinal) && line.Contains(other, StringComparison.Ordinal)) named = true;
                Assert.True(named, $"'{line}' does not say that the {car} earns it");
            }
        }
    }

    [Theory]
    [InlineData(GPGSIds.achievement_lex_et_ordo_2004, "drive either Ciada 2110 Gendarmerie through a zone")]
    [InlineData(GPGSIds.achievement_to_serve_and_protect, "drive the Liberty Police Cruiser through a zone")]
    public void ALineReadsAsAPlayerExpects(string id, string expected)
    {
        // Fails on a missing id and on a duplicate one alike.
        var achievement = Assert.Single(PlayerServiceSetup.Achievements, a => a.Id == id);
        Assert.Equal(expected, achievement.Description);
    }
}
