/*
 * Plays one magnet that needs a rewarded ad against four states of the ad network. PickupField
 * sets up the field with the given network settings; the test waits for loading, checks the icon,
 * triggers the pickup and then steps frame by frame until ad and close-up are over. The final
 * checks tie together what the player got, what was shown and whether the pickup is still there.
 */
using System.Numerics;
using Kiln;
using Kiln.Services.Local;

namespace Game.Tests.Pickups;

/// <summary>Pickups behind a rewarded ad, played with the ad library over the demo ad network.</summary>
public class PickupAdTests
{
    public enum Network { Ready, NoFill, FailsToShow, Off }

    /// <summary>
    /// Null settings mean no ad network at all. Otherwise chance is removed: fill and failure rates
    /// are 0 or 1, and ads close by themselves and never early. Starting and loading take at most
    /// 0.2 + 0.3 = 0.5 s, well within the 1.5 s the test waits.
    /// </summary>
    static DemoAdNetworkSettings? Settings(Network n) => n switch
    {
        Network.Off => null,
        _ => new DemoAdNetworkSettings
        {
            Behaviour = n == Network.NoFill ? DemoAdBehaviour.NoFill : DemoAdBehaviour.Normal,
            InitLatency = new DemoAdRange(0.1f, 0.2f),
            Rewarded = { FillRate = 1f, LoadLatency = new DemoAdRange(0.2f, 0.3f) },
            RewardedLength = 2f,
            RewardedEarlyCloseChance = 0f,
            DisplayFailRate = n == Network.FailsToShow ? 1f : 0f,
            AutoClose = true,
        },
    };

    [Theory]
    //          network, taken, with the close-up, icon shown before
    [InlineData(Network.Ready, true, true, "ready")]
    [InlineData(Network.NoFill, false, false, "loading")]
    [InlineData(Network.FailsToShow, false, false, "ready")]
    [InlineData(Network.Off, true, false, "none")]
    public void An_ad_gated_magnet_is_given_only_after_its_ad_and_is_free_with_ads_off(Network network, bool taken, bool closeUp, string icon)
    {
        using var f = new PickupField(Settings(network));
        var magnet = f.Add<PowerMagnet>(PickupKind.Magnet, new Vector3(6f, 0f, 6f), m => m._adRequired = AbstractCollectableItem.AdRequired.Reward);
        // Time for the network to load its first rewarded video (or to say it has none).
        f.Arena.Seconds(1.5f);
        Assert.Equal(icon == "loading", magnet._adLoadingIcon!.ActiveSelf);
        Assert.Equal(icon == "ready", magnet._adReadyIcon!.ActiveSelf);
        Assert.Equal(network != Network.Off, magnet.NeedsAd);

        var cam = GameplayCameraSystem.Instance!.PowerUpCamera!;
        // The close-up comes and goes during the loop, so these flags remember whether it was ever
        // seen.
        bool camSeen = false, heldStill = false;
        var body = f.Body;
        bool started = magnet.TryTrigger(body);
        // A failing ad still counts as started, because the failure comes only when it is shown;
        // with no fill there is nothing to start.
        Assert.Equal(network is Network.Ready or Network.FailsToShow or Network.Off, started);
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Arena.Host.Engine.MakeCurrent();
            f.Arena.Host.Step();
            camSeen |= cam.Enabled;
            heldStill |= cam.Enabled && body.CharacterRigid!.IsKinematic;
        }

        Assert.Equal(taken, f.Session.MagnetUsed == 1);
        // With ads off the magnet is given at once, without the reward event or the close-up, so
        // closeUp and taken differ in that case.
        Assert.Equal(closeUp ? 1 : 0, f.Count(GameEvents.EventType.PlayerGetPowerUpAfterReward));
        Assert.Equal(closeUp, camSeen);
        Assert.Equal(closeUp, heldStill);
        Assert.False(cam.Enabled, "the close-up ends");
        Assert.False(body.CharacterRigid!.IsKinematic, "the stickman runs again after the pose");
        Assert.False(magnet.IsWaitingForAd);
        // A pickup that was not given stays on the map for another try, with its icon.
        Assert.Equal(!taken, magnet.IsAvailable);
        if (!taken) Assert.True(magnet._adLoadingIcon.ActiveSelf || magnet._adReadyIcon.ActiveSelf);
        else Assert.False(magnet._adLoadingIcon.ActiveSelf || magnet._adReadyIcon.ActiveSelf);
    }
}
