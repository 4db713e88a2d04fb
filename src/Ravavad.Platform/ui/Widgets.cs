using System.Numerics;
using Ravavad.Platform.Render;

namespace Ravavad.Platform.UI;

public enum TextAlignment { Left, Center, Right }

/// <summary>A line (or lines) of text.</summary>
public sealed class TextLabel : Widget
{
    public TextLabel() => RaycastTarget = false;

    string text = "";

    /// <summary>
    /// The label's text. With a <see cref="Buffer"/> it reads as the buffer's text (a string made
    /// when asked, for tests and tools); writing it shows that string and lets the buffer go.
    /// </summary>
    public string Text
    {
        get => Buffer is { } buffer ? buffer.ToString() : text;
        set
        {
            text = value;
            Buffer = null;
        }
    }

    /// <summary>Text that changes every frame without new strings; drawn instead of the text written to <see cref="Text"/> while set.</summary>
    public TextBuffer? Buffer { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize { get; set; } = 36f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }
    /// <summary>A line wider than the label's rectangle is drawn smaller, so it fits, instead of running past its edges.</summary>
    public bool FitWidth { get; set; }
}

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>A coloured (optionally textured) rectangle; a bar when a fill method is set.</summary>
public sealed class Image : Widget
{
    float fillAmount = 1f;

    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>A camera's picture shown in the rectangle (drawn whole, upright); takes the place of <see cref="Texture"/>.</summary>
    public RenderTexture? RenderTexture { get; set; }
    public FillMethod FillMethod { get; set; }

    /// <summary>Filled from the left (or bottom) edge, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner rounding in canvas units.</summary>
    public float CornerRadius { get; set; }

    internal override bool AcceptsPointer => RaycastTarget;
}

/// <summary>
/// A push button. Pointer down and up reach <see cref="onPointerDown"/> and
/// <see cref="onPointerUp"/>; a press released over the button reaches <see cref="onClick"/>
/// while <see cref="Interactable"/> is set. Event triggers on the same entity hear the same
/// pointer events.
/// </summary>
public sealed class Button : Widget
{
    public readonly UiEvent onClick = new();
    public readonly UiEvent onPointerDown = new();
    public readonly UiEvent onPointerUp = new();

    /// <summary>The clickable flag: a button that is not interactable ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Held by a pointer right now.</summary>
    public bool IsHeld { get; private set; }

    public Color Color { get; set; } = new(0.15f, 0.17f, 0.2f, 0.85f);
    public Color PressedColor { get; set; } = new(0.3f, 0.34f, 0.4f, 0.95f);
    public Color DisabledColor { get; set; } = new(0.15f, 0.15f, 0.15f, 0.4f);
    public float CornerRadius { get; set; } = 12f;

    internal override bool AcceptsPointer => true;

    internal override void PointerDown(int pointerId, Vector2 p, UiRect rect)
    {
        IsHeld = true;
        onPointerDown.Invoke();
    }

    internal override void PointerUp(int pointerId, Vector2 p, bool over)
    {
        IsHeld = false;
        onPointerUp.Invoke();
        if (over && Interactable) onClick.Invoke();
    }

    protected override void OnDisabled() => IsHeld = false;
}

/// <summary>An on/off switch; a click flips it while interactable.</summary>
public sealed class Toggle : Widget
{
    bool isOn;
    public readonly UiEvent<bool> onValueChanged = new();

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    public Color Color { get; set; } = new(0.15f, 0.17f, 0.2f, 0.9f);
    public Color CheckColor { get; set; } = new(0.95f, 0.75f, 0.2f);

    internal override bool AcceptsPointer => true;

    internal override void PointerUp(int pointerId, Vector2 p, bool over)
    {
        if (over && Interactable && Enabled) IsOn = !IsOn;
    }
}

/// <summary>A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
public sealed class Slider : Widget
{
    float value;
    public readonly UiEvent<float> onValueChanged = new();

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    /// <summary>Position of the value in the range, 0..1.</summary>
    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = MinValue;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    public Color TrackColor { get; set; } = new(0.15f, 0.17f, 0.2f, 0.9f);
    public Color FillColor { get; set; } = new(0.95f, 0.75f, 0.2f);

    internal override bool AcceptsPointer => true;

    internal override void PointerDown(int pointerId, Vector2 p, UiRect rect) => SetFrom(p, rect);
    internal override void PointerDrag(int pointerId, Vector2 p, UiRect rect) => SetFrom(p, rect);

    void SetFrom(Vector2 p, UiRect rect)
    {
        if (!Interactable || rect.Width <= 0) return;
        float t = Math.Clamp((p.X - rect.X) / rect.Width, 0f, 1f);
        Value = MinValue + (MaxValue - MinValue) * t;
    }
}

/// <summary>
/// An on-screen stick: dragging from its centre gives −1..1 on two axes; inside the dead zone
/// both read 0; releasing returns them to 0.
/// </summary>
public sealed class Joystick : Widget
{
    public float DeadZone { get; set; } = 0.1f;
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    /// <summary>Where the knob is drawn, −1..1 on both axes (before the dead zone).</summary>
    public Vector2 Knob { get; private set; }

    /// <summary>A finger holds the knob.</summary>
    public bool IsHeld { get; private set; }

    internal override bool AcceptsPointer => true;

    internal override void PointerDown(int pointerId, Vector2 p, UiRect rect)
    {
        IsHeld = true;
        SetFrom(p, rect);
    }

    internal override void PointerDrag(int pointerId, Vector2 p, UiRect rect) => SetFrom(p, rect);

    internal override void PointerUp(int pointerId, Vector2 p, bool over)
    {
        IsHeld = false;
        Knob = Vector2.Zero;
        Horizontal = Vertical = 0f;
    }

    /// <summary>
    /// Deflects the stick from elsewhere (keys standing in for a finger), −1..1 on both axes,
    /// through the same dead zone; ignored while a finger holds the knob.
    /// </summary>
    public void Deflect(Vector2 deflection)
    {
        if (IsHeld || !float.IsFinite(deflection.X) || !float.IsFinite(deflection.Y)) return;
        SetDeflection(deflection);
    }

    protected override void OnDisabled()
    {
        IsHeld = false;
        SetDeflection(Vector2.Zero);
    }

    internal void SetFrom(Vector2 p, UiRect rect)
    {
        var half = new Vector2(rect.Width, rect.Height) * 0.5f;
        if (half.X <= 0 || half.Y <= 0) return;
        SetDeflection((p - rect.Center) / half);
    }

    void SetDeflection(Vector2 d)
    {
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        Knob = d;
        float m = d.Length();
        if (m <= DeadZone) { Horizontal = Vertical = 0f; return; }
        // Rescale so the output starts at 0 just outside the dead zone.
        var scaled = d / m * ((m - DeadZone) / (1f - DeadZone));
        Horizontal = scaled.X;
        Vertical = scaled.Y;
    }
}
