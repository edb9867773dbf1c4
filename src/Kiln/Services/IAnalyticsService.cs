namespace Kiln.Services;

/// <summary>
/// The analytics service: its dependency check and event logging. Every logging call is accepted from any
/// thread and returns at once; where the events go (a local store, a collector) is the implementation's.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>
    /// Checks (and where it can, fixes) what the service needs. <paramref name="done"/> is called once, later,
    /// possibly on a worker thread.
    /// </summary>
    void CheckAndFixDependencies(Action<DependencyStatus> done);

    void LogEvent(string name);
    void LogEvent(string name, string parameterName, string value);
    void LogEvent(string name, string parameterName, long value);
    void LogEvent(string name, string parameterName, double value);
    /// <summary>The parameters are copied before this returns; the caller may reuse its buffer.</summary>
    void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters);

    /// <summary>Sets a user property; a null value clears it.</summary>
    void SetUserProperty(string name, string? value);

    /// <summary>
    /// Switches collection (and any upload) off or on for the rest of the run, at once. A service without such a
    /// switch keeps collecting; the player's choice still holds from its next start.
    /// </summary>
    void SetAnalyticsCollectionEnabled(bool enabled) { }
}
