namespace Kiln.Services.Local;

/// <summary>
/// The desktop analytics service: the dependency check answers "available" after a short seeded delay, and
/// events, screen views and user properties go into the event store. With collection switched off (no store,
/// or a store that refuses rows) every call is accepted and nothing is kept.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    readonly ServiceClock clock;
    volatile EventStore? store;

    public LocalAnalyticsService(ServiceClock clock, EventStore? store)
    {
        this.clock = clock;
        this.store = store;
    }

    /// <summary>What switching collection on or off does; the local services point it at their store and uploader.</summary>
    internal Action<bool>? CollectionSwitch { get; set; }

    /// <summary>The store rows go to from now on (collection switched on in a run that started without one).</summary>
    internal void UseStore(EventStore store) => this.store = store;

    /// <summary>Answer of the dependency check; tests set others to see the wrappers cope.</summary>
    public DependencyStatus DependencyAnswer { get; set; } = DependencyStatus.Available;

    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var answer = DependencyAnswer;
        clock.After(clock.Frames(0.1f, 0.3f), () => done(answer));
    }

    public void LogEvent(string name) => store?.Enqueue(EventKinds.Analytics, name);

    public void LogEvent(string name, string parameterName, string value) =>
        store?.Enqueue(EventKinds.Analytics, name, new AnalyticsParameter(parameterName, value));

    public void LogEvent(string name, string parameterName, long value) =>
        store?.Enqueue(EventKinds.Analytics, name, new AnalyticsParameter(parameterName, value));

    public void LogEvent(string name, string parameterName, double value) =>
        store?.Enqueue(EventKinds.Analytics, name, new AnalyticsParameter(parameterName, value));

    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters) =>
        store?.Enqueue(EventKinds.Analytics, name, parameters);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (CollectionSwitch != null) CollectionSwitch(enabled);
        else if (store != null) store.Collecting = enabled;
    }

    public void SetUserProperty(string name, string? value) =>
        store?.Enqueue(EventKinds.UserProperty, name, new AnalyticsParameter("value", value));
}
