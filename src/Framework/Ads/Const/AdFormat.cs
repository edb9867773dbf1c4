namespace TovelGames.TovelAdsManager.API;

/// <summary>The ad formats the library knows (only some are used).</summary>
public enum AdFormat { Banner = 0, CollasibleBanner = 1, OpenAd = 2, Native = 3, Interstitial = 4, Rewarded = 5, InterstitialReward = 6, InterstitialSplash = 7 }
