/*
 * Bridges the game to the registered attribution service, with one live component per engine kept
 * in that engine's context. OnCreate claims the context's slot, fills missing keys from the
 * settings asset and, if asked, runs Initialize, which starts the service step by step. The
 * service then calls the listener methods, which reach it through the component's own context
 * field. The static members go through the current engine's context instead and fall back to a
 * default or do nothing when there is none.
 */
using System.Text.Json;
using Kiln;
using Kiln.Services;

namespace Farrowdale.AttributionWrapperNS;

/// <summary>
/// Starts the attribution service with its purchase-revenue and ad-revenue modules, listens for the install's
/// conversion data, and sends attribution events and ad-revenue reports. The developer key and app id come
/// from the settings asset and are never logged. Static operations work on the current engine; from the ad
/// SDK's thread use <see cref="Of"/>.
/// </summary>
public sealed class AttributionWrapper : Component, IAttributionConversionListener, IPurchaseRevenueValidationListener
{
    public const string REVENUE_PARAM_NAME = AttributionContext.REVENUE_PARAM_NAME;

    static readonly EngineLocal<AttributionContext> Contexts = new(static e => new AttributionContext(e));

    public bool initializeAutomatically = true;
    public string devKey = "";
    public string appID = "";
    public bool getConversionData = true;
    /// <summary>Not used.</summary>
    public bool debugLogEvent;
    public string eventLogOnAppLoseFocus = "in_background";
    bool _initPurchaseConnector = true;

    AttributionContext? context;

    public static AttributionContext Of(Engine engine) => Contexts.For(engine);

    /// <summary>
    /// Null when no engine is running for the caller, so the static members below drop the call
    /// instead of throwing.
    /// </summary>
    static AttributionContext? Current => Contexts.CurrentIfRunning;

    /// <summary>The running game's context, or null off the game's thread.</summary>
    internal static AttributionContext? CurrentContext => Current;

    /// <summary>The running game's wrapper, made on first use.</summary>
    public static AttributionWrapper? Instance
    {
        get
        {
            var c = Current;
            if (c == null) return null;
            // A destroyed component still held by the context counts as absent, so a new one is
            // made in its place.
            if (c.Instance is { IsDestroyed: false } live) return live;
            var w = new Entity("AttributionWrapper").Add<AttributionWrapper>();
            // OnCreate destroys a component that finds another live one in the slot; the one that
            // holds the slot is then returned.
            return w.IsDestroyed ? c.Instance : w;
        }
    }

    public static bool Initialized => Current?.Initialized ?? false;

    public static bool isDebug => Current?.IsDebug ?? false;

    public static bool logAdRevenueAsEvent
    {
        get => Current?.LogAdRevenueAsEvent ?? true;
        set { if (Current is { } c) c.LogAdRevenueAsEvent = value; }
    }

    protected override void OnCreate()
    {
        var engine = Entity.Engine;
        if (engine == null) return;
        var c = Of(engine);
        // The first live component wins. A duplicate leaves before its context field is set, so
        // its Initialize, focus event and OnDestroyed all do nothing.
        if (c.Instance is { IsDestroyed: false } other && other != this)
        {
            Entity.Destroy();
            return;
        }
        context = c;
        c.Instance = this;
        Entity.Persistent = true;
        // The asset is read only when both fields are empty. With devKey set and appID empty, for
        // example, the asset is skipped and appID stays empty.
        if (string.IsNullOrEmpty(devKey) && string.IsNullOrEmpty(appID) && Assets.Exists(AttributionSettings.PATH)
            && Assets.Load<AttributionSettings>(AttributionSettings.PATH) is { } settings)
        {
            devKey = settings.devKey ?? "";
            appID = settings.appID ?? "";
        }
        // Must stay last: Initialize returns at once without a context, and it passes on the keys
        // settled above.
        if (initializeAutomatically) Initialize();
    }

    protected override void OnDestroyed()
    {
        // The slot is cleared only by its holder, so destroying another component can't drop the
        // live one.
        if (context != null && context.Instance == this) context.Instance = null;
    }

    protected override void OnAppFocus(bool focused)
    {
        // An empty event name turns this event off.
        if (!focused && !string.IsNullOrEmpty(eventLogOnAppLoseFocus)) context?.LogEvent(eventLogOnAppLoseFocus);
    }

    public void Initialize()
    {
        var c = context;
        // Calls after a completed start do nothing. The flag is set only at the end, so a call
        // that found no service can be repeated later.
        if (c == null || c.Initialized) return;
        var sdk = c.Service;
        if (sdk == null)
        {
            Log.Warning("No attribution service is registered; attribution events are dropped");
            return;
        }
        // One flag drives debug mode, the purchase sandbox and the ad-revenue module: a
        // development build gives sandbox true, a release build false.
        c.IsDebug = Entity.Engine!.App.IsDevBuild;
        sdk.SetDebug(c.IsDebug);
        // Passing null instead of this component leaves the service without a conversion listener
        // when getConversionData is off.
        sdk.Init(devKey, appID, getConversionData ? this : null);
        if (_initPurchaseConnector)
        {
            // A connector failure is logged and contained here, so ad revenue and the service
            // itself still start.
            try
            {
                sdk.StartPurchaseConnector(sandbox: c.IsDebug, autoLogSubscriptions: true, autoLogInAppPurchases: true, this);
                sdk.StartObservingTransactions();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
                Log.Warning("Attribution purchase connector failed to start; the platform's in-app purchase package may be missing");
            }
        }
        sdk.StartAdRevenue(c.IsDebug);
        sdk.Start();
        // Subscribes to push tokens once analytics reports ready; the context's
        // StartListeningForToken decides whether this call goes ahead.
        UninstallMeasurement.ListenToPushTokenEvent(c);
        c.MarkInitialized();
    }

    // ---- the service's listeners (worker threads): they only write to the service's log ----

    public void OnConversionDataSuccess(string json)
    {
        Sdk?.WriteLog("didReceiveConversionData", json);
        ParseQuietly(json);
    }

    public void OnConversionDataFail(string error) => Sdk?.WriteLog("didReceiveConversionDataWithError", error);

    public void OnAppOpenAttribution(string json)
    {
        Sdk?.WriteLog("onAppOpenAttribution", json);
        ParseQuietly(json);
    }

    public void OnAppOpenAttributionFailure(string error) => Sdk?.WriteLog("onAppOpenAttributionFailure", error);

    public void OnPurchaseRevenueValidationInfo(string info) => Sdk?.WriteLog("didReceivePurchaseRevenueValidationInfo", info);

    /// <summary>Not subscribed to the service; kept for those who wire it.</summary>
    public void AttributionOnRequestResponse(object? sender, AttributionRequestResponse args)
    {
        Sdk?.WriteLog("AttributionOnRequestResponse", " status code " + args.StatusCode);
        Log.Info("AttributionOnRequestResponse " + args.StatusCode);
        context?.RaiseRequestResponse(sender, args);
    }

    /// <summary>
    /// Uses the stored context rather than Current, which is null off the game's thread, where the
    /// listeners run.
    /// </summary>
    IAttributionService? Sdk => context?.Service;

    static void ParseQuietly(string json)
    {
        // The parsed document is disposed at once and nothing is kept from it; malformed JSON ends
        // here instead of in the service's callback.
        try { using var _ = JsonDocument.Parse(json); }
        catch (JsonException) { }
    }

    // ---- static operations on the current engine ----

    public static void LogEvent(string name, string paramName, string value) => Current?.LogEvent(name, paramName, value);
    public static void LogEvent(string name, string paramName, int value) => Current?.LogEvent(name, paramName, value);
    public static void LogEvent(string name, string paramName, double value) => Current?.LogEvent(name, paramName, value);
    public static void LogEvent(string name, IReadOnlyDictionary<string, string> values) => Current?.LogEvent(name, values);
    public static void LogEvent(string name) => Current?.LogEvent(name);

    public static void TrackRevenueMediation(double value, string currencyCode, string? eventName, IReadOnlyDictionary<string, string>? additionalData) =>
        Current?.TrackRevenueMediation(value, currencyCode, eventName, additionalData);

    public static void TrackRevenueDirect(double value, string currencyCode, string? eventName, IReadOnlyDictionary<string, string>? additionalData) =>
        Current?.TrackRevenueDirect(value, currencyCode, eventName, additionalData);

    /// <summary>
    /// Without a running context the answer is true, so callers don't treat the name as invalid.
    /// </summary>
    public static bool CheckEventNameValid(string eventName, string paramName) => Current?.CheckEventNameValid(eventName, paramName) ?? true;
}
