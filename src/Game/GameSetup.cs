using Kiln;
using Kiln.Hosting;

/// <summary>Wires the game into an engine: scenes, resources, the first screen.</summary>
public static class GameSetup
{
    /// <summary>Scene the game opens with, or null while no screen exists yet.</summary>
    public static string? FirstScene { get; private set; }

    public static void Configure(Engine engine, CommandLine options)
    {
        Layers.SetName(Layers.UI, "UI");
        StickmanTemplates.Register();
        BrickTemplates.Register();
        FightTemplates.Register();
        FighterTemplates.Register();
        GameplayScene.Register(engine);
        GameplayController.Autoplay = options.Autoplay;
        if (options.Level.HasValue)
        {
            GameplayScene.PendingDebugLevel = options.Level.Value;
            FirstScene = GameplayController.GAMEPLAY_SCENE_NAME;
        }
    }
}
