/*
 * Drives the developers' panel from outside, with keys, taps and typed characters queued on coming
 * frames, and reads the outcome from the game's own state. Apart from the check of
 * LevelNumberEntry.TryRead, the tests here build a DebugPanelApp of their own and wait for a
 * standing level before they call OpenPanel, because input sent while scenes are still changing
 * could be lost. Input takes effect only as the host runs frames, so an assertion follows a helper
 * that runs some, or a bounded wait. SwitchedAway and ButtonOf let one theory cover the panel's
 * on/off buttons by pairing a Switch value with its effect and its button.
 */
using System.Numerics;
using Farrowdale.DebugTools;
using Farrowdale.Quality;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Input;
using Kiln.Rendering;
using Kiln.Services.Local;
using TovelGames.TovelAdsManager.API;

namespace Game.Tests.Debug;

/// <summary>The developers' panel, played headless through the whole app: opened with F1, used with taps and typing.</summary>
public class DebugPanelTests
{
    /// <summary>
    /// Spaces around the number and a plus sign are accepted, while a fraction, an exponent or a
    /// hex prefix is refused as text. Range is judged apart from form: the 23-digit row is too big
    /// for a long, yet must get the upper limit message and not the one for text. Long text is
    /// quoted by its first 12 characters and an ellipsis.
    /// </summary>
    [Theory]
    [InlineData("7", 7, "")]
    [InlineData("  12 ", 12, "")]
    [InlineData("+3", 3, "")]
    [InlineData("1000000", 1000000, "")]
    [InlineData("", 0, "Type a level number first")]
    [InlineData("   ", 0, "Type a level number first")]
    [InlineData("abc", 0, "\"abc\" is not a level number")]
    [InlineData("3.5", 0, "\"3.5\" is not a level number")]
    [InlineData("1e3", 0, "\"1e3\" is not a level number")]
    [InlineData("level 4", 0, "\"level 4\" is not a level number")]
    [InlineData("0x10", 0, "\"0x10\" is not a level number")]
    [InlineData("a very long line of text", 0, "\"a very long \u2026\" is not a level number")]
    [InlineData("0", 0, "Levels start at 1")]
    [InlineData("-4", 0, "Levels start at 1")]
    [InlineData("1000001", 0, "Levels go up to 1,000,000")]
    [InlineData("99999999999999999999999", 0, "Levels go up to 1,000,000")]
    public void A_typed_level_is_read_as_a_whole_number_or_refused_saying_why(string typed, int level, string error)
    {
        bool ok = LevelNumberEntry.TryRead(typed, out int read, out string message);
        Assert.Equal(error.Length == 0, ok);
        // A refusal must also hand back 0, so a caller that ignores the result has no half-read
        // number to jump to.
        Assert.Equal(level, read);
        Assert.Equal(error, message);
    }

    /// <summary>
    /// A null in the second column marks text that must be refused; a number is the level that has
    /// to stand after Enter.
    /// </summary>
    [Theory]
    // A level with a map of its own plays that map; past the last one it plays the map the chooser repeats.
    [InlineData("7", 7)]
    [InlineData("30", 30)]
    [InlineData("abc", null)]
    [InlineData("0", null)]
    public void The_level_field_jumps_to_a_typed_number_and_refuses_text_leaving_the_game_as_it_was(string typed, int? jumped)
    {
        using var app = new DebugPanelApp("--dev");
        var first = app.WaitForLevel();
        var panel = app.OpenPanel();
        app.Type(typed);
        // Nothing tapped the field first: it takes the typing because the panel gives it the focus
        // on opening.
        Assert.Equal(typed, panel.inputField!.Value);
        app.Press(Key.Enter);

        if (jumped is int level)
        {
            // The old controller is passed so that the wait skips it. Without it, the first level
            // could satisfy the wait as soon as the panel closed, before the new one stands.
            var screen = app.WaitForLevel(first);
            Assert.Equal(level, screen.LevelIndex);
            Assert.Equal(level, UserProgressManager.Instance.GetCurrentLevelIndex());
            // The level number and the map part ways past MAX_LEVEL: progress keeps the typed
            // number, while RepeatedMap picks a map that must lie within 1 to MAX_LEVEL.
            int map = level <= LevelWraper.MAX_LEVEL ? level : GameBoot.RepeatedMap(level);
            Assert.InRange(map, 1, LevelWraper.MAX_LEVEL);
            // Logged matches a whole message, so a line for map 30 cannot pass for map 3.
            Assert.True(app.Logged("Level template LevelData/Level_" + map), "level " + level + " should play the map of level " + map);
            // The toast is expected just for a level beyond the last map, where the map played
            // differs from the number typed.
            Assert.Equal(level > LevelWraper.MAX_LEVEL ? 1 : 0, ToastMessage.VisibleCount);
            Assert.Null(DebugController.Open());
            return;
        }
        // Half a second's worth of frames at 60 a second, so that a jump started by mistake would
        // show in the checks below.
        app.Host.Run(30);
        // The expected words come from the parser itself; the theory above pins their exact text,
        // and this one checks that the panel shows them.
        LevelNumberEntry.TryRead(typed, out _, out string why);
        Assert.Same(panel, Manager.TopController());
        Assert.Equal(why, panel._status!.Value);
        Assert.Equal(FrontStyle.Red, panel._status.Color);
        Assert.Same(first, GameplayController.Instance);
        // The app starts in a fresh data folder, so level 1 is where progress stood before the
        // refusal.
        Assert.Equal(1, UserProgressManager.Instance.GetCurrentLevelIndex());
    }

    [Fact]
    public void While_the_panel_is_up_the_typing_and_the_pointer_are_its_own_and_Escape_or_F1_closes_it()
    {
        using var app = new DebugPanelApp("--dev");
        var level = app.WaitForLevel();
        var coin = CounterWidgets.Coin!;
        // The starting balance is read and compared later, so the test does not depend on how many
        // coins a new player gets.
        float coins = UserInventorySaveManager.Instance.GetCurrencyValue(coin);
        var panel = app.OpenPanel();
        Assert.True(panel.inputField!.IsFocused);

        // C and K are the counters' development keys; typed into the panel they are only letters.
        app.Host.Input.Press(Key.C, app.Engine.Clock.FrameCount + 1).Press(Key.K, app.Engine.Clock.FrameCount + 3);
        // A keystroke reaches the game twice, as a key press and as a character. Both are queued
        // on the same frames, since no frame runs between the two statements, so the shortcut and
        // the field compete for the same stroke.
        app.Host.Input.At(app.Engine.Clock.FrameCount + 1, s => s.AddTyped('c')).At(app.Engine.Clock.FrameCount + 3, s => s.AddTyped('k'));
        app.Host.Run(10);
        Assert.Equal("ck", panel.inputField.Value);
        // A drag over the dimmed level starts nothing behind the panel.
        var middle = new Vector2(app.Engine.Screen.Width * 0.5f, app.Engine.Screen.Height * 0.9f);
        // The drag begins low on the screen, where it would start the level if the panel let it
        // through.
        app.Host.Input.Drag(app.Engine.Clock.FrameCount + 1, middle, middle + new Vector2(0f, -120f), 10);
        app.Host.Run(20);
        Assert.False(level.IsGameStarted);
        // The purse is checked only after more frames, so coins or a key granted with a delay
        // would be caught too.
        app.Host.Run(30);
        Assert.Equal(coins, UserInventorySaveManager.Instance.GetCurrencyValue(coin));
        Assert.Equal(0, UserInventorySaveManager.Instance.GetKeyValue());

        app.Press(Key.Escape);
        app.WaitUntilClosed();
        Assert.Same(level, Manager.TopController());
        // Focus left on the closed field would go on swallowing keys meant for the level.
        Assert.Null(Kiln.UI.UiModule.For(app.Engine)!.Focused);

        var again = app.OpenPanel();
        app.Press(Key.F1);
        app.WaitUntilClosed();
        // F1 closes as well as opens, and the panel is destroyed, not hidden, so the next opening
        // builds a new one.
        Assert.True(again.IsDestroyed);
        // The level's own keys work again.
        app.Press(Key.K);
        // The same K that did nothing under the panel now takes the keys from 0 to 1. This shows
        // the earlier zero came from the panel holding the input and not from a dead shortcut.
        app.Host.Run(5);
        Assert.Equal(1, UserInventorySaveManager.Instance.GetKeyValue());
    }

    /// <summary>
    /// Covers the way in by pointer: the tab has to work without F1, and the close button without
    /// Escape.
    /// </summary>
    [Fact]
    public void The_tab_at_the_edge_opens_the_panel_and_steps_aside_while_it_is_up()
    {
        using var app = new DebugPanelApp("--dev");
        app.WaitForLevel();
        var opener = DebugPanelOpener.Instance!;
        Assert.True(opener._button!.Entity.ActiveInHierarchy);
        app.Tap(opener._button);
        Assert.True(app.Host.RunUntil(() => Manager.TopController() is DebugController
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60), "the tab should open the panel");
        Assert.False(opener._button.Entity.ActiveInHierarchy);
        var panel = (DebugController)Manager.TopController()!;
        app.Tap(panel._closeButton!);
        app.WaitUntilClosed();
        // The wait ends as soon as the panel is gone; the tab gets two more frames to notice and
        // come back.
        app.Host.Run(2);
        Assert.True(opener._button.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void The_coin_and_key_buttons_fill_the_purse_and_say_what_it_holds()
    {
        using var app = new DebugPanelApp("--dev");
        app.WaitForLevel();
        var coin = CounterWidgets.Coin!;
        float coins = UserInventorySaveManager.Instance.GetCurrencyValue(coin);
        var panel = app.OpenPanel();

        app.Tap(panel._coinsButton!);
        Assert.Equal(coins + 500f, UserInventorySaveManager.Instance.GetCurrencyValue(coin));
        Assert.Equal($"+500 coins: {coins + 500f:N0} now", panel._status!.Value);

        // A new purse holds no keys, so the count after each tap equals the loop index: 1, 2, 3.
        // The tap after the loop must leave it at 3 and say so, because three is the cap.
        for (int i = 1; i <= 3; i++)
        {
            app.Tap(panel._keyButton!);
            Assert.Equal(i, UserInventorySaveManager.Instance.GetKeyValue());
        }
        Assert.Equal("Key added: 3 of 3", panel._status.Value);
        app.Tap(panel._keyButton!);
        Assert.Equal(3, UserInventorySaveManager.Instance.GetKeyValue());
        Assert.Equal("The keys are full: 3 of 3", panel._status.Value);
        Assert.Same(panel, Manager.TopController());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Win_and_lose_close_the_panel_and_end_the_level_with_its_result(bool win)
    {
        using var app = new DebugPanelApp("--dev");
        var level = app.WaitForLevel();
        var panel = app.OpenPanel();
        app.Tap(win ? panel._winButton! : panel._loseButton!);
        // The wait is up to 300 frames, as the panel has to close and the level has to end before
        // the result screen can come to rest on top.
        Assert.True(app.Host.RunUntil(() => Manager.TopController() is ResultController
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60 * 5), "the result should come up over the level");
        Assert.True(panel.IsDestroyed);
        // The test never starts the level itself, so the button must bring it through both start
        // and end. An end without a start would fail here.
        Assert.True(level.IsGameStarted && level.IsGameEnded);
        Assert.Equal(win, ((ResultController)Manager.TopController()!).IsWin);
    }

    public enum Switch { Countdown, Freeze, Ads, Hud, Fps }

    /// <summary>
    /// Tells whether the effect of a switch is in force, read from the game and not from the
    /// button. Ads count as off only when the manager refuses them and the saved preference agrees.
    /// A HUD without an AlphaGroup, or a missing FPS counter, reads as not switched, because the
    /// property patterns do not match null.
    /// </summary>
    static bool SwitchedAway(Switch which, GameplayController level, Engine engine) => which switch
    {
        Switch.Countdown => level.GetLevelController()!._isTimePaused,
        Switch.Freeze => engine.Clock.TimeScale == 0f,
        Switch.Ads => !TovelAdsManager.Instance.CanShowAds() && engine.Prefs.GetInt("REMOVE_AD") == 1,
        Switch.Hud => level.Canvas!.Entity.Get<Kiln.UI.AlphaGroup>() is { Alpha: 0f, Interactable: false },
        Switch.Fps => engine.Scenes.FindAny<FPSCounter>(includeInactive: true) is { showFps: false },
        _ => throw new ArgumentOutOfRangeException(nameof(which)),
    };

    /// <summary>
    /// A new Switch value needs an arm here and in SwitchedAway, or the theory throws for it.
    /// </summary>
    static Kiln.UI.Button ButtonOf(DebugController panel, Switch which) => which switch
    {
        Switch.Countdown => panel._countdownButton!,
        Switch.Freeze => panel._freezeButton!,
        Switch.Ads => panel._adsButton!,
        Switch.Hud => panel._hudButton!,
        Switch.Fps => panel._fpsButton!,
        _ => throw new ArgumentOutOfRangeException(nameof(which)),
    };

    /// <summary>
    /// The label names what the next tap will do, not the present state: with time running it reads
    /// "Freeze time", and once frozen "Unfreeze time".
    /// </summary>
    [Theory]
    [InlineData(Switch.Countdown, "Stop countdown", "Resume countdown")]
    [InlineData(Switch.Freeze, "Freeze time", "Unfreeze time")]
    [InlineData(Switch.Ads, "Switch ads off", "Switch ads on")]
    [InlineData(Switch.Hud, "Hide HUD", "Show HUD")]
    [InlineData(Switch.Fps, "Hide FPS", "Show FPS")]
    public void A_switch_button_turns_its_thing_away_from_normal_and_back_saying_so_on_its_label(Switch which, string label, string undo)
    {
        using var app = new DebugPanelApp("--dev");
        var level = app.WaitForLevel();
        // The ad library is up before ads are switched.
        Assert.True(app.Host.RunUntil(() => TovelAdsManager.HasInstance && TovelAdsManager.Instance.IsInitialized, 60 * 10));
        var panel = app.OpenPanel();
        var button = ButtonOf(panel, which);
        Assert.Equal(label, FrontWidgets.Label(button)!.Value);
        // Proves the normal state first; otherwise an effect already in force would make the check
        // after the first tap pass for nothing.
        Assert.False(SwitchedAway(which, level, app.Engine));

        app.Tap(button);
        Assert.True(SwitchedAway(which, level, app.Engine));
        Assert.Equal(undo, FrontWidgets.Label(button)!.Value);
        Assert.Equal(FrontStyle.Orange, button.Transform.FindDeep("Face")!.Entity.Get<Kiln.UI.Image>()!.Color);

        app.Tap(button);
        Assert.False(SwitchedAway(which, level, app.Engine));
        Assert.Equal(label, FrontWidgets.Label(button)!.Value);
        // Checked for all the switches, so none of them may leave the clock stopped or slowed
        // behind it.
        Assert.Equal(1f, app.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_stopped_countdown_holds_while_the_game_plays_on_and_runs_again_when_resumed()
    {
        using var app = new DebugPanelApp("--dev");
        var level = app.WaitForLevel();
        level.StartGame();
        var controller = level.GetLevelController()!;
        // The countdown under test belongs to the collect phase, so stopping it earlier would
        // prove nothing about _collectTime.
        Assert.True(app.Host.RunUntil(() => controller.CurrentState is CollectState, 60 * 10), "the collect phase should begin");
        var panel = app.OpenPanel();
        app.Tap(panel._countdownButton!);
        // The panel is closed with the countdown still stopped, because the stop has to outlive
        // the panel.
        app.Press(Key.Escape);
        app.WaitUntilClosed();

        float held = controller._collectTime;
        float played = level.DataSession.PlayTime;
        // 240 frames are about four seconds of play at 60 a second; asking for more than 3.5
        // leaves room for rounding while still proving that the game itself was not paused.
        app.Host.Run(60 * 4);
        Assert.Equal(held, controller._collectTime);
        Assert.True(level.DataSession.PlayTime > played + 3.5f, "the game plays on");

        panel = app.OpenPanel();
        app.Tap(panel._countdownButton!);
        // The panel stays open during these frames, so the countdown has to run on beneath it.
        app.Host.Run(60 * 3);
        Assert.True(controller._collectTime < held, "the countdown runs again");
    }

    /// <summary>
    /// Starting from Medium, two taps cover both cases: a step up to High, then the wrap from High,
    /// the top, to VeryLow. The stored level and the renderer's own are both compared, since a
    /// change could reach one and not the other.
    /// </summary>
    [Fact]
    public void The_quality_button_steps_the_graphic_level_up_and_wraps_from_the_top()
    {
        using var app = new DebugPanelApp("--dev", "--quality", "Medium");
        app.WaitForLevel();
        var panel = app.OpenPanel();
        Assert.Equal("Quality: Medium", FrontWidgets.Label(panel._qualityButton!)!.Value);
        app.Tap(panel._qualityButton!);
        Assert.Equal(QualityLevel.High, GraphicQualityController.CurrentQualityLevel);
        Assert.Equal(QualityLevel.High, RenderWorld.Of(app.Engine).Quality.Level);
        Assert.Equal("Quality: High", FrontWidgets.Label(panel._qualityButton!)!.Value);
        app.Tap(panel._qualityButton!);
        Assert.Equal(QualityLevel.VeryLow, GraphicQualityController.CurrentQualityLevel);
        Assert.Equal(QualityLevel.VeryLow, RenderWorld.Of(app.Engine).Quality.Level);
    }

    [Fact]
    public void The_mediation_button_opens_the_ad_networks_debugger()
    {
        using var app = new DebugPanelApp("--dev");
        app.WaitForLevel();
        // The debugger belongs to the ad network, so the button is tried only once the ad manager
        // has initialized.
        Assert.True(app.Host.RunUntil(() => TovelAdsManager.HasInstance && TovelAdsManager.Instance.IsInitialized, 60 * 10));
        var panel = app.OpenPanel();
        app.Tap(panel._mediationButton!);
        app.Host.Run(3);
        Assert.True(app.Engine.GetModule<DemoAdNetwork>()!.Overlay!.Debugger.IsOpen);
    }

    [Fact]
    public void Network_off_takes_the_game_offline_into_the_no_internet_popup_and_the_panel_over_it_brings_it_back()
    {
        using var app = new DebugPanelApp("--dev");
        app.WaitForLevel();
        var panel = app.OpenPanel();
        app.Tap(panel._networkButton!);
        Assert.False(app.Engine.App.InternetReachable);
        Assert.True(app.Host.RunUntil(() => Manager.TopController() is NoInternetPopupController
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 120), "the game's offline path should follow");
        Assert.Null(DebugController.Open());
        // The popup stops game time, yet the panel must still open and answer, so the steps below
        // also prove that it works at a time scale of 0.
        Assert.Equal(0f, app.Engine.Clock.TimeScale);

        panel = app.OpenPanel();
        Assert.Equal("Network on", FrontWidgets.Label(panel._networkButton!)!.Value);
        app.Tap(panel._networkButton!);
        Assert.True(app.Engine.App.InternetReachable);
        // The popup lies under the panel here and has to go from beneath it, restoring the time
        // scale and leaving the panel on top.
        Assert.True(app.Host.RunUntil(() => NoInternetPopupController.Instance == null && app.Engine.Clock.TimeScale == 1f, 120),
            "the popup should go with the network back");
        Assert.Same(panel, Manager.TopController());
    }

    [Fact]
    public void Every_label_of_the_panel_reads_clearly_in_its_normal_and_its_switched_looks_and_after_a_refusal()
    {
        using var app = new DebugPanelApp("--dev");
        app.WaitForLevel();
        Assert.True(app.Host.RunUntil(() => TovelAdsManager.HasInstance && TovelAdsManager.Instance.IsInitialized, 60 * 10));
        var panel = app.OpenPanel();
        // The first reading is copied before anything is tapped, so both looks of the switch
        // buttons end up in the one list.
        var readings = new List<Screens.TextContrast.Reading>(Screens.TextContrast.Read(panel.Canvas!));
        foreach (var b in new[] { panel._countdownButton!, panel._freezeButton!, panel._adsButton!, panel._hudButton!, panel._fpsButton! })
            app.Tap(b);
        app.Type("x");
        app.Press(Key.Enter);
        readings.AddRange(Screens.TextContrast.Read(panel.Canvas!));
        // These two guard the second reading: without them, taps or typing that had no effect
        // would leave the contrast check passing on the normal looks alone.
        Assert.Contains(readings, r => r.Text == "Unfreeze time");
        Assert.Contains(readings, r => r.Text == LevelNumberEntry.NotANumberText("x"));
        foreach (var r in readings)
            Assert.True(r.Ratio >= 4.5, $"{r.Path} ('{r.Text}') reads at {r.Ratio:0.0}:1");
    }

    [SkippableFact]
    public void In_a_players_build_neither_F1_nor_anything_else_reaches_the_panel()
    {
        // No --dev is passed here. The app has to be built before the skip, because only the
        // running engine can tell whether this is a development build.
        using var app = new DebugPanelApp();
        Skip.If(app.Engine.App.IsDevBuild, "a Debug build is always a development build; run the tests with -c Release to see a player's build");
        var level = app.WaitForLevel();
        app.Press(Key.F1);
        app.Host.Run(30);
        Assert.Same(level, Manager.TopController());
        Assert.Null(DebugPanelOpener.Instance);
        // With the scene never registered, the panel is out of reach by any path and not merely by
        // the F1 key.
        Assert.False(app.Engine.Scenes.IsRegistered(DebugController.DEBUG_SCENE_NAME));
        Assert.Null(app.Engine.Scenes.FindAny<FPSCounter>(includeInactive: true));
    }
}
