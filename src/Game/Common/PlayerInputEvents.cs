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

    // A struct: publishing a fresh one allocates nothing and leaves no record shared between games.
    public static void TriggerInputEvent(InputEventType evenType, object? data) => Events.Publish(new PlayerInputEvents { eventType = evenType, data = data });
}
