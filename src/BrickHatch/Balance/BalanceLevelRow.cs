namespace BrickHatch.Balance;

/// <summary>One level's line of the balance table.</summary>
public sealed record BalanceLevelRow(int Level, int Plays, int Wins, int Revived, int Timeouts, float MedianFightSeconds, float MedianPlayerShare)
{
    /// <summary>Wins out of all plays, in percent (a play that timed out is no win).</summary>
    public float WinRate => Plays == 0 ? 0f : 100f * Wins / Plays;
}
