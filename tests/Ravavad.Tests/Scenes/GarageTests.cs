/*
 * Plays the garage scene in a headless host and checks what the player would then see or have
 * stored. Each test opens a host of its own, with or without a stored car index, and acts by key
 * presses, taps and drags that step the game, so its scripts can react before the asserts run. The
 * index ties the data together: entry i of the fleet list, of the selection's cars and of the
 * poster table has to be the same car. A tap fails unless its widget is shown and uncovered, so
 * the order of steps matters: a panel must be closed before anything it covers can be tapped.
 */
using Ravavad.Cameras;
using Ravavad.Content;
using Ravavad.Content.Fleet;
using Ravavad.Content.Garage;
using Ravavad.Content.Maps;
using Ravavad.Frontend;
using Ravavad.Platform.Input;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Scenes;

/// <summary>The garage as a player uses it, headless: keys pressed and buttons tapped where they are drawn.</summary>
public class GarageTests
{
    /// <summary>
    /// The index is stored before the scene loads, so the garage can find it from its first frame.
    /// Without an argument nothing is stored, and car 0 is expected to be the one on show.
    /// </summary>
    static HeadlessHost Open(int? stored = null)
    {
        var host = new HeadlessHost();
        if (stored is int s) host.Preferences.SetInt("carIndex", s);
        host.Load(BuildList.Scenes, BuildList.IndexOf(GarageScene.Name));
        host.Step();
        return host;
    }

    /// <summary>
    /// Looked up again on each call, so it reads the scene open at that moment. The null-forgiving
    /// marks check nothing: in a scene without this entity the call throws.
    /// </summary>
    static CarSelection Selection(HeadlessHost host) => host.Scene!.Find("Car Selection")!.GetComponent<CarSelection>()!;
    static Button Controls(HeadlessHost host, string path) => Player.ButtonAt(host, GarageScene.ControlsName + "/" + path);

    /// <summary>
    /// Goes through the fleet by index and reads the poster and paint panel fields of SceneChange
    /// by reflection, using the field names that GaragePanels holds. Renaming such a field without
    /// its table entry makes GetField return null and the test throw.
    /// </summary>
    [Fact]
    public void EveryCarHasItsDisplayModelWithItsOwnPosterAndTheTwentySixTheirPaintPanels()
    {
        using var host = Open();
        var cars = Selection(host).cars!;
        var change = host.Scene!.Find("Scene Change")!.GetComponent<SceneChange>()!;
        Assert.Equal(FleetData.All.Count, cars.Count);
        for (int i = 0; i < cars.Count; i++)
        {
            var entry = FleetData.All[i];
            var car = cars[i]!;
            Assert.Equal(entry.Key, car.Name);
            Assert.Equal(i == 0, car.ActiveSelf);
            // The poster in car i's field sits on car i and prints car i's name.
            var poster = (Entity)typeof(SceneChange).GetField(GaragePanels.Posters[i].Field)!.GetValue(change)!;
            Assert.True(poster.IsDescendantOf(car), $"the poster of {entry.Key} is not on its car");
            Assert.Equal(entry.Name, poster.Find("Card/Title")!.GetComponent<TextLabel>()!.Text);
            // A car missing from the table gives a default entry whose Key is null. The next
            // assert compares this with the fleet's own flag in both directions: a flagged car
            // must have an entry, and an unflagged one must not.
            var paint = GaragePanels.Paints.FirstOrDefault(p => p.Key == entry.Key);
            Assert.Equal(entry.PaintPanel, paint.Key != null);
            if (paint.Key == null) continue;
            var panel = (Entity)typeof(SceneChange).GetField(paint.Field)!.GetValue(change)!;
            Assert.True(panel.IsDescendantOf(car));
            var colours = new List<CarCustomization>();
            // Inactive children are included because only car 0 is active here, so the panels of
            // the other cars would otherwise yield no buttons.
            panel.GetComponentsInChildren(colours, includeInactive: true);
            Assert.True(colours.Count >= 8, $"{entry.Key} has {colours.Count} colour buttons");
            // Each button must hold the very paint object the fleet hands out for this car, not an
            // equal copy, or a tap would recolour something the car does not wear.
            Assert.All(colours, c => Assert.Same(FleetPaint.Of(host.Loop).For(entry), c.carPaint));
            Assert.Equal(colours.Count, colours.Select(c => c.carColor).Distinct().Count());
        }
    }

    // A car, the longest car, the formula car, the tractor, the box truck and the bus.
    [Theory]
    [InlineData(0)]
    [InlineData(22)]
    [InlineData(10)]
    [InlineData(38)]
    [InlineData(39)]
    [InlineData(5)]
    public void TheOrbitViewHoldsTheWholeVehicleFromEverySide(int carIndex)
    {
        using var host = Open(carIndex);
        host.Step();
        var focal = host.Scene!.Find("Focal Point")!;
        var camera = focal.Find("Orbit Camera")!.GetComponent<Camera>()!;
        var d = FleetData.All[carIndex].Dimensions;
        // Starts at the top edge of the view, so the first corner replaces it: the assert in the
        // loop has already held that corner below 0.95.
        float lowest = 1f;
        // Turns the camera's pivot through 24 angles, 0° to 345°, and projects the eight corners
        // of the car's box at each, 192 corners in all.
        for (int angle = 0; angle < 360; angle += 15)
        {
            focal.LocalRotation = Euler.AboutY(angle);
            // Vector4.Transform multiplies a row vector from the left, so the view matrix comes
            // first and the projection second.
            var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
            foreach (float x in new[] { -d.Width / 2, d.Width / 2 })
                foreach (float y in new[] { GarageScene.TurntableTop, GarageScene.TurntableTop + d.Height })
                    foreach (float z in new[] { -d.Length / 2, d.Length / 2 })
                    {
                        var clip = Vector4.Transform(new Vector4(x, y, z, 1f), viewProjection);
                        // Checked before the division by W: a corner behind the camera has a
                        // negative W and would be mirrored to a place that can look like a valid
                        // one.
                        Assert.True(clip.W > camera.NearClip, $"a corner of car {carIndex} is behind the camera at {angle}°");
                        float sx = clip.X / clip.W, sy = clip.Y / clip.W;
                        // The view runs from -1 to 1, so 0.95 leaves a margin of 2.5% of its width
                        // at either side. Downwards there is no limit here; that is collected in
                        // lowest and checked after the loop, where -0.75 keeps the bottom eighth
                        // of the view free.
                        Assert.True(MathF.Abs(sx) < 0.95f && sy < 0.95f, $"a corner of car {carIndex} is off the view at {angle}°: ({sx:F2}, {sy:F2})");
                        lowest = MathF.Min(lowest, sy);
                    }
        }
        // Its wheels stand above the ways to drive it along the foot of the screen.
        Assert.True(lowest > -0.75f, $"car {carIndex} reaches down to {lowest:F2} of the view");
    }

    // Under its name a poster says which achievement the car earns in a zone, not the tag the zones read.
    [Theory]
    [InlineData(28, "Achievement: Lex et ordo (2004)")]
    [InlineData(8, "Achievement: A sporty experience for the whole family")]
    [InlineData(34, "")]   // no tag
    [InlineData(0, "")]    // its tag earns nothing
    public void APosterNamesTheAchievementItsCarEarns(int carIndex, string line)
    {
        using var host = Open(carIndex);
        var poster = Selection(host).cars![carIndex]!.Find(GarageScene.PanelsName + "/" + GarageScene.PosterName)!;
        Assert.Equal(line, poster.Find("Card/Tag")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void TheArrowKeysStopAtTheEndsOfTheList()
    {
        // Starts one short of the end: the first press moves 48 to 49, and the second must change
        // neither the index nor the stored preference.
        using var host = Open(stored: 48);
        Player.Press(host, KeyCode.RightArrow);
        Player.Press(host, KeyCode.RightArrow); // at the last car: nothing more
        Assert.Equal(49, Selection(host).index);
        Assert.Equal(49, host.Preferences.GetInt("carIndex"));
        Assert.Single(Selection(host).cars!, c => c!.ActiveSelf);
        Assert.Equal(FleetData.All[49].Name, host.Scene!.Find(GarageScene.ControlsName + "/Car Card/Car Name")!.GetComponent<TextLabel>()!.Text);
        Assert.False(Controls(host, "Car Card/Next").Interactable);
        Player.Press(host, KeyCode.LeftArrow);
        Assert.Equal(48, Selection(host).index);
        // Car 48 can be repainted, so its paint button can be clicked.
        Assert.True(Controls(host, "Paint").Interactable);
        // Catches a key press that ends on the right index but logs an error on the way.
        Assert.DoesNotContain(host.Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(34, false)] // the motorcycle has no paint panel
    [InlineData(44, true)]
    [InlineData(7, false)]  // nor does the police car
    public void ThePaintButtonCanBeClickedOnlyForACarWithAPaintPanel(int car, bool clickable)
    {
        using var host = Open(stored: car);
        host.Step();
        Assert.Equal(clickable, Controls(host, "Paint").Interactable);
        // Tapped even when it is disabled: the finger must still land on the button, and the
        // assert below then shows that no panel opened.
        Player.Tap(host, Controls(host, "Paint"));
        // A car without a paint panel gives null here, which the assert counts as not shown.
        var panel = Selection(host).cars![car]!.Find(GarageScene.PanelsName + "/" + GarageScene.PaintName);
        Assert.Equal(clickable, panel?.ActiveInHierarchy ?? false);
    }

    /// <summary>
    /// One session from showroom to map, in which each part builds on the state the last one left:
    /// the car picked, then its colour, then the views, then the drive.
    /// </summary>
    [Fact]
    public void APlayerPicksCarTwelveRepaintsItLooksAroundAndDrivesItInTheNewColourOnTheMall()
    {
        using var host = Open();
        for (int i = 0; i < 12; i++) Player.Press(host, KeyCode.RightArrow);
        var selection = Selection(host);
        Assert.Equal(12, selection.index);
        var car = selection.cars![12]!;

        Player.Tap(host, Controls(host, "Poster"));
        var poster = car.Find(GarageScene.PanelsName + "/" + GarageScene.PosterName)!;
        Assert.True(poster.ActiveInHierarchy);
        Assert.True(poster.Find("Poster Camera")!.GetComponent<Camera>()!.IsActiveAndEnabled);
        Player.Tap(host, poster.Find("Card/Done")!.GetComponent<Button>()!);
        Assert.False(poster.ActiveInHierarchy);
        Player.Tap(host, Controls(host, "Poster"));
        Player.Press(host, KeyCode.Escape);   // closes it as its close button does
        Assert.False(poster.ActiveInHierarchy);

        Player.Tap(host, Controls(host, "Paint"));
        var paint = car.Find(GarageScene.PanelsName + "/" + GarageScene.PaintName)!;
        Assert.True(paint.ActiveInHierarchy);
        // Children that are not colour buttons give null, so the null test has to come before the
        // name is read.
        var green = paint.Children.Select(c => c.GetComponent<CarCustomization>()).First(c => c != null && c.Entity.Name == "Forest green")!;
        Player.Tap(host, green.Entity.GetComponent<Button>()!);
        var colour = green.carColor;
        var bodyPaint = FleetPaint.Of(host.Loop).For(12);
        Assert.Equal(colour, bodyPaint.Color);
        // Gathers active renderers only. One of them must use the paint object itself, so a
        // different material of the same colour does not pass.
        var shown = new List<MeshRenderer>();
        car.GetComponentsInChildren(shown);
        Assert.Contains(shown, r => ReferenceEquals(r.Material, bodyPaint));

        // The orbit turns with a drag, the interior looks round, the walk starts at its spawn.
        var focal = host.Scene!.Find("Focal Point")!;
        var before = focal.Forward;
        Drag(host, new Vector2(700f, 500f), new Vector2(900f, 500f));
        // The dot product of two unit vectors is the cosine of the angle between them, so below
        // 0.99 means a turn of more than about 8°.
        Assert.True(Vector3.Dot(before, focal.Forward) < 0.99f, "the orbit did not turn");
        Player.Tap(host, Controls(host, "Sit inside"));
        var interior = host.Scene.Find("Interior Seat/Interior Camera")!;
        Assert.True(interior.ActiveInHierarchy);
        Assert.True(Vector3.Distance(interior.Position, car.Find("Seat Eyes")!.Position) < 0.01f);
        Drag(host, new Vector2(900f, 500f), new Vector2(800f, 560f));
        Assert.NotEqual(0f, interior.GetComponent<InteriorMenuCamera>()!.rotY);
        Player.Tap(host, Player.ButtonAt(host, GarageScene.InteriorControlsName + "/Interior Back/Step Out"));
        Assert.False(interior.ActiveInHierarchy);
        Player.Tap(host, Controls(host, "Walk around"));
        var body = host.Scene.Find(GarageScene.WalkerName + "/Body")!;
        Assert.True(host.Scene.Find(GarageScene.WalkerName + "/Body/Eyes")!.GetComponent<Camera>()!.IsActiveAndEnabled);
        Assert.True(Vector3.Distance(GarageScene.WalkerSpawn, body.Position) < 1e-4f, $"the walker starts at {body.Position}");
        // The key stays down until it is released, so W is held for 30 frames. The spawn position
        // is checked before this because the distance walked is measured from it, and the car lies
        // towards smaller Z.
        host.Loop.Input.SetKey(KeyCode.W, true);
        host.Step(30);
        host.Loop.Input.SetKey(KeyCode.W, false);
        host.Step();
        Assert.True(body.Position.Z < GarageScene.WalkerSpawn.Z - 1.5f, $"W walked the walker to {body.Position}, towards the car");
        Player.Tap(host, Player.ButtonAt(host, GarageScene.WalkerName + "/Walk Controls/Back To Showroom"));

        Player.Tap(host, Controls(host, "Drive Card/Drive Mall"));
        // The scene's name alone is not enough to go on: the car must stand among its roots as
        // well. Single on the next line then fails if it was placed twice.
        Player.StepUntil(host, () => host.Scene!.Name == MapScenes.RavavadMallMap && host.Scene.Roots.Any(r => r.Name == FleetData.All[12].Key), 20, "the mall with car 12 on it");
        var placed = host.Scene!.Roots.Single(r => r.Name == FleetData.All[12].Key);
        var renderers = new List<MeshRenderer>();
        placed.GetComponentsInChildren(renderers, includeInactive: true);
        // The colour was read in the garage and is compared by value here, which shows that the
        // choice outlived the change of scene.
        Assert.Contains(renderers, r => r.Material?.Color == colour);
    }

    [Theory]
    [InlineData("Sit inside", "Interior Seat/Interior Camera")]
    [InlineData("Walk around", GarageScene.WalkerName + "/Body/Eyes")]
    public void EscapeLeavesTheInteriorAndTheWalkForTheShowroom(string view, string camera)
    {
        using var host = Open();
        Player.Tap(host, Controls(host, view));
        var eyes = host.Scene!.Find(camera)!;
        Assert.True(eyes.ActiveInHierarchy);
        Player.Press(host, KeyCode.Escape);
        Assert.False(eyes.ActiveInHierarchy);
        Assert.True(host.Scene.Find(GarageScene.ControlsName)!.ActiveInHierarchy, "the showroom's controls are not back");
    }

    /// <summary>
    /// Moves finger 0 in ten equal parts with a frame after each, so scripts that read movement per
    /// frame see a steady drag. From x 700 to 900 the finger is at 720, 740 and so on up to 900.
    /// The loop starts at 1 because the press already put it at the start.
    /// </summary>
    static void Drag(HeadlessHost host, Vector2 from, Vector2 to)
    {
        var input = host.Loop.Input;
        input.PointerDown(0, from);
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            input.PointerMoved(0, Vector2.Lerp(from, to, i / 10f));
            host.Step();
        }
        input.PointerUp(0, to);
        host.Step();
    }
}
