namespace TovelGames.TovelAdsManager.API;

/// <summary>One cached rewarded ad: the ad, its status and the actions to call with the reward result.</summary>
public sealed class RewardedAdData
{
    public AdData AdData = new(AdFormat.Rewarded);
    public AdStatus Status = AdStatus.NotLoaded;
    public Action<bool>? OnRewardedAdFinishedCallback;

    // Set on the main thread before a load goes out; the network thread that gets the answer claims it.
    internal int awaitingLoad;
    internal long loadOrder;
    // Asked to load again (after a show, or by a caller) while the loading routine was already running.
    internal bool wantsLoad;

    public int LoadRetryAttempts { get => AdData.LoadRetryAttempts; set => AdData.LoadRetryAttempts = value; }
    public bool CanClaimReward { get => AdData.CanClaimReward; set => AdData.CanClaimReward = value; }
}
