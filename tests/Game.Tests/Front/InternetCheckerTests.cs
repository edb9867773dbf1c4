/*
 * Starts the whole game headless and plays with its network through the engine's
 * InternetReachableOverride, then looks at the popup, the screen stack and the clock's time scale.
 * Playing brings a FrontApp to a standing level with a chosen require_internet value, and the
 * tests take over from there. The last test builds its engine from command-line options instead,
 * to cover a start that is offline from the beginning. Waiting is counted in host frames, which go
 * on while game time stands still.
 */
using BrickHatch;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Kiln.Input;

namespace Game.Tests.Front;

/// <summary>The no-internet popup and its checker: when the game stops for the network and when it runs again.</summary>
public class InternetCheckerTests
{
    /// <summary>
    /// The remote value is set in the before hook, which FrontApp runs ahead of GameBoot.Setup, so
    /// the start-up already finds it. The caller owns the app and disposes it.
    /// </summary>
    static FrontApp Playing(string requireInternet, bool devBuild = false)
    {
        var app = new FrontApp(devBuild: devBuild,
            before: e => RemoteConfigHelper.Of(e).SetLocalValue(RemoteConfigKey.require_internet, requireInternet));
        app.WaitForLevel();
        app.Host.Run(10);
        return app;
    }

    /// <summary>
    /// 0 means the popup has stopped the game, 1 that it runs at normal speed.
    /// </summary>
    static float Scale(FrontApp app) => app.Engine.Clock.TimeScale;

    [Fact]
    public void Going_offline_stops_the_game_within_a_tenth_of_a_second_and_the_network_coming_back_runs_it_again()
    {
        using var app = Playing("true");
        var checker = InternetChecker.Instance!;
        Assert.True(checker.checkInternet);

        app.Engine.App.InternetReachableOverride = false;
        Assert.True(app.Host.RunUntil(() => NoInternetPopupController.Instance != null && Scale(app) == 0f, 8),
            "the popup should stop the game within 0.1 s");
        Assert.True(InternetChecker.ShowingNoInternetPopup);
        var popup = app.WaitFor<NoInternetPopupController>();
        // The host still steps frames at time scale 0, so these 120 frames give a popup that
        // closes by itself, or a clock that restarts, time to show.
        app.Host.Run(120);
        Assert.Same(popup, Manager.TopController());
        Assert.Equal(0f, Scale(app));

        // Null takes the override away, where true would force the network on.
        app.Engine.App.InternetReachableOverride = null;
        Assert.True(app.Host.RunUntil(() => Scale(app) == 1f, 8), "the game should run again within 0.1 s");
        // The time scale returns first and the popup is destroyed some frames later, hence a
        // second wait before the stack is checked.
        Assert.True(app.Host.RunUntil(() => popup.IsDestroyed, 60));
        Assert.False(InternetChecker.ShowingNoInternetPopup);
        Assert.IsType<GameplayController>(Manager.TopController());
        // A time scale of 1 does not prove that the clock moves, so elapsed time is compared
        // across 30 frames.
        double before = app.Engine.Clock.Elapsed;
        app.Host.Run(30);
        Assert.True(app.Engine.Clock.Elapsed > before);
    }

    [Fact]
    public void Without_require_internet_an_offline_player_plays_on()
    {
        using var app = Playing("false");
        app.Engine.App.InternetReachableOverride = false;
        // 60 frames are far more than the 8 in which the popup has to stop the game when internet
        // is required.
        app.Host.Run(60);
        Assert.Null(NoInternetPopupController.Instance);
        Assert.Equal(1f, Scale(app));
    }

    [Fact]
    public void The_back_key_on_the_popup_leaves_the_game_standing_while_offline()
    {
        using var app = Playing("true");
        app.Engine.App.InternetReachableOverride = false;
        var popup = app.WaitFor<NoInternetPopupController>();
        int f = app.Frame;
        // Presses are booked for absolute frame numbers, so they are counted from the current
        // frame. Two of them show that a repeated back key does not close the popup either.
        app.Host.Input.Press(Key.Escape, f + 1).Press(Key.Escape, f + 10);
        app.Host.Run(60);
        Assert.Same(popup, Manager.TopController());
        Assert.Equal(0f, Scale(app));
        // Trying again while still offline keeps it up and says so.
        popup._retryButton!.Click();
        app.Host.Run(5);
        Assert.Same(popup, Manager.TopController());
        Assert.Equal(NoInternetPopupController.STILL_OFFLINE_TEXT, popup._status!.Value);
        Assert.Equal(0f, Scale(app));
    }

    [Fact]
    public void A_popup_taken_away_by_a_screen_load_comes_back_while_the_network_is_still_gone()
    {
        using var app = Playing("true");
        app.Engine.App.InternetReachableOverride = false;
        var popup = app.WaitFor<NoInternetPopupController>();
        // Loading the level again destroys the popup with the old stack while the override still
        // says offline. The checker has to put up another one, and NotSame below proves that it is
        // a new instance.
        Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME);
        Assert.True(app.Host.RunUntil(() => popup.IsDestroyed, 60));
        var again = app.WaitFor<NoInternetPopupController>(120);
        Assert.NotSame(popup, again);
        Assert.Equal(0f, Scale(app));
        app.Engine.App.InternetReachableOverride = null;
        Assert.True(app.Host.RunUntil(() => again.IsDestroyed, 60));
        Assert.Equal(1f, Scale(app));
    }

    [Fact]
    public void The_development_key_switches_the_network_off_and_on_whatever_remote_config_says()
    {
        using var app = Playing("false", devBuild: true);
        app.Host.Input.Press(Key.N, app.Frame + 1);
        app.WaitFor<NoInternetPopupController>(30);
        Assert.False(app.Engine.App.InternetReachable);
        Assert.Equal(0f, Scale(app));
        app.Host.Input.Press(Key.N, app.Frame + 1);
        Assert.True(app.Host.RunUntil(() => NoInternetPopupController.Instance == null && Scale(app) == 1f, 60));
        // The key toggles between false and null: the second press removes the override instead of
        // setting it to true.
        Assert.Null(app.Engine.App.InternetReachableOverride);
    }

    [SkippableFact]
    public void The_development_key_does_nothing_in_a_player_build()
    {
        // Internet is required here, so a key that did switch the network off would bring the
        // popup up and fail the test.
        using var app = Playing("true");
        Skip.If(app.Engine.App.IsDevBuild, "a Debug build is always a development build; run the tests with -c Release to see a player's build");
        app.Host.Input.Press(Key.N, app.Frame + 1);
        app.Host.Run(30);
        Assert.Null(NoInternetPopupController.Instance);
        Assert.Null(app.Engine.App.InternetReachableOverride);
    }

    [Fact]
    public void A_start_offline_with_the_shipped_remote_values_plays_without_the_popup()
    {
        // FrontApp is not used, because the options themselves are under test: they feed the
        // engine, the composition and the launch. The log level and the data folder are therefore
        // set up here.
        Log.ConsoleLevel = LogLevel.Error;
        var data = Directory.CreateTempSubdirectory("bh-offline-").FullName;
        try
        {
            var options = CommandLine.Parse(new[] { "--headless", "--offline", "--seed", "3", "--data-dir", data }, out var error);
            Assert.True(options != null, error);
            var engine = new Engine(options!.ToEngineOptions());
            using var host = new HeadlessHost(engine);
            Composition.Compose(engine, AppHost.Headless, options);
            GameBoot.Setup(engine, options.ToGameLaunch());
            GameBoot.Open(engine);
            Assert.True(host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.CurrentState != null, 60 * 15), "the level should stand");
            host.Run(60);
            Assert.False(engine.App.InternetReachable);
            // The popup stays away because the checker is not checking, although the line above
            // shows that the network is still off.
            Assert.False(InternetChecker.Instance!.checkInternet);
            Assert.Null(NoInternetPopupController.Instance);
            Assert.Equal(1f, engine.Clock.TimeScale);
        }
        finally
        {
            // The host belongs to the try block and is disposed before this runs. A file still
            // held open must not turn a passed test into a failed one, so an IOException is
            // swallowed.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
