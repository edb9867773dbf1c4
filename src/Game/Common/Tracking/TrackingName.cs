/// <summary>Analytics event names; formats are filled with the level number.</summary>
public static class TrackingName
{
    public static string Gameplay_start_stage_ = "Gameplay_start_stage_{0}";
    public static string Gameplay_win_stage_ = "Gameplay_win_stage_{0}";
    public static string Gameplay_lose_stage_ = "Gameplay_lose_stage_{0}";
    public static string Gameplay_end_collect_stage_ = "Gameplay_end_collect_{0}";
    public static string Gameplay_start_fight_stage_ = "Gameplay_start_fight_{0}";
    public static string Gameplay_start = "Gameplay_start";
}
