using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Run;

public class DriftManagerTests
{
    /// <summary>A car facing +z with drift scoring and its display; frames of 1/64 s, so game time adds up exactly.</summary>
    sealed class Rig : IDisposable
    {
        public const float Dt = 1f / 64f;
        public readonly HeadlessHost Host = new();
        public DriftManager Drift = null!;
        public RigidBody Body = null!;
        public Entity Panel = null!;
        public TextLabel Total = null!, FinalTotal = null!, Current = null!, Factor = null!, Angle = null!;
        public static readonly Color Normal = new(1, 1, 1), NearStop = new(1, 1, 0), Ended = new(0, 1, 0);

        public Rig()
        {
            Host.Load(s =>
            {
                var car = s.CreateEntity("Car");
                // Without gravity the velocity a test sets stays as it is.
                Body = car.Add(new RigidBody { UseGravity = false });
                var hud = s.CreateEntity("Hud");
                TextLabel Label(string name) => hud.CreateChild(name).Add(new TextLabel());
                Panel = hud.CreateChild("DriftPanel");
                Drift = car.Add(new DriftManager
                {
                    playerRB = Body,
                    totalScoreText = Total = Label("Total"),
                    finalTotalScoreText = FinalTotal = Label("FinalTotal"),
                    currentScoreText = Current = Label("Current"),
                    factorText = Factor = Label("Factor"),
                    driftAngleText = Angle = Label("Angle"),
                    driftingObject = Panel,
                    normalDriftColor = Normal,
                    nearStopColor = NearStop,
                    driftEndedColor = Ended,
                });
            });
        }

        public void Step(int frames = 1) => Host.Step(frames, Dt);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>A slide whose measured angle is 30 degrees at 10.7 m/s.</summary>
    static readonly Vector3 Slide30 = new(10f * MathF.Tan(30f * Angles.Deg2Rad), 0f, 9f);

    [Theory]
    [InlineData(5f, 0f, 78.69f)]   // fully sideways at 5 m/s: the forward axis is added first
    [InlineData(0f, 0f, 0f)]       // at rest
    [InlineData(0f, -5f, 0f)]      // reversing straight back measures 180, which is no drift
    [InlineData(-5f, -3f, 111.8f)]
    [InlineData(-5f, -5f, 0f)]     // beyond 120 degrees
    [InlineData(10f, 10f, 42.27f)]
    public void TheDriftAngleComparesHeadingWithTravel(float vx, float vz, float expected)
    {
        using var rig = new Rig();
        rig.Body.Velocity = new Vector3(vx, 0f, vz);
        rig.Step();
        Assert.Equal(expected, rig.Drift.driftAngle, 0.01f);
        Assert.Equal(new Vector3(vx, 0f, vz).Length(), rig.Drift.speed, 1e-5f);
    }

    [Fact]
    public void ADriftStartsAfterTheRealTimeDelayEvenWhilePaused()
    {
        using var rig = new Rig();
        rig.Body.Velocity = new Vector3(8f, 0f, 0f);
        rig.Step();
        Assert.False(rig.Panel.ActiveSelf);
        rig.Host.Time.TimeScale = 0f;
        rig.Step(12); // 1/64 + 0.2 s is due in frame 14
        Assert.False(rig.Drift.isDrifting);
        rig.Step();
        Assert.True(rig.Drift.isDrifting);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal(0f, rig.Drift.currentScore); // no game time, no points
        Assert.Equal(Rig.Normal, rig.Current.Color);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // a speed of exactly the minimum is not enough
    public void ASlideNeedsMoreThanTheMinimumSpeed(bool speedAtMinimum, bool starts)
    {
        using var rig = new Rig();
        var v = new Vector3(6f, 0f, 0f);
        if (speedAtMinimum) rig.Drift.minimumSpeed = v.Length();
        rig.Body.Velocity = v;
        rig.Step(20);
        Assert.Equal(starts, rig.Drift.isDrifting);
    }

    [Fact]
    public void OneSecondAtThirtyDegreesGainsAboutFortyFivePointsAndDoublesTheMultiplier()
    {
        using var rig = new Rig();
        rig.Body.Velocity = Slide30;
        rig.Step();                       // asks for one start
        rig.Body.Velocity = Vector3.Zero; // nothing else is asked for meanwhile
        rig.Step(12);
        Assert.False(rig.Drift.isDrifting);
        rig.Body.Velocity = Slide30;
        rig.Step(64);                     // the start lands in the first of these frames
        Assert.True(rig.Drift.isDrifting);
        Assert.Equal(30f, rig.Drift.driftAngle, 0.01f);
        Assert.InRange(rig.Drift.currentScore, 44f, 45.5f);
        Assert.Equal(2f, rig.Drift.driftFactor, 1e-4f);
        Assert.Equal("045", rig.Current.Text);
        Assert.Equal("2.0X", rig.Factor.Text);
        Assert.Equal("30\u00B0", rig.Angle.Text);
        Assert.Equal("000", rig.Total.Text);
    }

    /// <summary>Drifts until every pending start has landed, then lets the car come to rest.</summary>
    static float DriftThenStop(Rig rig)
    {
        rig.Body.Velocity = Slide30;
        rig.Step(30);
        Assert.True(rig.Drift.isDrifting);
        rig.Body.Velocity = Vector3.Zero; // at rest the angle is 0, so the grace period adds nothing
        rig.Step();
        Assert.NotNull(rig.Drift.stopDriftingCoroutine);
        return rig.Drift.currentScore;
    }

    [Fact]
    public void AnEndedDriftIsBankedAfterItsGracePeriod()
    {
        using var rig = new Rig();
        float points = DriftThenStop(rig);
        Assert.True(points > 0f);

        rig.Step(5);                     // 0.08 s
        Assert.Equal(Rig.Normal, rig.Current.Color);
        rig.Step(4);                     // past 0.1 s
        Assert.Equal(Rig.NearStop, rig.Current.Color);
        rig.Step(48);                    // 0.89 s in all
        Assert.True(rig.Drift.isDrifting);
        Assert.Equal(0f, rig.Drift.totalScore);
        rig.Step(4);                     // past 0.9 s: banked
        Assert.False(rig.Drift.isDrifting);
        Assert.Equal(points, rig.Drift.totalScore);
        Assert.Equal(Rig.Ended, rig.Current.Color);
        Assert.Equal(points, rig.Drift.currentScore); // still shown
        Assert.True(rig.Panel.ActiveSelf);
        rig.Step(34);                    // past 0.5 s more
        Assert.Equal(0f, rig.Drift.currentScore);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal("000", rig.Current.Text);
        string banked = Math.Round(points, MidpointRounding.AwayFromZero).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(banked, rig.Total.Text);
        Assert.Equal(banked, rig.FinalTotal.Text);

        // A second drift adds to the total.
        float second = DriftThenStop(rig);
        rig.Step(100);
        Assert.Equal(points + second, rig.Drift.totalScore, 1e-3f);
    }

    [Fact]
    public void ADriftRegainedInItsGracePeriodCarriesOn()
    {
        using var rig = new Rig();
        DriftThenStop(rig);
        rig.Step(30);                    // into the near-stop colour, well inside 0.9 s
        Assert.Equal(Rig.NearStop, rig.Current.Color);
        float factor = rig.Drift.driftFactor;

        rig.Body.Velocity = Slide30;
        rig.Step();
        Assert.Null(rig.Drift.stopDriftingCoroutine);
        Assert.Equal(Rig.Normal, rig.Current.Color);
        Assert.True(rig.Drift.driftFactor > factor); // not reset to 1
        rig.Step(128);
        Assert.True(rig.Drift.isDrifting);
        Assert.Equal(0f, rig.Drift.totalScore);
    }

    [Fact]
    public void BeforeAnyDriftTheDisplayShowsZeros()
    {
        using var rig = new Rig();
        rig.Step();
        Assert.Equal(["000", "000", "000", "1.0X", "0\u00B0"], new[] { rig.Total.Text, rig.FinalTotal.Text, rig.Current.Text, rig.Factor.Text, rig.Angle.Text });
    }

    [Theory]
    [InlineData("score", 0f, "000")]
    [InlineData("score", 7.4f, "007")]
    [InlineData("score", 1234.5f, "1,235")]
    [InlineData("score", 1234567f, "1,234,567")]
    [InlineData("multiplier", 1f, "1.0X")]
    [InlineData("multiplier", 2.46f, "2.5X")]
    [InlineData("multiplier", 1234.56f, "1,234.6X")]
    [InlineData("angle", 35.5f, "36\u00B0")]
    [InlineData("angle", 0f, "0\u00B0")]
    public void NumbersShowWithOneFixedCulture(string kind, float value, string shown)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // A culture with other separators must not change the display.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var number = kind switch { "score" => DisplayNumber.Score(), "multiplier" => DisplayNumber.Multiplier(), _ => DisplayNumber.Angle() };
            Assert.Equal(shown, number.Format(value));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void ADisplayFollowsItsValue()
    {
        var score = DisplayNumber.Score();
        Assert.Equal("001", score.Format(1f));
        Assert.Same(score.Format(1.2f), score.Format(0.6f)); // the same digits reuse the text
        Assert.Equal("002", score.Format(1.5f));
        Assert.Equal("001", score.Format(1.49f));
    }
}
