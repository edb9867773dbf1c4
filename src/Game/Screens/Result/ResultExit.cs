/// <summary>What one result screen came to: the level, the outcome, how it was left and the coins it paid.</summary>
public readonly record struct ResultExit(int Level, bool IsWin, ResultChoice Choice, float CoinsPaid);
