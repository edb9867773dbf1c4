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
        _pickupTarget = pickup;
        StartAction(TAKE_PICKUP, Act.TakePickup);
        return true;
    }

    // The pickup the next action runs to.
    [NonCloned] AbstractCollectableItem? _pickupTarget;
}
