using System.Security.Cryptography;
using System.Text;

namespace Kiln.Services.Local;

/// <summary>
/// The desktop attribution service: start-up, events, ad-revenue reports and the uninstall token go into the
/// event store under their own kind. The developer key and app id are only checked for being set; neither is
/// logged or stored, and the push token is kept as a fingerprint only. After start it reports this install
/// as an organic one to the conversion listener.
/// </summary>
public sealed class LocalAttributionService : IAttributionService
{
    public const string FirstLaunchFile = "attribution_first_launch";

    readonly ServiceClock clock;
    volatile EventStore? store;
    readonly string firstLaunchPath;
    IAttributionConversionListener? listener;
    bool debug, started;

    public LocalAttributionService(ServiceClock clock, EventStore? store, string folder)
    {
        this.clock = clock;
        this.store = store;
        firstLaunchPath = Path.Combine(folder, FirstLaunchFile);
    }

    /// <summary>The store records go to from now on (collection switched on in a run that started without one).</summary>
    internal void UseStore(EventStore store) => this.store = store;

    public event EventHandler<AttributionRequestResponse>? RequestResponse;

    public void SetDebug(bool debug) => this.debug = debug;

    public void Init(string devKey, string appId, IAttributionConversionListener? conversionListener)
    {
        listener = conversionListener;
        bool keySet = !string.IsNullOrWhiteSpace(devKey), appSet = !string.IsNullOrWhiteSpace(appId);
        if (!keySet) Log.Warning("Attribution: no developer key is set; installs cannot be matched");
        if (!appSet) Log.Warning("Attribution: no app id is set");
        Record("sdk_init", [new AnalyticsParameter("dev_key_set", keySet ? 1L : 0L), new AnalyticsParameter("app_id_set", appSet ? 1L : 0L),
            new AnalyticsParameter("debug", debug ? 1L : 0L)]);
    }

    public void StartPurchaseConnector(bool sandbox, bool autoLogSubscriptions, bool autoLogInAppPurchases,
        IPurchaseRevenueValidationListener? validationListener)
    {
        // No store on the desktop: nothing will be bought, so no validation reports follow.
        Record("purchase_connector", [new AnalyticsParameter("sandbox", sandbox ? 1L : 0L),
            new AnalyticsParameter("subscriptions", autoLogSubscriptions ? 1L : 0L), new AnalyticsParameter("in_app", autoLogInAppPurchases ? 1L : 0L)]);
    }

    public void StartObservingTransactions() { }

    public void StartAdRevenue(bool debug) => Record("ad_revenue_module", [new AnalyticsParameter("debug", debug ? 1L : 0L)]);

    public void Start()
    {
        if (started) return;
        started = true;
        Record("sdk_start", []);
        bool first = MarkFirstLaunch();
        clock.After(clock.Frames(0.5f, 1.5f), () =>
        {
            RequestResponse?.Invoke(this, new AttributionRequestResponse(200, "ok"));
            listener?.OnConversionDataSuccess(first
                ? "{\"install_status\":\"organic\",\"is_first_launch\":true}"
                : "{\"install_status\":\"organic\",\"is_first_launch\":false}");
        });
    }

    bool MarkFirstLaunch()
    {
        try
        {
            if (File.Exists(firstLaunchPath)) return false;
            Directory.CreateDirectory(Path.GetDirectoryName(firstLaunchPath)!);
            File.WriteAllText(firstLaunchPath, DateTime.UtcNow.ToString("O"));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Attribution: first-launch mark not kept ({ex.Message})");
            return false;
        }
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        if (store == null) return;
        var buffer = System.Buffers.ArrayPool<AnalyticsParameter>.Shared.Rent(Math.Max(1, values?.Count ?? 0));
        int n = 0;
        if (values != null)
            foreach (var (k, v) in values) buffer[n++] = new AnalyticsParameter(k, v);
        store.Enqueue(EventKinds.Attribution, name ?? "", buffer.AsSpan(0, n));
        System.Buffers.ArrayPool<AnalyticsParameter>.Shared.Return(buffer, clearArray: true);
    }

    public void LogAdRevenue(string monetizationNetwork, AdRevenueNetworkType networkType, double revenue, string currencyCode,
        IReadOnlyDictionary<string, string> parameters)
    {
        if (store == null) return;
        int extra = parameters?.Count ?? 0;
        var buffer = System.Buffers.ArrayPool<AnalyticsParameter>.Shared.Rent(4 + extra);
        buffer[0] = new AnalyticsParameter("monetization_network", monetizationNetwork);
        buffer[1] = new AnalyticsParameter("network_type", networkType == AdRevenueNetworkType.Mediation ? "mediation" : "direct");
        buffer[2] = new AnalyticsParameter("revenue", revenue);
        buffer[3] = new AnalyticsParameter("currency", currencyCode);
        int n = 4;
        if (parameters != null)
            foreach (var (k, v) in parameters) buffer[n++] = new AnalyticsParameter(k, v);
        store.Enqueue(EventKinds.Attribution, "ad_revenue", buffer.AsSpan(0, n));
        System.Buffers.ArrayPool<AnalyticsParameter>.Shared.Return(buffer, clearArray: true);
    }

    public void SetUninstallToken(string token)
    {
        if (string.IsNullOrEmpty(token)) return;
        // The token lets anyone push to this device; the store (which may be uploaded) keeps a fingerprint only.
        var fingerprint = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)), 0, 6).ToLowerInvariant();
        Record("uninstall_token", [new AnalyticsParameter("fingerprint", fingerprint), new AnalyticsParameter("length", (long)token.Length)]);
    }

    public void WriteLog(string tag, string text) => Log.Info($"Attribution [{tag}] {text}");

    void Record(string name, ReadOnlySpan<AnalyticsParameter> parameters) => store?.Enqueue(EventKinds.Attribution, name, parameters);
}
