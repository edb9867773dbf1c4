using System.Numerics;
using BrickHatch.Samples;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Kiln.Input;
using Kiln.UI;

namespace Game.Tests.Screens;

/// <summary>The app's own flow, headless: first screen, level end, result on top, next, the back key.</summary>
public class GameplayFlowTests
{
    sealed class App : IDisposable
    {
        public readonly HeadlessHost Host;
        readonly int thread = Environment.CurrentManagedThreadId;
        readonly List<string> logs = new();
        readonly Action<LogMessage> onLog;

        public App(GameLaunch? launch = null)
        {
            Host = new HeadlessHost(seed: 4, frameTime: 1f / 60f);
            onLog = m => { if (Environment.CurrentManagedThreadId == thread) lock (logs) logs.Add(m.Text); };
            Log.MessageLogged += onLog;
            SampleScenes.Register(Host.Engine);
            // As the app starts: the launch's scene names another first screen.
            GameBoot.Start(Host.Engine, launch ?? GameLaunch.Default);
        }

        public GameplayController WaitForLevel(GameplayController? previous = null)
        {
            bool ready = Host.RunUntil(() => GameplayController.Instance is { } g && g != previous
                && g.GetLevelController()?.CurrentState != null && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60 * 10);
            Assert.True(ready, "the gameplay screen should stand with its level set up");
            return GameplayController.Instance!;
        }

        /// <summary>The level ends; the result screen is added and has finished showing.</summary>
        public ResultController End(GameplayController screen, bool win)
        {
            screen.StartGame();
            if (win) screen.Win();
            else screen.Lose();
            bool shown = Host.RunUntil(() => Manager.TopController() is ResultController
                && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60 * 5);
            Assert.True(shown, "the result screen should be added over the level");
            return (ResultController)Manager.TopController()!;
        }

        public int Frame => Host.Engine.Clock.FrameCount;

        public int Logged(string text)
        {
            lock (logs) return logs.FindAll(l => l == text).Count;
        }

        public void Dispose()
        {
            Log.MessageLogged -= onLog;
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(true, 2, 1)]
    [InlineData(false, 1, 2)]
    public void A_level_end_adds_the_result_over_the_level_and_next_plays_the_next_or_the_same_level(bool win, int nextLevel, int playCount)
    {
        using var app = new App();
        var first = app.WaitForLevel();
        Assert.Equal(1, first.LevelIndex);
        Assert.Same(first, Manager.MainController);
        Assert.Equal(1, Manager.ControllerCount);
        Assert.Equal("关卡 1", first._levelTitle!.Value);
        Assert.NotNull(app.Host.Engine.Scenes.FindAny<Joystick>());

        var result = app.End(first, win);
        Assert.Equal(2, Manager.ControllerCount);
        Assert.Same(first, Manager.MainController);
        Assert.Equal(win, result.IsWin);
        Assert.Equal(win ? "You Win!" : "You Lose", (win ? result._title : result._loseTitle)!.Value);
        Assert.Equal("关卡 1", (win ? result._textLevel : result._loseLevel)!.Value);
        // Sorted above the level, with the dimmed backdrop between them.
        Assert.Equal(10, result.Canvas!.SortOrder);
        Assert.True(result.GeneratedShield is { } shield && shield.Entity.ActiveInHierarchy);
        // A win is booked only on Next; a loss was booked when it happened.
        Assert.Equal((1, win ? 1 : 2), (UserProgressManager.Instance.GetCurrentLevelIndex(), UserProgressManager.Instance.Data.PlayCount));

        // A real click on the panel's way on (claim, or give up and retry), through the pointer.
        var button = win ? result._nextLevelButton! : result._giveUpButton!;
        var rect = button.Get<Kiln.UI.UiRect>()!.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        int f = app.Frame;
        app.Host.Input.PointerAt(f + 1, centre, true).PointerAt(f + 3, centre, false);

        var next = app.WaitForLevel(first);
        Assert.Equal(1, button.ClickCount);
        Assert.Equal(nextLevel, next.LevelIndex);
        Assert.Equal((nextLevel, playCount), (UserProgressManager.Instance.GetCurrentLevelIndex(), UserProgressManager.Instance.Data.PlayCount));
        Assert.Equal(1, Manager.ControllerCount);
        Assert.Same(next, Manager.TopController());
        Assert.True(result.IsDestroyed);
        Assert.Equal($"关卡 {nextLevel}", next._levelTitle!.Value);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void The_level_of_the_command_line_reaches_the_screen_unchanged(int level)
    {
        using var app = new App(new GameLaunch { Level = level });
        var screen = app.WaitForLevel();
        Assert.Equal(level, Assert.IsType<int>(screen.SceneData!.data));
        Assert.Equal(level, screen.LevelIndex);
        Assert.Equal($"Level_{level}", screen.GetLevelController()!.Entity.Name);
        Assert.Equal(1, app.Logged($"Load Level {level}"));

        // Whatever is handed to a load is what the screen gets.
        object boxed = level + 1;
        Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME, boxed);
        var again = app.WaitForLevel(screen);
        Assert.Same(boxed, again.SceneData!.data);
        Assert.Equal(level + 1, again.LevelIndex);
    }

    [Fact]
    public void The_back_key_on_the_result_reaches_only_the_result_and_acts_as_next_once()
    {
        using var app = new App();
        var first = app.WaitForLevel();

        // Alone on the stack, the level gets the back key: the settings come up as its pause, and the next one closes them.
        int f = app.Frame;
        app.Host.Input.Press(Key.Escape, f + 1);
        Assert.True(app.Host.RunUntil(() => Manager.TopController() is SettingController && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 120));
        Assert.Equal(0f, app.Host.Engine.Clock.TimeScale);
        f = app.Frame;
        app.Host.Input.Press(Key.Escape, f + 1);
        Assert.True(app.Host.RunUntil(() => Manager.TopController() == first && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 120));
        Assert.Equal(1f, app.Host.Engine.Clock.TimeScale);
        Assert.Same(first, GameplayController.Instance);

        var result = app.End(first, win: true);
        f = app.Frame;
        app.Host.Input.Press(Key.Escape, f + 1).Press(Key.Escape, f + 2);
        var next = app.WaitForLevel(first);

        Assert.Equal(0, app.Logged("Only added scene can be closed."));
        Assert.Equal(1, app.Logged("Pause: settings opened (Escape)"));
        Assert.True(result.IsSceneEnded);
        Assert.Equal(2, next.LevelIndex);
        Assert.Equal((2, 1), (UserProgressManager.Instance.GetCurrentLevelIndex(), UserProgressManager.Instance.Data.PlayCount));
    }

    [Fact]
    public void The_sample_screens_still_open_through_the_screen_stack()
    {
        using var app = new App(new GameLaunch { Scene = SampleScreens.Home });
        Assert.True(app.Host.RunUntil(() => Manager.MainController is SampleHomeController, 120));
        Assert.Equal(1, Manager.ControllerCount);
        Assert.Null(GameplayController.Instance);

        // Its popup is added on top as any added screen.
        Manager.Add(SampleScreens.Popup, new SamplePopupData { Title = "Hi" });
        Assert.True(app.Host.RunUntil(() => Manager.TopController() is SamplePopupController p && p.Data.Title == "Hi", 120));
        Assert.Equal(2, Manager.ControllerCount);
    }

    // A debug load of another level than the saved one: map, bricks, sky and eggs all take the screen's level.
    [Fact]
    public void A_level_opened_by_number_is_themed_and_played_as_that_level_while_the_save_stays()
    {
        using var app = new App();
        var first = app.WaitForLevel();
        Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME, 7);
        var screen = app.WaitForLevel(first);
        var config = SO_GameGlobalParameters.Instance!;
        var theme = config._themes[1];
        Assert.Equal(7, screen.Context!.LevelIndex);
        Assert.Same(screen.Context, screen.GetLevelController()!.Context);
        Assert.Same(theme._themeData, screen.GetLevelController()!.GetLevelData()._themeData);
        Assert.Same(theme._themeMapData, screen.GetLevelController()!.GetLevelData()._mapData);
        Assert.Equal(theme._skyBox.GetTopColor(), Kiln.Rendering.RenderSettings.Current.SkyTop);
        Assert.Equal(1, UserProgressManager.Instance.GetCurrentLevelIndex());
    }

    // The save may change while a level is played (another screen, a tool); the level and its result keep the
    // number the screen was opened with.
    [Fact]
    public void The_result_names_the_level_the_screen_was_opened_with_whatever_the_save_says_meanwhile()
    {
        using var app = new App(new GameLaunch { Level = 4 });
        var screen = app.WaitForLevel();
        UserProgressManager.Instance.SetlevelToDebug(9);
        // Already rated: no rating prompt comes before the result at the saved level 9.
        app.Host.Engine.Prefs.SetInt(RatingController.PREF_HAS_REVIEWED, (int)RatingController.Response.Rated);
        var result = app.End(screen, win: true);
        Assert.Equal("关卡 4", result._textLevel!.Value);
        Assert.Equal(4, screen.GetLevelController()!.Context!.LevelIndex);
        Assert.Same(SO_GameGlobalParameters.Instance!._themes[0]._themeData, screen.GetLevelController()!.GetLevelData()._themeData);
    }
}
