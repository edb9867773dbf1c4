using Kiln;

/// <summary>The player's progress record, "UserProgress".</summary>
public sealed class UserProgressManager : UserSaveManager<UserProgress>
{
    public const string KEY = "UserProgress";

    // One per engine: each engine has its own data folder, so a manager of an earlier engine (an earlier test)
    // never writes into the next one's saves.
    static readonly EngineLocal<UserProgressManager> Instances = new(static e => MakeInstance<UserProgressManager>(e));

    public static UserProgressManager Instance => Instances.Current;

    public override string GetKey() => KEY;

    protected override void Repair(UserProgress record)
    {
        if (record.LevelIndex < 1) record.LevelIndex = 1;
        if (record.TutorialStep < 1) record.TutorialStep = 1;
        if (record.PlayCount < 1) record.PlayCount = 1;
        if (record.ShopRewardAdWatchedTime < 0) record.ShopRewardAdWatchedTime = 0;
    }

    public int GetCurrentLevelIndex() => data.LevelIndex;

    /// <summary>A win moves on a level and starts the attempts afresh; a loss counts one more attempt.</summary>
    public void CompleteLevel(bool isWin)
    {
        if (isWin)
        {
            data.LevelIndex++;
            data.PlayCount = 1;
        }
        else data.PlayCount++;
        Save();
    }

    public void SetlevelToDebug(int level)
    {
        data.LevelIndex = Math.Max(1, level);
        Save();
    }

    public int GetStepTutorial() => data.TutorialStep;

    public void CompleteStepTutor(int step)
    {
        data.TutorialStep = step + 1;
        Save();
    }

    // Saved at once: a payout level that only lived in memory would be lost on quit.
    public void IncreaseAdWatchedInShop()
    {
        data.ShopRewardAdWatchedTime++;
        Save();
    }
}
