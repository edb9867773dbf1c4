using System.Globalization;
using Kiln;
using Kiln.Services;

namespace Farrowdale.AttributionWrapperNS;

/// <summary>
/// Attribution for one running game: the initialised flag and the sending operations. Events are sent only
/// once initialised; revenue reports always reach the ad-revenue module. Safe from any thread (ad revenue is
/// reported on the ad SDK's thread), each call building its own map.
/// </summary>
public sealed class AttributionContext
{
    public const string REVENUE_PARAM_NAME = "revenue";
    const string Quantity = "attr_quantity";
    const string ContentType = "attr_content_type";

    volatile bool initialized;
    int tokenListening;

    internal AttributionContext(Engine engine)
    {
        Engine = engine;
        IsDebug = engine.App.IsDevBuild;
    }

    public Engine Engine { get; }
    public bool Initialized => initialized;
    public bool IsDebug { get; internal set; }

    /// <summary>Also send each ad-revenue report as an event.</summary>
    public bool LogAdRevenueAsEvent { get; set; } = true;

    public AttributionWrapper? Instance { get; internal set; }

    /// <summary>Listeners for the service's request responses (the wrapper does not subscribe the service to this).</summary>
    public event Action<object?, AttributionRequestResponse>? OnRequestResponse;

    internal IAttributionService? Service => Engine.Services.GetOrNull<IAttributionService>();

    internal void MarkInitialized() => initialized = true;

    internal bool StartListeningForToken() => Interlocked.Exchange(ref tokenListening, 1) == 0;

    internal void RaiseRequestResponse(object? sender, AttributionRequestResponse args) => OnRequestResponse?.Invoke(sender, args);

    // ---- events ----

    public void LogEvent(string name, string paramName, string value)
    {
        if (!initialized) return;
        CheckEventNameValid(name, "");
        Service?.LogEvent(name, new Dictionary<string, string>(1) { [paramName ?? ""] = value ?? "" });
    }

    public void LogEvent(string name, string paramName, int value) =>
        LogEvent(name, paramName, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The value as invariant text, so no locale writes a decimal comma into the event.</summary>
    public void LogEvent(string name, string paramName, double value) =>
        LogEvent(name, paramName, value.ToString("R", CultureInfo.InvariantCulture));

    public void LogEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        if (!initialized) return;
        CheckEventNameValid(name, "");
        Service?.LogEvent(name, values ?? new Dictionary<string, string>());
    }

    public void LogEvent(string name) => LogEvent(name, "", "");

    // ---- revenue ----

    /// <summary>Ad revenue reported by the ad-mediation SDK, in currency units.</summary>
    public void TrackRevenueMediation(double value, string currencyCode, string? eventName, IReadOnlyDictionary<string, string>? additionalData)
    {
        var text = value.ToString("0.0000000", CultureInfo.InvariantCulture);
        Track(value, text, currencyCode, eventName, additionalData, "max_revenue", "mediation", AdRevenueNetworkType.Mediation);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Attribution tracked {0} {1}", value, currencyCode));
    }

    /// <summary>Ad revenue from a network the app talks to directly, in micros.</summary>
    public void TrackRevenueDirect(double valueMicros, string currencyCode, string? eventName, IReadOnlyDictionary<string, string>? additionalData)
    {
        double value = valueMicros / 1_000_000d;
        var text = value.ToString("0.0000000", CultureInfo.InvariantCulture);
        Track(value, text, currencyCode, eventName, additionalData, "direct_revenue", "direct", AdRevenueNetworkType.Direct);
        Log.Info("Attribution tracked " + text + " " + currencyCode);
    }

    void Track(double value, string text, string currencyCode, string? eventName, IReadOnlyDictionary<string, string>? additionalData,
        string contentType, string networkName, AdRevenueNetworkType networkType)
    {
        currencyCode ??= "";
        var parameters = new Dictionary<string, string> { [Quantity] = "1", [ContentType] = contentType };
        if (additionalData != null)
            foreach (var (k, v) in additionalData)
            {
                if (k == null) continue;
                // The wrapper's own keys win; a clashing extra would have thrown on the ad SDK's thread.
                if (!parameters.TryAdd(k, v ?? ""))
                    Log.Warning($"Attribution revenue: extra key '{k}' clashes with the wrapper's own and is dropped");
            }
        try { Service?.LogAdRevenue(networkName, networkType, value, currencyCode, parameters); }
        catch (Exception ex) { Log.Exception("Attribution ad revenue", ex); }
        if (!LogAdRevenueAsEvent) return;
        var eventParameters = new Dictionary<string, string>(parameters) { ["attr_currency"] = currencyCode, [REVENUE_PARAM_NAME] = text };
        LogEvent(string.IsNullOrEmpty(eventName) ? "show_ad" : eventName, eventParameters);
    }

    // ---- checks ----

    /// <summary>Development builds only: logs a broken naming rule; the event is sent either way.</summary>
    public bool CheckEventNameValid(string eventName, string paramName)
    {
        if (!IsDebug) return true;
        eventName ??= "";
        paramName ??= "";
        bool ok = true;
        if (eventName.Length > 40 || paramName.Length > 40)
        {
            ok = false;
            Log.Exception(new ArgumentException("Event '" + eventName + "' with param '" + paramName + "' exceeds 40 characters"));
        }
        if (!AnalyticsNames.IsValid(eventName) || (paramName.Length > 0 && !AnalyticsNames.IsValid(paramName)))
        {
            ok = false;
            Log.Exception(new ArgumentException("Event '" + eventName + "' with param '" + paramName + "' contains invalid characters"));
        }
        return ok;
    }
}
