using Kiln;

/// <summary>A bot's behaviour for one phase (stand-in: the bot stands ready).</summary>
public abstract class AbstractAIBehavior : Component
{
    protected BotController? _bot;

    public virtual void SetUp(BotController bot) => _bot = bot;
    public virtual void EnterBehavior() { }
    public virtual void ExitBehavior() { }
}
