/*
 * Turns the ads settings into a network binding and into ad unit ids. Lookups read
 * `TovelAdsManager.CurrentAdsSetting` on each call, so a changed setting takes effect at the next
 * lookup. For ids, a valid remote value for the format wins over the configured one, and missing
 * settings give null or an empty list rather than an exception.
 */
using Kiln;
using TovelGames.TovelAdsManager.Settings;

namespace TovelGames.TovelAdsManager.API;

/// <summary>Picks the network binding and resolves ad unit ids from the network configuration and the remote ids.</summary>
public static class NetworkFactory
{
    const string NoNetwork = "CANT GET SELECTED NETWORK, CHECK PREDEFINED SYMBOL AND MAKE SURE TO INSTALL ALL SDK";

    static AdsNetworkSetting? Setting => TovelAdsManager.CurrentAdsSetting;

    public static AbstractNetworkAdsManager? GetSelectedNetworkAdsManager()
    {
        // Null settings fail this comparison too, so they end in the same error log and null
        // result as an unsupported network.
        if (Setting?.SelectedNework == AdsNetwork.Mediation) return MediationAdsManager.Instance;
        Log.Error(NoNetwork);
        return null;
    }

    /// <summary>
    /// Takes the network from the caller instead of the settings; `DirectNetwork`, for example,
    /// gives null.
    /// </summary>
    public static AbstractNetworkAdsManager? GetNetworkAdsManager(AdsNetwork network)
    {
        if (network == AdsNetwork.Mediation) return MediationAdsManager.Instance;
        Log.Info(NoNetwork);
        return null;
    }

    /// <summary>The ad unit serving a placement (the first listed wins), or null.</summary>
    public static string? GetNetWorkAdID(string? placementID)
    {
        var s = Setting;
        if (s == null || string.IsNullOrEmpty(placementID)) return null;
        foreach (var ids in s.AdsFormatIDs)
            foreach (var p in ids.AdsPlacementIDs)
                if (p.PlacementID == placementID)
                {
                    // The placement only selects the format entry; the remote id is kept per
                    // format. Two placements in different entries of one format therefore both get
                    // the remote id when it is valid, and their own entry's id when it is not.
                    var remote = AdsConfigWraper.GetAdID(ids.AdType);
                    return AdsConfigWraper.IsIDValid(remote) ? remote : ids.AndroidAdID;
                }
        return null;
    }

    public static string? GetBannerID() => FirstOf(AdFormat.Banner);
    public static string? GetOpenAdID() => FirstOf(AdFormat.OpenAd);
    public static string? GetInterstitialID() => FirstOf(AdFormat.Interstitial);

    /// <summary>
    /// The remote id is tried before the settings are read, so it works even when they are null.
    /// Otherwise the first entry of the format decides, and its id is returned as it stands, even
    /// if empty.
    /// </summary>
    static string? FirstOf(AdFormat format)
    {
        var remote = AdsConfigWraper.GetAdID(format);
        if (AdsConfigWraper.IsIDValid(remote)) return remote;
        var s = Setting;
        if (s == null) return null;
        foreach (var ids in s.AdsFormatIDs)
            if (ids.AdType == format) return ids.AndroidAdID;
        return null;
    }

    /// <summary>The rewarded ad units: the remote one when valid, else every configured one in order.</summary>
    public static List<string> GetRewardedAdIDs()
    {
        var list = new List<string>();
        var remote = AdsConfigWraper.GetAdID(AdFormat.Rewarded);
        // A valid remote id replaces the whole configured list: with A and B configured and R
        // remote, the result is just R. Without it, the result is A and B in that order, with
        // empty ids left out.
        if (AdsConfigWraper.IsIDValid(remote)) { list.Add(remote!); return list; }
        var s = Setting;
        if (s == null) return list;
        foreach (var ids in s.AdsFormatIDs)
            if (ids.AdType == AdFormat.Rewarded && !string.IsNullOrEmpty(ids.AndroidAdID)) list.Add(ids.AndroidAdID);
        return list;
    }
}
