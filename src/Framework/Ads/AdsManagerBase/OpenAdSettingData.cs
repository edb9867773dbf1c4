namespace TovelGames.TovelAdsManager.API;

/// <summary>App-open ads: retries, reloads, the interval and the resume ad.</summary>
public sealed class OpenAdSettingData
{
    public bool ReloadIfLoadedFail = true;
    public bool ReloadAfterShow = true;
    public float MaxWaitToReloadTime = 30f;
    /// <summary>Game seconds that must pass between two app-open ads.</summary>
    public float TimeIntervalBetweenAds = 5f;
    /// <summary>Returning to the app shows an app-open ad.</summary>
    public bool ShowAdResume = true;
    public string PlacementIdSplashResume = "402";
    /// <summary>Returns that skip the resume ad (the store page the rating screen opens).</summary>
    public int IgnoreShowAdResumeCount;
}
