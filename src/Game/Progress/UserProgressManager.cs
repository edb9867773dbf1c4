using Kiln;

/// <summary>The player's progress record, "UserProgress".</summary>
public sealed class UserProgressManager : UserSaveManager<UserProgress>
{
    public const string KEY = "UserProgress";

    // One per engine: each engine has its own data folder, so a manager of an earlier engine (an earlier test)
    // never writes into the next one's saves.
    static readonly EngineLocal<UserProgressManager> Instances = new(static e => MakeInstance<UserProgressManager>(e));

    public static UserProgressManager Instance => Instances.Current;

    /// <summary>
    /// The highest level number the progress holds: far past anything played (levels repeat after the last
    /// one), and far enough from the integer limit that no count ever wraps round to a negative number.
    /// </summary>
    public const int MAX_LEVEL_INDEX = 1_000_000;
    /// <summary>Counters (attempts, ads watched) stop here rather than wrap round.</summary>
    public const int MAX_COUNT = 1_000_000_000;

    public override string GetKey() => KEY;

    protected override void Repair(UserProgress record)
    {
        if (record.LevelIndex < 1) record.LevelIndex = 1;
        // A level past the end is progress, not garbage: it stays as far on as the game counts.
        if (record.LevelIndex > MAX_LEVEL_INDEX)
        {
            Log.Warning($"Saved level {record.LevelIndex} is past the last level number the game counts; continuing at {MAX_LEVEL_INDEX}");
            record.LevelIndex = MAX_LEVEL_INDEX;
        }
        if (record.TutorialStep < 1) record.TutorialStep = 1;
        if (record.PlayCount < 1) record.PlayCount = 1;
        if (record.PlayCount > MAX_COUNT) record.PlayCount = MAX_COUNT;
        if (record.ShopRewardAdWatchedTime < 0) record.ShopRewardAdWatchedTime = 0;
        if (record.ShopRewardAdWatchedTime > MAX_COUNT) record.ShopRewardAdWatchedTime = MAX_COUNT;
    }

    public int GetCurrentLevelIndex() => data.LevelIndex;

    /// <summary>A win moves on a level and starts the attempts afresh; a loss counts one more attempt.</summary>
    public void CompleteLevel(bool isWin)
    {
        if (isWin)
        {
            data.LevelIndex = Math.Clamp(data.LevelIndex, 1, MAX_LEVEL_INDEX - 1) + 1;
            data.PlayCount = 1;
        }
        else data.PlayCount = Math.Clamp(data.PlayCount, 0, MAX_COUNT - 1) + 1;
        Save();
    }

    /// <summary>Makes <paramref name="level"/> the saved level, kept within 1 and <see cref="MAX_LEVEL_INDEX"/>.</summary>
    public void SetlevelToDebug(int level)
    {
        data.LevelIndex = ClampLevel(level);
        Save();
    }

    public static int ClampLevel(int level) => Math.Clamp(level, 1, MAX_LEVEL_INDEX);

    public int GetStepTutorial() => data.TutorialStep;

    public void CompleteStepTutor(int step)
    {
        data.TutorialStep = Math.Clamp(step, 0, MAX_COUNT - 1) + 1;
        Save();
    }

    // Saved at once: a payout level that only lived in memory would be lost on quit.
    public void IncreaseAdWatchedInShop()
    {
        data.ShopRewardAdWatchedTime = Math.Clamp(data.ShopRewardAdWatchedTime, 0, MAX_COUNT - 1) + 1;
        Save();
    }
}
