/// <summary>A tracked event by name.</summary>
public class TrackingEventBase
{
    public string EventName = "";
}
