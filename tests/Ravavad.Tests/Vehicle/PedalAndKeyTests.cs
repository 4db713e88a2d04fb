/*
 * Tests the on-screen pedal (Mybutton) and the keyboard and controller bindings (KeyPress,
 * TogglePress) through simulated input in a headless host. Pedal and Keys each build a small
 * canvas scene. Tests put pointer or key events into the host's input and then step frames, since
 * the widgets react only when a frame runs. Expected pedal values follow from sensitivity ×
 * elapsed time, with a default frame of 1/60 s.
 */
using Ravavad.Platform.Input;
using Ravavad.Platform.UI;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

public class PedalAndKeyTests
{
    sealed class Pedal : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Mybutton Button = null!;
        /// <summary>
        /// Lies within the rectangle the pedal's button is anchored to; tests that build their own
        /// canvas reuse it with the same anchoring.
        /// </summary>
        public static readonly Vector2 Inside = new(150f, 150f);

        public Pedal(float sensitivity = 2f)
        {
            Host.Load(scene =>
            {
                var canvas = scene.CreateEntity("Canvas");
                canvas.Add(new Canvas());
                var e = canvas.CreateChild("Accelerator");
                e.Add(new Button()).Anchor(0f, 0f, new Vector2(100f, 100f), new Vector2(200f, 100f));
                Button = e.Add(new Mybutton { sensitivity = sensitivity });
            });
            // Without this frame a pointer event sent straight after construction would arrive
            // before the pedal is listening.
            Host.Step();                                     // the pedal hooks itself to the pointer
        }

        public void Down() => Host.Loop.Input.PointerDown(0, Inside);
        public void Up() => Host.Loop.Input.PointerUp(0, Inside);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void HoldingAPedalRampsItsValueUpAndReleasingRampsItDown()
    {
        using var pedal = new Pedal();
        var b = pedal.Button;
        pedal.Down();
        pedal.Host.Step(15);                                 // 0.25 s
        Assert.True(b.isPressed);
        // Sensitivity 2 × 0.25 s = 0.5. The full second would reach 2, so the next check shows the
        // clamp at 1.
        Assert.Equal(0.5f, b.dampenPress, 1e-4f);
        pedal.Host.Step(45);                                 // 1 s in all: clamped
        Assert.Equal(1f, b.dampenPress);

        pedal.Up();
        pedal.Host.Step(1);
        Assert.False(b.isPressed);
        // Together with the single frame above this makes 15 frames of release, so the value falls
        // by 0.5 from 1.
        pedal.Host.Step(14);
        Assert.Equal(0.5f, b.dampenPress, 1e-4f);
        pedal.Down();                                        // pressed again while falling: rises from there
        pedal.Host.Step(6);
        // Six frames are 0.1 s, adding 0.2 to the 0.5 left from the release; a press does not
        // restart the ramp from 0.
        Assert.Equal(0.7f, b.dampenPress, 1e-4f);

        // The finger is still down, so only the stopped game time keeps the value from rising
        // during these 30 frames.
        pedal.Host.Time.TimeScale = 0f;                      // paused: frozen
        pedal.Host.Step(30);
        Assert.Equal(0.7f, b.dampenPress, 1e-4f);
        pedal.Host.Time.TimeScale = 1f;
        pedal.Up();
        pedal.Host.Step(60);
        // One second would take off 2 from 0.7, so this checks the lower clamp at 0.
        Assert.Equal(0f, b.dampenPress);
    }

    [Fact]
    public void ASensitivityOfZeroKeepsThePedalWhereItIs()
    {
        using var pedal = new Pedal(sensitivity: 0f);
        // The ramp is scaled by sensitivity, so at 0 a value written by hand survives while the
        // press itself still registers. PlayerCarRig.Hold relies on this to pin a pedal at a fixed
        // value.
        pedal.Button.dampenPress = 0.3f;
        pedal.Down();
        pedal.Host.Step(30);
        Assert.True(pedal.Button.isPressed);
        Assert.Equal(0.3f, pedal.Button.dampenPress);
    }

    [Theory]
    [InlineData(0)]   // the finger comes down in the frame the pedal first runs
    [InlineData(1)]   // the finger was down a frame before the pedal was there (a map opening under it)
    [InlineData(3)]
    public void AFingerAlreadyOnThePedalWhenItAppearsHoldsItUntilLifted(int framesBefore)
    {
        using var host = new HeadlessHost();
        Entity canvas = null!;
        host.Load(scene => (canvas = scene.CreateEntity("Canvas")).Add(new Canvas()));
        // The finger goes down while the canvas is still empty, so the pedal created below cannot
        // receive this press as an event and has to notice the held finger itself.
        host.Loop.Input.PointerDown(0, Pedal.Inside);
        host.Step(framesBefore);
        var e = canvas.CreateChild("Accelerator");
        e.Add(new Button()).Anchor(0f, 0f, new Vector2(100f, 100f), new Vector2(200f, 100f));
        var pedal = e.Add(new Mybutton());
        host.Step(15);
        Assert.True(pedal.isPressed);
        // A lower bound and not an exact value, so the test does not fix in which of the 15 frames
        // the hold is first noticed.
        Assert.True(pedal.dampenPress > 0.4f, $"the held pedal only reached {pedal.dampenPress}");

        host.Loop.Input.PointerUp(0, Pedal.Inside);
        host.Step();
        Assert.False(pedal.isPressed);                       // lifting releases it as a press does
    }

    [Fact]
    public void AFingerHeldBesideAPedalThatAppearsDoesNotPressIt()
    {
        using var host = new HeadlessHost();
        Entity canvas = null!;
        host.Load(scene => (canvas = scene.CreateEntity("Canvas")).Add(new Canvas()));
        // Same height as the pedal but to its right, so position is what separates this case from
        // the previous test.
        host.Loop.Input.PointerDown(0, new Vector2(400f, 150f));
        host.Step();
        var e = canvas.CreateChild("Accelerator");
        e.Add(new Button()).Anchor(0f, 0f, new Vector2(100f, 100f), new Vector2(200f, 100f));
        var pedal = e.Add(new Mybutton());
        host.Step(5);
        Assert.False(pedal.isPressed);
    }

    /// <summary>
    /// Binds a KeyPress and a TogglePress to the same keys, so one tap exercises both. withButton
    /// false leaves both without their widget.
    /// </summary>
    sealed class Keys : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public KeyPress Press = null!;
        public TogglePress TogglePress = null!;
        public Button Button = null!;
        public Toggle Toggle = null!;
        public int Clicks;

        public Keys(KeyCode key, KeyCode controller, bool withButton = true)
        {
            Host.Load(scene =>
            {
                var canvas = scene.CreateEntity("Canvas");
                canvas.Add(new Canvas());
                // Not interactable on purpose: a click counted in Clicks then proves that the
                // binding does not depend on that flag.
                Button = canvas.CreateChild("Camera button").Add(new Button { Interactable = false });
                Button.onClick.AddListener(() => Clicks++);
                Toggle = canvas.CreateChild("Sound toggle").Add(new Toggle { IsOn = true });
                var bindings = scene.CreateEntity("Bindings");
                Press = bindings.Add(new KeyPress { _Key = key, _KeyController = controller, _button = withButton ? Button : null });
                TogglePress = bindings.Add(new TogglePress { _Key = key, _KeyController = controller, _toggle = withButton ? Toggle : null });
            });
        }

        public void Tap(KeyCode key, int heldFrames = 1)
        {
            Host.Loop.Input.KeyPressed(key);
            Host.Step(heldFrames);
            Host.Loop.Input.KeyReleased(key);
            // A frame with the key up separates this tap from the next, so a second tap counts as
            // a new press.
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AKeyClicksItsButtonOncePerPressAndFlipsItsToggleComponent()
    {
        using var keys = new Keys(KeyCode.C, KeyCode.C);     // one key in both slots
        keys.Tap(KeyCode.C, heldFrames: 10);
        Assert.Equal(1, keys.Clicks);                        // held: no repeat; not clickable: clicked anyway
        // The binding flips the toggle component's Enabled and leaves its IsOn alone. With the key
        // in both slots, flipping once per slot would have put Enabled back to true.
        Assert.False(keys.Toggle.Enabled);
        Assert.True(keys.Toggle.IsOn);
        keys.Tap(KeyCode.C);
        Assert.Equal(2, keys.Clicks);
        Assert.True(keys.Toggle.Enabled);

        using var pad = new Keys(KeyCode.C, KeyCode.JoystickButton3);
        pad.Tap(KeyCode.JoystickButton3);
        pad.Tap(KeyCode.V);
        // The controller slot works by itself, and V, which is in neither slot, adds nothing.
        Assert.Equal(1, pad.Clicks);
    }

    [Fact]
    public void ABindingWithoutItsWidgetFaultsWhenItsKeyGoesDownAndOneWithoutKeysNeverActs()
    {
        using var keys = new Keys(KeyCode.C, KeyCode.None, withButton: false);
        keys.Host.Step(5);
        // A missing widget goes unreported while the key is up; the error appears only on the
        // press. Both messages must then be logged, so one binding's fault does not stop the
        // other.
        Assert.False(keys.Host.Log.Contains("is not set"));
        keys.Tap(KeyCode.C);
        Assert.True(keys.Host.Log.Contains("_button is not set", LogLevel.Error));
        Assert.True(keys.Host.Log.Contains("_toggle is not set", LogLevel.Error));

        using var unbound = new Keys(KeyCode.None, KeyCode.None);
        // Here the widgets exist, so the unchanged count and toggle come from the empty key slots
        // alone.
        unbound.Tap(KeyCode.C);
        Assert.Equal(0, unbound.Clicks);
        Assert.True(unbound.Toggle.Enabled);
    }
}
