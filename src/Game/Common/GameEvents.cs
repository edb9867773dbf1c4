using Kiln;

/// <summary>The match's milestones on the event bus. Listeners get a copy, so nested publishes cannot change it under them.</summary>
public struct GameEvents
{
    public enum EventType
    {
        OnLevelStarted = 0,
        OnCollectEnd = 1,
        OnFightWarningStarted = 2,
        OnDinoHatched = 3,
        OnFightStarted = 4,
        OnPlayerDied = 5,
        OnLevelWin = 6,
        OnLevelLose = 7,
        OnFightCombatStarted = 8,
        PauseGameplayTime = 9,
        PlayerGetPowerUpAfterReward = 10,
    }

    public EventType eventType;
    public object? Data;

    // One shared record; publishing copies it, so reuse costs nothing per event.
    [ThreadStatic] static GameEvents e;

    public static void TriggerGameEvent(EventType eventType)
    {
        e.eventType = eventType;
        Events.Publish(e);
    }
}
