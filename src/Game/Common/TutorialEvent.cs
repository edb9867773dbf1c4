using Kiln;

/// <summary>Tutorial cues on the event bus; the data is a <see cref="DataTutorial"/>.</summary>
public struct TutorialEvent
{
    public enum EventType
    {
        OnTutorial = 0,
        OnTutorDone = 1,
    }

    public EventType eventType;
    public object? Data;

    [ThreadStatic] static TutorialEvent e;

    public static void TriggerTutorial(EventType type, object? data)
    {
        e.eventType = type;
        e.Data = data;
        Events.Publish(e);
    }
}
