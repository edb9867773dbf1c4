using Kiln;

/// <summary>
/// The door to the analytics service. Until the service is wired in, events go to the engine log so a
/// run can still be followed.
/// </summary>
public static class AnalyticsManager
{
    public static void LogEvent(string name) => Log.Info("Analytics event " + name);

    public static void LogEvent(string name, IReadOnlyList<Parameter> parameters) =>
        Log.Info("Analytics event " + name + " " + string.Join(", ", parameters));
}
