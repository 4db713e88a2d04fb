using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.UI;

/// <summary>A rectangle in canvas units: lower-left corner and size.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>
/// A rectangle of the interface. Its anchors (0..1 of the parent rectangle) and pivot place it:
/// with equal anchors it has <see cref="Size"/> and sits at <see cref="Position"/> from the
/// anchor point; with stretched anchors it spans them, grown by Size. The parent rectangle is
/// the nearest widget above it, or the whole canvas.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, canvas units.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Receives pointer events (hit tests pass through when false).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Anchors the widget to a corner or edge: anchor and pivot both at (x, y) in 0..1.</summary>
    public void Anchor(float x, float y, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(x, y);
        Position = position;
        Size = size;
    }

    /// <summary>Fills the parent rectangle, inset by a margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
    }

    /// <summary>The widget's rectangle in canvas units for a canvas of the given size.</summary>
    public UiRect RectIn(Vector2 canvasSize) => RectWithin(ParentRect(canvasSize));

    /// <summary>
    /// The widget's rectangle, given the rectangle it is laid out in (its nearest widget
    /// ancestor's, or the whole canvas): what a walk down the tree that carries each rectangle
    /// to the children asks, instead of climbing up again for every widget.
    /// </summary>
    public UiRect RectWithin(UiRect parent)
    {
        var aMin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = aMax - aMin + Size;
        var anchorPoint = aMin + (aMax - aMin) * Pivot;
        var pivotPos = anchorPoint + Position;
        var lowerLeft = pivotPos - size * Pivot;
        return new UiRect(lowerLeft.X, lowerLeft.Y, size.X, size.Y);
    }

    UiRect ParentRect(Vector2 canvasSize)
    {
        for (var e = Entity.Parent; e != null; e = e.Parent)
        {
            var w = e.GetComponent<Widget>();
            if (w != null) return w.RectIn(canvasSize);
            if (e.GetComponent<Canvas>() != null) break;
        }
        return new UiRect(0, 0, canvasSize.X, canvasSize.Y);
    }

    /// <summary>The canvas this widget belongs to, or null.</summary>
    public Canvas? Canvas => EntityOrNull?.GetComponentInParent<Canvas>();

    /// <summary>Screen position (pixels) of the pointer whose event is being delivered; set by the event system just before.</summary>
    internal Vector2 PointerScreenPosition;

    // Pointer events, delivered by the event system.
    internal virtual void PointerDown(int pointerId, Vector2 canvasPoint, UiRect rect) { }
    internal virtual void PointerDrag(int pointerId, Vector2 canvasPoint, UiRect rect) { }
    internal virtual void PointerUp(int pointerId, Vector2 canvasPoint, bool over) { }

    /// <summary>Whether the widget takes pointer presses at all.</summary>
    internal virtual bool AcceptsPointer => false;
}
