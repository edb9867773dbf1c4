using Kiln;

/// <summary>Joystick input on the event bus.</summary>
public struct PlayerInputEvents
{
    public enum InputEventType
    {
        OnMoveVector2 = 0,
        OnJump = 1,
    }

    public InputEventType eventType;
    public object? data;

    [ThreadStatic] static PlayerInputEvents e;

    public static void TriggerInputEvent(InputEventType evenType, object? data)
    {
        e.eventType = evenType;
        e.data = data;
        Events.Publish(e);
    }
}
