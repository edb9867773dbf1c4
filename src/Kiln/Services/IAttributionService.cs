namespace Kiln.Services;

/// <summary>
/// The install-attribution service with its purchase-revenue and ad-revenue modules. Event and revenue calls
/// are accepted from any thread. The developer key is a credential: implementations never log or store it.
/// </summary>
public interface IAttributionService
{
    void SetDebug(bool debug);

    void Init(string devKey, string appId, IAttributionConversionListener? conversionListener);

    /// <summary>Starts the purchase-revenue module; throws when the platform has no store to observe.</summary>
    void StartPurchaseConnector(bool sandbox, bool autoLogSubscriptions, bool autoLogInAppPurchases,
        IPurchaseRevenueValidationListener? validationListener);

    void StartObservingTransactions();

    void StartAdRevenue(bool debug);

    void Start();

    void LogEvent(string name, IReadOnlyDictionary<string, string> values);

    /// <summary>An ad's revenue in currency units.</summary>
    void LogAdRevenue(string monetizationNetwork, AdRevenueNetworkType networkType, double revenue, string currencyCode,
        IReadOnlyDictionary<string, string> parameters);

    /// <summary>The push token uninstalls are measured with.</summary>
    void SetUninstallToken(string token);

    /// <summary>A line in the service's own log.</summary>
    void WriteLog(string tag, string text);

    /// <summary>Raised with the server's answer to each request.</summary>
    event EventHandler<AttributionRequestResponse>? RequestResponse;
}
