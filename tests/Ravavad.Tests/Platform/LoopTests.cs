/*
 * Drives the game loop by hand through a HeadlessHost and checks what behaviours see of it: phase
 * order, fixed steps, time scaling, freezing and fault handling. A test loads a small scene,
 * advances it with host.Step(frames, dt) and then reads counters on its behaviours, a shared
 * journal, or the host's clock and log. Physics steps are 0.02 s long and are paid for from an
 * accumulator, so the expected step counts follow from the game time that has passed, not from the
 * number of frames.
 */
namespace Ravavad.Tests.Platform;

public class LoopTests
{
    sealed class Thrower : Behaviour
    {
        public int Frames;
        protected override void OnFrame()
        {
            // Counted before the throw, so Frames shows that the hook is called again after it has
            // failed.
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    sealed class Counter : Behaviour
    {
        public int Frames, Steps;
        public List<float> Deltas = new();
        protected override void OnFrame() { Frames++; Deltas.Add(Time.DeltaTime); }
        protected override void OnPhysicsStep() { Steps++; Assert.Equal(Time.FixedDeltaTime, Time.DeltaTime); }
    }

    /// <summary>Freezes the game from inside the given physics step, as the finish line does.</summary>
    sealed class Freezer : Behaviour
    {
        /// <summary>
        /// Steps counts from 1, so a FreezeAtStep of 0 never matches and leaves the clock running.
        /// </summary>
        public int FreezeAtStep, Steps;
        /// <summary>
        /// -1 means that no frame has run yet; 0 would not do, since a frozen frame really gives
        /// it.
        /// </summary>
        public float FrameDelta = -1;
        protected override void OnPhysicsStep() { if (++Steps == FreezeAtStep) Time.TimeScale = 0f; }
        protected override void OnFrame() => FrameDelta = Time.DeltaTime;
    }

    sealed class Spawner : Behaviour
    {
        public List<string> Journal = null!;
        protected override void OnFrame()
        {
            // The check on FrameCount keeps later frames from adding more children. The child is
            // made in the middle of the frame phase, with the late phase still to come.
            if (Time.FrameCount == 1) Entity.CreateChild("late").Add(new Recorder { Journal = Journal, Label = "late" });
        }
    }

    [Fact]
    public void OneFrameRunsItsPhasesInOrder()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Load(s =>
        {
            s.CreateEntity("a").Add(new Recorder { Journal = journal, Label = "a" });
            s.CreateEntity("b").Add(new Recorder { Journal = journal, Label = "b" });
        });
        host.Loop.InputPhase = _ => journal.Add("input");
        host.Loop.RenderPhase = _ => journal.Add("render");
        // Adding a Recorder already writes its Created and Enabled entries; clearing leaves only
        // the frame under test.
        journal.Clear();

        host.Step(1, 0.02f);
        Assert.Equal([
            "input",
            "a.FirstFrame", "b.FirstFrame",          // before the first physics step
            "a.PhysicsStep", "b.PhysicsStep",
            "a.Frame", "b.Frame",
            "a.LateFrame", "b.LateFrame",
            "render"], journal);
    }

    [Fact]
    public void BehaviourCreatedDuringAPhaseStartsNextFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Load(s => s.CreateEntity("spawner").Add(new Spawner { Journal = journal }));
        // 0.01 s is half a physics step, so nothing steps in this frame. Adding the child runs
        // Created and Enabled at once, but its other hooks wait for the next frame, even
        // LateFrame, whose phase is still ahead.
        host.Step(1, 0.01f);
        Assert.Equal(["late.Created", "late.Enabled"], journal);
        journal.Clear();
        // Another 0.01 s fills the accumulator to 0.02 s, which is why a PhysicsStep is expected
        // this time.
        host.Step(1, 0.01f);
        Assert.Equal(["late.FirstFrame", "late.PhysicsStep", "late.Frame", "late.LateFrame"], journal);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 20, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.01f, 100, 50)]
    [InlineData(0.5f, 3, 50)]       // each long frame is cut to 1/3 s; the remainders carry over
    [InlineData(0.007f, 10, 3)]
    [InlineData(0.1f, 10, 50)]      // five whole steps a frame, none lost to rounding
    public void FixedStepsFollowTheAccumulator(float dt, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost();
        Counter c = null!;
        host.Load(s => c = s.CreateEntity("c").Add(new Counter()));
        // Three frames of 0.5 s count as 1/3 s each and give 16, 17 and 17 steps, with 0.0133,
        // 0.0067 and 0 s left over: 50 in all. Ten frames of 0.007 s make 0.07 s, so three steps
        // and 0.01 s left.
        host.Step(frames, dt);
        Assert.Equal(expectedSteps, c.Steps);
        Assert.Equal(frames, c.Frames);
    }

    [Fact]
    public void LongFramesAreCutToAThirdOfASecond()
    {
        using var host = new HeadlessHost();
        Counter c = null!;
        host.Load(s => c = s.CreateEntity("c").Add(new Counter()));
        host.Step(1, 2f);
        Assert.Equal(1f / 3f, c.Deltas[0], 1e-5f);
        // 16 × 0.02 = 0.32 s fits into 1/3 s; a 17th step would need 0.34 s.
        Assert.Equal(16, c.Steps);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeButNotRealTime()
    {
        using var host = new HeadlessHost();
        Counter c = null!;
        host.Load(s => c = s.CreateEntity("c").Add(new Counter()));
        host.Step(30, 0.02f);
        float game = host.Time.GameTimeSeconds;
        float real = host.Time.RealTimeSeconds;
        int steps = c.Steps;

        host.Time.TimeScale = 0;
        host.Step(60, 0.02f);
        Assert.Equal(game, host.Time.GameTimeSeconds);
        Assert.Equal(steps, c.Steps);
        Assert.Equal(90, c.Frames);                 // frames go on
        Assert.Equal(0f, c.Deltas[^1]);
        Assert.Equal(real + 1.2f, host.Time.RealTimeSeconds, 1e-3f);

        host.Time.TimeScale = 0.5f;
        host.Step(10, 0.02f);
        // 10 × 0.02 s at half scale is 0.1 s of game time, hence the five steps below.
        Assert.Equal(game + 0.1f, host.Time.GameTimeSeconds, 1e-4f);
        Assert.Equal(steps + 5, c.Steps);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = float.NaN);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(15, 0f)]    // the frame's last step
    [InlineData(1, 0.015f)] // the first step was mostly the last frame's: still no time goes back
    [InlineData(2, 0.015f)]
    public void AFreezeInsideAStepEndsTheFrameWhereThatStepBegan(int freezeAt, float carried)
    {
        using var host = new HeadlessHost();
        Freezer f = null!;
        host.Load(s => f = s.CreateEntity("f").Add(new Freezer { FreezeAtStep = 0 }));
        if (carried > 0f)
        {
            host.Step(1, 0.02f + carried); // one step, and this much left in the accumulator
            // The step of the warm-up frame must not count toward freezeAt.
            f.Steps = 0;
        }
        float start = host.Time.GameTimeSeconds;
        f.FreezeAtStep = freezeAt;
        host.Step(1, 0.3f); // room for 15 steps of 0.02 s
        // The steps before the freezing one cover (freezeAt − 1) × 0.02 s, of which the carried
        // part was already on the clock. Freezing at step 2 with 0.015 s carried gives 0.02 −
        // 0.015 = 0.005 s; at step 1 the sum would be −0.015, and is held at 0.
        float before = MathF.Max(0f, (freezeAt - 1) * 0.02f - carried);
        Assert.Equal(freezeAt, f.Steps);
        Assert.Equal(before, f.FrameDelta, 1e-5f);
        Assert.Equal(start + before, host.Time.GameTimeSeconds, 1e-5f);

        host.Step(5, 0.3f);
        Assert.Equal(freezeAt, f.Steps);
        Assert.Equal(0f, f.FrameDelta);

        // The frozen step already ran: once the game goes on, the next one comes after it has
        // been caught up, so steps keep to the game clock.
        f.FreezeAtStep = 0;
        host.Time.TimeScale = 1f;
        host.Step(1, 0.02f);
        Assert.Equal(freezeAt, f.Steps);
        host.Step(50, 0.02f);
        // The 51 frames since the thaw give only 50 steps, as the first of them paid for the step
        // that froze the game. The clock still moves the full 51 × 0.02 = 1.02 s.
        Assert.Equal(freezeAt + 50, f.Steps);
        Assert.Equal(start + before + 1.02f, host.Time.GameTimeSeconds, 1e-4f);
    }

    [Fact]
    public void AThrowingHookIsLoggedWithTypePathAndHookAndTheOthersRun()
    {
        using var host = new HeadlessHost();
        Thrower t = null!;
        Counter after = null!;
        host.Load(s =>
        {
            t = s.CreateEntity("car").CreateChild("body").Add(new Thrower());
            after = s.CreateEntity("other").Add(new Counter());
        });
        host.Step(20);
        Assert.Equal(20, t.Frames);      // runs again next frame, as the game expects
        Assert.Equal(20, after.Frames);
        const string message = "Content fault in Thrower on 'car/body' during OnFrame: InvalidOperationException: boom";
        Assert.True(host.Log.Contains(message, LogLevel.Error));
        // FaultCount counts all the throws, while Recent holds only the lines written. The line
        // for the tenth ends in a repeat count, hence StartsWith below.
        Assert.Equal(20, host.Log.FaultCount(message));
        Assert.Equal(2, host.Log.Recent.Count(e => e.Message.StartsWith(message))); // first and the tenth
    }

    [Fact]
    public void TimeScaleOutlivesASceneLoad()
    {
        using var host = new HeadlessHost();
        host.Load([new SceneDefinition("a", _ => { }), new SceneDefinition("b", _ => { })]);
        host.Time.TimeScale = 0;
        host.Scenes.LoadScene(1);
        host.Step();
        Assert.Equal("b", host.Scenes.ActiveSceneName);
        // The scale belongs to the host's clock and not to a scene, so a game that was frozen
        // stays frozen in the next scene until something sets the scale again.
        Assert.Equal(0f, host.Time.TimeScale);
    }
}
