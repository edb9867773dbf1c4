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

    // A struct: publishing a fresh one allocates nothing and leaves no record shared between games.
    public static void TriggerGameEvent(EventType eventType) => Events.Publish(new GameEvents { eventType = eventType });
}
