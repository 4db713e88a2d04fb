/*
 * Checks that fleet data, flashing lamps and siren controls agree. The first test places the whole
 * fleet in one yard, compares the pattern component on each car with its data entry, then watches
 * the lamps over a second's worth of frames. The second takes a single car with the Sirens pattern
 * and works its sounds from the keyboard. Both read the fleet by index, so a car's place in the
 * yard must match its place in the data.
 */
using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Lights;
using Ravavad.Platform.Audio;
using Ravavad.Platform.Input;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Cars;

public class BeaconCarTests
{
    /// <summary>
    /// Fleet indices, not entries, because the yard is asked for its cars by index.
    /// </summary>
    static readonly int[] WithBeacons = Enumerable.Range(0, PlayerCars.Count).Where(i => FleetData.All[i].Beacon != BeaconPattern.None).ToArray();

    /// <summary>
    /// Null stands for a car without a beacon, and the test then expects neither a pattern nor
    /// controls.
    /// </summary>
    static Type? PatternOf(BeaconPattern p) => p switch
    {
        BeaconPattern.Sirens => typeof(Sirens),
        BeaconPattern.SirenBlue => typeof(SirenBlue),
        BeaconPattern.SirensZiyelo => typeof(SirensZiyelo),
        BeaconPattern.SirensCrown => typeof(SirensCrown),
        _ => null,
    };

    /// <summary>Every car of the fleet carries the pattern its entry names, or none, and beacon cars their two controls; after a while every lamp a pattern drives has been lit.</summary>
    [Fact]
    public void EachBeaconCarFlashesThePatternItsDataNames()
    {
        Assert.NotEmpty(WithBeacons);
        using var yard = new FleetYard(FleetYard.WholeFleet());
        var patterns = new[] { typeof(Sirens), typeof(SirenBlue), typeof(SirensZiyelo), typeof(SirensCrown) };
        var lit = new Dictionary<Entity, bool>();
        for (int i = 0; i < yard.Cars.Length; i++)
        {
            var car = yard.Cars[i];
            var expected = PatternOf(FleetData.All[i].Beacon);
            var found = car.Components.Where(c => patterns.Contains(c.GetType())).Select(c => c.GetType()).ToList();
            // Comparing whole lists also rejects a car that carries two patterns or the wrong one.
            Assert.Equal(expected == null ? [] : [expected], found);
            Assert.Equal(expected != null, car.FindDeep("Siren switch") != null);
            Assert.Equal(expected != null, car.FindDeep("Air horn") != null);
            if (expected == null) continue;
            // A car need not have all three lamps; just those found are watched.
            foreach (var name in new[] { "redlight", "bluelight", "whitelight" })
                if (car.FindDeep(name) is { } lamp) lit[lamp] = false;
        }
        for (int frame = 0; frame < 60; frame++)
        {
            yard.Steps(1);
            // Remembers a lamp once it has been seen on, as a flashing lamp may be dark again by
            // the last frame. The keys are copied because the loop writes to the dictionary.
            foreach (var lamp in lit.Keys.ToList()) if (lamp.ActiveSelf) lit[lamp] = true;
        }
        Assert.All(lit, kv => Assert.True(kv.Value, $"'{kv.Key.Path}' never lit"));
        Assert.False(yard.FaultLogged(out var faults), faults);
    }

    [Fact]
    public void QSwitchesTheSirenAndEHoldsTheAirHorn()
    {
        // Array.Find gives 0 when nothing matches, so the fleet must hold a car with this pattern.
        int police = Array.Find(WithBeacons, i => FleetData.All[i].Beacon == BeaconPattern.Sirens);
        using var yard = new FleetYard(police);
        var car = yard.Cars[0];
        yard.Steps(2);
        var siren = FleetYard.Find<AudioSource>(car, "Siren");
        var horn = FleetYard.Find<AudioSource>(car, "Air Horn");
        var toggle = FleetYard.Find<Toggle>(car, "Siren switch");
        Assert.Same(Ravavad.Content.Sounds.SirenSounds.Wail, siren.Clip);
        Assert.True(siren.Loop);

        void Key(KeyCode k, bool down) { yard.Host.Loop.Input.SetKey(k, down); yard.Steps(1); }
        // Press and release get a frame each. The siren changes on a full press and keeps its
        // state after the release, unlike the horn below.
        Key(KeyCode.Q, true); Key(KeyCode.Q, false);
        Assert.True(toggle.IsOn);
        Assert.True(siren.IsPlaying);
        Key(KeyCode.Q, true); Key(KeyCode.Q, false);
        Assert.False(siren.IsPlaying);

        Key(KeyCode.E, true);
        Assert.True(horn.IsPlaying);
        yard.Steps(10);
        Assert.True(horn.IsPlaying);
        Key(KeyCode.E, false);
        Assert.False(horn.IsPlaying);
    }
}
