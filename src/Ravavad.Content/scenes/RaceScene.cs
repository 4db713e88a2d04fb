using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Content.Maps;
using Ravavad.Run;

namespace Ravavad.Content.Scenes;

/// <summary>
/// A driving scene: a map's static world plus what a run needs on top of it. The stopwatch
/// sits in the top-left corner with the pause button beside it; the pause panel and the
/// finish screen are authored hidden in the middle of the screen. Escape (or the controller's
/// start button) pauses and resumes, R restarts while paused or finished (the keys the player
/// has bound, which the panels' key lines name). Every "FinishLine"
/// trigger of the map ends the run on the finish screen, and the scene bootstrap places the
/// player's car at the map's start pose on the first frame (with one AI car beside it on the
/// maps that have AI traffic).
/// </summary>
public static class RaceScene
{
    /// <summary>The names of the display's parts, as tests and tools find them.</summary>
    public const string DisplayName = "Race Display";
    public const string PausePanelName = "Pause Menu";
    public const string FinishScreenName = "Finish Screen";
    public const string GameManagerName = "Game Manager";

    /// <summary>Build index of the main menu, where the pause menu's Home goes.</summary>
    public const int MainMenuIndex = 0;

    /// <summary>The map's scene under its own name, with the race display added to its world.</summary>
    public static SceneDefinition Of(SceneDefinition map) => new(map.Name, scene =>
    {
        map.Build(scene);
        AddTo(scene);
        // The first map of a process also compiles a car's first seconds before its first frame.
        CarWarmUp.Once();
    });

    /// <summary>Adds the display, the finish lines' behaviour and the scene bootstrap to a built world.</summary>
    public static void AddTo(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, DisplayName, sortOrder: 20);
        var timer = canvas.Add(new TimerWatch());
        var pause = canvas.Add(new PauseMenuScript { sceneID = MainMenuIndex });

        // Stopwatch and pause button, top left.
        var watch = UiKit.Panel(canvas, "Stopwatch", UiKit.Card, 22f);
        watch.Anchor(0f, 1f, new Vector2(32f, -32f), new Vector2(330f, 112f));
        watch.RaycastTarget = false;
        UiKit.Label(watch.Entity, "Caption", "TIME", 24f, bold: true, TextAlignment.Left, UiKit.Muted)
            .Anchor(0f, 1f, new Vector2(26f, -10f), new Vector2(200f, 30f));
        timer._text = UiKit.Label(watch.Entity, "Time", "0:0:0", 58f, bold: true, TextAlignment.Left);
        timer._text.Anchor(0f, 0f, new Vector2(24f, 10f), new Vector2(290f, 66f));
        var pauseButton = UiKit.Button(canvas, "Pause Button", "II", 52f, onClick: pause.Pause);
        pauseButton.Anchor(0f, 1f, new Vector2(378f, -32f), new Vector2(112f, 112f));

        // The pause panel.
        var paused = UiKit.Overlay(canvas, PausePanelName, UiKit.Shade).Entity;
        var card = UiKit.Panel(paused, "Card", UiKit.Card, 30f);
        card.Anchor(0.5f, 0.5f, Vector2.Zero, new Vector2(640f, 620f));
        UiKit.Label(card.Entity, "Title", "Paused", 88f, bold: true).Anchor(0.5f, 1f, new Vector2(0f, -36f), new Vector2(560f, 100f));
        UiKit.Button(card.Entity, "Resume", "Resume", 46f, accent: true, onClick: pause.Resume)
            .Anchor(0.5f, 1f, new Vector2(0f, -170f), new Vector2(480f, 96f));
        var restart = UiKit.Button(card.Entity, "Restart", "Restart", 46f, onClick: pause.Restart);
        restart.Anchor(0.5f, 1f, new Vector2(0f, -286f), new Vector2(480f, 96f));
        UiKit.Button(card.Entity, "Main Menu", "Main menu", 46f, onClick: pause.BackToMainMenu)
            .Anchor(0.5f, 1f, new Vector2(0f, -402f), new Vector2(480f, 96f));
        UiKit.BoundLabel(card.Entity, "Keys", "{Pause}  resume      {Restart}  restart", 28f, color: UiKit.Muted)
            .Anchor(0.5f, 0f, new Vector2(0f, 34f), new Vector2(560f, 40f));
        UiKit.Key(paused, "Restart Key", KeyCode.R, KeyCode.JoystickButton3, restart);
        pause.pauseMenu = paused;
        paused.SetActive(false);

        // The finish screen.
        var finish = UiKit.Overlay(canvas, FinishScreenName, UiKit.Shade).Entity;
        var board = UiKit.Panel(finish, "Card", FinishCard, 30f);
        board.Anchor(0.5f, 0.5f, Vector2.Zero, new Vector2(780f, 660f + BestRunDisplay.ExtraHeight));
        UiKit.Label(board.Entity, "Title", "Finish", 92f, bold: true).Anchor(0.5f, 1f, new Vector2(0f, -30f), new Vector2(700f, 104f));
        UiKit.Label(board.Entity, "Time Caption", "TIME", 28f, bold: true, color: FinishMuted).Anchor(0.5f, 1f, new Vector2(0f, -150f), new Vector2(700f, 34f));
        timer._finalTime = UiKit.Label(board.Entity, "Final Time", "0:0:0", 100f, bold: true);
        timer._finalTime.Anchor(0.5f, 1f, new Vector2(0f, -186f), new Vector2(700f, 110f));
        UiKit.Label(board.Entity, "Drift Caption", "DRIFT TOTAL", 28f, bold: true, color: FinishMuted).Anchor(0.5f, 1f, new Vector2(0f, -310f), new Vector2(700f, 34f));
        var driftTotal = UiKit.Label(board.Entity, "Drift Total", "000", 64f, bold: true);
        driftTotal.Anchor(0.5f, 1f, new Vector2(0f, -346f), new Vector2(700f, 74f));
        var again = UiKit.Button(board.Entity, "Restart", "Restart", 44f, accent: true, onClick: pause.Restart);
        again.Anchor(0.5f, 0f, new Vector2(-170f, 76f), new Vector2(310f, 96f));
        UiKit.Button(board.Entity, "Main Menu", "Main menu", 44f, onClick: pause.BackToMainMenu)
            .Anchor(0.5f, 0f, new Vector2(170f, 76f), new Vector2(310f, 96f));
        UiKit.BoundLabel(board.Entity, "Keys", "{Restart}  restart", 28f, color: FinishMuted).Anchor(0.5f, 0f, new Vector2(0f, 22f), new Vector2(560f, 40f));
        UiKit.Key(finish, "Restart Key", KeyCode.R, KeyCode.JoystickButton3, again);
        finish.SetActive(false);

        // Escape goes through one hidden button: a second binding inside the pause panel would
        // see the same key press in the frame the panel opens, and resume at once.
        var escape = canvas.CreateChild("Pause Toggle");
        var toggle = escape.Add(new Button());
        toggle.onClick.AddListener(() =>
        {
            if (finish.ActiveInHierarchy) return; // the finish screen's own buttons lead on
            if (paused.ActiveSelf) pause.Resume();
            else pause.Pause();
        });
        escape.SetActive(false);
        UiKit.Key(canvas, "Pause Key", KeyCode.Escape, KeyCode.JoystickButton7, toggle);

        foreach (var line in FinishLines(scene)) line.Add(new FinishLineScript { finishLineScreen = finish });
        AchievementZones.Attach(scene);

        var links = new RaceLinks
        {
            FinalDriftTotal = driftTotal,
            CameraObstacleLayers = (1 << GameLayers.Ground) | (1 << GameLayers.Buildings),
            Headlights = MapScenes.IsNight(scene.Name),
            Rescue = RoadRescue.For(scene.Name),
            Paints = FleetPaint.Of(scene.Loop),
        };
        var manager = scene.CreateEntity(GameManagerName).Add(new Game_Manager { cars = PlayerCars.All(links) });
        BestRunDisplay.AddTo(scene, board.Entity, finish, FinishMuted, timer, manager);
        AiTraffic.AddTo(scene);
        TelemetryDisplay.AddTo(scene);
        PhotoModeDisplay.AddTo(scene);
        // Last, so that it runs after the bootstrap has placed the car.
        scene.CreateEntity("Bound Controls").Add(new BoundControls());
    }

    /// <summary>The finish screen's own colour, unlike any other panel of the game.</summary>
    public static readonly Color FinishCard = new(0.03f, 0.34f, 0.30f, 0.95f);
    static readonly Color FinishMuted = new(0.72f, 0.92f, 0.86f);

    /// <summary>Every trigger entity named "FinishLine" in the scene, at any depth.</summary>
    static List<Entity> FinishLines(Scene scene)
    {
        var found = new List<Entity>();
        var colliders = new List<BoxCollider>();
        scene.FindAll(colliders);
        foreach (var c in colliders)
            if (c.IsTrigger && c.Entity.Name == "FinishLine" && !found.Contains(c.Entity)) found.Add(c.Entity);
        return found;
    }
}
