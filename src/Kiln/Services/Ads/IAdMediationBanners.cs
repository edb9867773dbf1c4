namespace Kiln.Services;

/// <summary>
/// The banners of a mediation network, by ad unit id. A created banner loads at once and, with auto-refresh on,
/// loads a new creative on its interval, reporting "loaded" again each time.
/// </summary>
public interface IAdMediationBanners
{
    /// <summary>Makes the banner of an ad unit at a screen position (hidden until shown) and starts loading it.</summary>
    void Create(string adUnitId, AdBannerPosition position);
    void Destroy(string adUnitId);
    /// <summary>A network-specific switch ("adaptive_banner", "mute_audio", "collapsible").</summary>
    void SetExtraParameter(string adUnitId, string name, string value);
    void Show(string adUnitId);
    void Hide(string adUnitId);
    /// <summary>Loads a new creative now.</summary>
    void Load(string adUnitId);
    void StartAutoRefresh(string adUnitId);
    void StopAutoRefresh(string adUnitId);
    /// <summary>Where the banner sits, in window pixels (empty before it is created).</summary>
    Rect GetLayout(string adUnitId);

    event Action<string, AdSdkInfo>? Loaded;
    event Action<string, AdSdkError>? LoadFailed;
    event Action<string, AdSdkInfo>? Clicked;
    event Action<string, AdSdkInfo>? RevenuePaid;
    /// <summary>A collapsible banner opened to its large size.</summary>
    event Action<string, AdSdkInfo>? Expanded;
    event Action<string, AdSdkInfo>? Collapsed;
}
