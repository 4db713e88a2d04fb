using Ravavad.Frontend;
using Ravavad.Vehicle;

namespace Ravavad.Content.Scenes;

/// <summary>
/// The game's interface pieces, in its own look: dark rounded cards, light text, orange for
/// the button that matters most. The main menu and the race display are made of them.
/// </summary>
public static class UiKit
{
    public static readonly Color Card = new(0.06f, 0.08f, 0.12f, 0.9f);
    public static readonly Color Shade = new(0.02f, 0.03f, 0.05f, 0.6f);
    public static readonly Color Accent = new(0.96f, 0.52f, 0.14f, 0.96f);
    public static readonly Color AccentPressed = new(1f, 0.68f, 0.35f, 1f);
    public static readonly Color Plain = new(0.16f, 0.19f, 0.25f, 0.94f);
    public static readonly Color PlainPressed = new(0.3f, 0.35f, 0.44f, 1f);
    public static readonly Color Muted = new(0.74f, 0.79f, 0.86f);

    /// <summary>A root entity with a canvas; higher sort orders draw on top.</summary>
    public static Entity Canvas(Scene scene, string name, int sortOrder)
    {
        var e = scene.CreateEntity(name);
        e.Add(new Canvas { SortOrder = sortOrder });
        return e;
    }

    /// <summary>A rounded card; the caller places it.</summary>
    public static Image Panel(Entity parent, string name, Color color, float cornerRadius = 24f)
    {
        return parent.CreateChild(name).Add(new Image { Color = color, CornerRadius = cornerRadius });
    }

    /// <summary>
    /// A full-width row of a card's list, <paramref name="height"/> tall with its top edge
    /// <paramref name="top"/> below the card's top; invisible, its children anchor to it.
    /// </summary>
    public static Entity Row(Entity card, string name, float top, float height)
    {
        var row = card.CreateChild(name);
        var rect = row.Add(new Image { Color = new Color(0, 0, 0, 0), RaycastTarget = false });
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.Position = new Vector2(0f, top);
        rect.Size = new Vector2(0f, height);
        return row;
    }

    /// <summary>A shade over the whole screen that also keeps pointers off everything below it.</summary>
    public static Image Overlay(Entity parent, string name, Color color)
    {
        var shade = parent.CreateChild(name).Add(new Image { Color = color });
        shade.Stretch();
        return shade;
    }

    public static TextLabel Label(Entity parent, string name, string text, float fontSize, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        return parent.CreateChild(name).Add(new TextLabel
        {
            Text = text,
            FontSize = fontSize,
            Bold = bold,
            Alignment = alignment,
            Color = color ?? Color.White,
        });
    }

    /// <summary>A button with a caption that fills it; the listener, if any, is its first.</summary>
    public static Button Button(Entity parent, string name, string caption, float fontSize, bool accent = false, Action? onClick = null)
    {
        var button = parent.CreateChild(name).Add(new Button
        {
            Color = accent ? Accent : Plain,
            PressedColor = accent ? AccentPressed : PlainPressed,
            CornerRadius = 18f,
        });
        Label(button.Entity, "Caption", caption, fontSize, bold: true).Stretch(8f);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A label naming keys, written from the bindings each time it shows (see <see cref="ControlBindings.Expand"/>).</summary>
    public static TextLabel BoundLabel(Entity parent, string name, string template, float fontSize, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        var label = Label(parent, name, DefaultBindings.Expand(template), fontSize, bold, alignment, color);
        label.Entity.Add(new BoundText { template = template });
        return label;
    }

    static readonly ControlBindings DefaultBindings = new();

    /// <summary>A key binding that clicks the button when one of its keys goes down, while its entity is active.</summary>
    public static KeyPress Key(Entity parent, string name, KeyCode key, KeyCode controllerKey, Button button)
    {
        return parent.CreateChild(name).Add(new KeyPress { _Key = key, _KeyController = controllerKey, _button = button });
    }
}
