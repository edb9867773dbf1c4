using System.Numerics;
using Kiln;
using Kiln.Input;
using Kiln.UI;

/// <summary>
/// Builds the "Gameplay" screen: the screen's root with its camera rig (which brings the view camera), the HUD canvas
/// (the floating joystick over the whole window and the level title) and, last, its
/// <see cref="GameplayController"/>, so the controller finds its canvas when it registers with the screen stack.
/// </summary>
public static class GameplayScene
{
    /// <summary>Registers "Gameplay" and the result screen that is added over it.</summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(GameplayController.GAMEPLAY_SCENE_NAME, Build);
        engine.Scenes.Register(GameplayScreens.RESULT_SCENE_NAME, _ => ResultPlaceholder.Build());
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

        var hud = new Entity("HUD", root.Transform);
        var canvas = hud.Add<Canvas>();
        var stick = new Entity("Joystick", hud.Transform);
        stick.Add<UiRect>().Stretch();
        stick.Add<Joystick>();
        var title = LevelTitle(hud.Transform);

        var level = placeLevel?.Invoke(root.Transform);
        return root.Add<GameplayController>(g =>
        {
            g._currentLevelController = level;
            g._levelTitle = title;
            g.canvases.Add(canvas);
        });
    }

    /// <summary>"Level N" on a soft pill at the top of the safe area.</summary>
    static Text LevelTitle(Transform hud)
    {
        var safe = new Entity("SafeTop", hud);
        var area = safe.Add<UiRect>();
        area.Stretch();
        area.FillSafeArea = true;

        var pill = Ui.Panel(safe.Transform, "LevelTitle", new Color(0.09f, 0.13f, 0.27f, 0.45f), 48f);
        pill.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(380f, 96f), new Vector2(0.5f, 0f));
        pill.RaycastTarget = false;
        var text = Ui.Text(pill.Transform, "Text", "Level", 60f, Color.White);
        text.Rect.Stretch(16f, 4f, 16f, 4f);
        text.Wrap = false;
        text.BestFit = true;
        text.OutlineWidth = 4f;
        text.OutlineColor = new Color(0.05f, 0.08f, 0.2f, 0.6f);
        return text;
    }
}
