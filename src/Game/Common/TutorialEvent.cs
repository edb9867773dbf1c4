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

    // A struct: publishing a fresh one allocates nothing and leaves no record shared between games.
    public static void TriggerTutorial(EventType type, object? data) => Events.Publish(new TutorialEvent { eventType = type, Data = data });
}
