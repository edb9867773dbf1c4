namespace TovelGames.TovelAdsManager.API;

/// <summary>Interstitial retries and reloads.</summary>
public sealed class InterstitialSettingData
{
    public bool ReloadIfLoadedFail = true;
    public bool ReloadAfterShow = true;
    public float MaxWaitToReloadTime = 30f;
    /// <summary>A show request waits the remote load time-out for an ad that is not ready (else half a second).</summary>
    public bool WaitForLoadingAdIfNotReady = true;
}
