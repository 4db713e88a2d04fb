/*
 * Plays timed runs in a headless host to check that the keeper stores a finish, names the verdict
 * and lets the best run's ghost drive in the next run. The nested Run loads a small scene with a
 * gliding car, and DriveAndFinish moves it and then shows the finish screen. The best times are
 * reached through host.Loop, so they outlast a scene load: making a second Run on the same host is
 * how a test starts the next run.
 */
using Ravavad.Platform.Physics;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Run;

public class BestRunKeeperTests
{
    /// <summary>
    /// A timed run on one loop: a car gliding along +z at <paramref name="speed"/>, the stopwatch, a
    /// hidden finish screen and the keeper. Loading it again on the same loop is the next run.
    /// </summary>
    sealed class Run
    {
        public TimerWatch Watch = null!;
        public Entity Finish = null!, Car = null!;
        public TextLabel Best = null!, Verdict = null!;
        public BestRunKeeper Keeper = null!;

        /// <summary>
        /// The builder given to Load fills the fields, so they are null until it has run. Loading
        /// also replaces the scene of the previous Run, whose objects serve afterwards only for
        /// comparing stored values.
        /// </summary>
        public Run(HeadlessHost host, float speed)
        {
            host.Load(s =>
            {
                var hud = s.CreateEntity("Hud");
                Finish = hud.CreateChild("Finish");
                // Starts hidden because its activation is what marks the finish in DriveAndFinish.
                Finish.SetActive(false);
                Watch = hud.Add(new TimerWatch { _text = hud.CreateChild("T").Add(new TextLabel()), _finalTime = Finish.CreateChild("F").Add(new TextLabel()) });
                Best = Finish.CreateChild("Best").Add(new TextLabel());
                Verdict = Finish.CreateChild("Verdict").Add(new TextLabel());
                Car = s.CreateEntity("Car");
                // Without gravity the car keeps its velocity, so its distance is speed times
                // seconds: 10 m/s for 2 s gives 20 m.
                Car.Add(new RigidBody { UseGravity = false, Velocity = new Vector3(0f, 0f, speed) });
                var manager = s.CreateEntity("Manager").Add(new Game_Manager { car = Car });
                Keeper = s.CreateEntity("Keeper").Add(new BestRunKeeper
                {
                    timer = Watch, manager = manager, finishScreen = Finish, bestText = Best, verdictText = Verdict,
                    carNames = ["Glider"], map = "Strip",
                    ghostTemplate = _ => new BuilderTemplate("Ghost", () => new Entity("Ghost")),
                });
            });
        }

        /// <summary>Drives for <paramref name="seconds"/>, then crosses the line as the finish line does.</summary>
        public void DriveAndFinish(HeadlessHost host, float seconds)
        {
            host.StepSeconds(seconds, 1f / 64f);
            // The finish screen comes up and game time stops before the next step, so the keeper
            // gets a frame to see the finish while the stopwatch stands still. Time is set running
            // again afterwards, or the next run on this host would not move.
            Finish.SetActive(true);
            host.Time.TimeScale = 0f;
            host.Step(1, 1f / 64f);
            host.Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void TheFirstFinishKeepsTheTimeWithItsPathAndTheNextRunDrivesItsGhost()
    {
        using var host = new HeadlessHost();
        var first = new Run(host, speed: 10f);
        Assert.Null(first.Keeper.ghost);               // no best yet, no ghost
        first.DriveAndFinish(host, 2f);
        var best = BestTimes.Of(host.Loop).Best("Strip", 0)!;
        // The entry stores a double while the stopwatch counts in float, so the value is cast back
        // before comparing exactly.
        Assert.Equal(first.Watch._currentTime, (float)best.Seconds);
        Assert.Equal("Glider", best.CarName);
        Assert.Equal(BestTimes.Text(best.Seconds), first.Best.Text);
        Assert.Equal("First time on this map with this car", first.Verdict.Text);
        Assert.InRange(best.Ghost!.Count, 95, 101);    // a pose at every 0.02 s step of the 2 s run
        // The last pose lies near the end of the 2 s drive at 10 m/s, so close to 20 m.
        Assert.InRange(best.Ghost.PositionAt(best.Ghost.Count - 1).Z, 19f, 20.5f);

        // The second run, slower: the ghost keeps ahead at the first run's pace.
        var second = new Run(host, speed: 5f);
        host.StepSeconds(1f, 1f / 64f);
        var ghost = second.Keeper.ghost!;
        // The ghost must run on the new run's clock; at 1 s it has reached 10 m while the slower
        // car is at 5 m.
        Assert.Equal(second.Watch._currentTime, ghost.time, 3);
        Assert.Equal(10f, ghost.Entity.Position.Z, 0.3f);
        Assert.Equal(5f, second.Car.Position.Z, 0.3f);
        // Without a collider the ghost cannot push or stop the car.
        Assert.Null(ghost.Entity.GetComponent<Collider>());
        second.DriveAndFinish(host, 2f);
        Assert.Equal("Best not beaten", second.Verdict.Text);
        // A slower run still shows the standing best, the first run's time, and not its own.
        Assert.Equal(first.Best.Text, second.Best.Text);
        Assert.Equal(best, BestTimes.Of(host.Loop).Best("Strip", 0));
    }

    [Fact]
    public void AFasterRunReplacesTheBestAndTheGhostCanBeSwitchedOff()
    {
        using var host = new HeadlessHost();
        new Run(host, 10f).DriveAndFinish(host, 2f);
        var faster = new Run(host, 10f);
        faster.DriveAndFinish(host, 1.5f);
        // The lead is 2 s - 1.5 s = 0.5 s. Only the beginning is compared because the further
        // digits depend on how the steps add up.
        Assert.StartsWith("New best, 0.5", faster.Verdict.Text);
        Assert.Equal(1.5, BestTimes.Of(host.Loop).Best("Strip", 0)!.Seconds, 1);

        // Set before the next run is loaded. A best with a path exists by now, so the missing
        // ghost can only come from this switch.
        host.Preferences.SetInt(BestRunKeeper.GhostKey, 0);
        var off = new Run(host, 10f);
        host.Step(2, 1f / 64f);
        Assert.Null(off.Keeper.ghost);
    }
}
