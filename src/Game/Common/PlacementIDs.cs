namespace TovelGames.TovelAdsManager.API;

/// <summary>Ad placements the game asks the ad library for.</summary>
public static class PlacementIDs
{
    public static string Banner_Common = "101";
    public static string Inter_Common = "300";
    public static string Inter_Win = "301";
    public static string Inter_Lose = "302";
    public static string Inter_Mid_Game = "303";
    public static string Reward_PowerUp = "201";
    public static string Reward_Revive = "202";
    public static string Reward_MultiplyCoin = "203";
    public static string Reward_MoreKeys = "204";
    public static string Reward_BuySkin = "205";
    public static string Reward_ShopMoreCoin = "206";
    public static string Splash_Open = "401";
    public static string Splash_Resume = "402";
}
