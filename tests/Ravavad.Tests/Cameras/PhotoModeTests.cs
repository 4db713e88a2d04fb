using Ravavad.Cameras;
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Content.Scenes;
using Ravavad.Platform.Input;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Platform.Storage;
using Ravavad.Platform.UI;
using Ravavad.Run;
using Ravavad.Tests.Scenes;

namespace Ravavad.Tests.Cameras;

/// <summary>
/// Photo mode on the airport map with a car sliding under the player's keys: the run's state
/// while the free camera flies about, the time scale it gives back, and where a picture goes.
/// </summary>
public class PhotoModeTests
{
    sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host = new();
        /// <summary>
        /// A fresh folder for each fixture, so the count of files at the end of the picture test
        /// depends on that test's own files.
        /// </summary>
        public readonly string Folder = Directory.CreateTempSubdirectory("ravavad-photo-").FullName;

        public Run()
        {
            Host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
            Host.Step(2);
            Photo.folder = Folder;
            // Full throttle, then a hard turn: the car slides, and a drift is under way.
            Host.Loop.Input.SetKey(KeyCode.W, true);
            Host.Step(240);
            Host.Loop.Input.SetKey(KeyCode.D, true);
            Player.StepUntil(Host, () => Drift.isDrifting && Drift.currentScore > 0f, 400, "a drift");
            // Past the drift's start: the starts asked for while it waited complete in real time,
            // photo mode or not, and each sets the multiplier back to 1.
            Host.Step((int)MathF.Ceiling(Drift.driftingDelay * 60f) + 3);
        }

        public PhotoMode Photo => Find<PhotoMode>()!;
        public DriftManager Drift => Find<DriftManager>()!;
        /// <summary>
        /// Looked up through its entity by name, because photo mode switches that entity off and
        /// the snapshot must still be able to read the clock.
        /// </summary>
        public TimerWatch Watch => Host.Scene!.Find(RaceScene.DisplayName)!.GetComponent<TimerWatch>()!;
        public RigidBody Car => Drift.playerRB!;

        T? Find<T>() where T : class
        {
            // Skips inactive objects and searches the scene again on every access, giving null
            // when nothing active matches.
            var all = new List<T>();
            Host.Scene!.FindAll(all, includeInactive: false);
            return all.Count > 0 ? all[0] : null;
        }

        /// <summary>Everything a run is: clocks, the car's pose and motion, the drift's score.</summary>
        public string State()
        {
            // Joined into one string so that a single comparison covers everything, and a failure
            // prints both states side by side.
            var d = Drift;
            return string.Join(" | ", Watch._currentTime, Host.Time.GameTimePrecise, Host.Time.PhysicsStepCount,
                Car.Position, Car.Rotation, Car.Velocity, Car.AngularVelocity,
                d.driftAngle, d.driftFactor, d.currentScore, d.totalScore, d.isDrifting, Watch._text!.Text);
        }

        public void Dispose()
        {
            // The host goes first, so that the folder is deleted after the scene is gone. A delete
            // that fails with an IOException does not fail the test.
            Host.Dispose();
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Photo mode must restore the scale it found, not simply 1: a run already paused with Escape
    /// has to come back at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void FlyingAboutLeavesTheRunAsItStoodAndGivesTheTimeScaleBack(bool pausedFirst, float scaleAfter)
    {
        using var run = new Run();
        Assert.True(run.Drift.isDrifting, $"the car should be drifting before the photo: {run.State()}");
        if (pausedFirst) Player.Press(run.Host, KeyCode.Escape);
        Player.Press(run.Host, KeyCode.P);
        // Taken once photo mode is on, so it holds the frozen state that the later comparisons
        // must match exactly.
        string before = run.State();
        Assert.True(run.Photo.Active);
        Assert.Equal(0f, run.Host.Time.TimeScale);
        Assert.False(run.Host.Scene!.Find(RaceScene.DisplayName)!.ActiveSelf);
        Assert.False(run.Car.Entity.Find("Display")!.ActiveSelf);

        // Keys held, a drag and the wheel: only the free camera answers, within reach of the car.
        var camera = run.Photo.FreeCamera!;
        var start = camera.Entity.Position;
        float fov = camera.FieldOfView;
        run.Host.Loop.Input.PointerDown(0, new Vector2(900, 500));
        run.Host.Step();
        run.Host.Loop.Input.PointerMoved(0, new Vector2(1100, 560));
        run.Host.Loop.Input.AddWheel(3f);
        // At the default step 600 frames make 10 s, with W and D still down from the fixture.
        run.Host.Step(600);
        run.Host.Loop.Input.PointerUp(0, new Vector2(1100, 560));
        run.Host.Step();
        Player.Press(run.Host, KeyCode.Backspace); // the rescue key puts no car anywhere
        Assert.True(Vector3.Distance(start, camera.Entity.Position) > 5f, "W held for 10 s should carry the camera away");
        // The reach is 30 from the car; the extra 0.01 absorbs rounding.
        Assert.InRange(Vector3.Distance(run.Car.Position, camera.Entity.Position), 0f, 30.01f);
        Assert.True(camera.Entity.Position.Y > run.Car.Position.Y - 1f, $"the camera went under the runway to {camera.Entity.Position}");
        Assert.True(camera.FieldOfView < fov, "the wheel should narrow the view");
        Assert.Equal(before, run.State());

        // The frame that leaves photo mode shows the run exactly as it was left.
        run.Host.Loop.Input.SetKey(KeyCode.P, true);
        // Pressed by hand to run exactly one frame. The key is released without another step, so
        // the state is read before the run can move on.
        run.Host.Step();
        run.Host.Loop.Input.SetKey(KeyCode.P, false);
        Assert.False(run.Photo.Active);
        Assert.Equal(scaleAfter, run.Host.Time.TimeScale);
        Assert.True(run.Host.Scene!.Find(RaceScene.DisplayName)!.ActiveSelf);
        Assert.True(run.Car.Entity.Find("Display")!.ActiveSelf);
        Assert.False(camera.Entity.ActiveSelf);
        // The pause panel must be showing again if the run was paused, and must not appear if it
        // was not.
        Assert.Equal(pausedFirst, run.Host.Scene!.Find(RaceScene.DisplayName + "/" + RaceScene.PausePanelName)!.ActiveSelf);
        Assert.Equal(before, run.State());
        if (!pausedFirst)
        {
            run.Host.Step(10);
            Assert.NotEqual(before, run.State()); // and the run goes on from there
        }
    }

    [Fact]
    public void APictureGoesToANewFileInTheFolderAndTheMessageSaysWhere()
    {
        using var run = new Run();
        // The test stands on the window's side of this object: Take hands over the path that was
        // asked for, and Report passes the result back.
        var capture = FrameCapture.Of(run.Host.Loop);
        var display = run.Host.Scene!.Find(PhotoModeDisplay.Name)!;
        var message = display.Find("Message")!.GetComponent<TextLabel>()!;
        Player.Press(run.Host, KeyCode.P);
        // This file is also the third one in the count at the end.
        File.WriteAllText(PicturesFolder.NewPicturePath(run.Folder, DateTime.Now), "taken"); // a name already in use

        for (int shot = 0; shot < 2; shot++)
        {
            run.Host.Loop.Input.SetKey(KeyCode.Enter, true);
            run.Host.Step();
            run.Host.Loop.Input.SetKey(KeyCode.Enter, false);
            // The picture is taken without the photo mode's own texts.
            Assert.False(display.ActiveSelf);
            string path = capture.Take()!;
            Assert.NotNull(path);
            Assert.Equal(run.Folder, Path.GetDirectoryName(path));
            Assert.False(File.Exists(path), $"{path} would overwrite a picture");
            // What the window's host does with the frame it presents.
            File.WriteAllText(path, "png");
            capture.Report(path, true);
            // The report takes effect in the next frame, which brings the texts back along with
            // the message.
            run.Host.Step();
            Assert.True(display.ActiveSelf);
            Assert.StartsWith("Saved to ", message.Text);
            // Cuts the prefix off the message, so what remains must be the path of a real file.
            Assert.True(File.Exists(message.Text["Saved to ".Length..]), message.Text);
        }
        Assert.Equal(3, Directory.GetFiles(run.Folder).Length);

        // F12 asks for a picture as Enter does. Nothing is written this time, and the reason given
        // with the failure must reach the message.
        Player.Press(run.Host, KeyCode.F12);
        string refused = capture.Take()!;
        capture.Report(refused, false, "the disk is full");
        run.Host.Step();
        Assert.Equal("Could not save the picture: the disk is full", message.Text);
    }

    /// <summary>
    /// An absolute variable wins; a relative one is passed over for the user-dirs line. There $HOME
    /// is replaced and a closing slash dropped, so "$HOME/" gives /home/p. A relative entry such as
    /// "pics", or no entry, falls back to home.
    /// </summary>
    [Theory]
    [InlineData("/pics", null, "/pics")]
    [InlineData("relative/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/p/Bilder")]
    [InlineData(null, "# written by the desktop\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos\"\n", "/data/photos")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/p")]
    [InlineData(null, "XDG_PICTURES_DIR=\"pics\"\n", "/home/p")]
    [InlineData(null, null, "/home/p")]
    public void ThePicturesFolderComesFromTheVariableTheUserDirsFileOrHome(string? variable, string? userDirs, string expected)
    {
        Assert.Equal(expected, PicturesFolder.Resolve(variable, userDirs, "/home/p"));
    }
}
