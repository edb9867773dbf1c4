/// <summary>Coins paid at the end of a level, growing with the level.</summary>
public sealed class WinLoseReward
{
    public float WinBaseReward = 200f;
    public float WinAdditionPerLevel = 40f;
    public float LoseBaseReward = 20f;
    public float LoseAdditionPerlevel = 4f;
}
