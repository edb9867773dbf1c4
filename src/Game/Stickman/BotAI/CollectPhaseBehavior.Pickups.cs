using System.Collections;
using Kiln;

public sealed partial class CollectPhaseBehavior
{
    public const string TAKE_PICKUP = "Take Pickup";

    /// <summary>
    /// A gate that raises the stack, or a power-up, near enough to be worth the way: a bot takes it as often as it
    /// is smart. Nothing is drawn when there is none, so maps without pickups play as before.
    /// </summary>
    bool TryTakePickup()
    {
        var bot = _botController;
        var body = bot?.Character;
        if (bot == null || body == null) return false;
        var pickup = PickupSense.BestDetour(Level, body, BodyPosition);
        if (pickup == null || !TakesHigh(Rng.Value, bot.Smart)) return false;
        StartAction(TAKE_PICKUP, Co_TakePickup(pickup));
        return true;
    }

    IEnumerator Co_TakePickup(AbstractCollectableItem pickup)
    {
        var target = PickupSense.AimPoint(pickup, BodyPosition);
        yield return RunToTarget(target, Rng.Range(4f, 7f), 1f);
        ThinkFromStart();
    }
}
