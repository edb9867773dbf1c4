using Farrowdale.ScenesManager;
using Kiln;

/// <summary>How the gameplay screen reaches the result screen and reloads itself, through the screen stack.</summary>
public static class GameplayScreens
{
    public const string RESULT_SCENE_NAME = ResultController.RESULT_SCENE_NAME;

    /// <summary>Adds "Result" over the level; the win flag travels as its data.</summary>
    public static void OpenResult(bool isWin)
    {
        Log.Info($"Open {RESULT_SCENE_NAME} (win: {isWin})");
        Manager.Add(RESULT_SCENE_NAME, isWin);
    }

    /// <summary>A fresh load of "Gameplay": the saved level (the next one after a booked win).</summary>
    public static void Reload() => Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME);

    /// <summary>Opens "Gameplay" on level <paramref name="level"/> as a debug load, or on the saved level when null.</summary>
    public static void Open(int? level)
    {
        if (level is int n) Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME, n);
        else Reload();
    }
}
