/// <summary>Analytics event names; formats are filled with the level number.</summary>
public static class TrackingName
{
    /// <summary>
    /// The compiler copies a const's text into the code that uses it, so other assemblies need a
    /// rebuild after a change; the static readonly fields below are read at run time.
    /// </summary>
    public const string Policy_Btn_Accept_Tap = "Policy_Btn_Accept_Tap";
    public const string Policy_Btn_OpenPolicy_Tap = "Policy_Btn_OpenPolicy_Tap";
    public const string GDPR_error = "GDPR_error";
    public const string GDPR_call = "GDPR_call";
    public const string GDPR_consent = "GDPR_consent";

    public static readonly string Main_Show = "Main_Show";
    /// <summary>
    /// Level 7 sends "Gameplay_start_stage_7". GameAnalyticsReport builds its funnel from this and
    /// the win and lose formats, so changing one alters the report's input too.
    /// </summary>
    public static readonly string Gameplay_start_stage_ = "Gameplay_start_stage_{0}";
    public static readonly string Gameplay_win_stage_ = "Gameplay_win_stage_{0}";
    public static readonly string Gameplay_lose_stage_ = "Gameplay_lose_stage_{0}";
    // The two phase events keep "_stage_" in the field name only.
    public static readonly string Gameplay_end_collect_stage_ = "Gameplay_end_collect_{0}";
    public static readonly string Gameplay_start_fight_stage_ = "Gameplay_start_fight_{0}";
    /// <summary>
    /// A complete name with no placeholder, unlike the formats above it.
    /// </summary>
    public static readonly string Gameplay_start = "Gameplay_start";
    public static readonly string Shop_show = "Shop_show";
    public static readonly string Shop_skin_buy_done = "Shop_skin_buy_done";
    public static readonly string Shop_color_buy_done = "Shop_color_buy_done";
    /// <summary>
    /// On and off are separate events, so the state is read from the name itself.
    /// </summary>
    public static readonly string Setting_sound_on = "Setting_sound_on";
    public static readonly string Setting_sound_off = "Setting_sound_off";
    public static readonly string Setting_haptic_on = "Setting_haptic_on";
    public static readonly string Setting_haptic_off = "Setting_haptic_off";
}
