using Kiln;

/// <summary>Starts the level once it stands, as the player's first drag would (headless and autoplay runs).</summary>
public sealed class AutoStartGame : Component
{
    protected override void Tick()
    {
        var gameplay = GameplayController.Instance;
        if (gameplay == null || gameplay.GetLevelController()?.CurrentState == null) return;
        Log.Info("Auto start");
        gameplay.StartGame();
        Enabled = false;
    }
}
