namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// What every ad network binding shares: its format components and the facade's calls forwarded to them.
/// A binding says it is initialised once its network reports ready, and that it failed when there is no network.
/// </summary>
public abstract class AbstractNetworkAdsManager : AbstractAdComponent
{
    public ComponentData adComponents = new();
    /// <summary>The network reported itself initialised (set on the main thread).</summary>
    public bool InitCompleted;

    public bool IsInitialized => InitCompleted;

    /// <summary>The network can never initialise (none is registered); waiting for it is pointless.</summary>
    public bool InitFailed { get; protected set; }

    /// <summary>Raised on the main thread when the network reports ready, however late.</summary>
    public event Action? NetworkInitialized;

    public abstract void Initialize();
    public abstract void OpenDebuggerMenu();

    public void OnInitializeCompleted()
    {
        if (InitCompleted) return;
        InitCompleted = true;
        NetworkInitialized?.Invoke();
    }

    public void ShowConsentForm(Action<bool> onShown)
    {
        if (adComponents.privacyFlow != null) adComponents.privacyFlow.ShowConsentForm(onShown);
        else onShown(false);
    }

    public bool IsUserInGDPRGeography() => adComponents.privacyFlow?.IsUserInGDPRGeography() ?? false;
    public void ResetConsentFormValue() => adComponents.privacyFlow?.ResetForm();

    public void ShowBanner(string? placement, bool collapsible, BannerSize size, BannerPosition position) =>
        adComponents.bannerAd?.ShowBanner(placement, collapsible, size, position);
    public void HideBanner() => adComponents.bannerAd?.HideBanner();
    public void DestroyBanner() { }
    public bool IsBannerOn() => adComponents.bannerAd?.IsBannerOn() ?? false;
    public void ToggleAutoRefreshBanner(bool on) => adComponents.bannerAd?.ToggleAutoRefreshBanner(on);
    public void ManualRefreshBanner() => adComponents.bannerAd?.ManualRefreshBanner();
    /// <summary>The banner's place on screen in window pixels; empty before one is made.</summary>
    public Kiln.Rect GetBannerLayout() => adComponents.bannerAd?.GetBannerLayout() ?? default;

    public void PreloadOpenAd() => adComponents.openAd?.PreloadOpenAd();
    public void LoadOpenAd(string? placement) => adComponents.openAd?.LoadOpenAd(placement);
    public void ShowOpenAd(string? placement, Action? onClosed)
    {
        if (adComponents.openAd != null) adComponents.openAd.ShowOpenAd(placement, onClosed);
        else onClosed?.Invoke();
    }
    public bool IsOpenAdAvailable(string? placement) => adComponents.openAd?.IsOpenAdReadyToShow() ?? false;
    public bool IsShowingOpenAd() => adComponents.openAd?.IsShowingOpenAd() ?? false;

    public void PreloadInterstitial() => adComponents.interstitialAd?.PreloadInterstitial();
    public void LoadInterstitial(string? placement) => adComponents.interstitialAd?.LoadInterstitial(placement);
    public void ShowInterstitial(string? placement, Action? onClosed, float minLoadingTime)
    {
        if (adComponents.interstitialAd != null) adComponents.interstitialAd.ShowInterstitial(placement, onClosed, minLoadingTime);
        else onClosed?.Invoke();
    }
    public bool CanShowInterstitial(string? placement) => adComponents.interstitialAd?.IsInterstitialReadyToShow(placement) ?? false;
    public bool HasEnoughTimePassedSinceLastInter() => adComponents.interstitialAd?.HasEnoughTimePassedSinceLastInter() ?? false;
    public void ResetTimeBetweenInterCountDown() => adComponents.interstitialAd?.ResetTimeBetweenInterCountDown();
    public bool IsShowingInterstitial() => adComponents.interstitialAd?.IsShowingInter() ?? false;

    public void PreloadRewardedAd() => adComponents.rewardedAd?.PreloadRewardedAds();
    public void LoadRewarded(string? placement) => adComponents.rewardedAd?.LoadReward(placement);
    public void ShowRewarded(string? placement, Action<bool>? onReward, float minLoadingTime)
    {
        if (adComponents.rewardedAd != null) adComponents.rewardedAd.ShowRewarded(placement, onReward, minLoadingTime);
        else onReward?.Invoke(false);
    }
    public bool CanShowRewardedAd(string? placement) => adComponents.rewardedAd?.IsRewardedReadyToShow(placement) ?? false;
    public bool IsShowingRewarded() => adComponents.rewardedAd?.IsShowingRewarded() ?? false;
}
