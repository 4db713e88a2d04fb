using Ravavad.Cameras;
using Ravavad.Content.Cars;
using Ravavad.Frontend;
using Ravavad.Run;
using Ravavad.Vehicle;

namespace Ravavad.Content.Scenes;

/// <summary>
/// Makes a driving scene answer the player's bindings. The scene is authored with the default
/// keys and buttons; on the first frame, once the car is placed, every key and button of its
/// key behaviours (on-screen buttons, switches, held buttons, the rescue, the clutch, photo mode
/// with its save and flying keys, the telemetry overlay) is swapped for what the same action is bound to now, and every hint
/// under a button ("Key" labels) that names a default key names the bound one instead (the
/// panels' key lines write themselves, see <see cref="BoundText"/>). The pedals and steering
/// follow through the input's axes, which the bindings set.
/// </summary>
public sealed class BoundControls : Behaviour
{
    protected override void OnFirstFrame()
    {
        var scene = Scene ?? throw new InvalidOperationException("BoundControls is not in a scene");
        var b = ControlBindings.Of(Game!);
        foreach (var k in All<KeyPress>(scene)) { k._Key = b.Rebound(k._Key); k._KeyController = b.Rebound(k._KeyController); }
        foreach (var k in All<ToggleKey>(scene)) { k.key = b.Rebound(k.key); k.controllerKey = b.Rebound(k.controllerKey); }
        foreach (var k in All<HeldKey>(scene)) { k.key = b.Rebound(k.key); k.controllerKey = b.Rebound(k.controllerKey); }
        foreach (var r in All<CarRescue>(scene)) { r.rescueKey = b.Rebound(r.rescueKey); r.rescueButton = b.Rebound(r.rescueButton); }
        foreach (var d in All<DrivetrainController>(scene)) { d.clutchKey = b.Rebound(d.clutchKey); d.clutchButton = b.Rebound(d.clutchButton); }
        foreach (var p in All<PhotoMode>(scene))
        {
            (p.key, p.controllerKey, p.saveKey, p.saveButton) = (b.Rebound(p.key), b.Rebound(p.controllerKey), b.Rebound(p.saveKey), b.Rebound(p.saveButton));
            (p.forwardKey, p.backKey, p.leftKey, p.rightKey) = (b.Rebound(p.forwardKey), b.Rebound(p.backKey), b.Rebound(p.leftKey), b.Rebound(p.rightKey));
            (p.forwardButton, p.backButton, p.leftButton, p.rightButton) = (b.Rebound(p.forwardButton), b.Rebound(p.backButton), b.Rebound(p.leftButton), b.Rebound(p.rightButton));
        }
        foreach (var t in All<TelemetryOverlay>(scene)) (t.key, t.controllerKey) = (b.Rebound(t.key), b.Rebound(t.controllerKey));
        foreach (var label in All<TextLabel>(scene))
        {
            if (label.Entity.Name != "Key") continue;
            foreach (var action in ControlBindings.Actions)
                if (label.Text == ControlBindings.HintOf(ControlBindings.Default(action).key))
                {
                    label.Text = ControlBindings.HintOf(b.Key(action));
                    break;
                }
        }
    }

    static List<T> All<T>(Scene scene) where T : class
    {
        var found = new List<T>();
        scene.FindAll(found);
        return found;
    }
}
