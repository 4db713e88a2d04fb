/*
 * Runs a two-scene build headless, frame by frame, and checks when the pause panel and the finish
 * screen stop game time and what starts it again. Each test makes its own Race, which loads the
 * track and runs one frame, so step counts in the tests start from one. Tests then send keys and
 * taps through Player and read the outcome from the host's time scale, the current scene and the
 * stopwatch.
 */
using Ravavad.Content.Maps;
using Ravavad.Content.Scenes;
using Ravavad.Platform.Input;
using Ravavad.Platform.Physics;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Scenes;

/// <summary>
/// The race display on a small track (a ground and a finish line, and a main menu at build
/// index 0): the keys and buttons of the pause panel and the finish screen, driven the way a
/// player drives them.
/// </summary>
public class RaceDisplayTests
{
    sealed class Race : IDisposable
    {
        public readonly HeadlessHost Host = new();

        public Race()
        {
            // The 1 starts the host on Track; Menu has to stay at index 0, the index the pause
            // menu's sceneID holds. Menu builds nothing, so the display lookups below only work
            // while Track is loaded.
            Host.Load([new SceneDefinition("Menu", _ => { }), RaceScene.Of(new SceneDefinition("Track", BuildTrack))], 1);
            Host.Step();
        }

        static void BuildTrack(Scene s)
        {
            var palette = new MapPalette(night: false);
            MapKit.Static(s.CreateEntity("World"), "Ground", CityKit.Plane(-50, 50, -50, 50, 0), palette.Asphalt, GameLayers.Ground);
            MapKit.FinishLine(s, new Vector3(0, 0, 20), 0, 12, palette);
        }

        /// <summary>
        /// Looked up in the current scene at each access, so after a restart these give the new
        /// scene's entities. To compare across a load, keep a reference first.
        /// </summary>
        public Entity Display => Host.Scene!.Find(RaceScene.DisplayName)!;
        public Entity PausePanel => Display.Find(RaceScene.PausePanelName)!;
        public Entity FinishScreen => Display.Find(RaceScene.FinishScreenName)!;
        public TimerWatch Watch => Display.GetComponent<TimerWatch>()!;
        public Button Button(string path) => Player.ButtonAt(Host, RaceScene.DisplayName + "/" + path);
        public float TimeScale => Host.Time.TimeScale;

        /// <summary>A body carrying a car tag falls into the finish line.</summary>
        public void Finish(string tag = "ATRCAR")
        {
            // Dropped from 9 m right above the line at z = 20, so physics carries it in without
            // any driving. The screen becoming active within 120 steps is the sign that the
            // crossing was noticed.
            var car = new Entity("Falling car") { Tag = tag };
            car.LocalPosition = new Vector3(0, 9, 20);
            car.Add(new RigidBody { Mass = 1000 });
            car.Add(new BoxCollider { Size = new Vector3(1.6f, 1.2f, 4f) });
            Host.Scene!.Add(car);
            Player.StepUntil(Host, () => FinishScreen.ActiveSelf, 120, "the finish");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void EscapePausesAndResumesOnceAPressAndRDoesNothingWhileDriving()
    {
        using var race = new Race();
        race.Host.Step(30);
        var scene = race.Host.Scene;

        // A restart produces a new scene object, so the same reference shows that R was ignored.
        Player.Press(race.Host, KeyCode.R);
        Assert.Same(scene, race.Host.Scene);

        // SetKey keeps the key down across frames. If each held frame toggled the pause, ten
        // toggles would end with the game running and the next assertion would fail.
        race.Host.Loop.Input.SetKey(KeyCode.Escape, true);
        race.Host.Step(10); // held: one press, one pause
        Assert.True(race.PausePanel.ActiveInHierarchy);
        Assert.Equal(0f, race.TimeScale);
        float frozen = race.Watch._currentTime;
        string shown = race.Watch._text!.Text;
        race.Host.Loop.Input.SetKey(KeyCode.Escape, false);
        race.Host.Step(20);
        Assert.Equal(frozen, race.Watch._currentTime);
        Assert.Equal(shown, race.Watch._text.Text);

        Player.Press(race.Host, KeyCode.Escape);
        Assert.False(race.PausePanel.ActiveSelf);
        Assert.Equal(1f, race.TimeScale);
        race.Host.Step();
        Assert.True(race.Watch._currentTime > frozen);
    }

    [Fact]
    public void ThePauseButtonPausesAndTheStopwatchShowsTheRunTime()
    {
        using var race = new Race();
        race.Host.Step(59); // one frame already ran: a second of game time
        // The parts are not padded with zeros: 60 frames of 1/60 s read 0:1:0.
        Assert.Equal("0:1:0", race.Watch._text!.Text);
        Player.Tap(race.Host, race.Button("Pause Button"));
        Assert.True(race.PausePanel.ActiveInHierarchy);
        Assert.Equal(0f, race.TimeScale);
    }

    [Fact]
    public void CrossingTheFinishFreezesTheRunOnTheFinishScreenAndEscapeLeavesItThere()
    {
        using var race = new Race();
        race.Host.Step(20);
        race.Finish();
        Assert.Equal(0f, race.TimeScale);
        // Read before the 30 extra frames, so the comparisons below catch a change in either the
        // stopwatch or the final time.
        string final = race.FinishScreen.Find("Card/Final Time")!.GetComponent<TextLabel>()!.Text;
        race.Host.Step(30);
        Assert.Equal(race.Watch._text!.Text, final);
        Assert.Equal(final, race.FinishScreen.Find("Card/Final Time")!.GetComponent<TextLabel>()!.Text);
        // Two labels that never left zero would also be equal; this rules that out.
        Assert.NotEqual("0:0:0", final);

        Player.Press(race.Host, KeyCode.Escape);
        Assert.False(race.PausePanel.ActiveSelf);
        Assert.True(race.FinishScreen.ActiveInHierarchy);
        Assert.Equal(0f, race.TimeScale);
    }

    public enum WayOut { ResumeButton, EscapeKey, RestartButton, RKey, MainMenuButton }

    /// <summary>
    /// Resume and Escape are paired only with the pause panel, since Escape leaves the finish
    /// screen where it is.
    /// </summary>
    [Theory]
    [InlineData(false, WayOut.ResumeButton)]
    [InlineData(false, WayOut.EscapeKey)]
    [InlineData(false, WayOut.RestartButton)]
    [InlineData(false, WayOut.RKey)]
    [InlineData(false, WayOut.MainMenuButton)]
    [InlineData(true, WayOut.RestartButton)]
    [InlineData(true, WayOut.RKey)]
    [InlineData(true, WayOut.MainMenuButton)]
    public void EveryWayOutOfThePausePanelAndTheFinishScreenRunsTheGameAgain(bool finished, WayOut way)
    {
        using var race = new Race();
        race.Host.Step(10);
        if (finished) race.Finish();
        else Player.Press(race.Host, KeyCode.Escape);
        // Without this check, a game that never stopped would pass the time scale assertion after
        // the switch.
        Assert.Equal(0f, race.TimeScale);
        var before = race.Host.Scene;
        // Both screens name their buttons alike under Card, so one prefix serves either.
        string card = (finished ? RaceScene.FinishScreenName : RaceScene.PausePanelName) + "/Card/";

        switch (way)
        {
            case WayOut.ResumeButton: Player.Tap(race.Host, race.Button(card + "Resume")); break;
            case WayOut.EscapeKey: Player.Press(race.Host, KeyCode.Escape); break;
            case WayOut.RestartButton: Player.Tap(race.Host, race.Button(card + "Restart")); break;
            case WayOut.RKey: Player.Press(race.Host, KeyCode.R); break;
            case WayOut.MainMenuButton: Player.Tap(race.Host, race.Button(card + "Main Menu")); break;
        }

        Assert.Equal(1f, race.TimeScale);
        switch (way)
        {
            case WayOut.ResumeButton or WayOut.EscapeKey:
                Assert.Same(before, race.Host.Scene);
                Assert.False(race.PausePanel.ActiveSelf);
                break;
            case WayOut.RestartButton or WayOut.RKey:
                Assert.NotSame(before, race.Host.Scene);
                Assert.Equal("Track", race.Host.Scenes.ActiveSceneName);
                // These lookups now reach the reloaded scene, so both panels must start hidden
                // there.
                Assert.False(race.PausePanel.ActiveSelf || race.FinishScreen.ActiveSelf);
                // The old run had about 11 frames, or 0.18 s, behind it, so a stopwatch carried
                // over would exceed 0.1 s, while a few frames after the reload still fit.
                Assert.True(race.Watch._currentTime < 0.1f, "the stopwatch starts again from 0");
                break;
            default:
                Assert.Equal("Menu", race.Host.Scenes.ActiveSceneName);
                break;
        }
    }

    [Fact]
    public void EveryFinishLineOfTheMapLeadsToTheFinishScreen()
    {
        using var race = new Race();
        var scripts = new List<FinishLineScript>();
        race.Host.Scene!.FindAll(scripts);
        // Single also fails if the track ever holds a second finish line script.
        var line = Assert.Single(scripts);
        Assert.Equal("FinishLine", line.Entity.Name);
        Assert.Same(race.FinishScreen, line.finishLineScreen);
        var pause = race.Display.GetComponent<PauseMenuScript>()!;
        Assert.Same(race.PausePanel, pause.pauseMenu);
        Assert.Equal(0, pause.sceneID);
    }
}
