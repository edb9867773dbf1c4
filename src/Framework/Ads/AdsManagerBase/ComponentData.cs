/*
 * Groups a binding's consent flow and its four ad format components in plain nullable fields that
 * start out null.
 */
using TovelGames.TovelAdsManager;

namespace TovelGames.TovelAdsManager.API;

/// <summary>The format components of a network binding.</summary>
public sealed class ComponentData
{
    public AbstractPolicyFlow? privacyFlow;
    public AbstractBanner? bannerAd;
    public AbstractOpenAd? openAd;
    public AbstractInterstitial? interstitialAd;
    public AbstractRewarded? rewardedAd;
}
