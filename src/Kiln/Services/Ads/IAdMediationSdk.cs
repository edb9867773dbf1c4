namespace Kiln.Services;

/// <summary>
/// An ad-mediation network: it initialises once, knows the user's consent geography, and serves banners and
/// full-screen ads by ad unit id. Its notifications may arrive on any thread; callers move them to their own.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>Raised once, when the network (and its first-launch consent step) is ready.</summary>
    event Action? Initialized;

    bool IsInitialized { get; }

    /// <summary>The id the network reports this user's ads under; set it before <see cref="Initialize"/>.</summary>
    void SetUserId(string userId);

    /// <summary>Starts initialisation and returns at once.</summary>
    void Initialize();

    /// <summary>Known once initialised; <see cref="AdConsentGeography.Unknown"/> before.</summary>
    AdConsentGeography ConsentGeography { get; }

    /// <summary>Shows the consent form again for a user who already answered it; the completion carries an error or null.</summary>
    void ShowConsentForm(Action<AdSdkError?> onCompleted);

    void ShowMediationDebugger();

    /// <summary>Physical pixels per density-independent pixel; 0 when not known.</summary>
    float ScreenDensity { get; }

    IAdMediationFullscreen Interstitials { get; }
    IAdMediationFullscreen Rewarded { get; }
    IAdMediationFullscreen AppOpen { get; }
    IAdMediationBanners Banners { get; }
}
