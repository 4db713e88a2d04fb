using Ravavad.Frontend;
using Ravavad.Platform.Core;
using Ravavad.Platform.Input;

namespace Ravavad.Tests.Frontend;

/// <summary>The table of keys and buttons: binding, conflicts, the stored file and what happens when it cannot be read.</summary>
public class ControlBindingsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("ravavad-controls-").FullName;
    string File => Path.Combine(folder, ControlBindings.FileName);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ABindingChangeSurvivesARestart()
    {
        var log = new Log(toStandardError: false);
        var first = ControlBindings.Load(File, log);
        Assert.Null(first.Bind(ControlAction.Throttle, KeyCode.UpArrow));
        Assert.Null(first.Bind(ControlAction.Horn, KeyCode.JoystickButton0));
        Assert.True(first.Save());

        var again = ControlBindings.Load(File, log);
        Assert.Equal(KeyCode.UpArrow, again.Key(ControlAction.Throttle));
        Assert.Equal(KeyCode.JoystickButton0, again.Button(ControlAction.Horn));
        // A key binding leaves the action's button alone, and the other way round.
        Assert.Equal(KeyCode.JoystickRightTrigger, again.Button(ControlAction.Throttle));
        Assert.Equal(KeyCode.E, again.Key(ControlAction.Horn));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void AConflictClearsTheOldBindingAndSaysWhich()
    {
        var b = new ControlBindings();
        Assert.Equal(ControlAction.Brake, b.Bind(ControlAction.Throttle, KeyCode.S));
        Assert.Equal(KeyCode.S, b.Key(ControlAction.Throttle));
        Assert.Equal(KeyCode.None, b.Key(ControlAction.Brake));
        Assert.Equal(KeyCode.JoystickLeftTrigger, b.Button(ControlAction.Brake));
        Assert.Equal(ControlAction.Camera, b.Bind(ControlAction.Pause, KeyCode.JoystickButton2));
        Assert.Equal(KeyCode.None, b.Button(ControlAction.Camera));
        // Binding an action to what it already has is no conflict.
        Assert.Null(b.Bind(ControlAction.Throttle, KeyCode.S));

        var input = new InputState();
        input.SetKey(KeyCode.S, true);
        input.Update(0);
        Assert.True(b.Held(input, ControlAction.Throttle));
        Assert.False(b.Held(input, ControlAction.Brake));

        b.ResetToDefaults();
        Assert.Equal(KeyCode.W, b.Key(ControlAction.Throttle));
        Assert.Equal(KeyCode.S, b.Key(ControlAction.Brake));
        Assert.Equal(KeyCode.JoystickButton2, b.Button(ControlAction.Camera));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"Throttle\": { \"key\": \"Banana\", \"button\": \"None\" } }")]
    [InlineData("{ \"Throttle\": { \"key\": \"JoystickButton0\", \"button\": \"None\" } }")]
    [InlineData("{ \"Throttle\": { \"key\": \"W\", \"button\": \"A\" } }")]
    [InlineData("{ \"Throttle\": { \"key\": \"Q\", \"button\": \"None\" } }")]
    [InlineData("{ \"Throttle\": { \"button\": \"None\" } }")]
    [InlineData("{ \"Throttle\": \"W\" }")]
    public void AnUnreadableFileFallsBackToTheDefaultsWithAWarning(string content)
    {
        System.IO.File.WriteAllText(File, content);
        var log = new Log(toStandardError: false);
        var b = ControlBindings.Load(File, log);
        foreach (var action in ControlBindings.Actions)
            Assert.Equal(ControlBindings.Default(action), (b.Key(action), b.Button(action)));
        Assert.True(log.Contains("Controls file " + File, LogLevel.Warning), string.Join("\n", log.Recent.Select(e => e.Message)));
    }
}

/// <summary>A driving scene with bindings that are not the defaults.</summary>
public class BoundDrivingTests
{
    [Fact]
    public void TheCarAndItsHintsFollowTheBindings()
    {
        using var host = new HeadlessHost();
        var b = new ControlBindings();
        b.Bind(ControlAction.Throttle, KeyCode.I);
        b.Bind(ControlAction.Camera, KeyCode.V);
        b.Use(host.Loop);
        host.Load(Ravavad.Content.BuildList.Scenes, Ravavad.Content.BuildList.IndexOf(Ravavad.Content.Maps.MapScenes.AirportMap));
        host.Step(2);
        var drifts = new List<Ravavad.Run.DriftManager>();
        host.Scene!.FindAll(drifts, includeInactive: false);
        var car = drifts[0].playerRB!;
        var display = car.Entity.Find("Display")!;
        Assert.Equal("I", display.Find("Accelerator/Key")!.GetComponent<Ravavad.Platform.UI.TextLabel>()!.Text);
        Assert.Equal("V", display.Find("Camera button/Key")!.GetComponent<Ravavad.Platform.UI.TextLabel>()!.Text);
        Assert.Equal("S", display.Find("Brake/Key")!.GetComponent<Ravavad.Platform.UI.TextLabel>()!.Text);

        host.Loop.Input.SetKey(KeyCode.W, true);
        host.Step(90);
        Assert.True(car.Velocity.Length() < 0.5f, $"W no longer drives, yet the car moves at {car.Velocity.Length()} m/s");
        host.Loop.Input.SetKey(KeyCode.W, false);
        host.Loop.Input.SetKey(KeyCode.I, true);
        host.Step(120);
        Assert.True(car.Velocity.Length() > 3f, $"I drives now, yet the car moves at {car.Velocity.Length()} m/s");
        host.Loop.Input.SetKey(KeyCode.I, false);

        var togglers = new List<Ravavad.Cameras.CameraToggler>();
        host.Scene.FindAll(togglers, includeInactive: false);
        var views = togglers[0].Cameras!;
        string Shown() => string.Join(",", views.Select(v => v?.ActiveSelf));
        string first = Shown();
        Scenes.Player.Press(host, KeyCode.C);
        Assert.Equal(first, Shown());
        Scenes.Player.Press(host, KeyCode.V);
        Assert.NotEqual(first, Shown());
    }
}

/// <summary>The controls page of the settings, clicked and typed at as a player would.</summary>
public class ControlsPageTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("ravavad-controls-page-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ClickAnActionPressANewKeyAndItIsBoundStoredAndTheConflictShown()
    {
        using var host = new HeadlessHost();
        string file = Path.Combine(folder, ControlBindings.FileName);
        var log = new Log(toStandardError: false);
        Entity panel = null!;
        host.Load(s => panel = Ravavad.Content.Menu.ControlsSettings.Build(Ravavad.Content.Scenes.UiKit.Canvas(s, "Menu", 0)));
        var page = panel.GetComponent<ControlsPage>()!;
        page.bindings = ControlBindings.Load(file, log);
        panel.SetActive(true);
        host.Step();
        string Label(string path) => panel.Find("Card/" + path)!.GetComponentInChildren<Ravavad.Platform.UI.TextLabel>()!.Text;
        var message = panel.Find("Card/Message")!.GetComponent<Ravavad.Platform.UI.TextLabel>()!;
        Assert.Equal("W", Label("Throttle/Key"));

        Scenes.Player.Tap(host, panel.Find("Card/Throttle/Key")!.GetComponent<Ravavad.Platform.UI.Button>()!);
        Assert.Equal(ControlsPage.WaitingForKey, Label("Throttle/Key"));
        Scenes.Player.Press(host, KeyCode.JoystickButton0); // a button is not a key
        Assert.Equal(ControlsPage.WaitingForKey, Label("Throttle/Key"));
        Scenes.Player.Press(host, KeyCode.S);
        Assert.Equal("S", Label("Throttle/Key"));
        Assert.Equal("-", Label("Brake/Key"));
        Assert.Equal("S now works Throttle; Brake has none", message.Text);

        Scenes.Player.Tap(host, panel.Find("Card/Horn/Button")!.GetComponent<Ravavad.Platform.UI.Button>()!);
        Scenes.Player.Press(host, KeyCode.JoystickButton9);
        Assert.Equal("Button 9", Label("Horn/Button"));
        Assert.Equal("-", Label("Telemetry/Button"));

        var stored = ControlBindings.Load(file, log);
        Assert.Equal((KeyCode.S, KeyCode.None, KeyCode.JoystickButton9), (stored.Key(ControlAction.Throttle), stored.Key(ControlAction.Brake), stored.Button(ControlAction.Horn)));

        Scenes.Player.Tap(host, panel.Find("Card/Reset")!.GetComponent<Ravavad.Platform.UI.Button>()!);
        Assert.Equal("W", Label("Throttle/Key"));
        Assert.Equal("S", Label("Brake/Key"));
        Assert.Equal(KeyCode.W, ControlBindings.Load(file, log).Key(ControlAction.Throttle));
        Assert.Empty(log.Recent);
    }
}
