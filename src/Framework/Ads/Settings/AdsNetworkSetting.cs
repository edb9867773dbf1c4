using Kiln;
using TovelGames.TovelAdsManager.API;

namespace TovelGames.TovelAdsManager.Settings;

/// <summary>The network configuration: which binding to use and the ad unit ids with the placements they serve.</summary>
public sealed class AdsNetworkSetting
{
    public const string AssetPath = "Ads/NetworkConfig";

    public AdsNetwork SelectedNework = AdsNetwork.DirectNetwork;
    public string SDKKey = "";
    public List<AdsIDsData> AdsFormatIDs = new();

    /// <summary>The shipped configuration, or none with an error line.</summary>
    public static AdsNetworkSetting? LoadInstance()
    {
        var loaded = Assets.Load<AdsNetworkSetting>(AssetPath);
        if (loaded == null)
        {
            Log.Error("CANT LOAD CONFIF AT PATH: NetworkConfig");
            return null;
        }
        var copy = new AdsNetworkSetting { SelectedNework = loaded.SelectedNework, SDKKey = loaded.SDKKey ?? "" };
        foreach (var ids in loaded.AdsFormatIDs ?? new())
            if (ids != null) copy.AdsFormatIDs.Add(ids.CreateClone());
        return copy;
    }
}
