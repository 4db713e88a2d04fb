namespace Ravavad.Platform.Input;

/// <summary>Keyboard keys and game-controller buttons in one list. <see cref="None"/> never triggers.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    // Game controller (the first one connected).
    JoystickButton0, // bottom face button
    JoystickButton1, // right face button
    JoystickButton2, // left face button
    JoystickButton3, // top face button
    JoystickButton4, // left bumper
    JoystickButton5, // right bumper
    JoystickButton6, // select / back
    JoystickButton7, // start
    JoystickButton8, // left stick press
    JoystickButton9, // right stick press
    JoystickDpadUp, JoystickDpadDown, JoystickDpadLeft, JoystickDpadRight,
    JoystickLeftTrigger, JoystickRightTrigger,

    Count,
}
