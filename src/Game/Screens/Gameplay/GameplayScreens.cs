using Kiln;

/// <summary>How the gameplay screen reaches the result screen and reloads itself.</summary>
public static class GameplayScreens
{
    public const string RESULT_SCENE_NAME = "Result";

    public static void OpenResult(bool isWin)
    {
        Log.Info($"Open {RESULT_SCENE_NAME} (win: {isWin})");
        ResultPlaceholder.Build(isWin);
    }

    /// <summary>A fresh load of "Gameplay": the saved level (the next one after a booked win).</summary>
    public static void Reload()
    {
        var engine = Engine.Current;
        engine.Scenes.Load(GameplayController.GAMEPLAY_SCENE_NAME);
    }
}
