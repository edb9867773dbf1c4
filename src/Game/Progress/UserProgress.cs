/// <summary>How far the player has come: level, tutorial, attempts.</summary>
public sealed class UserProgress : JsonSaveData
{
    public int LevelIndex = 1;
    public int TutorialStep = 1;
    public int PlayCount = 1;
    public int ShopRewardAdWatchedTime;
}
