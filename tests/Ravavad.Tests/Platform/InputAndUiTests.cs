/*
 * Checks the path from raw key, pointer and stick events to what a game reads: axes, key edges,
 * touches and widget events. The InputState tests queue events and then call Update, which makes
 * them visible for that frame. The widget tests send pixel positions to the input of a headless
 * host's loop and call Step once per frame, with widgets anchored on a canvas measured from the
 * lower-left corner. The last tests cover value rules without any input: the clamped image fill
 * and the mixer's decibels.
 */
using Ravavad.Platform.Audio;
using Ravavad.Platform.Input;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Platform;

public class InputAndUiTests
{
    [Fact]
    public void AxesMoveAtThreeUnitsASecondAndSnapWhenReversing()
    {
        var input = new InputState();
        input.Update(0);
        input.KeyPressed(KeyCode.D);
        // Update takes the clock time in seconds, not the length of the frame. Here 0.1 s have
        // passed, so the axis is at 0.1 × 3 = 0.3, while the raw axis jumps straight to 1.
        input.Update(0.1);
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 1e-4f);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        input.Update(0.2);
        Assert.Equal(0.6f, input.GetAxis("Horizontal"), 1e-4f);
        // Another 0.3 s would carry 0.6 to 1.5, so the axis has to stop at 1.
        input.Update(0.5);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        input.KeyReleased(KeyCode.D);
        input.KeyPressed(KeyCode.LeftArrow);
        input.Update(0.6);                              // reversing: snaps to 0, then moves on
        // From 0, 0.1 s to the left gives −0.3. Without the snap the axis would still be at 1 −
        // 0.3 = 0.7.
        Assert.Equal(-0.3f, input.GetAxis("Horizontal"), 1e-4f);

        input.KeyPressed(KeyCode.RightArrow);           // both ways at once cancel
        // With both keys held the target is 0, and the axis glides back to it: 0.05 s × 3 = 0.15,
        // from −0.3 to −0.15.
        input.Update(0.65);
        Assert.Equal(-0.15f, input.GetAxis("Horizontal"), 1e-4f);

        input.KeyReleased(KeyCode.LeftArrow);
        input.KeyReleased(KeyCode.RightArrow);
        input.SetStick(new Vector2(0, -1));             // the controller's stick drives "Vertical"
        // 0.35 s at 3 units a second covers 1.05, enough for "Vertical" to reach −1 and for
        // "Horizontal" to return from −0.15 to 0.
        input.Update(1.0);
        Assert.Equal(-1f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        // An axis name that is not known reads 0 and does not throw.
        Assert.Equal(0f, input.GetAxis("Unknown"));
    }

    [Fact]
    public void KeysArePressedOnceAndATapBetweenFramesStillCounts()
    {
        var input = new InputState();
        input.KeyPressed(KeyCode.Escape);
        input.Update(0);
        Assert.True(input.GetKeyDown(KeyCode.Escape));
        Assert.True(input.GetKey(KeyCode.Escape));
        input.Update(0.02);
        Assert.False(input.GetKeyDown(KeyCode.Escape));  // holding does not repeat
        Assert.True(input.GetKey(KeyCode.Escape));
        input.KeyReleased(KeyCode.Escape);
        input.Update(0.04);
        Assert.True(input.GetKeyUp(KeyCode.Escape));
        Assert.False(input.GetKey(KeyCode.Escape));

        input.KeyPressed(KeyCode.C);
        input.KeyReleased(KeyCode.C);
        // Press and release both arrive before this update. The press must still be reported for
        // one frame, or quick taps would be lost at low frame rates.
        input.Update(0.06);
        Assert.True(input.GetKeyDown(KeyCode.C));
        Assert.False(input.GetKeyDown(KeyCode.None));
        Assert.False(input.GetKey(KeyCode.None));
    }

    [Fact]
    public void AMousePressDragReleaseGivesTouchPhases()
    {
        var input = new InputState();
        input.PointerDown(0, new Vector2(10, 10));
        input.Update(0);
        // The first frame of a touch has no movement, whatever the pointer did before.
        Assert.Equal(new Touch(0, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        input.Update(0.02);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        input.PointerMoved(0, new Vector2(25, 4));
        input.Update(0.04);
        // The delta is the new position less the last one: (25, 4) − (10, 10) = (15, −6).
        Assert.Equal(new Touch(0, new Vector2(25, 4), new Vector2(15, -6), TouchPhase.Moved), input.GetTouch(0));
        input.PointerUp(0, new Vector2(25, 4));
        input.Update(0.06);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // An ended touch stays readable for the one frame that reports it, then leaves the list.
        input.Update(0.08);
        Assert.Equal(0, input.TouchCount);

        input.PointerDown(3, new Vector2(1, 1));        // a tap between two frames: begins, then ends
        input.PointerUp(3, new Vector2(1, 1));
        input.Update(0.1);
        // GetTouch takes a place in the list, not a pointer id, so pointer 3 is found at 0. Its
        // end is held back to the next update so that a reader sees both phases.
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        input.Update(0.12);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);

        input.PointerDown(4, Vector2.Zero);
        input.Update(0.14);
        input.PointerCanceled(4);
        input.Update(0.16);
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
    }

    /// <summary>
    /// A loaded scene with one button inside a panel, whose listeners write to Events in the order
    /// they are called. Each test disposes Host itself.
    /// </summary>
    sealed class Ui
    {
        public readonly HeadlessHost Host = new();
        public Button Button = null!;
        public Entity Panel = null!;
        public readonly List<string> Events = new();

        public Ui()
        {
            Host.Load(scene =>
            {
                var canvas = scene.CreateEntity("canvas");
                canvas.Add(new Canvas());
                Panel = canvas.CreateChild("panel");
                var b = Panel.CreateChild("button");
                // 200×100 in the lower-left corner, 100 units in from each edge.
                Button = b.Add(new Button());
                Button.Anchor(0, 0, new Vector2(100, 100), new Vector2(200, 100));
                Button.onClick.AddListener(() => Events.Add("click"));
                Button.onPointerDown.AddListener(() => Events.Add("down"));
                Button.onPointerUp.AddListener(() => Events.Add("up"));
                b.CreateChild("label").Add(new TextLabel { Text = "Go" });
            });
            // The size changes after the scene is loaded, and the tests expect hits at the new
            // scale, so a canvas must not fix its scale at load time.
            Screen.Of(Host.Loop).Width = 960;                 // half the reference size: scale 0.5
            Screen.Of(Host.Loop).Height = 540;
        }

        /// <summary>
        /// Positions are in pixels. Press, drag and release each get a step of their own, so the
        /// widgets see them in separate frames; the drag is left out when both points are equal.
        /// </summary>
        public void Tap(Vector2 down, Vector2 up)
        {
            Host.Loop.Input.PointerDown(0, down);
            Host.Step();
            if (up != down) { Host.Loop.Input.PointerMoved(0, up); Host.Step(); }
            Host.Loop.Input.PointerUp(0, up);
            Host.Step();
        }
    }

    [Fact]
    public void AButtonHearsDownUpAndClickUnlessItIsNotClickable()
    {
        var ui = new Ui();
        using var _ = ui.Host;
        var inside = new Vector2(100, 75);     // canvas (200, 150) at scale 0.5
        ui.Tap(inside, inside);
        Assert.Equal(["down", "up", "click"], ui.Events);

        ui.Events.Clear();
        // Pixel (400, 400) is canvas (800, 800), well outside the button's 100 to 300 by 100 to
        // 200. The release still goes to the button that took the press.
        ui.Tap(inside, new Vector2(400, 400)); // released elsewhere: no click
        Assert.Equal(["down", "up"], ui.Events);

        ui.Events.Clear();
        ui.Button.Interactable = false;        // the clickable flag off: presses, no click
        ui.Tap(inside, inside);
        Assert.Equal(["down", "up"], ui.Events);

        ui.Events.Clear();
        ui.Button.Interactable = true;
        ui.Panel.SetActive(false);             // hidden widgets are not hit
        ui.Tap(inside, inside);
        Assert.Empty(ui.Events);

        ui.Panel.SetActive(true);
        // Canvas (20, 20), left of and below the button's corner at (100, 100).
        ui.Tap(new Vector2(10, 10), new Vector2(10, 10)); // outside the button
        Assert.Empty(ui.Events);
    }

    [Fact]
    public void EventTriggersOnAButtonHearTheSamePresses()
    {
        var ui = new Ui();
        using var _ = ui.Host;
        var trigger = ui.Button.Entity.Add(new EventTrigger());
        trigger.Add(EventTriggerType.PointerDown, () => ui.Events.Add("trigger down"));
        trigger.Add(EventTriggerType.PointerUp, () => ui.Events.Add("trigger up"));
        ui.Tap(new Vector2(100, 75), new Vector2(100, 75));
        // On the release the button finishes first, its click included, before the trigger on the
        // same entity hears it.
        Assert.Equal(["down", "trigger down", "up", "click", "trigger up"], ui.Events);
    }

    [Fact]
    public void SlidersFollowTheDragAndTogglesFlipOnClick()
    {
        using var host = new HeadlessHost();
        Slider slider = null!;
        Toggle toggle = null!;
        var values = new List<float>();
        host.Load(scene =>
        {
            var canvas = scene.CreateEntity("canvas");
            canvas.Add(new Canvas());
            slider = canvas.CreateChild("slider").Add(new Slider { MinValue = -80, MaxValue = 0 });
            slider.Anchor(0, 0, Vector2.Zero, new Vector2(800, 50));
            slider.onValueChanged.AddListener(values.Add);
            toggle = canvas.CreateChild("toggle").Add(new Toggle());
            // Anchored to the upper-right corner of a 1920×1080 canvas, the toggle covers x 1820
            // to 1920 and y 980 to 1080, so the tap at (1870, 1030) hits its centre.
            toggle.Anchor(1, 1, Vector2.Zero, new Vector2(100, 100));
        });
        host.Loop.Input.PointerDown(0, new Vector2(200, 25));   // a quarter of the way
        host.Step();
        host.Loop.Input.PointerMoved(0, new Vector2(2000, 25)); // past the end: clamped
        host.Step();
        host.Loop.Input.PointerUp(0, new Vector2(2000, 25));
        host.Step();
        // 200 of 800 units is a quarter of the range: −80 + 0.25 × 80 = −60. The drag past the end
        // gives the maximum, 0, and releasing at the same spot must not report a third value.
        Assert.Equal([-60f, 0f], values);

        host.Loop.Input.PointerDown(1, new Vector2(1870, 1030));
        host.Step();
        host.Loop.Input.PointerUp(1, new Vector2(1870, 1030));
        host.Step();
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void TheOnScreenJoystickReadsMinusOneToOneOutsideItsDeadZone()
    {
        using var host = new HeadlessHost();
        Joystick stick = null!;
        host.Load(scene =>
        {
            var canvas = scene.CreateEntity("canvas");
            canvas.Add(new Canvas());
            // 200×200 centred on (300, 300): its radius is 100 canvas units (= pixels at 1920×1080).
            stick = canvas.CreateChild("stick").Add(new Joystick { DeadZone = 0.2f });
            stick.Anchor(0, 0, new Vector2(200, 200), new Vector2(200, 200));
        });
        // The offset (10, 5) over the radius of 100 has a length of about 0.11, below the dead
        // zone of 0.2.
        host.Loop.Input.PointerDown(0, new Vector2(310, 305));    // inside the dead zone
        host.Step();
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));

        host.Loop.Input.PointerMoved(0, new Vector2(350, 300));   // half way right: (0.5 − 0.2) / 0.8
        host.Step();
        Assert.Equal(0.375f, stick.Horizontal, 1e-4f);
        Assert.Equal(0f, stick.Vertical, 1e-4f);

        // The offset is −800, eight times the radius; the knob is cut back to length 1.
        host.Loop.Input.PointerMoved(0, new Vector2(300, -500));  // far below: full down, clamped to the rim
        host.Step();
        Assert.Equal(-1f, stick.Vertical, 1e-4f);
        Assert.Equal(new Vector2(0, -1), stick.Knob);

        host.Loop.Input.PointerUp(0, new Vector2(300, -500));     // letting go recentres it
        host.Step();
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));

        // Keys stand in for a finger through the same dead zone, but a finger on the knob wins.
        stick.Deflect(new Vector2(0.5f, 0f));
        Assert.Equal(0.375f, stick.Horizontal, 1e-4f);
        // A deflection containing NaN is ignored, so the reading from the previous call stays.
        stick.Deflect(new Vector2(float.NaN, 1f));
        Assert.Equal(0.375f, stick.Horizontal, 1e-4f);
        host.Loop.Input.PointerDown(0, new Vector2(300, 400));    // full up
        host.Step();
        stick.Deflect(new Vector2(1f, 0f));
        // While the finger holds the knob at full up, Deflect changes neither axis.
        Assert.Equal((0f, 1f), (stick.Horizontal, stick.Vertical));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClamped(float set, float expected)
    {
        // NaN needs a rule of its own, since Math.Clamp would hand it back unchanged.
        Assert.Equal(expected, new Image { FillAmount = set }.FillAmount);
    }

    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6f, 0.5012f)]
    public void MasterVolIsDecibels(float db, float gain)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat("MasterVol", db));
        Assert.True(mixer.GetFloat("MasterVol", out var back));
        Assert.Equal(db, back);
        // The gain is 10^(dB / 20): −20 gives 0.1 and −6 gives 0.5012. At −80 that formula gives
        // 0.0001, which the tolerance of 0.001 also accepts as 0. GetFloat returns the decibels as
        // they were set, even −100.
        Assert.Equal(gain, mixer.MasterGain, 1e-3f);
    }

    [Fact]
    public void AMixerWithoutTheParameterReadsZeroAndIgnoresWrites()
    {
        var mixer = new AudioMixer(exposeMasterVolume: false);
        Assert.False(mixer.SetFloat("MasterVol", -10));
        Assert.False(mixer.GetFloat("MasterVol", out var v));
        Assert.Equal(0f, v);
        // The refused write must leave the gain at 1, so the sound plays at full volume.
        Assert.Equal(1f, mixer.MasterGain);
    }
}
