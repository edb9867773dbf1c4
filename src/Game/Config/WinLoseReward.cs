/// <summary>Coins paid at the end of a level, growing with the level.</summary>
public sealed class WinLoseReward
{
    public float WinBaseReward = 200f;
    public float WinAdditionPerLevel = 40f;
    public float LoseBaseReward = 20f;
    public float LoseAdditionPerlevel = 4f;

    /// <summary>
    /// Bounds each of the four amounts separately, not their sum: a base and a per-level addition
    /// may both reach 10,000,000.
    /// </summary>
    const float MaxCoins = 10_000_000f;

    public void Check(ConfigCheck c, string at)
    {
        var d = new WinLoseReward();
        // The lower bound of 0 admits a reward of nothing and, for the additions, one that stays
        // flat across levels; negative amounts are out of range.
        WinBaseReward = c.Range(at + ".WinBaseReward", WinBaseReward, 0f, MaxCoins, d.WinBaseReward);
        WinAdditionPerLevel = c.Range(at + ".WinAdditionPerLevel", WinAdditionPerLevel, 0f, MaxCoins, d.WinAdditionPerLevel);
        LoseBaseReward = c.Range(at + ".LoseBaseReward", LoseBaseReward, 0f, MaxCoins, d.LoseBaseReward);
        LoseAdditionPerlevel = c.Range(at + ".LoseAdditionPerlevel", LoseAdditionPerlevel, 0f, MaxCoins, d.LoseAdditionPerlevel);
    }
}
