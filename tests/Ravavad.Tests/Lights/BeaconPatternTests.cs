/*
 * Checks the beacon behaviours, which switch lamp entities and emissive lens materials through a
 * repeating list of steps. Rig builds a car for any pattern type by reading its public fields, and
 * On lists what is lit as one sorted string. The tests step game time by hand and compare that
 * string with the expected step. Lamps and lenses run in separate cycles, both started in the
 * first frame, so times are measured from that frame.
 */
using System.Reflection;
using Ravavad.Lights;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Lights;

public class BeaconPatternTests
{
    /// <summary>
    /// A car with one pattern behaviour: every lamp field gets a lamp entity and every material
    /// field its own lens material, all of them on as content leaves them.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Behaviour Pattern;
        public readonly Dictionary<string, Entity> Lamps = new();
        public readonly Dictionary<string, Material> Lenses = new();
        public Entity Car = null!;

        public Rig(Type pattern, float? waitTime = null)
        {
            Pattern = (Behaviour)Activator.CreateInstance(pattern)!;
            foreach (var f in pattern.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Only the name is noted for now, because lamp entities can be created only once
                // the scene is loading. The null is replaced there.
                if (f.FieldType == typeof(Entity)) Lamps[f.Name] = null!;
                else if (f.FieldType == typeof(Material))
                {
                    var m = new Material(f.Name, Color.White);
                    m.EnableKeyword(Material.EmissionKeyword);
                    Lenses[f.Name] = m;
                    f.SetValue(Pattern, m);
                }
            }
            // Set before the behaviour joins the car, so its cycles start with this value. A null
            // waitTime keeps the behaviour's own step time.
            if (waitTime is float w) pattern.GetField("waitTime")!.SetValue(Pattern, w);
            Host.Load(s =>
            {
                Car = s.CreateEntity("Car");
                // The keys are copied first because the loop writes to Lamps as it goes.
                foreach (var name in Lamps.Keys.ToList())
                {
                    var lamp = Car.CreateChild(name);
                    lamp.Add(new Light { Kind = LightKind.Point });
                    Lamps[name] = lamp;
                    pattern.GetField(name)!.SetValue(Pattern, lamp);
                }
                // Added last, when every lamp and lens field is already filled.
                Car.Add(Pattern);
            });
        }

        /// <summary>The names of the lamps and lenses that are on, in a fixed order.</summary>
        public string On()
        {
            var on = new List<string>();
            // Reads the lamp's own flag, not its visibility, so the result stays meaningful while
            // the car is inactive.
            foreach (var (name, lamp) in Lamps) if (lamp.ActiveSelf) on.Add(name);
            foreach (var (name, m) in Lenses) if (m.IsKeywordEnabled(Material.EmissionKeyword)) on.Add(name);
            on.Sort(StringComparer.Ordinal);
            return string.Join(" ", on);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Puts an expected list into the same order and spacing as On, so a table row may name its
    /// lamps in any order. An empty step stays an empty string.
    /// </summary>
    static string Sorted(string names) => string.Join(" ", names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));

    /// <summary>
    /// Each string is one step and names everything lit during it; whatever is not named must be
    /// off.
    /// </summary>
    public static TheoryData<Type, string[]> Patterns => new()
    {
        { typeof(Sirens), ["bluelight blue", "redlight red"] },
        { typeof(SirenBlue), ["bluelight blue", ""] },
        { typeof(SirensZiyelo), ["redlight red", "bluelight blue", "whitelight white"] },
        { typeof(SirensCrown), [
            "whitelight HeadlightRight white ReverseLightLeft HeadlightSirenRight BlinkerSirenLeft",
            "redlight HeadlightLeft red ReverseLightRight HeadlightSirenLeft BlinkerSirenRight"] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void EachStepHoldsForTheStepTimeAfterAFirstWaitAndThePatternRepeats(Type pattern, string[] steps)
    {
        using var rig = new Rig(pattern);
        string content = rig.On();
        const float dt = 0.01f;
        rig.Host.Step(1, dt); // the first frame starts both cycles
        double start = rig.Host.Time.GameClock;
        // Steps until t seconds after the first frame. The small tolerance keeps rounding in the
        // summed 0.01 s frames from adding an extra one.
        void At(double t) { while (rig.Host.Time.GameClock - start < t - 1e-6) rig.Host.Step(1, dt); }

        At(0.1);
        Assert.Equal(content, rig.On()); // before the first wait ends, what content left
        // Samples each step in its middle, away from the moments of change. With two steps, k = 1
        // is read at 0.3 s and expects the first, k = 2 at 0.5 s the second, and k = 3 at 0.7 s
        // the first again. The loop covers two full rounds.
        for (int k = 1; k <= 2 * steps.Length; k++)
        {
            At(k * 0.2 + 0.1);
            Assert.True(Sorted(steps[(k - 1) % steps.Length]) == rig.On(), $"{pattern.Name} at {k * 0.2 + 0.1:0.0} s: '{rig.On()}'");
        }
    }

    [Fact]
    public void ZiyeloShowsRedBlueWhiteAndRedAgainAtTheFifthOfASecond()
    {
        using var rig = new Rig(typeof(SirensZiyelo));
        const float dt = 1f / 64f; // frames that add up exactly
        rig.Host.Step(1, dt);
        double start = rig.Host.Time.GameClock;
        var seen = new List<string>();
        for (int k = 1; k <= 4; k++)
        {
            // The first frame at or after k fifths of a second since the first frame.
            while (rig.Host.Time.GameClock - start < k * 0.2) rig.Host.Step(1, dt);
            // The first such frame is the 13th, at 13/64 = 0.203 s. Lamp and lens must both have
            // changed by then, so this checks the very frame of the change.
            seen.Add(rig.On());
        }
        Assert.Equal(["red redlight", "blue bluelight", "white whitelight", "red redlight"], seen);
    }

    [Fact]
    public void AStepTimeOfZeroStepsOnceAFrame()
    {
        using var rig = new Rig(typeof(Sirens), waitTime: 0f);
        // This frame only starts the cycles; the four that follow each show the next step.
        rig.Host.Step();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++) { rig.Host.Step(); seen.Add(rig.On()); }
        Assert.Equal(["blue bluelight", "red redlight", "blue bluelight", "red redlight"], seen);
    }

    [Fact]
    public void WhilePausedTheStepHolds()
    {
        using var rig = new Rig(typeof(Sirens));
        rig.Host.Step(1, 0.01f);
        // At 0.25 s the first step is showing, and it lasts until 0.4 s. Two paused seconds must
        // not count, and 0.2 s more brings game time to 0.45 s, just past the change.
        rig.Host.StepSeconds(0.25f, 0.01f);
        string step = rig.On();
        rig.Host.Loop.Time.TimeScale = 0f;
        rig.Host.StepSeconds(2f, 0.01f);
        Assert.Equal(step, rig.On());
        rig.Host.Loop.Time.TimeScale = 1f;
        rig.Host.StepSeconds(0.2f, 0.01f);
        Assert.NotEqual(step, rig.On());
    }

    [Fact]
    public void AfterADeactivationTheCyclesDoNotStartAgain()
    {
        using var rig = new Rig(typeof(Sirens));
        rig.Host.Step(1, 0.01f);
        rig.Host.StepSeconds(0.25f, 0.01f);
        string last = rig.On();
        // Deactivating the car ends the running cycles, and activating it again does not restart
        // them. The lamps keep the last step, and no sequence is left running.
        rig.Car.SetActive(false);
        rig.Host.Step();
        rig.Car.SetActive(true);
        rig.Host.StepSeconds(1f, 0.01f);
        Assert.Equal(last, rig.On());
        Assert.Equal(0, rig.Host.Loop.Sequences.RunningCount);
    }

    [Fact]
    public void AMissingLampIsAContentFaultThatStopsItsCycleOnly()
    {
        using var rig = new Rig(typeof(Sirens));
        ((Sirens)rig.Pattern).redlight = null;
        rig.Host.Step(1, 0.01f);
        // Long enough for several steps, so the lamp cycle surely meets the missing redlight. The
        // fault is logged and ends that cycle, while the lens cycle stays as the one still
        // running.
        rig.Host.StepSeconds(0.7f, 0.01f);
        Assert.Contains(rig.Host.Log.Recent, e => e.Message.Contains("redlight is not set"));
        Assert.Equal(1, rig.Host.Loop.Sequences.RunningCount); // the glow goes on
    }
}
