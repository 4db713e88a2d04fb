namespace Ravavad.Cameras;

/// <summary>
/// A screen area for looking around: the first finger that goes down on it is tracked, and
/// every frame <see cref="TouchDist"/> is how far that finger moved since the last frame. While
/// any other finger is on the screen the look input is (0, 0). The area's widget delivers the
/// pointer events (<see cref="OnPointerDown"/>, <see cref="OnPointerUp"/>).
/// </summary>
public sealed class FixedTouchField : Behaviour
{
    /// <summary>Movement of the tracked finger during the last frame, pixels.</summary>
    public Vector2 TouchDist;
    /// <summary>Last known position of the tracked finger, pixels.</summary>
    public Vector2 PointerOld;
    public int pointerId;
    /// <summary>A finger that went down on the area is being tracked.</summary>
    public bool Pressed;

    public void OnPointerDown(PointerEvent e)
    {
        if (Pressed) return; // a second finger on the area is not tracked
        Pressed = true;
        pointerId = e.PointerId;
        PointerOld = e.Position;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == pointerId) Pressed = false;
    }

    protected override void OnFrame()
    {
        if (Pressed && Input.TouchCount == 1)
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.FingerId != pointerId) continue;
                TouchDist = touch.Position - PointerOld;
                PointerOld = touch.Position;
                return;
            }
        }
        TouchDist = Vector2.Zero;
    }
}
