/// <summary>Remote-config keys the game reads by name here; the others are named where they are read.</summary>
public static class RemoteConfigKey
{
    public const string TIME_BETWEEN_INTER_SEC = "time_between_inter_sec";
    public const string show_ad_stage_played = "show_ad_stage_played";
    public const string require_internet = "require_internet";
    public const string show_policy_on_start = "show_policy_on_start";
}
