namespace TovelGames.TovelAdsManager.API;

/// <summary>The remote-config keys the ad library reads and the values it uses without them.</summary>
public sealed class RemoteConfigSettingData
{
    public string ads_Placement_Config_Key = "ads_placement_config_2";
    public string ad_time_out_key = "ad_time_out";
    public string time_between_inter_sec_key = "time_between_inter_sec";
    public string session_before_first_openAd_key = "session_before_first_openAd";
    public string is_using_collapsible_key = "is_using_collapsible";
    public int AD_LOAD_TIME_OUT = 7;
    public int TIME_BETWEEN_INTER_SEC = 20;
    public int SESSION_BEFORE_FIRST_OPENAD = 2;
    public bool IS_USING_COLLAPSIBLE = true;
}
