using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Input;

/// <summary>
/// What the player does, frame by frame. The host (window or test) reports raw events at any
/// time — keys pressed and released, the controller's stick, pointers down, moved and up — and
/// <see cref="Update"/> turns them into this frame's state at the start of the frame: keys held
/// and pressed this frame, the smoothed axes "Horizontal" and "Vertical", and the touches with
/// their phases. The mouse's left button is one finger. Allocation-free per frame.
/// </summary>
public sealed class InputState : IShared
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>Units per second at which a smoothed axis moves toward its target.</summary>
    public const float AxisSensitivity = 3f;
    public const float StickDeadZone = 0.19f;
    const int MaxTouches = 10;

    readonly bool[] rawHeld = new bool[(int)KeyCode.Count];
    readonly bool[] rawPressedSince = new bool[(int)KeyCode.Count];
    readonly bool[] rawReleasedSince = new bool[(int)KeyCode.Count];
    readonly bool[] held = new bool[(int)KeyCode.Count];
    readonly bool[] down = new bool[(int)KeyCode.Count];
    readonly bool[] up = new bool[(int)KeyCode.Count];

    Vector2 rawStick;
    float rawWheel;
    float horizontal, vertical;
    float horizontalRaw, verticalRaw;
    // The keys and controller buttons of the two axes' ends; the arrow keys always work as well.
    KeyCode upKey = KeyCode.W, downKey = KeyCode.S, leftKey = KeyCode.A, rightKey = KeyCode.D;
    KeyCode upButton, downButton, leftButton, rightButton;
    double lastUpdate = double.NaN;

    // Pointers as the host reported them, and the touches derived for this frame.
    struct Pointer
    {
        public int Id;
        public Vector2 Position;
        public Vector2 LastFramePosition;
        public bool Down;          // still held
        public bool BeganPending;  // went down since the last update
        public bool EndedPending;  // went up since the last update
        public bool Canceled;
        public bool Reported;      // has been seen by at least one frame
    }

    readonly Pointer[] pointers = new Pointer[MaxTouches];
    int pointerCount;
    readonly Touch[] touches = new Touch[MaxTouches];
    int touchCount;

    // ------------------------------------------------------------ what the game reads

    /// <summary>The key is held down.</summary>
    public bool GetKey(KeyCode key) => key != KeyCode.None && (uint)key < (uint)held.Length && held[(int)key];

    /// <summary>The key went down since the last frame (once per press, even for a tap between frames).</summary>
    public bool GetKeyDown(KeyCode key) => key != KeyCode.None && (uint)key < (uint)down.Length && down[(int)key];

    public bool GetKeyUp(KeyCode key) => key != KeyCode.None && (uint)key < (uint)up.Length && up[(int)key];

    /// <summary>A smoothed axis in −1..1: "Horizontal" or "Vertical"; any other name reads 0.</summary>
    public float GetAxis(string name) => name switch
    {
        Horizontal => horizontal,
        Vertical => vertical,
        _ => 0f,
    };

    /// <summary>An axis without smoothing.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        Horizontal => horizontalRaw,
        Vertical => verticalRaw,
        _ => 0f,
    };

    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {touchCount} touches");
        return touches[index];
    }

    /// <summary>Mouse wheel movement this frame (positive away from the player): a zoom input.</summary>
    public float MouseWheel { get; private set; }

    /// <summary>The pointer's position (pixels from the bottom left).</summary>
    public Vector2 PointerPosition { get; private set; }

    // ------------------------------------------------------------ what the host reports

    /// <summary>
    /// Which keys and controller buttons push the axes ("Vertical" up and down, "Horizontal"
    /// right and left), besides the arrow keys and the stick. <see cref="KeyCode.None"/> is none.
    /// </summary>
    public void SetAxisKeys(KeyCode up, KeyCode down, KeyCode left, KeyCode right,
        KeyCode upPad = KeyCode.None, KeyCode downPad = KeyCode.None, KeyCode leftPad = KeyCode.None, KeyCode rightPad = KeyCode.None)
    {
        (upKey, downKey, leftKey, rightKey) = (Valid(up), Valid(down), Valid(left), Valid(right));
        (upButton, downButton, leftButton, rightButton) = (Valid(upPad), Valid(downPad), Valid(leftPad), Valid(rightPad));
    }

    static KeyCode Valid(KeyCode k) => k > KeyCode.None && k < KeyCode.Count ? k : KeyCode.None;

    public void KeyPressed(KeyCode key)
    {
        if (key == KeyCode.None || key >= KeyCode.Count) return;
        if (!rawHeld[(int)key]) rawPressedSince[(int)key] = true;
        rawHeld[(int)key] = true;
    }

    public void KeyReleased(KeyCode key)
    {
        if (key == KeyCode.None || key >= KeyCode.Count) return;
        if (rawHeld[(int)key]) rawReleasedSince[(int)key] = true;
        rawHeld[(int)key] = false;
    }

    /// <summary>Sets a key's raw state (pressing or releasing as needed).</summary>
    public void SetKey(KeyCode key, bool isDown)
    {
        if (isDown) KeyPressed(key); else KeyReleased(key);
    }

    /// <summary>The controller's left stick, −1..1 each way (y up).</summary>
    public void SetStick(Vector2 stick) => rawStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    public void AddWheel(float delta) => rawWheel += delta;

    public void PointerDown(int id, Vector2 position)
    {
        int i = Find(id);
        if (i >= 0 && pointers[i].Down) { PointerMoved(id, position); return; }
        if (i < 0)
        {
            if (pointerCount == MaxTouches) return;
            i = pointerCount++;
        }
        pointers[i] = new Pointer { Id = id, Position = position, LastFramePosition = position, Down = true, BeganPending = true };
        PointerPosition = position;
    }

    public void PointerMoved(int id, Vector2 position)
    {
        int i = Find(id);
        if (i >= 0 && pointers[i].Down) pointers[i].Position = position;
        PointerPosition = position;
    }

    public void PointerUp(int id, Vector2 position)
    {
        int i = Find(id);
        if (i < 0 || !pointers[i].Down) return;
        pointers[i].Position = position;
        pointers[i].Down = false;
        pointers[i].EndedPending = true;
    }

    /// <summary>The system took the pointer away (focus lost): its touch ends as cancelled.</summary>
    public void PointerCanceled(int id)
    {
        int i = Find(id);
        if (i < 0 || !pointers[i].Down) return;
        pointers[i].Down = false;
        pointers[i].EndedPending = true;
        pointers[i].Canceled = true;
    }

    /// <summary>Moves the hover position of a mouse without a pressed button.</summary>
    public void PointerHover(Vector2 position) => PointerPosition = position;

    int Find(int id)
    {
        for (int i = 0; i < pointerCount; i++) if (pointers[i].Id == id) return i;
        return -1;
    }

    // ------------------------------------------------------------ the frame

    /// <summary>
    /// Builds this frame's state from what was reported since the last call. nowSeconds is the
    /// real clock; the axes move toward their targets by the real time since the last call.
    /// </summary>
    public void Update(double nowSeconds)
    {
        float dt = double.IsNaN(lastUpdate) ? 0f : (float)Math.Clamp(nowSeconds - lastUpdate, 0, 1.0 / 3.0);
        lastUpdate = nowSeconds;

        for (int k = 0; k < held.Length; k++)
        {
            down[k] = rawPressedSince[k];
            up[k] = rawReleasedSince[k];
            // A tap that went down and up between two frames still counts as held for this one.
            held[k] = rawHeld[k] || rawPressedSince[k];
            rawPressedSince[k] = false;
            rawReleasedSince[k] = false;
        }

        MouseWheel = rawWheel;
        rawWheel = 0f;

        horizontalRaw = Target(rightKey, KeyCode.RightArrow, rightButton, leftKey, KeyCode.LeftArrow, leftButton, rawStick.X);
        verticalRaw = Target(upKey, KeyCode.UpArrow, upButton, downKey, KeyCode.DownArrow, downButton, rawStick.Y);
        horizontal = Smooth(horizontal, horizontalRaw, dt);
        vertical = Smooth(vertical, verticalRaw, dt);

        UpdateTouches();
    }

    // KeyCode.None is never held, so an unbound end reads nothing.
    float Target(KeyCode plus, KeyCode plusAlt, KeyCode plusPad, KeyCode minus, KeyCode minusAlt, KeyCode minusPad, float stick)
    {
        float t = 0f;
        if (held[(int)plus] || held[(int)plusAlt] || held[(int)plusPad]) t += 1f;
        if (held[(int)minus] || held[(int)minusAlt] || held[(int)minusPad]) t -= 1f;
        if (MathF.Abs(stick) > StickDeadZone) t += (stick - MathF.CopySign(StickDeadZone, stick)) / (1f - StickDeadZone);
        return Math.Clamp(t, -1f, 1f);
    }

    /// <summary>Moves toward the target at 3 units per second; reversing direction snaps to 0 first.</summary>
    internal static float Smooth(float current, float target, float dt)
    {
        if (target != 0f && current != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        float step = AxisSensitivity * dt;
        if (MathF.Abs(target - current) <= step) return target;
        return current + MathF.CopySign(step, target - current);
    }

    void UpdateTouches()
    {
        touchCount = 0;
        int write = 0;
        for (int i = 0; i < pointerCount; i++)
        {
            ref var p = ref pointers[i];
            TouchPhase phase;
            if (p.BeganPending)
            {
                phase = TouchPhase.Began;
                p.BeganPending = false;
                p.Reported = true;
                // Went down and up before this frame: it begins now and ends next frame.
                touches[touchCount++] = new Touch(p.Id, p.Position, Vector2.Zero, phase);
                p.LastFramePosition = p.Position;
                pointers[write++] = p;
                continue;
            }
            var delta = p.Position - p.LastFramePosition;
            if (p.EndedPending)
            {
                phase = p.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                touches[touchCount++] = new Touch(p.Id, p.Position, delta, phase);
                continue; // dropped after this frame
            }
            phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[touchCount++] = new Touch(p.Id, p.Position, delta, phase);
            p.LastFramePosition = p.Position;
            pointers[write++] = p;
        }
        pointerCount = write;
    }
}
