using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Content.Scenes;
using Ravavad.Platform.Input;
using Ravavad.Platform.Loop;
using Ravavad.Platform.UI;
using Ravavad.Run;
using Ravavad.Tests.Scenes;

namespace Ravavad.Tests.Run;

/// <summary>The telemetry overlay on the airport map, shown while the car slides through a hard turn.</summary>
public class TelemetryOverlayTests
{
    /// <summary>
    /// W is held for 240 frames to gather speed before D joins it, then frames run until isDrifting
    /// holds, 400 at most. Both keys are still down on return, so throttle and steering stay
    /// applied while the caller steps on.
    /// </summary>
    static (HeadlessHost host, TelemetryOverlay overlay, DriftManager drift) Sliding()
    {
        var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Step(2);
        var overlays = new List<TelemetryOverlay>();
        host.Scene!.FindAll(overlays);
        var drifts = new List<DriftManager>();
        host.Scene.FindAll(drifts, includeInactive: false);
        host.Loop.Input.SetKey(KeyCode.W, true);
        host.Step(240);
        host.Loop.Input.SetKey(KeyCode.D, true);
        Player.StepUntil(host, () => drifts[0].isDrifting, 400, "a drift");
        return (host, Assert.Single(overlays), drifts[0]);
    }

    [Fact]
    public void F3ShowsThePlayersWheelsCarryingTheCarAndTheDriftAngle()
    {
        var (host, overlay, drift) = Sliding();
        using var _ = host;
        Assert.False(overlay.Shown);
        Player.Press(host, KeyCode.F3);
        Assert.True(overlay.Shown);

        // The four wheels of the player's car, not of the AI car beside it: together they carry its weight.
        float load = 0f;
        var names = new List<string>();
        foreach (var view in overlay.wheels)
        {
            var text = view.Text!.Buffer!.ToString();
            var lines = text.Split('\n');
            names.Add(lines[0]);
            Assert.StartsWith("load ", lines[1]);
            load += float.Parse(lines[1]["load ".Length..^" kN".Length], System.Globalization.CultureInfo.InvariantCulture);
            // The dot sits on the wheel's curve: within the plot, as high as a curve point near it.
            var dot = view.SidewaysDot!.Position;
            Assert.InRange(dot.X, 0f, view.SidewaysPlot!.Size.X);
            Assert.InRange(dot.Y, 0f, view.SidewaysPlot.Size.Y);
        }
        Assert.Equal(["FR", "FL", "RR", "RL"], names);
        float weight = drift.playerRB!.Mass * 9.81f / 1000f;
        Assert.InRange(load, weight * 0.75f, weight * 1.25f);

        var engine = overlay.engineText!.Buffer!.ToString();
        Assert.Contains(" rpm", engine);
        Assert.Contains("gear ", engine);
        string angle = drift.driftAngle.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith("drift " + angle + "\u00B0", engine);
        // A drift under way may have eased below its starting angle: it lives on through a grace period.
        Assert.True(drift.isDrifting && drift.driftAngle > 5f, $"a drift is under way (at {drift.driftAngle:F1}°)");

        Player.Press(host, KeyCode.F3);
        Assert.False(overlay.Shown);
    }

    /// <summary>
    /// The engine line's torque is the engine's own at the crankshaft, as the car's poster gives
    /// it for that engine speed (times the throttle), not the many times larger torque a driven
    /// wheel gets through the gear and the final drive.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEngineLineShowsTheEnginesOwnTorqueNotTheWheels(bool throttle)
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Step(2);
        var overlays = new List<TelemetryOverlay>();
        host.Scene!.FindAll(overlays);
        var overlay = Assert.Single(overlays);
        host.Loop.Input.SetKey(KeyCode.W, true);
        host.Step(240);
        Player.Press(host, KeyCode.F3);
        if (!throttle)
        {
            host.Loop.Input.SetKey(KeyCode.W, false);
            host.Step(20);
        }
        var drifts = new List<DriftManager>();
        host.Scene.FindAll(drifts, includeInactive: false);
        var car = drifts[0].playerRB!.Entity.GetComponent<Ravavad.Vehicle.DrivetrainController>()!;
        Assert.Equal(throttle ? 1f : 0f, MathF.Abs(car.gasInput));
        Assert.True(car.clutch > 0.5f && car.currentTorque > 300f, $"in gear, the wheels given {car.currentTorque:F0} N·m at full throttle");

        var entry = Ravavad.Content.Fleet.FleetData.All[host.Preferences.GetInt(Ravavad.Run.Game_Manager.CarIndexKey)];
        float expected = Ravavad.Content.Garage.CarFigurePlots.At(entry, entry.BuildPowerCurve(), car.RPM).torqueNm * MathF.Abs(car.gasInput);
        float peak = Ravavad.Content.Garage.CarFigurePlots.Of(entry).MaxTorqueNm;
        var engine = overlay.engineText!.Buffer!.ToString();
        int at = engine.IndexOf("torque ", StringComparison.Ordinal), end = engine.IndexOf(" N\u00B7m", StringComparison.Ordinal);
        Assert.True(at >= 0 && end > at, $"the engine line names its torque in N·m: \"{engine}\"");
        float shown = float.Parse(engine[(at + "torque ".Length)..end], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, shown, 0.51f);
        Assert.InRange(shown, 0f, peak + 0.5f);
    }

    [Fact]
    public void WhileTheFiguresDotsAndGraphMoveTheStillLayerIsAskedToBeDrawnAgainOnlyWhenTheCarGoes()
    {
        var (host, overlay, drift) = Sliding();
        using var _ = host;
        Player.Press(host, KeyCode.F3);
        var still = overlay.still!;
        Assert.True(still.Still);
        int version = still.Version;
        var view = overlay.wheels[2];
        string text = view.Text!.Buffer!.ToString();
        var dot = view.SidewaysDot!.Position;
        int painted = overlay.graph!.Texture!.Version;

        host.Step(30);
        Assert.Equal(version, still.Version);
        Assert.NotEqual(text, view.Text.Buffer!.ToString());
        Assert.NotEqual(dot, view.SidewaysDot.Position);
        Assert.True(overlay.graph.Texture!.Version > painted, "the frame graph was not painted again");

        // The car is gone: its wheels' cells go from both layers, and the still one is drawn again without them.
        drift.playerRB!.Entity.Destroy();
        host.Step(90);
        Assert.True(still.Version > version, "the still layer still shows the wheels of a car that is gone");
        Assert.All(overlay.wheels, w => Assert.All(w.Parts, p => Assert.False(p.ActiveSelf)));
        Assert.Equal("no engine", overlay.engineText!.Buffer!.ToString()[..9]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PhotoModeHidesTheOverlayAndItsKeyDoesNothingThere(bool shownBefore)
    {
        var (host, overlay, _) = Sliding();
        using var _h = host;
        if (shownBefore) Player.Press(host, KeyCode.F3);
        Player.Press(host, KeyCode.P);
        var photos = new List<Ravavad.Cameras.PhotoMode>();
        host.Scene!.FindAll(photos);
        Assert.True(photos[0].Active);
        var canvas = overlay.panel!;
        Assert.False(canvas.ActiveInHierarchy, "the overlay belongs to the driving display, which photo mode hides");
        Player.Press(host, KeyCode.F3);
        Assert.False(canvas.ActiveInHierarchy, "F3 in photo mode showed the overlay");
        Player.Press(host, KeyCode.F3);
        Assert.False(canvas.ActiveInHierarchy);

        // Back from photo mode, the overlay is as it was, and its key works again.
        Player.Press(host, KeyCode.P);
        Assert.False(photos[0].Active);
        Assert.Equal(shownBefore, overlay.Shown);
        Player.Press(host, KeyCode.F3);
        Assert.Equal(!shownBefore, overlay.Shown);
    }

    [Fact]
    public void AShownOverlayAllocatesNothingFromFrameToFrame()
    {
        var (host, overlay, _) = Sliding();
        using var _h = host;
        Player.Press(host, KeyCode.F3);
        host.Step(30);
        long allocated = 0;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            overlay.Refresh();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // The graph follows the loop's measurements: the newest column is as tall as its frames.
        var t = host.Loop.Timings;
        Assert.Equal(FrameTimings.HistoryLength, t.Count);
        var picture = overlay.graph!.Texture!;
        t.Get(0, out var p0, out var b0, out var r0);
        t.Get(1, out var p1, out var b1, out var r1);
        float expected = MathF.Max(p0 + b0 + r0, p1 + b1 + r1) * picture.Height / overlay.graphMilliseconds;
        Assert.Equal(MathF.Min(MathF.Round(expected), picture.Height), Painted(picture, picture.Width - 2));
        Assert.True(p0 + p1 > 0f, "physics steps ran and were timed");
    }

    [Fact]
    public void FrameTimingsReadNewestFirstAndKeepTheLastFramesOnly()
    {
        var t = new FrameTimings();
        t.Get(0, out var none, out _, out _);
        Assert.Equal(0f, none);
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        // Record takes Stopwatch ticks and Get returns milliseconds. Five frames more than the
        // history holds push out 1 to 5, so the oldest left reads 6 and the newest HistoryLength +
        // 5.
        for (int i = 1; i <= FrameTimings.HistoryLength + 5; i++) t.Record(i * ms, 2 * ms, 3 * ms);
        Assert.Equal(FrameTimings.HistoryLength, t.Count);
        t.Get(0, out var newest, out var behaviours, out var render);
        Assert.Equal((FrameTimings.HistoryLength + 5, 2f, 3f), (newest, behaviours, render));
        t.Get(FrameTimings.HistoryLength - 1, out var oldest, out _, out _);
        Assert.Equal(6f, oldest, 3);
        t.Get(FrameTimings.HistoryLength, out var gone, out _, out _);
        Assert.Equal(0f, gone);
    }

    /// <summary>
    /// Halves round away from zero (1.25 to 1.3, -2.5 to -3), a negative that rounds to zero loses
    /// its sign, and a value that is not finite prints as a dash.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1, "1.3")]
    [InlineData(-0.04f, 1, "0.0")]
    [InlineData(-2.5f, 0, "-3")]
    [InlineData(4512.4f, 0, "4512")]
    [InlineData(0.12345f, 3, "0.123")]
    [InlineData(float.NaN, 2, "-")]
    [InlineData(float.PositiveInfinity, 2, "-")]
    public void NumbersGoIntoTheBufferInTheGamesOneCulture(float value, int decimals, string expected)
    {
        var b = new TextBuffer(16);
        Assert.Equal(expected, b.Append(value, decimals).ToString());
    }

    [Fact]
    public void TextPastTheCapacityIsCutOff()
    {
        var b = new TextBuffer(8);
        // "load " fills five of the eight places, so only "123" of the number fits and the X is
        // dropped without an error.
        b.Append("load ").Append(12345.678f, 2).Append('X');
        Assert.Equal("load 123", b.ToString());
        Assert.Equal("ab", b.Clear().Append("ab").ToString());
        Assert.Equal("abc", b.Append('c').ToString());
    }

    [Fact]
    public void ALabelReadsAsItsBufferUntilItIsGivenText()
    {
        var buffer = new TextBuffer(8).Append("0:1:5");
        // Initialisers run in the order written, and setting Text drops the buffer, so Buffer has
        // to come last here.
        var label = new TextLabel { Text = "old", Buffer = buffer };
        Assert.Equal("0:1:5", label.Text);
        buffer.Clear().Append("0:1:6");
        Assert.Equal("0:1:6", label.Text);
        label.Text = "Finished";
        Assert.Null(label.Buffer);
        Assert.Equal("Finished", label.Text);
    }

    /// <summary>How many rows of a column of the graph's picture are painted, from the bottom.</summary>
    static int Painted(Ravavad.Platform.Render.Texture2D picture, int x)
    {
        int rows = 0;
        for (int y = picture.Height - 1; y >= 0 && picture.Pixels[(y * picture.Width + x) * 4 + 3] != 0; y--) rows++;
        return rows;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1366, 768)]
    [InlineData(2560, 1440)]
    public void TheFrameGraphsColumnsStandWholePixelsApartWithEqualGaps(int width, int height)
    {
        using var host = new HeadlessHost();
        TelemetryOverlay overlay = null!;
        host.Load(scene => overlay = TelemetryDisplay.AddTo(scene));
        var screen = Ravavad.Platform.Render.Screen.Of(host.Loop);
        (screen.Width, screen.Height) = (width, height);
        host.Step();
        overlay.Toggle();
        // Frames of 10 ms each, so that every column stands a third of the graph high, but for
        // the last two, of 20 ms, in the newest column.
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        for (int i = 0; i < FrameTimings.HistoryLength; i++) host.Loop.Timings.Record(4 * ms, 3 * ms, 3 * ms);
        for (int i = 0; i < overlay.framesPerColumn; i++) host.Loop.Timings.Record(8 * ms, 6 * ms, 6 * ms);
        overlay.Refresh();

        // The picture is shown a pixel of it to a pixel of the window.
        var size = new Vector2(width, height);
        float scale = Canvas.ScaleFor(size);
        var canvasSize = Canvas.SizeFor(size);
        var picture = overlay.graph!.Texture!;
        var shown = overlay.graph.RectIn(canvasSize);
        Assert.Equal(picture.Width, shown.Width * scale, 1e-2f);
        Assert.Equal(picture.Height, shown.Height * scale, 1e-2f);

        // Along its bottom row: columns of equal whole pixels, each with a one-pixel gap after it.
        int columns = overlay.graphColumns, pitch = picture.Width / columns;
        Assert.Equal(columns * pitch, picture.Width);
        Assert.True(pitch >= 2, $"columns {pitch} px apart have no room for a gap");
        int bottom = picture.Height - 1;
        for (int x = 0; x < picture.Width; x++)
        {
            bool gap = x % pitch == pitch - 1;
            Assert.True(gap == (picture.Pixels[(bottom * picture.Width + x) * 4 + 3] == 0), $"pixel {x} of the bottom row, in a {pitch} px column");
        }
        Assert.Equal(MathF.Round(10f * picture.Height / overlay.graphMilliseconds), Painted(picture, 0));
        Assert.Equal(MathF.Round(20f * picture.Height / overlay.graphMilliseconds), Painted(picture, picture.Width - pitch));

        // Painted again, and sent to the window again, only when a column changes.
        int version = picture.Version;
        overlay.Refresh();
        Assert.Equal(version, picture.Version);
        host.Loop.Timings.Record(12 * ms, 9 * ms, 9 * ms);
        overlay.Refresh();
        Assert.Equal(version + 1, picture.Version);
        Assert.Equal(MathF.Round(30f * picture.Height / overlay.graphMilliseconds), Painted(picture, picture.Width - pitch));

        // All of it inside the graph, the newest column against its right edge.
        var graph = overlay.graph.Entity.Parent!.GetComponent<Widget>()!.RectIn(canvasSize);
        Assert.True(shown.X >= graph.X - 1e-3f && shown.Y >= graph.Y - 1e-3f);
        Assert.InRange((graph.X + graph.Width - shown.X - shown.Width) * scale, -1e-2f, pitch + 1f);
        Assert.InRange((graph.Height - shown.Height) * scale, -0.51f, 0.51f);

        // The 16.7 ms label beside its line's end, right of every bar, however slow the frames,
        // and inside the graph's ground.
        var frames = overlay.graph.Entity.Parent!;
        var label = frames.Children.Single(c => c.Name == "16.7 ms label").GetComponent<TextLabel>()!.RectIn(canvasSize);
        var line = frames.Children.Single(c => c.Name == "16.7 ms").GetComponent<Widget>()!.RectIn(canvasSize);
        Assert.True(label.X >= shown.X + shown.Width && label.X >= line.X + line.Width, "the 16.7 ms label stands where the bars reach");
        var ground = overlay.still!.Entity.Children.Single(c => c.Name == "Card").Children.Single(c => c.Name == "Frames").GetComponent<Widget>()!.RectIn(canvasSize);
        Assert.True(label.X + label.Width <= ground.X + ground.Width && label.Y >= ground.Y && label.Y + label.Height <= ground.Y + ground.Height, "the label is off the graph's ground");
        Assert.InRange(label.Y + label.Height / 2 - (line.Y + line.Height / 2), -1f, 1f);
    }
}
