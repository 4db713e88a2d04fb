using System.Numerics;

namespace Ravavad.Platform.UI;

/// <summary>A pointer going down or up on a widget: which pointer (finger) and where, in screen pixels from the bottom left.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position);

/// <summary>
/// An invisible screen area that reports each pointer going down on it and coming up again,
/// with the pointer's identifier and screen position (a look-around field, for example). A
/// pointer that went down on the area reports its release wherever it is lifted.
/// </summary>
public sealed class TouchArea : Widget
{
    public readonly UiEvent<PointerEvent> onPointerDown = new();
    public readonly UiEvent<PointerEvent> onPointerUp = new();

    internal override bool AcceptsPointer => true;

    internal override void PointerDown(int pointerId, Vector2 canvasPoint, UiRect rect) =>
        onPointerDown.Invoke(new PointerEvent(pointerId, PointerScreenPosition));

    internal override void PointerUp(int pointerId, Vector2 canvasPoint, bool over) =>
        onPointerUp.Invoke(new PointerEvent(pointerId, PointerScreenPosition));
}
