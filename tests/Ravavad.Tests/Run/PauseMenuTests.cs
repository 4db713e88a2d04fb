/*
 * Checks the pause menu, the scene changes and the display switches in a small game of three
 * scenes. Game stores the car index and starts in the first map. BuildMap runs again for each map
 * that is loaded and overwrites the fields, so Pause, Switch and Watch then refer to the new
 * scene's objects. The tests call the menu methods directly and step the host to let time pass or
 * a scene change take effect.
 */
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Run;

public class PauseMenuTests
{
    /// <summary>A main menu and two maps; each map bootstraps its car and has the pause menu, the display switches and a stopwatch.</summary>
    sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public PauseMenuScript Pause = null!;
        public menuSwitch Switch = null!;
        public TimerWatch Watch = null!;
        public Entity PausePanel = null!, MapButton = null!, Gauge = null!, Score = null!, Hud = null!;

        public Game(int carIndex = 0)
        {
            Host.Preferences.SetInt("carIndex", carIndex);
            // The order matters: the last argument starts the game at index 1, VararSunriseDH,
            // while index 2, AirportMap, is the target of both Home and UniversalChangeScene(2).
            Host.Load([new SceneDefinition("Menu", _ => { }), new SceneDefinition("VararSunriseDH", BuildMap), new SceneDefinition("AirportMap", BuildMap)], 1);
        }

        void BuildMap(Scene s)
        {
            var cars = new List<ITemplate?>();
            // Fifty templates cover both indices used below, 3 and 21.
            for (int i = 0; i < 50; i++) { int n = i; cars.Add(new BuilderTemplate("Car" + n, () => new Entity("Car" + n))); }
            s.CreateEntity("GameManager").Add(new Game_Manager { cars = cars });
            Hud = s.CreateEntity("Hud");
            PausePanel = Hud.CreateChild("PausePanel");
            // Starts hidden, so that a visible panel later is the work of Pause.
            PausePanel.SetActive(false);
            MapButton = Hud.CreateChild("MapButton");
            Gauge = Hud.CreateChild("Gauge");
            Score = Hud.CreateChild("Score");
            Pause = Hud.Add(new PauseMenuScript { pauseMenu = PausePanel, mapButton = MapButton, sceneID = 2 });
            Switch = Hud.Add(new menuSwitch { gauge = Gauge, score = Score });
            Watch = Hud.Add(new TimerWatch { _text = new TextLabel(), _finalTime = new TextLabel() });
        }

        /// <summary>
        /// Looks in the scene that is current at the time of the call, so after a change it names
        /// the new car; in the menu it is null.
        /// </summary>
        public string? CarName
        {
            get
            {
                foreach (var r in Host.Scene!.Roots) if (r.Name.StartsWith("Car", StringComparison.Ordinal)) return r.Name;
                return null;
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void PauseFreezesTheRunAndResumeContinuesIt()
    {
        using var game = new Game();
        game.Host.Step(6);
        var screen = Screen.Of(game.Host.Loop);
        // Hidden first, so that the check below proves Pause shows the cursor. Resume leaves it
        // visible.
        screen.CursorVisible = false;

        game.Pause.Pause();
        game.Pause.Pause();
        Assert.True(screen.CursorVisible);
        Assert.True(game.PausePanel.ActiveSelf);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        float frozen = game.Watch._currentTime;
        // Thirty frames at time scale 0 must add nothing to the stopwatch.
        game.Host.Step(30);
        Assert.Equal(frozen, game.Watch._currentTime);

        game.Pause.Resume(); // one resume undoes both pauses
        Assert.False(game.PausePanel.ActiveSelf);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.True(screen.CursorVisible);
        game.Host.Step();
        Assert.True(game.Watch._currentTime > frozen);
    }

    [Theory]
    [InlineData("Restart", "VararSunriseDH")]
    [InlineData("BackToMainMenu", "Menu")]
    [InlineData("Home", "AirportMap")]
    [InlineData("UniversalChangeScene", "AirportMap")]
    public void EveryWayOutLoadsItsSceneAndRestoresTime(string operation, string scene)
    {
        using var game = new Game(carIndex: 3);
        game.Host.Step(3);
        // Restart loads a scene of the same name, so only a different scene object proves that it
        // was rebuilt.
        var before = game.Host.Scene;
        game.Pause.Pause();
        game.Host.Preferences.SetInt("carIndex", 21); // chosen again meanwhile
        switch (operation)
        {
            case "Restart": game.Pause.Restart(); break;
            case "BackToMainMenu": game.Pause.BackToMainMenu(); break;
            case "Home": game.Pause.Home(); break;
            default: game.Switch.UniversalChangeScene(2); break;
        }
        // Checked before any step, so the call itself must restore the time scale rather than the
        // load that follows.
        Assert.Equal(1f, game.Host.Time.TimeScale);
        // Frames last 1/60 s, so a new stopwatch reads at most 0.033 s here, inside the range
        // below, while the old one had already counted three frames, 0.05 s.
        game.Host.Step(2);
        Assert.Equal(scene, game.Host.Scenes.ActiveSceneName);
        Assert.NotSame(before, game.Host.Scene);
        // The menu builds no car or stopwatch, so there Watch would still be the old map's.
        if (scene != "Menu")
        {
            Assert.Equal("Car21", game.CarName); // the bootstrap reads the index afresh
            Assert.InRange(game.Watch._currentTime, 0.01f, 0.04f); // a new stopwatch
        }
    }

    [Fact]
    public void TheMapButtonTogglesAndHides()
    {
        using var game = new Game();
        game.Host.Step();
        // Despite its name this call toggles: the button starts visible, so the first call hides
        // it and the next one shows it again.
        game.Pause.mapButtonAppear();
        Assert.False(game.MapButton.ActiveSelf);
        game.Pause.mapButtonDissapear(); // already hidden: nothing
        Assert.False(game.MapButton.ActiveSelf);
        game.Pause.mapButtonAppear();
        Assert.True(game.MapButton.ActiveSelf);
        game.Pause.mapButtonDissapear();
        Assert.False(game.MapButton.ActiveSelf);
    }

    [Fact]
    public void TheDisplaySwitchesToggleTheirOwnFlagUnderAHiddenParent()
    {
        using var game = new Game();
        game.Host.Step();
        // Score is switched off and Gauge left on before their parent is hidden, so the two calls
        // below start from opposite flags and must both end on.
        game.Switch.whenButtonPressed2();
        Assert.False(game.Score.ActiveSelf);
        game.Hud.SetActive(false);
        game.Switch.whenButtonPressed(); // not visible, so it is switched on; it shows with its parent
        game.Switch.whenButtonPressed2();
        Assert.True(game.Gauge.ActiveSelf);
        Assert.True(game.Score.ActiveSelf);
        // The flag is on, yet the gauge stays out of sight until Hud is active again.
        Assert.False(game.Gauge.ActiveInHierarchy);
    }
}
