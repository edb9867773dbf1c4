namespace BrickHatch.Balance;

/// <summary>
/// How one attempt ended: its outcome (after any revive it took), how many revives, the game seconds from the
/// fight's start to its first result (NaN when no fight began), the player's share of all the bricks fed to the
/// eggs (NaN when nothing was fed), the player's bricks and the most any bot fed, and the frames it ran.
/// </summary>
public readonly record struct BalancePlayResult(int Level, int Seed, string Outcome, int Revives, float FightSeconds, float PlayerShare, int PlayerBricks, int TopBotBricks, int Frames)
{
    public const string WIN = "win";
    public const string LOSE = "lose";
    public const string TIMEOUT = "timeout";

    public bool Won => Outcome == WIN;
}
