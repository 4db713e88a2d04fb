namespace Ravavad.Vehicle;

/// <summary>
/// An on-screen pedal or steering button that is pressed and held: while a pointer holds it,
/// <see cref="dampenPress"/> rises linearly to 1, and after release it falls back to 0, at
/// <see cref="sensitivity"/> per second of game time. A tap gives a light touch, holding full
/// effect. The vehicles add <see cref="dampenPress"/> to their axes while <see cref="isPressed"/>.
/// </summary>
public sealed class Mybutton : Behaviour
{
    public bool isPressed;
    public float dampenPress;
    public float sensitivity = 2f;

    public void onClickDown() => isPressed = true;

    public void onClickUp() => isPressed = false;

    protected override void OnFirstFrame() => SetUpButton();

    /// <summary>Hooks the pointer's down and up on this widget to the pressed flag.</summary>
    void SetUpButton()
    {
        // The event system raises the first event trigger of an entity only, so an existing one
        // is extended rather than joined by a second that would never be heard.
        var trigger = Entity.GetComponent<EventTrigger>() ?? Entity.Add(new EventTrigger());
        trigger.Add(EventTriggerType.PointerDown, onClickDown);
        trigger.Add(EventTriggerType.PointerUp, onClickUp);
        // A finger already on the pedal when it appears (held while the map opened) drives at once.
        if (Entity.GetComponent<Widget>() is { } widget) UiEventSystem.Of(Game!).PressHeldPointers(widget);
    }

    protected override void OnFrame()
    {
        float direction = isPressed ? 1f : -1f;
        dampenPress = Math.Clamp(dampenPress + direction * sensitivity * Time.DeltaTime, 0f, 1f);
    }
}
