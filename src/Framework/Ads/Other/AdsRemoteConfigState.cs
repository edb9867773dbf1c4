namespace TovelGames.TovelAdsManager.API;

/// <summary>What the remote config told the ad library, once per running game.</summary>
internal sealed class AdsRemoteConfigState
{
    public int AD_LOAD_TIME_OUT = 7;
    public int TIME_BETWEEN_INTER_SEC = 20;
    public int SESSION_BEFORE_FIRST_OPENAD = 2;
    public bool IS_USING_COLLAPSIBLE = true;
    public bool ENABLE_GDPR = true;
    public bool? isRemoteConfigFetched;
    public Dictionary<string, RemoteConfigAdData> configData = new(StringComparer.Ordinal);
}
