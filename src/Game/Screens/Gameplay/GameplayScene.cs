using System.Numerics;
using Kiln;
using Kiln.Input;
using Kiln.UI;
using Farrowdale.Quality;

/// <summary>
/// Builds the "Gameplay" screen: the screen's root with its camera rig (which brings the view camera), the HUD canvas
/// (the floating joystick over the window above the banner's strip, and the HUD of <see cref="GameplayHud"/>) and, last, its
/// <see cref="GameplayController"/>, so the controller finds its canvas when it registers with the screen stack.
/// </summary>
public static class GameplayScene
{
    /// <summary>Registers "Gameplay" and the result and rating screens that are added over it.</summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(GameplayController.GAMEPLAY_SCENE_NAME, Build);
        engine.Scenes.Register(GameplayScreens.RESULT_SCENE_NAME, _ => ResultController.Build());
        engine.Scenes.Register(RatingController.RATING_SCENE_NAME, _ => RatingController.Build());
    }

    public static void Build(Scene scene) => BuildScreen();

    /// <summary>
    /// The screen's objects. <paramref name="placeLevel"/> puts a level under the root that the screen plays
    /// instead of loading one (a level set up by hand, for tests).
    /// </summary>
    public static GameplayController BuildScreen(Func<Transform, LevelController?>? placeLevel = null)
    {
        var root = new Entity(GameplayController.GAMEPLAY_SCENE_NAME);
        root.Add<GameplayCameraSystem>();
        TutorialMM.AddTo(root);
        // Lowers the level when the frame rate is too low (only with the remote switch on).
        root.Add<DynamicQualityController>();

        var hud = new Entity("HUD", root.Transform);
        var canvas = hud.Add<Canvas>();
        var stick = new Entity("Joystick", hud.Transform);
        var stickArea = stick.Add<UiRect>().Stretch();
        stick.Add<Joystick>(j => j.KeepInside = true);
        var title = GameplayHud.Build(canvas, stickArea)._titleLevel;

        var level = placeLevel?.Invoke(root.Transform);
        return root.Add<GameplayController>(g =>
        {
            g._currentLevelController = level;
            g._levelTitle = title;
            g.canvases.Add(canvas);
        });
    }
}
