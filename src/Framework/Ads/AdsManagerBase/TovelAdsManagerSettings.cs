using Kiln;
using TovelGames.TovelAdsManager.Settings;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// The values the ad manager is made with: its seven settings records and the debug switch, read from
/// <c>assets/Ads/TovelAdsManager.json</c> when the app ships one. Missing records keep their defaults.
/// </summary>
public sealed class TovelAdsManagerSettings
{
    public const string AssetPath = "Ads/TovelAdsManager";

    /// <summary>Read-only defaults for code that runs before a manager exists.</summary>
    internal static readonly TovelAdsManagerSettings Defaults = new();

    public SettingData generalSetting = new();
    public RemoteConfigSettingData remoteConfigSetting = new();
    public SplashOpenSetting splashOpenSetting = new();
    public BannerSettingData bannerSetting = new();
    public OpenAdSettingData openAdSetting = new();
    public InterstitialSettingData interstitialSetting = new();
    public RewardedSettingData rewardedSetting = new();
    public bool logAdInfoDebug;
    /// <summary>The network configuration to use instead of the one loaded from the assets (tests).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public AdsNetworkSetting? adsSetting;

    /// <summary>The shipped settings, or the defaults with a log line.</summary>
    public static TovelAdsManagerSettings Load(string path = AssetPath)
    {
        var loaded = Assets.Load<TovelAdsManagerSettings>(path);
        if (loaded == null)
        {
            Log.Warning($"Ad manager settings '{path}' not found; using the defaults");
            return new TovelAdsManagerSettings();
        }
        // The cached asset stays as read; the manager gets its own copy to change at run time.
        var json = System.Text.Json.JsonSerializer.Serialize(loaded, Assets.Json);
        var copy = System.Text.Json.JsonSerializer.Deserialize<TovelAdsManagerSettings>(json, Assets.Json)!;
        copy.Fill();
        return copy;
    }

    internal TovelAdsManagerSettings Fill()
    {
        generalSetting ??= new();
        generalSetting.PreloadAds ??= new();
        generalSetting.LoadingUIPrefab ??= "";
        remoteConfigSetting ??= new();
        splashOpenSetting ??= new();
        splashOpenSetting.AppOpenAdPlacementID ??= "";
        splashOpenSetting.SplashInterAdPlacementID ??= "";
        bannerSetting ??= new();
        openAdSetting ??= new();
        interstitialSetting ??= new();
        rewardedSetting ??= new();
        return this;
    }
}
