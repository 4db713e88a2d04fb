using Ravavad.Platform.Input;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Scenes;

/// <summary>What a player does to a headless game: taps widgets where they are drawn, and presses keys.</summary>
public static class Player
{
    /// <summary>Presses a finger on the widget's centre for one frame and lifts it; fails if another widget lies on top.</summary>
    public static void Tap(HeadlessHost host, Widget widget)
    {
        Assert.True(widget.Entity.ActiveInHierarchy, $"'{widget.Entity.Path}' is not shown");
        var screen = Screen.Of(host.Loop);
        var size = new Vector2(screen.Width, screen.Height);
        var centre = widget.RectIn(Canvas.SizeFor(size)).Center * Canvas.ScaleFor(size);
        host.Loop.Input.PointerDown(0, centre);
        host.Step();
        var pressed = UiEventSystem.Of(host.Loop).PressedBy(0);
        Assert.True(ReferenceEquals(pressed, widget), $"the finger landed on '{pressed?.Entity.Path ?? "nothing"}', not on '{widget.Entity.Path}'");
        host.Loop.Input.PointerUp(0, centre);
        host.Step();
    }

    /// <summary>The button at a path under a root of the open scene.</summary>
    public static Button ButtonAt(HeadlessHost host, string path) =>
        host.Scene!.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button at '{path}'");

    /// <summary>The key goes down for one frame and comes up on the next.</summary>
    public static void Press(HeadlessHost host, KeyCode key)
    {
        host.Loop.Input.SetKey(key, true);
        host.Step();
        host.Loop.Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Runs frames until the condition holds; fails after the given number of frames. A scene
    /// that builds on a worker thread needs real time as well: give each frame a real pause.
    /// </summary>
    public static void StepUntil(HeadlessHost host, Func<bool> condition, int maxFrames, string what, float dt = 1f / 60f, int realMsPerFrame = 0)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            host.Step(1, dt);
            if (realMsPerFrame > 0) Thread.Sleep(realMsPerFrame);
        }
        Assert.True(condition(), $"{what} did not happen within {maxFrames} frames");
    }
}
