using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Input;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;

namespace Ravavad.Platform.UI;

/// <summary>
/// Delivers the frame's touches to widgets: a touch that begins over a widget presses it (the
/// topmost ray-cast target under the finger, or the nearest widget above it that takes
/// presses); moving drags it; lifting releases it, and a release over the same widget clicks.
/// Only effectively active, enabled widgets are hit. Event triggers on the pressed widget's
/// entity hear down, up and click. Runs in the input phase, after <see cref="InputState.Update"/>.
/// </summary>
public sealed class UiEventSystem : IShared
{
    const int MaxPointers = 10;
    readonly GameLoop loop;
    readonly (int id, Widget? widget)[] pressed = new (int, Widget?)[MaxPointers];
    readonly List<Canvas> canvases = new(8);

    UiEventSystem(GameLoop loop) => this.loop = loop;

    // Looked up every frame, so without a lambda: one capturing the loop would cost a closure a call.
    public static UiEventSystem Of(GameLoop loop) => loop.Services.Get<UiEventSystem>() ?? Attach(loop);

    static UiEventSystem Attach(GameLoop loop)
    {
        var system = new UiEventSystem(loop);
        loop.Services.Set(system);
        return system;
    }

    /// <summary>Input then widgets: what a host's input phase runs after reporting its devices.</summary>
    public static void RunInputPhase(GameLoop loop)
    {
        loop.Input.Update(loop.Clock.Seconds);
        Of(loop).Process();
    }

    /// <summary>The widget a pointer holds, or null.</summary>
    public Widget? PressedBy(int pointerId)
    {
        for (int i = 0; i < MaxPointers; i++) if (pressed[i].widget != null && pressed[i].id == pointerId) return pressed[i].widget;
        return null;
    }

    /// <summary>
    /// Presses a widget that has just begun to take presses with any finger already held over it
    /// and held by no widget, as if that finger had come down on it now: a pedal that appears under
    /// a finger (a map opening while the player holds the screen) answers it, and lifting the
    /// finger releases it as usual. Its event trigger hears the press, also when the widget
    /// itself already held the finger before the trigger was added. Returns whether a finger pressed it.
    /// </summary>
    public bool PressHeldPointers(Widget widget)
    {
        if (!widget.IsActiveAndEnabled) return false;
        var input = loop.Input;
        bool any = false;
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            if (touch.Phase == TouchPhase.Ended || touch.Phase == TouchPhase.Canceled) continue;
            var holder = PressedBy(touch.FingerId);
            if (holder == null)
            {
                if (HitTest(touch.Position, out var canvasPoint, out var rect) != widget) continue;
                Press(widget, touch.FingerId, touch.Position, canvasPoint, rect);
            }
            // A widget that already holds the finger pressed before its trigger was there to hear it.
            else if (holder != widget) continue;
            widget.Entity.GetComponent<EventTrigger>()?.RaiseGuarded(loop, EventTriggerType.PointerDown);
            any = true;
        }
        return any;
    }

    /// <summary>True when a pointer at this screen position would land on a widget.</summary>
    public bool IsOverWidget(Vector2 screenPoint) => HitTest(screenPoint, out _, out _) != null;

    public void Process()
    {
        var input = loop.Input;
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    var target = HitTest(touch.Position, out var canvasPoint, out var rect);
                    if (target == null) break;
                    Press(target, touch.FingerId, touch.Position, canvasPoint, rect);
                    target.Entity.GetComponent<EventTrigger>()?.RaiseGuarded(loop, EventTriggerType.PointerDown);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    var held = PressedBy(touch.FingerId);
                    if (held == null || !held.IsActiveAndEnabled) break;
                    var size = CanvasSize();
                    var p = touch.Position / Canvas.ScaleFor(ScreenSize());
                    var r = held.RectIn(size);
                    if (touch.Phase != TouchPhase.Moved) break;
                    try { held.PointerDrag(touch.FingerId, p, r); }
                    catch (Exception ex) { loop.ReportFault(held, "OnDrag", ex); }
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    var released = Take(touch.FingerId);
                    if (released == null) break;
                    bool over = touch.Phase == TouchPhase.Ended && released.IsActiveAndEnabled
                        && HitTest(touch.Position, out _, out _) == released;
                    var point = touch.Position / Canvas.ScaleFor(ScreenSize());
                    released.PointerScreenPosition = touch.Position;
                    try { released.PointerUp(touch.FingerId, point, over); }
                    catch (Exception ex) { loop.ReportFault(released, "OnPointerUp", ex); }
                    var trigger = released.EntityOrNull?.GetComponent<EventTrigger>();
                    trigger?.RaiseGuarded(loop, EventTriggerType.PointerUp);
                    if (over) trigger?.RaiseGuarded(loop, EventTriggerType.PointerClick);
                    break;
            }
        }
    }

    /// <summary>The finger holds the widget from now, and the widget hears it come down (its event trigger is the caller's to tell).</summary>
    void Press(Widget widget, int fingerId, Vector2 screenPoint, Vector2 canvasPoint, UiRect rect)
    {
        Store(fingerId, widget);
        widget.PointerScreenPosition = screenPoint;
        try { widget.PointerDown(fingerId, canvasPoint, rect); }
        catch (Exception ex) { loop.ReportFault(widget, "OnPointerDown", ex); }
    }

    void Store(int id, Widget w)
    {
        for (int i = 0; i < MaxPointers; i++)
            if (pressed[i].widget == null || pressed[i].id == id) { pressed[i] = (id, w); return; }
    }

    Widget? Take(int id)
    {
        for (int i = 0; i < MaxPointers; i++)
            if (pressed[i].widget != null && pressed[i].id == id)
            {
                var w = pressed[i].widget;
                pressed[i] = (0, null);
                return w;
            }
        return null;
    }

    Vector2 ScreenSize()
    {
        var s = Screen.Of(loop);
        return new Vector2(s.Width, s.Height);
    }

    Vector2 CanvasSize() => Canvas.SizeFor(ScreenSize());

    /// <summary>The widget a screen point presses, or null.</summary>
    Widget? HitTest(Vector2 screenPoint, out Vector2 canvasPoint, out UiRect rect)
    {
        var screen = ScreenSize();
        var size = Canvas.SizeFor(screen);
        canvasPoint = screenPoint / Canvas.ScaleFor(screen);
        rect = default;
        canvases.Clear();
        Collect(loop.Scenes.Persistent);
        if (loop.Scenes.ActiveScene != null) Collect(loop.Scenes.ActiveScene);
        // Highest sort order first; among equals the later one draws on top.
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = TopmostIn(canvases[i].Entity, canvasPoint, size);
            if (hit == null) continue;
            var target = PressTarget(hit);
            if (target != null) rect = target.RectIn(size);
            return target;
        }
        return null;
    }

    void Collect(Scenes.Scene scene)
    {
        var world = scene.TryService<UiWorld>();
        if (world == null) return;
        foreach (var c in world.Canvases)
        {
            int j = canvases.Count;
            canvases.Add(c);
            while (j > 0 && canvases[j - 1].SortOrder > c.SortOrder) { canvases[j] = canvases[j - 1]; j--; }
            canvases[j] = c;
        }
    }

    /// <summary>Depth first, children after their parent and later siblings on top.</summary>
    static Widget? TopmostIn(Entity e, Vector2 p, Vector2 canvasSize)
    {
        if (!e.ActiveInHierarchy) return null;
        var children = e.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = TopmostIn(children[i], p, canvasSize);
            if (hit != null) return hit;
        }
        var w = e.GetComponent<Widget>();
        if (w != null && w.IsActiveAndEnabled && w.RaycastTarget && w.RectIn(canvasSize).Contains(p)) return w;
        return null;
    }

    /// <summary>The hit widget if it takes presses, else the nearest one above it that does.</summary>
    static Widget? PressTarget(Widget hit)
    {
        for (var e = hit.Entity; e != null; e = e.Parent)
        {
            var w = e.GetComponent<Widget>();
            if (w != null && w.IsActiveAndEnabled && (w.AcceptsPointer || e.GetComponent<EventTrigger>() != null)) return w;
            if (e.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
