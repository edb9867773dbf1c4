/// <summary>An ad's tracked time (nothing in the game makes one yet).</summary>
public sealed class AdTrackingEvent : TrackingEventBase
{
    public EventTimeData? TimeData;
}
