/// <summary>Analytics parameter names.</summary>
public static class TrackingParameter
{
    public const string consent_status = "consent_status";
    public const string error_reason = "error_reason";
    /// <summary>
    /// Filled with a tracking name, such as "1" for Main, or "null" when no tracked screen came
    /// before.
    /// </summary>
    public const string previous_screen = "previous_screen";
    /// <summary>
    /// Sent by SceneTrackingEvent in whole milliseconds, from 1000 upwards, as shorter visits are
    /// not logged.
    /// </summary>
    public const string engagement_time = "engagement_time";

    /// <summary>
    /// TrackingCommonMethod sends this first and session_number second. Being a readonly field, it
    /// cannot serve as a case label or attribute argument.
    /// </summary>
    public static readonly string stage_id = "stage_id";
    public static readonly string color_id = "color_id";
    public static readonly string session_number = "session_number";
    public static readonly string play_time_sec = "play_time_sec";
    public static readonly string Dino_level = "Dino_level";
    public static readonly string bone_picked_up = "bone_picked_up";
    public static readonly string gate_up_used = "gate_up_used";
    public static readonly string gate_reduce_used = "gate_reduce_used";
    public static readonly string play_time_fight_sec = "play_time_fight_sec";
    public static readonly string speed_up_used = "speed_up_used";
    // The sent name differs from the field's.
    public static readonly string magnet_up_used = "magnet_used";
    public static readonly string first_win_rate = "first_win_rate";
    public static readonly string skin_id = "skin_id";
}
