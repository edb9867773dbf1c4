using Kiln;

/// <summary>
/// One phase's behaviour of a bot: a chain of short actions, each a routine that picks a destination, lets
/// the bot walk there for a while and then decides again by a weighted coin toss on its personality.
/// </summary>
public abstract class AbstractAIBehavior : Component
{
    protected BotController? _botController;

    public BotController? Bot => _botController;

    public virtual void EnterBehavior() => Entity.SetActive(true);

    /// <summary>Deactivating the behaviour's object also stops every routine it runs.</summary>
    public virtual void ExitBehavior() => Entity.SetActive(false);

    public void SetUpBehavior(BotController botController) => _botController = botController;

    /// <summary>Kept for the brain, which sets its behaviours up by this name.</summary>
    public virtual void SetUp(BotController bot) => SetUpBehavior(bot);

    /// <summary>Runs <paramref name="highAction"/> with probability <paramref name="lowDecisionThreeHold"/>, else <paramref name="lowAction"/>.</summary>
    protected void Think(float lowDecisionThreeHold, Action lowAction, Action highAction)
    {
        if (TakesHigh(Rng.Value, lowDecisionThreeHold)) highAction();
        else lowAction();
    }

    /// <summary>The toss itself: a draw r in [0, 1] takes the high action unless r reaches the threshold.</summary>
    public static bool TakesHigh(float r, float threshold) => !(r >= threshold);

    protected LevelController? Level => _botController?.LevelController ?? GameplayController.Instance?.GetLevelController();
}
