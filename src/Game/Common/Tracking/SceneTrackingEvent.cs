using System.Globalization;
using Kiln;

/// <summary>The time spent on one screen, logged as its end-of-screen event when the player leaves it.</summary>
public sealed class SceneTrackingEvent : TrackingEventBase
{
    public SceneTrackingEvent(string eventName, string sceneName, GameClock clock)
    {
        EventName = eventName;
        SceneData = new EventSceneData(sceneName);
        TimeData = new EventTimeData(clock);
    }

    public EventSceneData SceneData { get; }
    public EventTimeData TimeData { get; }
    /// <summary>Kept for the record's shape; nothing reads it.</summary>
    public bool HandledByEvent = true;

    /// <summary>
    /// Ends the visit: with <paramref name="logEvent"/>, a visit of at least a second logs the event with
    /// "previous_screen" and "engagement_time" (ms); the stopwatch then stands at zero.
    /// </summary>
    public void OnEndScene(string previousName, bool logEvent)
    {
        long ms = TimeData.ElapsedMilliseconds;
        if (logEvent)
        {
            if (ms >= EventTimeData.MINIMUM_TRACKED_TIME_MS)
                AnalyticsManager.LogEvent(EventName, new List<Parameter>
                {
                    new(TrackingParameter.previous_screen, previousName ?? SceneChangeEventHandler.NULL_SCENE_NAME),
                    new(TrackingParameter.engagement_time, ms),
                });
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Track {0}({1}) time {2}", SceneData.SceneTrackingName, SceneData.SceneName, ms));
        }
        TimeData.Reset();
    }

    /// <summary>Back from the background: the visit counts on.</summary>
    public void OnResumeScene() => TimeData.Restart();
}
