/*
 * Keeps ad placement ids as strings fixed at type initialisation, their first digit following the
 * name's prefix: 1 Banner, 2 Reward, 3 Inter, 4 Splash.
 */
namespace TovelGames.TovelAdsManager.API;

/// <summary>Ad placements the game asks the ad library for.</summary>
public static class PlacementIDs
{
    public static readonly string Banner_Common = "101";
    /// <summary>
    /// This group counts from 300, the others from 01, so its last id is 303 for four entries.
    /// </summary>
    public static readonly string Inter_Common = "300";
    public static readonly string Inter_Win = "301";
    public static readonly string Inter_Lose = "302";
    public static readonly string Inter_Mid_Game = "303";
    public static readonly string Reward_PowerUp = "201";
    public static readonly string Reward_Revive = "202";
    public static readonly string Reward_MultiplyCoin = "203";
    public static readonly string Reward_MoreKeys = "204";
    public static readonly string Reward_BuySkin = "205";
    public static readonly string Reward_ShopMoreCoin = "206";
    /// <summary>
    /// Being static readonly, not const, an id cannot be a case label or attribute argument.
    /// </summary>
    public static readonly string Splash_Open = "401";
    public static readonly string Splash_Resume = "402";
}
