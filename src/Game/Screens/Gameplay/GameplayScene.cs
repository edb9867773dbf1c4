using Kiln;
using Kiln.Input;
using Kiln.UI;

/// <summary>
/// Builds the "Gameplay" screen: the screen's root with its <see cref="GameplayController"/>, and the HUD
/// canvas with the floating joystick that covers the whole window.
/// </summary>
public static class GameplayScene
{
    /// <summary>The level the next load of the screen plays instead of the saved one (the debug level load).</summary>
    public static int? PendingDebugLevel;

    public static void Register(Engine engine) => engine.Scenes.Register(GameplayController.GAMEPLAY_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var hud = new Entity("HUD");
        hud.Add<Canvas>(c => c.SortOrder = 0);
        var stick = new Entity("Joystick", hud.Transform);
        stick.Add<UiRect>().Stretch();
        stick.Add<Joystick>();

        var root = new Entity("Gameplay");
        root.Add<GameplayCameraSystem>();
        var screen = root.Add<GameplayController>();
        object? data = PendingDebugLevel;
        PendingDebugLevel = null;
        screen.OnActive(data);
    }
}
