using System.Numerics;
using Raylib_cs;
using Ravavad.Platform.Input;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Desktop;

/// <summary>
/// The input phase of the window: reports the keyboard, the first game controller (buttons
/// and left stick), the mouse wheel and the left mouse button as finger 0 into the loop's
/// input, converting the window's y-down pixels to our y-up ones, then lets the widgets hear
/// the frame's touches. Keys given with --hold stay down the whole run, keys given with --press
/// go down on their frame and up on the next (or after the last frame of their range); --click presses and --drag drags are played in place of the mouse, --wheel steps added to the wheel. (On the desktop the window library reports a touch screen as
/// the mouse, so it arrives here as finger 0 too.)
/// </summary>
sealed class DeviceInput
{
    const int MouseFinger = 0;

    readonly GameLoop loop;
    readonly (KeyCode code, KeyboardKey key)[] keys;
    readonly (KeyCode code, GamepadButton button)[] pad;
    readonly bool[] held = new bool[(int)KeyCode.Count];
    readonly ScriptedClick[] clicks;
    readonly ScriptedPress[] presses;
    readonly ScriptedDrag[] drags;
    readonly ScriptedWheel[] wheels;
    readonly bool[] pressedNow = new bool[(int)KeyCode.Count];
    bool mouseDown;
    bool scriptedDown;
    bool wasFocused;
    bool waitForRelease;

    public DeviceInput(GameLoop loop, LaunchOptions options)
    {
        this.loop = loop;
        keys = KeyTable();
        pad =
        [
            (KeyCode.JoystickButton0, GamepadButton.RightFaceDown),
            (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
            (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft),
            (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
            (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1),
            (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
            (KeyCode.JoystickButton6, GamepadButton.MiddleLeft),
            (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
            (KeyCode.JoystickButton8, GamepadButton.LeftThumb),
            (KeyCode.JoystickButton9, GamepadButton.RightThumb),
            (KeyCode.JoystickDpadUp, GamepadButton.LeftFaceUp),
            (KeyCode.JoystickDpadDown, GamepadButton.LeftFaceDown),
            (KeyCode.JoystickDpadLeft, GamepadButton.LeftFaceLeft),
            (KeyCode.JoystickDpadRight, GamepadButton.LeftFaceRight),
            (KeyCode.JoystickLeftTrigger, GamepadButton.LeftTrigger2),
            (KeyCode.JoystickRightTrigger, GamepadButton.RightTrigger2),
        ];
        foreach (var k in options.HeldKeys) held[(int)k] = true;
        clicks = options.Clicks.ToArray();
        presses = options.Presses.ToArray();
        drags = options.Drags.ToArray();
        wheels = options.Wheels.ToArray();
    }

    static (KeyCode, KeyboardKey)[] KeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(
        [
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        ]);
        return list.ToArray();
    }

    public void Run(GameLoop _)
    {
        var input = loop.Input;
        ScriptedKeys();
        for (int i = 0; i < keys.Length; i++) input.SetKey(keys[i].code, pressedNow[(int)keys[i].code] || Raylib.IsKeyDown(keys[i].key));

        bool hasPad = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < pad.Length; i++) input.SetKey(pad[i].code, pressedNow[(int)pad[i].code] || hasPad && Raylib.IsGamepadButtonDown(0, pad[i].button));
        if (hasPad)
        {
            // The controller's y axis points down; ours up.
            input.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        }
        else input.SetStick(Vector2.Zero);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].Frame == loop.Time.FrameCount) input.AddWheel(wheels[i].Steps);

        if (!PlayScriptedClicks(input) && !PlayScriptedDrags(input)) ReportMouse(input);
        UiEventSystem.RunInputPhase(loop);
    }

    // Keys held for the whole run, and those scripted to be down on this frame (up again after their last).
    void ScriptedKeys()
    {
        Array.Copy(held, pressedNow, held.Length);
        long frame = loop.Time.FrameCount;
        for (int i = 0; i < presses.Length; i++)
            if (presses[i].Frame <= frame && frame <= presses[i].Last) pressedNow[(int)presses[i].Key] = true;
    }

    void ReportMouse(InputState input)
    {
        var p = ToGame(Raylib.GetMousePosition());
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Losing the focus while the button is held takes the finger away (its touch is cancelled).
        bool focused = Raylib.IsWindowFocused();
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        if (mouseDown && lostFocus) { input.PointerCanceled(MouseFinger); mouseDown = false; waitForRelease = true; }
        if (waitForRelease)
        {
            waitForRelease = down;
            input.PointerHover(p);
            return;
        }
        if (down && !mouseDown) input.PointerDown(MouseFinger, p);
        else if (down) input.PointerMoved(MouseFinger, p);
        else if (mouseDown) input.PointerUp(MouseFinger, p);
        else input.PointerHover(p);
        mouseDown = down;
    }

    // A scripted press goes down on its frame and comes up on the next; meanwhile the real mouse is ignored.
    bool PlayScriptedClicks(InputState input)
    {
        long frame = loop.Time.FrameCount;
        for (int i = 0; i < clicks.Length; i++)
        {
            var c = clicks[i];
            var p = ToGame(c.Pixel);
            if (c.Frame == frame)
            {
                if (mouseDown) { input.PointerUp(MouseFinger, p); mouseDown = false; }
                input.PointerDown(MouseFinger, p);
                scriptedDown = true;
                return true;
            }
            if (c.Frame + 1 == frame && scriptedDown)
            {
                input.PointerUp(MouseFinger, p);
                scriptedDown = false;
                return true;
            }
        }
        return false;
    }

    // A scripted drag goes down on its frame, moves on the following ones and comes up after; meanwhile the real mouse is ignored.
    bool PlayScriptedDrags(InputState input)
    {
        long frame = loop.Time.FrameCount;
        for (int i = 0; i < drags.Length; i++)
        {
            var d = drags[i];
            long step = frame - d.Frame;
            if (step < 0 || step > d.Frames + 1) continue;
            var p = ToGame(Vector2.Lerp(d.From, d.To, Math.Min(1f, step / (float)d.Frames)));
            if (step == 0)
            {
                if (mouseDown) { input.PointerUp(MouseFinger, p); mouseDown = false; }
                input.PointerDown(MouseFinger, p);
            }
            else if (step <= d.Frames) input.PointerMoved(MouseFinger, p);
            else input.PointerUp(MouseFinger, p);
            return true;
        }
        return false;
    }

    Vector2 ToGame(Vector2 windowPixel) => new(windowPixel.X, Screen.Of(loop).Height - windowPixel.Y);
}
