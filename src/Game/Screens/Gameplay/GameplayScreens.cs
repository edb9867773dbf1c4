using Kiln;

/// <summary>How the gameplay screen reaches the other screens.</summary>
public static class GameplayScreens
{
    public const string RESULT_SCENE_NAME = "Result";

    public static void OpenResult(bool isWin) => Log.Info($"Open {RESULT_SCENE_NAME} (win: {isWin})");

    public static void Reload() => Log.Info("Reload " + GameplayController.GAMEPLAY_SCENE_NAME);
}
