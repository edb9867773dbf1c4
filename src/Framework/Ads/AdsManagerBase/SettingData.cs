namespace TovelGames.TovelAdsManager.API;

/// <summary>General settings of the ad library.</summary>
public sealed class SettingData
{
    /// <summary>Longest wait, in real seconds, for the remote-config fetch result at start.</summary>
    public float AnalyticsTimeout = 5f;
    /// <summary>Longest wait for the ad network to report itself initialised.</summary>
    public float AdInitializeTimeout = 9990f;
    /// <summary>Added to the previous wait for a user in a consent region.</summary>
    public float ConsentFlowInitializeTimeout = 15f;
    /// <summary>The loading overlay pauses the game.</summary>
    public bool PauseTimeWhenShowAd = true;
    /// <summary>Template of the loading overlay shown while an ad is fetched; empty for none.</summary>
    public string LoadingUIPrefab = "";
    public float loadingUIFadeDuration;
    /// <summary>The overlay goes as soon as the ad is on screen instead of when it closes.</summary>
    public bool HideLoadingAtShowAd;
    public bool UseDefaultTracking = true;
    /// <summary>Revenue events go out the moment the network reports them.</summary>
    public bool FireEventRealtime = true;
    public bool AutoPreloadAd = true;
    public List<AdFormat> PreloadAds = new() { AdFormat.OpenAd, AdFormat.Interstitial, AdFormat.Rewarded };
    public string DataBucketApiKey = "";
}
