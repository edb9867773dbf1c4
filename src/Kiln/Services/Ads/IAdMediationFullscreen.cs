namespace Kiln.Services;

/// <summary>
/// One full-screen format (interstitial, rewarded or app-open) of a mediation network. Every notification names
/// the ad unit id it is about. A shown ad takes the whole window until it is hidden.
/// </summary>
public interface IAdMediationFullscreen
{
    AdUnitFormat Format { get; }

    void Load(string adUnitId);
    bool IsReady(string adUnitId);
    /// <summary>Shows a loaded ad of the unit; a unit with none reports a display failure.</summary>
    void Show(string adUnitId);

    event Action<string, AdSdkInfo>? Loaded;
    event Action<string, AdSdkError>? LoadFailed;
    event Action<string, AdSdkInfo>? Displayed;
    event Action<string, AdSdkError, AdSdkInfo>? DisplayFailed;
    event Action<string, AdSdkInfo>? Clicked;
    /// <summary>The ad was closed and the window is the game's again.</summary>
    event Action<string, AdSdkInfo>? Hidden;
    event Action<string, AdSdkInfo>? RevenuePaid;
    /// <summary>Rewarded only: the video was watched to its end. May arrive shortly after <see cref="Hidden"/>.</summary>
    event Action<string, AdSdkReward, AdSdkInfo>? RewardReceived;
}
