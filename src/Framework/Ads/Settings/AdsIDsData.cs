/*
 * Mutable configuration data; the network configuration loader copies each entry through
 * CreateClone, so edits to the returned settings leave the loaded asset alone.
 */
using TovelGames.TovelAdsManager.API;

namespace TovelGames.TovelAdsManager.Settings;

/// <summary>One ad unit of the network configuration: its format, its ids and the placements it serves.</summary>
public sealed class AdsIDsData
{
    public AdFormat AdType;
    public string AndroidAdID = "";
    public string iOSAdID = "";
    public string AndroidTestAdID = "";
    public string iOSTestAdID = "";
    public List<PlacementIDsData> AdsPlacementIDs = new();

    /// <summary>
    /// Copies deeply: each placement is cloned into a new list, null entries are dropped, and a
    /// null list becomes an empty one.
    /// </summary>
    public AdsIDsData CreateClone() => new()
    {
        AdType = AdType,
        AndroidAdID = AndroidAdID ?? "",
        iOSAdID = iOSAdID,
        AndroidTestAdID = AndroidTestAdID,
        iOSTestAdID = iOSTestAdID,
        AdsPlacementIDs = (AdsPlacementIDs ?? new()).Where(p => p != null).Select(p => p.Clone()).ToList(),
    };

    public string GetAdIdAndroid() => AndroidAdID;
    public void SetAdIdAndroid(string id) => AndroidAdID = id ?? "";
    public string GetAdIdIos() => iOSAdID;
    public void SetAdIdIos(string id) => iOSAdID = id ?? "";
}
