using Kiln;

public sealed partial class CollectPhaseBehavior
{
    public const string TAKE_PICKUP = "Take Pickup";

    [NonCloned] AbstractCollectableItem? _pickup;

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
        // Run by the phase's one routine like every other action: to the pickup, then the next decision.
        _pickup = pickup;
        StartAction(TAKE_PICKUP, Act.TakePickup);
        return true;
    }
}
