/*
 * Subscribes LogClick to the button or toggle once, on the first frame; each call then passes an
 * event name to AnalyticsManager.
 */
using Kiln;
using Kiln.UI;

/// <summary>Logs an analytics event when the button on its object is clicked or the toggle changes.</summary>
public sealed class LogAnalyticsEventOnClick : Component
{
    public enum UIType
    {
        Button = 0,
        Toggle = 1,
    }

    public string eventName = "Unset";
    /// <summary>
    /// When false, nothing is subscribed here, so LogClick must be called from elsewhere.
    /// </summary>
    public bool autoAddListener = true;
    public string eventName_ToggleOff = "";
    /// <summary>
    /// Only the chosen kind is looked up; if it is absent, a warning is logged and nothing is
    /// subscribed.
    /// </summary>
    public UIType uiType = UIType.Button;

    protected override void OnFirstFrame()
    {
        if (!autoAddListener) return;
        if (uiType == UIType.Button)
        {
            if (Get<Button>() is { } button) button.OnClick.AddListener(LogClick);
            else Log.Warning($"{Name} LogAnalyticsEventOnClick No button component");
        }
        else
        {
            if (Get<Toggle>() is { } toggle) toggle.OnValueChanged.AddListener(LogClick);
            else Log.Warning($"{Name} LogAnalyticsEventOnClick No toggle component");
        }
    }

    /// <summary>
    /// Reads eventName at call time, so a later change applies to the next click.
    /// </summary>
    public void LogClick() => AnalyticsManager.LogEvent(eventName);

    public void LogClick(bool isOn) => AnalyticsManager.LogEvent(isOn ? eventName : eventName_ToggleOff);
}
