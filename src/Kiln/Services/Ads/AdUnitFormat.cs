namespace Kiln.Services;

/// <summary>The kinds of ad unit a mediation network serves.</summary>
public enum AdUnitFormat { Banner, Interstitial, Rewarded, AppOpen }
