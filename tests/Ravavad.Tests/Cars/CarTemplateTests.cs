/*
 * Checks the cars the templates build, first against their data and then in use. One test goes
 * over the whole fleet standing still and gathers every mismatch before it fails. The others take
 * cars by fleet index, drive or push them through the physics, and read the results from the
 * labels, views and panels of the car's own display. The yard supplies the ground, the host and a
 * finish-screen label, and steps the frames. Small helpers at the end compare rectangles, read the
 * engine speed and press the camera key.
 */
using System.Globalization;
using System.Text;
using Ravavad.Cameras;
using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Platform.Audio;
using Ravavad.Platform.Input;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;
using Ravavad.Run;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Cars;

public class CarTemplateTests
{
    /// <summary>
    /// Placed side by side, every template carries its entry's tag on its body, its entry's
    /// figures in its physics and drivetrain, and exactly one live view and listener: the chase
    /// view. Its mirror shows what its mirror camera renders; its beacon lamps start dark.
    /// </summary>
    [Fact]
    public void EveryTemplateCarriesItsEntrysTagAndFiguresAndStartsInTheChaseView()
    {
        using var yard = new FleetYard(FleetYard.WholeFleet());
        var failures = new StringBuilder();
        // Notes a failure and goes on, so one run names every car and figure that is wrong instead
        // of stopping at the first.
        void Check(bool ok, int index, string what)
        {
            if (!ok) failures.AppendLine($"{index} {FleetData.All[index].Key}: {what}");
        }

        for (int i = 0; i < yard.Cars.Length; i++)
        {
            var car = yard.Cars[i];
            var entry = FleetData.All[i];
            var colliders = new List<BoxCollider>();
            car.GetComponentsInChildren(colliders, includeInactive: true);
            // The colliders must carry the tag as well as the body. The count check is needed
            // because All is true for an empty list.
            Check(car.Tag == entry.Tag && colliders.Count > 0 && colliders.All(c => c.Entity.Tag == entry.Tag), i, $"tagged '{car.Tag}', the entry says '{entry.Tag}'");

            var body = car.GetComponent<RigidBody>()!;
            Check(body.Mass == entry.Mass && body.Interpolation, i, $"body of {body.Mass} kg, interpolated {body.Interpolation}");
            var wheels = new List<WheelCollider>();
            car.GetComponentsInChildren(wheels);
            // Two wheels for a motorcycle and four for everything else, with each wheel compared
            // to the entry's figures exactly, as they are copied and not computed.
            Check(wheels.Count == (entry.IsMotorcycle ? 2 : 4) && wheels.All(w => w.suspensionSpring.spring == entry.Wheels.Spring
                && w.suspensionDistance == entry.Wheels.SuspensionDistance && w.sidewaysFriction.stiffness == entry.Wheels.SidewaysStiffness),
                i, "wheels not set up from the entry");
            // The two kinds of vehicle keep their gear ratios in different controllers, so the
            // entry decides which one to ask.
            float[] ratios = entry.IsMotorcycle ? car.GetComponent<PlayerMotorcycleController>()!.gearRatios : car.GetComponent<PlayerCarController>()!.gearRatios;
            Check(ratios.SequenceEqual(entry.Engine.GearRatios), i, "gear ratios differ from the entry's");
            Check((car.GetComponent<AntiRollBar>() != null) == entry.AntiRollBar, i, "anti-roll bar where the entry has none, or none where it has one");
            Check(entry.IsMotorcycle || car.GetComponent<PlayerEngineAudio>()!.runningSound!.Clip != null, i, "no engine sound");

            var cameras = new List<Camera>();
            car.GetComponentsInChildren(cameras, includeInactive: true);
            var live = cameras.Where(c => c.IsActiveAndEnabled).ToList();
            // The views that are off are collected too, then filtered, so a second live view would
            // be counted. The one left must have the chase view's script.
            Check(live.Count == 1 && live[0].Entity.GetComponent<CarCameraScript>() != null, i, $"{live.Count} live views after creation");
            var listeners = new List<AudioListener>();
            car.GetComponentsInChildren(listeners, includeInactive: true);
            // Three listeners, one for each view, of which just one may be on; otherwise the car
            // would be heard from two places at once.
            Check(listeners.Count(l => l.IsActiveAndEnabled) == 1 && listeners.Count == 3, i, "not one listener a view");

            var lamps = new List<Light>();
            car.GetComponentsInChildren(lamps, includeInactive: true);
            // The three names form one pattern, so the test for being on applies to all of them
            // and not just to the last.
            Check(!lamps.Any(l => l.Entity.Name is "redlight" or "bluelight" or "whitelight" && l.IsActiveAndEnabled), i, "a beacon lamp is lit before its pattern runs");

            // Single also asserts that exactly one camera renders to a texture; it throws if there
            // are none or several.
            var mirror = cameras.Single(c => c.TargetTexture != null);
            var renderers = new List<MeshRenderer>();
            car.GetComponentsInChildren(renderers);
            // Some renderer on the car must show the very texture the mirror camera draws into,
            // and the picture has to be flipped as a mirror's is.
            Check(mirror.Entity.GetComponent<MirrorCameraScript>()!.flipHorizontal && renderers.Any(r => r.Material!.RenderTexture == mirror.TargetTexture),
                i, "the mirror shows no mirrored picture");
        }
        Assert.True(failures.Length == 0, failures.ToString());
    }

    /// <summary>A car, the motorcycle and the bus, each driven from rest with its display and views.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(34)]
    [InlineData(5)]
    public void DrivingMovesTheDisplayAndTheCameraButtonCyclesTheViewsWithTheDriverShownToSuit(int index)
    {
        using var yard = new FleetYard(index);
        var car = yard.Cars[0];
        var display = car.Find("Display")!;
        var gear = FleetYard.Find<TextLabel>(display, "Gear");
        var rpm = FleetYard.Find<TextLabel>(display, "Engine speed");
        var speed = FleetYard.Find<TextLabel>(display, "Speed value");
        var needle = display.FindDeep("Needle")!;
        // Lets the car settle on its wheels before the resting values are read.
        yard.Steps(25);
        // (The motorcycle's engine runs from the start, so it idles.)
        Assert.Equal(("N", "0"), (gear.Text, speed.Text));
        string restRpm = rpm.Text;
        // Kept from the car at rest, since the needle's starting angle is not zero by rule and
        // just its change matters.
        float restAngle = Euler.FromQuaternion(needle.Rotation).Z;

        yard.Host.Loop.Input.KeyPressed(KeyCode.W);
        yard.Steps(200);
        yard.Host.Loop.Input.KeyReleased(KeyCode.W);
        Assert.NotEqual("N", gear.Text);
        // Compared with the resting text as well as with 1000, because the motorcycle already
        // shows an engine speed before the key is pressed.
        Assert.True(rpm.Text != restRpm && int.Parse(Whole(rpm.Text), CultureInfo.InvariantCulture) > 1000, rpm.Text);
        Assert.InRange(int.Parse(speed.Text, CultureInfo.InvariantCulture), 25, 400);
        // 3.6 turns m/s into km/h, so 10 m/s reads 36. The tolerance of 1 allows the label to
        // round differently or lag slightly.
        Assert.Equal(MathF.Round(car.GetComponent<RigidBody>()!.Velocity.Length() * 3.6f), int.Parse(speed.Text, CultureInfo.InvariantCulture), 1f);
        // Measured as the shortest way round, so passing from 359 to 0 degrees does not count as a
        // large swing.
        Assert.True(MathF.Abs(Angles.DeltaAngle(restAngle, Euler.FromQuaternion(needle.Rotation).Z)) > 20f, "the needle stayed at rest");

        var views = car.Find("Views")!;
        Entity chase = views.Find("Chase View")!, cockpit = views.Find("Cockpit View")!, hood = views.Find("Hood View")!;
        var toggler = views.GetComponent<CameraToggler>()!;
        var pilot = car.Find("Driver")!;
        var hands = car.FindDeep("Hands")!;
        var muffle = cockpit.GetComponentInChildren<LowPassFilter>(includeInactive: true)!;
        var mirror = cockpit.Find("Mirror Camera")!.GetComponent<Camera>()!;
        // Starting in the chase view, the driver's body is visible and the separate hands are not.
        Assert.True(pilot.ActiveSelf && !hands.ActiveSelf);

        var seen = new List<int>();
        for (int press = 0; press < 3; press++)
        {
            PressC(yard);
            seen.Add(toggler.currentCam);
            // Comparing the three flags together shows that the chosen view is on and the other
            // two are off.
            Assert.Equal([toggler.currentCam == 0, toggler.currentCam == 1, toggler.currentCam == 2], [chase.ActiveSelf, cockpit.ActiveSelf, hood.ActiveSelf]);
            bool inside = toggler.currentCam == 1;
            // Inside: hands on the wheel and no body in the way; the cockpit sounds muffled and its mirror works.
            Assert.Equal((inside, !inside, inside, inside), (hands.ActiveSelf, pilot.ActiveSelf, muffle.IsActiveAndEnabled, mirror.IsActiveAndEnabled));
        }
        // Starting from 0, three presses visit both other views and wrap around to the chase view.
        Assert.Equal([1, 2, 0], seen);

        // The button itself, clicked where the display draws it.
        var button = FleetYard.Find<Button>(display, "Camera button");
        // The button's rectangle depends on the canvas size, so it is worked out for a 1920 by
        // 1080 screen before its centre is used as the pointer position.
        var centre = button.RectIn(Canvas.SizeFor(new Vector2(1920f, 1080f))).Center;
        yard.Host.Loop.Input.PointerDown(0, centre);
        yard.Steps(1);
        yard.Host.Loop.Input.PointerUp(0, centre);
        yard.Steps(1);
        // The presses above ended at view 0, so one click must lead to 1.
        Assert.Equal(1, toggler.currentCam);
        Assert.False(yard.FaultLogged(out var faults), faults);
    }

    /// <summary>
    /// A slide lights the drift panel and counts; once it is over its points are banked into the
    /// run's total on the display and on the map's finish screen.
    /// </summary>
    [Fact]
    public void ASlideLightsTheDriftPanelAndItsPointsReachTheFinishScreen()
    {
        using var yard = new FleetYard(2);
        var car = yard.Cars[0];
        var body = car.GetComponent<RigidBody>()!;
        var drift = car.GetComponent<DriftManager>()!;
        var panel = car.FindDeep("Drift")!;
        yard.Steps(25);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("000", drift.totalScoreText!.Text);
        // The very same label object, not just equal text: this is how the car's total gets to the
        // finish screen.
        Assert.Same(yard.FinishTotal, drift.finalTotalScoreText);

        // Travelling 30° to the right of its heading at 15 m/s.
        var slide = Vector3.Transform(new Vector3(0f, 0f, 15f), Euler.AboutY(30f));
        for (int i = 0; i < 60; i++)
        {
            // Set again before every frame, or the tyres would soon pull the car straight and end
            // the slide. Clearing the spin keeps the angle near 30 degrees.
            body.Velocity = slide;
            body.AngularVelocity = Vector3.Zero;
            yard.Steps(1);
        }
        Assert.True(panel.ActiveSelf, "the panel is not shown while drifting");
        Assert.NotEqual("000", drift.currentScoreText!.Text);
        Assert.NotEqual("1.0X", drift.factorText!.Text);
        Assert.Equal(CarHud.NormalDrift, drift.currentScoreText.Color);

        body.Velocity = Vector3.Zero;
        // Points are not banked the moment the car stops. These frames give the drift time to end
        // and its panel time to close.
        yard.Steps(100);
        Assert.False(panel.ActiveSelf);
        Assert.NotEqual("000", drift.totalScoreText.Text);
        // Read after banking, when the total is no longer "000", so two untouched labels cannot
        // pass as equal.
        Assert.Equal(drift.totalScoreText.Text, yard.FinishTotal.Text);
    }

    /// <summary>
    /// On wide, 16:9 and 4:3 screens the display keeps the top-left corner free for the map's
    /// stopwatch and pause button, keeps every button on the screen, and no two of its
    /// controls and panels overlap.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 960)]
    [InlineData(2560, 1080)]
    public void TheDisplayLeavesTheTopLeftCornerFreeAndKeepsItsControlsOnScreenAndApart(int width, int height)
    {
        using var yard = new FleetYard(0);
        var display = yard.Cars[0].Find("Display")!;
        // Screens of different shapes give canvases of different sizes, so positions are compared
        // in canvas units and not in pixels.
        var size = Canvas.SizeFor(new Vector2(width, height));
        var parts = new List<(string name, UiRect rect)>();
        // Looks at the display's direct children, since parts nested inside a panel are expected
        // to overlap it.
        foreach (var child in display.Children)
            if (child.GetComponent<Widget>() is { } w) parts.Add((child.Name, w.RectIn(size)));
        // Guards against passing on an empty list, in which case the loops below would check
        // nothing.
        Assert.Contains(parts, p => p.name == "Camera button");
        Assert.Contains(parts, p => p.name == "Accelerator");

        // Y counts upwards from the bottom edge, so the corner's 600 by 300 area begins 300 below
        // the top.
        var corner = new UiRect(0f, size.Y - 300f, 600f, 300f);
        foreach (var (name, r) in parts)
        {
            Assert.False(Overlap(r, corner), $"{name} at {r} reaches into the top-left corner");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= size.X && r.YMax <= size.Y, $"{name} at {r} leaves the {size} canvas");
        }
        // Starting b after a compares each pair once and no part with itself.
        for (int a = 0; a < parts.Count; a++)
            for (int b = a + 1; b < parts.Count; b++)
                Assert.False(Overlap(parts[a].rect, parts[b].rect), $"{parts[a].name} overlaps {parts[b].name}");
    }

    /// <summary>
    /// Two rectangles overlap when they do so along both axes. The comparisons are strict, so parts
    /// that merely share an edge count as apart.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Makes the label fit for int.Parse: the unit, the group separator and leading zeros go, so
    /// "0850rpm" becomes "850". A text of zeros alone would be left empty and gives "0" instead.
    /// The separator is the current culture's, as the label may be written with it.
    /// </summary>
    static string Whole(string rpmText) => rpmText.Replace("rpm", "").Replace(NumberFormatInfo.CurrentInfo.NumberGroupSeparator, "").TrimStart('0') is { Length: > 0 } s ? s : "0";

    /// <summary>
    /// The release gets a frame of its own, so that the next call counts as a new press and not as
    /// a key still held.
    /// </summary>
    static void PressC(FleetYard yard)
    {
        yard.Host.Loop.Input.KeyPressed(KeyCode.C);
        yard.Steps(1);
        yard.Host.Loop.Input.KeyReleased(KeyCode.C);
        yard.Steps(1);
    }
}
