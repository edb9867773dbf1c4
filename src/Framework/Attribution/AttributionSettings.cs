namespace Farrowdale.AttributionWrapperNS;

/// <summary>
/// The attribution service's settings (asset "Attribution/AttributionSettings"). The developer key is a
/// credential: it lives here, not in code, and is never logged or shown.
/// </summary>
public sealed class AttributionSettings
{
    public const string PATH = "Attribution/AttributionSettings";

    public string devKey = "";
    public string appID = "";

    public override string ToString() => $"AttributionSettings(devKey {(string.IsNullOrEmpty(devKey) ? "unset" : "set")}, appID {(string.IsNullOrEmpty(appID) ? "unset" : "set")})";
}
