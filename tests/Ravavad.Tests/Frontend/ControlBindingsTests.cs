/*
 * Tests the table that gives each control action a key and a controller button, from the table
 * alone up to the running game. ControlBindingsTests covers binding, conflicts, the file and the
 * texts made from the table. BoundDrivingTests and BoundPanelTests hand a changed table to the
 * loop with Use before they load the airport map, then check that both the input and the texts on
 * screen follow it. ControlsPageTests works the settings page by clicks and key presses and loads
 * the file again to see what was stored.
 */
using Ravavad.Frontend;
using Ravavad.Platform.Core;
using Ravavad.Platform.Input;

namespace Ravavad.Tests.Frontend;

/// <summary>The table of keys and buttons: binding, conflicts, the stored file and what happens when it cannot be read.</summary>
public class ControlBindingsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("ravavad-controls-").FullName;
    /// <summary>
    /// Inside this class the name File means this path, so the file API has to be written out as
    /// System.IO.File.
    /// </summary>
    string File => Path.Combine(folder, ControlBindings.FileName);

    public void Dispose()
    {
        // A folder that cannot be deleted, for example because a file in it is still open, must
        // not fail a test that has passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ABindingChangeSurvivesARestart()
    {
        var log = new Log(toStandardError: false);
        var first = ControlBindings.Load(File, log);
        // Bind returns the action that lost its binding, or null if none did. It takes no slot:
        // the code itself decides whether the action's key or its button changes.
        Assert.Null(first.Bind(ControlAction.Throttle, KeyCode.UpArrow));
        Assert.Null(first.Bind(ControlAction.Horn, KeyCode.JoystickDpadUp));
        Assert.True(first.Save());

        var again = ControlBindings.Load(File, log);
        Assert.Equal(KeyCode.UpArrow, again.Key(ControlAction.Throttle));
        Assert.Equal(KeyCode.JoystickDpadUp, again.Button(ControlAction.Horn));
        // A key binding leaves the action's button alone, and the other way round.
        Assert.Equal(KeyCode.JoystickRightTrigger, again.Button(ControlAction.Throttle));
        Assert.Equal(KeyCode.E, again.Key(ControlAction.Horn));
        // The same log served both loads, so this also shows that a first start without a file is
        // not reported as a problem.
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void AConflictClearsTheOldBindingAndSaysWhich()
    {
        var b = new ControlBindings();
        // S is the default brake key. Giving it to Throttle leaves Brake without a key, but its
        // trigger stays, since keys and buttons are separate slots.
        Assert.Equal(ControlAction.Brake, b.Bind(ControlAction.Throttle, KeyCode.S));
        Assert.Equal(KeyCode.S, b.Key(ControlAction.Throttle));
        Assert.Equal(KeyCode.None, b.Key(ControlAction.Brake));
        Assert.Equal(KeyCode.JoystickLeftTrigger, b.Button(ControlAction.Brake));
        // Buttons follow the same rule: Camera loses JoystickButton2 to Pause.
        Assert.Equal(ControlAction.Camera, b.Bind(ControlAction.Pause, KeyCode.JoystickButton2));
        Assert.Equal(KeyCode.None, b.Button(ControlAction.Camera));
        // Binding an action to what it already has is no conflict.
        Assert.Null(b.Bind(ControlAction.Throttle, KeyCode.S));

        var input = new InputState();
        input.SetKey(KeyCode.S, true);
        input.Update(0);
        // S is held down and was once the brake, so this pair shows that Held asks the current
        // table and not the defaults.
        Assert.True(b.Held(input, ControlAction.Throttle));
        Assert.False(b.Held(input, ControlAction.Brake));

        b.ResetToDefaults();
        // The reset has to bring back both sides of a conflict: the key that was replaced and the
        // ones that were cleared.
        Assert.Equal(KeyCode.W, b.Key(ControlAction.Throttle));
        Assert.Equal(KeyCode.S, b.Key(ControlAction.Brake));
        Assert.Equal(KeyCode.JoystickButton2, b.Button(ControlAction.Camera));
    }

    /// <summary>
    /// The contents fail in different ways: broken JSON, an unknown key name, a button given as the
    /// key, a letter given as the button, one key for two actions, an entry without its key, and an
    /// entry that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"Throttle\": { \"key\": \"Banana\", \"button\": \"None\" } }")]
    [InlineData("{ \"Throttle\": { \"key\": \"JoystickButton0\", \"button\": \"None\" } }")]
    [InlineData("{ \"Throttle\": { \"key\": \"W\", \"button\": \"A\" } }")]
    [InlineData("{ \"Throttle\": { \"key\": \"Q\", \"button\": \"None\" }, \"Siren\": { \"key\": \"Q\", \"button\": \"None\" } }")]
    [InlineData("{ \"Throttle\": { \"button\": \"None\" } }")]
    [InlineData("{ \"Throttle\": \"W\" }")]
    public void AnUnreadableFileFallsBackToTheDefaultsWithAWarning(string content)
    {
        System.IO.File.WriteAllText(File, content);
        var log = new Log(toStandardError: false);
        var b = ControlBindings.Load(File, log);
        // The whole table is compared, because one bad entry rejects the file: nothing from it may
        // remain in use.
        foreach (var action in ControlBindings.Actions)
            Assert.Equal(ControlBindings.Default(action), (b.Key(action), b.Button(action)));
        Assert.True(log.Contains("Controls file " + File, LogLevel.Warning), string.Join("\n", log.Recent.Select(e => e.Message)));
    }

    // A file from before an action existed: the new action takes its defaults where the
    // player has not given them to another action.
    [Theory]
    [InlineData("Horn", "E", "JoystickButton4", KeyCode.Enter, KeyCode.JoystickButton0)]
    [InlineData("Horn", "Enter", "JoystickButton0", KeyCode.None, KeyCode.None)]
    [InlineData("Camera", "C", "JoystickButton0", KeyCode.Enter, KeyCode.None)]
    public void AnActionMissingFromTheFileKeepsWhatOfItsDefaultsIsFree(string action, string key, string button, KeyCode saveKey, KeyCode saveButton)
    {
        // Writes a complete file except for PhotoSave, with one action given the case's key and
        // button and the others their defaults.
        var entries = new List<string>();
        foreach (var a in ControlBindings.Actions)
        {
            if (a == ControlAction.PhotoSave) continue;
            var (k, b) = a.ToString() == action ? (key, button) : (ControlBindings.Default(a).key.ToString(), ControlBindings.Default(a).button.ToString());
            entries.Add($"\"{a}\": {{ \"key\": \"{k}\", \"button\": \"{b}\" }}");
        }
        System.IO.File.WriteAllText(File, "{ " + string.Join(", ", entries) + " }");
        var log = new Log(toStandardError: false);
        var loaded = ControlBindings.Load(File, log);
        // A missing action is no error, so the file must load without a message.
        Assert.Empty(log.Recent);
        var changed = Enum.Parse<ControlAction>(action);
        Assert.Equal((Enum.Parse<KeyCode>(key), Enum.Parse<KeyCode>(button)), (loaded.Key(changed), loaded.Button(changed)));
        // PhotoSave's defaults are Enter and JoystickButton0, and each is kept only if free. With
        // Horn on both, PhotoSave gets neither; with Camera on JoystickButton0 alone, it still
        // gets Enter.
        Assert.Equal((saveKey, saveButton), (loaded.Key(ControlAction.PhotoSave), loaded.Button(ControlAction.PhotoSave)));
    }

    /// <summary>
    /// A plain {Action} gives the key's short name, :name its full name and :button the name of the
    /// controller button. An action without a key reads "-", and a placeholder with an unknown
    /// action or form, or without its closing brace, stays as written.
    /// </summary>
    [Theory]
    [InlineData("{Pause}  resume      {Restart}  restart", "Esc  resume      -  restart")]
    [InlineData("Hold {Throttle:name} to drive, {Clutch:name} to declutch", "Hold Up arrow to drive, Left Shift to declutch")]
    [InlineData("{Throttle:button} / {Horn:button} / {Restart:button}", "Right trigger / Bottom face button / Top face button")]
    [InlineData("{Banana} {Pause:shout} {3} {Pause", "{Banana} {Pause:shout} {3} {Pause")]
    [InlineData("{Rescue:name}{Siren}", "BackspaceQ")]
    public void TextsNameTheBoundKeys(string template, string expected)
    {
        var b = new ControlBindings();
        b.Bind(ControlAction.Throttle, KeyCode.UpArrow);
        // Binding to None clears the key only, which is why the third case still finds a button
        // for Restart.
        b.Bind(ControlAction.Restart, KeyCode.None);
        b.Bind(ControlAction.Horn, KeyCode.JoystickButton0);
        Assert.Equal(expected, b.Expand(template));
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
        // The table is in use before the scenes load, so the display is built and the car driven
        // with it from the first frame.
        b.Use(host.Loop);
        host.Load(Ravavad.Content.BuildList.Scenes, Ravavad.Content.BuildList.IndexOf(Ravavad.Content.Maps.MapScenes.AirportMap));
        host.Step(2);
        var drifts = new List<Ravavad.Run.DriftManager>();
        host.Scene!.FindAll(drifts, includeInactive: false);
        // The car is reached through the scene's DriftManager, which holds its body.
        var car = drifts[0].playerRB!;
        var display = car.Entity.Find("Display")!;
        Assert.Equal("I", display.Find("Accelerator/Key")!.GetComponent<Ravavad.Platform.UI.TextLabel>()!.Text);
        Assert.Equal("V", display.Find("Camera button/Key")!.GetComponent<Ravavad.Platform.UI.TextLabel>()!.Text);
        // Brake was not rebound and keeps S, so a changed binding must not disturb the other
        // labels.
        Assert.Equal("S", display.Find("Brake/Key")!.GetComponent<Ravavad.Platform.UI.TextLabel>()!.Text);

        host.Loop.Input.SetKey(KeyCode.W, true);
        // At 60 frames a second this is 1.5 s of holding the old key, long enough for a car that
        // still obeyed it to pass 0.5 m/s.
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
        // Joins the active flags of all the views into one text, so a change of camera shows up as
        // a different string without naming the views.
        string Shown() => string.Join(",", views.Select(v => v?.ActiveSelf));
        string first = Shown();
        // The old key is tried first: it must leave the views alone before the new one is expected
        // to change them.
        Scenes.Player.Press(host, KeyCode.C);
        Assert.Equal(first, Shown());
        Scenes.Player.Press(host, KeyCode.V);
        Assert.NotEqual(first, Shown());
    }
}

/// <summary>The texts of a driving scene's panels and of photo mode, and photo mode's keys, with bindings that are not the defaults.</summary>
public class BoundPanelTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("ravavad-bound-panels-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void PanelsAndPhotoModeNameAndAnswerTheBoundKeys()
    {
        using var host = new HeadlessHost();
        var b = new ControlBindings();
        b.Bind(ControlAction.Throttle, KeyCode.UpArrow);
        b.Bind(ControlAction.Pause, KeyCode.Tab);
        b.Bind(ControlAction.Restart, KeyCode.T);
        b.Bind(ControlAction.PhotoMode, KeyCode.O);
        b.Bind(ControlAction.PhotoSave, KeyCode.Space);
        b.Use(host.Loop);
        host.Load(Ravavad.Content.BuildList.Scenes, Ravavad.Content.BuildList.IndexOf(Ravavad.Content.Maps.MapScenes.AirportMap));
        host.Step(2);
        var scene = host.Scene!;
        // A missing object or label throws here, so a wrong path fails the test instead of reading
        // as an empty text.
        string Text(string path) => scene.Find(path)!.GetComponent<Ravavad.Platform.UI.TextLabel>()!.Text;
        const string display = Ravavad.Content.Scenes.RaceScene.DisplayName + "/";

        Scenes.Player.Press(host, KeyCode.Tab);
        Assert.True(scene.Find(display + Ravavad.Content.Scenes.RaceScene.PausePanelName)!.ActiveSelf, "the bound key pauses");
        Assert.Equal("Tab  resume      T  restart", Text(display + Ravavad.Content.Scenes.RaceScene.PausePanelName + "/Card/Keys"));
        Scenes.Player.Press(host, KeyCode.Tab);
        Assert.False(scene.Find(display + Ravavad.Content.Scenes.RaceScene.PausePanelName)!.ActiveSelf, "the bound key resumes");
        // The finish screen is switched on directly, without driving a race, and gets one frame
        // before its text is read. It is hidden again before photo mode is tried.
        scene.Find(display + Ravavad.Content.Scenes.RaceScene.FinishScreenName)!.SetActive(true);
        host.Step();
        Assert.Equal("T  restart", Text(display + Ravavad.Content.Scenes.RaceScene.FinishScreenName + "/Card/Keys"));
        scene.Find(display + Ravavad.Content.Scenes.RaceScene.FinishScreenName)!.SetActive(false);

        var photos = new List<Ravavad.Cameras.PhotoMode>();
        scene.FindAll(photos);
        var photo = photos[0];
        // Photos are directed into the test's own folder, which the capture path is checked
        // against below.
        photo.folder = folder;
        Scenes.Player.Press(host, KeyCode.P);
        Assert.False(photo.Active, "P no longer works photo mode");
        Scenes.Player.Press(host, KeyCode.O);
        Assert.True(photo.Active);
        // The movement keys use short names, so the rebound throttle reads "Up" beside the
        // unchanged A, S and D.
        Assert.Equal("PHOTO MODE      drag  look      Up A S D  move      wheel  zoom      Space  save      O  back",
            Text(Ravavad.Content.Scenes.PhotoModeDisplay.Name + "/Hints/Keys"));

        // The bound throttle key flies the camera forward; W does nothing now.
        var camera = photo.FreeCamera!.Entity;
        var start = camera.Position;
        host.Loop.Input.SetKey(KeyCode.W, true);
        host.Step(30);
        host.Loop.Input.SetKey(KeyCode.W, false);
        Assert.Equal(start, camera.Position);
        host.Loop.Input.SetKey(KeyCode.UpArrow, true);
        host.Step(30);
        host.Loop.Input.SetKey(KeyCode.UpArrow, false);
        // The dot product counts only the part of the movement along the view. Drifting sideways
        // or backwards would not pass, however far the camera went.
        Assert.True(Vector3.Dot(camera.Position - start, camera.Forward) > 1f, $"the camera went from {start} to {camera.Position}");

        var capture = Ravavad.Platform.Render.FrameCapture.Of(host.Loop);
        Scenes.Player.Press(host, KeyCode.Enter);
        // Enter is the default save key. A null from Take means that no picture was requested, so
        // the old key is dead.
        Assert.Null(capture.Take());
        Scenes.Player.Press(host, KeyCode.Space);
        Assert.StartsWith(folder, capture.Take());
        // The test answers the request in the renderer's place and reports it as not written, so
        // no image is needed and the capture is not left open.
        capture.Report(Path.Combine(folder, "x.png"), false, "not written in this test");
        host.Step();

        // The controller's buttons of the table work photo mode and the overlay too.
        Scenes.Player.Press(host, KeyCode.O);
        Assert.False(photo.Active);
        var overlays = new List<Ravavad.Run.TelemetryOverlay>();
        scene.FindAll(overlays);
        // Only keys were rebound above, so the default buttons must still work.
        Scenes.Player.Press(host, ControlBindings.Default(ControlAction.Telemetry).button);
        Assert.True(overlays[0].Shown);
        Scenes.Player.Press(host, ControlBindings.Default(ControlAction.PhotoMode).button);
        Assert.True(photo.Active);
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
        // The page gets a table loaded from the test's own path before it is first shown. Save
        // takes no path, so what the page stores goes to that file.
        page.bindings = ControlBindings.Load(file, log);
        panel.SetActive(true);
        host.Step();
        // Reads the first label at or below the given object, which for a row is the text on its
        // key or button field.
        string Label(string path) => panel.Find("Card/" + path)!.GetComponentInChildren<Ravavad.Platform.UI.TextLabel>()!.Text;
        var message = panel.Find("Card/Message")!.GetComponent<Ravavad.Platform.UI.TextLabel>()!;
        Assert.Equal("W", Label("Throttle/Key"));

        Scenes.Player.Tap(host, panel.Find("Card/Throttle/Key")!.GetComponent<Ravavad.Platform.UI.Button>()!);
        Assert.Equal(ControlsPage.WaitingForKey, Label("Throttle/Key"));
        Scenes.Player.Press(host, KeyCode.JoystickButton0); // a button is not a key
        Assert.Equal(ControlsPage.WaitingForKey, Label("Throttle/Key"));
        // S belongs to Brake, so this one press has to bind Throttle, clear Brake's row and name
        // both actions in the message.
        Scenes.Player.Press(host, KeyCode.S);
        Assert.Equal("S", Label("Throttle/Key"));
        Assert.Equal("-", Label("Brake/Key"));
        Assert.Equal("S now works Throttle; Brake has none", message.Text);

        Scenes.Player.Tap(host, panel.Find("Card/Horn/Button")!.GetComponent<Ravavad.Platform.UI.Button>()!);
        // JoystickButton9 is Telemetry's default button, so the button column shows a conflict in
        // the same way.
        Scenes.Player.Press(host, KeyCode.JoystickButton9);
        Assert.Equal("Right stick press", Label("Horn/Button"));
        Assert.Equal("-", Label("Telemetry/Button"));

        // A new table is loaded from the file with no save step in between: the page has to store
        // each binding as it is made.
        var stored = ControlBindings.Load(file, log);
        Assert.Equal((KeyCode.S, KeyCode.None, KeyCode.JoystickButton9), (stored.Key(ControlAction.Throttle), stored.Key(ControlAction.Brake), stored.Button(ControlAction.Horn)));

        Scenes.Player.Tap(host, panel.Find("Card/Reset")!.GetComponent<Ravavad.Platform.UI.Button>()!);
        Assert.Equal("W", Label("Throttle/Key"));
        Assert.Equal("S", Label("Brake/Key"));
        // The reset is stored at once too, not just shown.
        Assert.Equal(KeyCode.W, ControlBindings.Load(file, log).Key(ControlAction.Throttle));
        Assert.Empty(log.Recent);
    }

    /// <summary>
    /// One row waits for a key and the other for a button. The later press is of the kind its row
    /// waits for, so it would be bound if the page were still waiting.
    /// </summary>
    [Theory]
    [InlineData("Pause/Key", "Esc", KeyCode.UpArrow)]
    [InlineData("Throttle/Button", "Right trigger", KeyCode.JoystickDpadUp)]
    public void EscapeStopsWaitingAndLeavesTheOldBinding(string row, string old, KeyCode later)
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
        var label = panel.Find("Card/" + row)!.GetComponentInChildren<Ravavad.Platform.UI.TextLabel>()!;
        var message = panel.Find("Card/Message")!.GetComponent<Ravavad.Platform.UI.TextLabel>()!;

        Scenes.Player.Tap(host, panel.Find("Card/" + row)!.GetComponent<Ravavad.Platform.UI.Button>()!);
        Assert.EndsWith("or Esc to cancel", message.Text);
        // Escape is itself a key, and even Pause's default, yet while the page waits it cancels.
        // It also ends the wait for a controller button.
        Scenes.Player.Press(host, KeyCode.Escape);
        Assert.Equal(old, label.Text);
        Assert.EndsWith(" is unchanged", message.Text);
        // No longer waiting: the next key or button binds nothing.
        Scenes.Player.Press(host, later);
        Assert.Equal(old, label.Text);
        var table = page.bindings;
        // Both actions are checked in both cases, so a late press that landed on the other row
        // would be noticed as well.
        Assert.Equal(ControlBindings.Default(ControlAction.Pause), (table.Key(ControlAction.Pause), table.Button(ControlAction.Pause)));
        Assert.Equal(ControlBindings.Default(ControlAction.Throttle), (table.Key(ControlAction.Throttle), table.Button(ControlAction.Throttle)));
        // Loading from a path without a file must not create one either, or this would fail before
        // anything was bound.
        Assert.False(System.IO.File.Exists(file), "nothing changed, so nothing is written");
    }
}
