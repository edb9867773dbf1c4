namespace Kiln.Services.Local;

/// <summary>The values of the event store's kind column.</summary>
public static class EventKinds
{
    /// <summary>Analytics events, screen views included.</summary>
    public const string Analytics = "analytics";
    public const string UserProperty = "user_property";
    /// <summary>Crash reporting: custom keys, log lines, non-fatal and fatal exceptions.</summary>
    public const string Crash = "crash";
    /// <summary>The attribution service: its start-up, events, ad-revenue reports, uninstall token.</summary>
    public const string Attribution = "attribution";
}
