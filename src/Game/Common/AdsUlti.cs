using Kiln;

/// <summary>
/// The game's gate in front of the ad library. Until the ad library is wired in no ad is shown, so every
/// request completes at once; the request is still logged so a run shows where ads would appear.
/// </summary>
public static partial class AdsUlti
{
    public static void ShowInterMidLevel(string placementID, Action? onCompleted, float minWaitingTime)
    {
        Log.Info("Inter Mid Level requested at " + placementID);
        onCompleted?.Invoke();
    }
}
