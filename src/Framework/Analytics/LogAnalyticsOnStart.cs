using Kiln;

/// <summary>Logs an event, or a screen view, when its object starts.</summary>
public sealed class LogAnalyticsOnStart : Component
{
    public enum Type
    {
        LogEvent = 0,
        ScreenName = 1,
    }

    public string eventName = "Unset";
    public Type m_Type = Type.LogEvent;
    public string screenClass = "Main";

    protected override void OnFirstFrame()
    {
        if (m_Type == Type.ScreenName) AnalyticsManager.LogScreenView(eventName, screenClass);
        else AnalyticsManager.LogEvent(eventName);
    }
}
