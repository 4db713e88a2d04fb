using Ravavad.Platform.Physics;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Run;

public class RaceTimerTests
{
    /// <summary>A timed map: a stopwatch, a finish line with its hidden finish screen, and a car's body collider.</summary>
    sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public TimerWatch Watch = null!;
        public TextLabel Running = null!, Final = null!;
        public Entity FinishLine = null!, FinishScreen = null!;
        public BoxCollider CarBody = null!;

        /// <param name="driving">The car drives through the line at 10 m/s from <paramref name="start"/>, instead of standing aside.</param>
        public Run(string carTag, bool driving = false, float start = -10f)
        {
            Host.Load(s =>
            {
                var hud = s.CreateEntity("Hud");
                Running = hud.CreateChild("Time").Add(new TextLabel());
                FinishScreen = hud.CreateChild("FinishScreen");
                FinishScreen.SetActive(false);
                Final = FinishScreen.CreateChild("FinalTime").Add(new TextLabel());
                Watch = s.CreateEntity("Stopwatch").Add(new TimerWatch { _text = Running, _finalTime = Final });
                FinishLine = s.CreateEntity("FinishLine");
                FinishLine.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 4f, 10f) });
                FinishLine.Add(new FinishLineScript { finishLineScreen = FinishScreen });
                var car = s.CreateEntity("Car");
                car.Position = new Vector3(driving ? start : 100f, 0f, 0f);
                car.Tag = carTag;
                if (driving) car.Add(new RigidBody { UseGravity = false, Velocity = new Vector3(10f, 0f, 0f) });
                CarBody = car.Add(new BoxCollider());
            });
        }

        public void Cross() => Host.Loop.DeliverTrigger(FinishLine, CarBody, entered: true);
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0f, "0:0:0")]
    [InlineData(65.0304f, "1:5:30")]
    [InlineData(9.007f, "0:9:7")]
    [InlineData(59.9996f, "1:0:0")]   // rounds up into the next second and minute
    [InlineData(3600.25f, "0:0:250")] // hours are dropped
    [InlineData(59.999f, "0:59:999")]
    [InlineData(119.9996f, "2:0:0")]
    public void TheStopwatchShowsMinutesSecondsAndMilliseconds(float seconds, string shown)
    {
        using var run = new Run("");
        run.Host.Step();
        run.Host.Time.TimeScale = 0f;
        run.Watch._currentTime = seconds;
        run.Host.Step();
        Assert.Equal(shown, run.Running.Text);
        Assert.Equal(shown, run.Final.Text);
        Assert.Equal(shown, BestTimes.Text(seconds)); // the best-times table writes a kept time the same way
    }

    [Fact]
    public void TheStopwatchCountsGameTimeFromTheFirstFrame()
    {
        using var run = new Run("");
        run.Host.Step(4, 0.25f);
        Assert.True(run.Watch._timerActive);
        Assert.Equal("0:1:0", run.Running.Text); // the first frame counts its own length
    }

    [Theory]
    [InlineData("ATRCAR", true)]
    [InlineData("WSP", true)]
    [InlineData("CIADA3110SPORTMILITIA", true)]
    [InlineData("ULMARKOROMOCELESTIA", true)]
    [InlineData("CIADACOMPOLICE", true)]
    [InlineData("ATRCar", false)]        // the achievement zones' spelling
    [InlineData("LIBERTYGRAND", false)]
    [InlineData("LIBERTYPOLICE", false)]
    [InlineData("atrcar", false)]
    [InlineData("WSP ", false)]
    [InlineData("", false)]
    public void OnlyTheTimedFleetFinishes(string tag, bool finishes)
    {
        using var run = new Run(tag);
        run.Host.Step(10);
        run.Cross();
        run.Host.Step(10);
        Assert.Equal(finishes, run.FinishScreen.ActiveSelf);
        Assert.Equal(finishes ? 0f : 1f, run.Host.Time.TimeScale);
        Assert.Equal(finishes ? 10f / 60f : 20f / 60f, run.Watch._currentTime, 1e-4f); // frozen at the crossing, or running on
    }

    [Theory]
    [InlineData("ATRCAR", true)]
    [InlineData("LIBERTYGRAND", false)]
    public void DrivingThroughTheLineFreezesTheTimeOfTheCrossing(string tag, bool finishes)
    {
        using var run = new Run(tag, driving: true);
        run.Host.Step(150, 0.02f); // 3 s; the car's front meets the line after 0.9 s
        Assert.Equal(finishes, run.FinishScreen.ActiveSelf);
        if (finishes)
        {
            // The step that reaches the line runs from 0.88 s; the stopwatch stops where it began.
            Assert.Equal(0.88f, run.Watch._currentTime, 1e-4f);
            Assert.Equal(run.Running.Text, run.Final.Text);
            Assert.True(run.CarBody.Entity.Position.X < 0f); // stopped at the line
        }
        else Assert.Equal(3f, run.Watch._currentTime, 0.01f);
    }

    [Fact]
    public void ALongFrameStopsAtTheStepThatCrossesTheLine()
    {
        // 0.2 m a step: the car's front (x + 0.5) passes the line's back face (-0.5) in the
        // second 0.02 s step of one 0.3 s frame, which would otherwise hold 15 steps.
        using var run = new Run("ATRCAR", driving: true, start: -1.3f);
        run.Host.Step(1, 0.3f);
        Assert.True(run.FinishScreen.ActiveSelf);
        Assert.Equal(2, run.Host.Time.PhysicsStepCount);
        Assert.Equal(-0.9f, run.CarBody.Entity.Position.X, 1e-3f);
        // Game time stops where the crossing step began: one step into the frame.
        Assert.Equal(0.02f, run.Host.Time.DeltaTime, 1e-6f);
        Assert.Equal(0.02f, run.Host.Time.GameTimeSeconds, 1e-6f);
        Assert.Equal("0:0:20", run.Final.Text);

        run.Host.Step(30, 0.3f);
        Assert.Equal(-0.9f, run.CarBody.Entity.Position.X, 1e-3f);
        Assert.Equal("0:0:20", run.Final.Text);
    }

    [Fact]
    public void TheFinishLineListsThirtyOneDistinctTags()
    {
        Assert.Equal(31, FinishLineScript.AcceptedTags.Distinct().Count());
        Assert.All(FinishLineScript.AcceptedTags, t => Assert.Equal(t.ToUpperInvariant(), t));
    }

    [Fact]
    public void EveryTaggedCarOfTheFleetFinishesButTheThreeLibertyModels()
    {
        // A car without a tag never finishes (the "" row above).
        var fleetTags = Ravavad.Content.Fleet.FleetData.All.Select(e => e.Tag).Where(t => t.Length > 0).ToHashSet();
        var refused = fleetTags.Where(t => !FinishLineScript.Accepts(t)).Order().ToArray();
        Assert.Equal(["LIBERTYGRAND", "LIBERTYPOLICE", "LIBERTYTAXI"], refused);
        Assert.All(FinishLineScript.AcceptedTags, t => Assert.Contains(t, fleetTags)); // no tag of a car the game lacks
    }
}
