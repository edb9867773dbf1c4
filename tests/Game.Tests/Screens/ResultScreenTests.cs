/*
 * Takes the panels at the end of a level through the ways a player can leave them, and checks what
 * is saved, which ads were shown and what comes next. A test builds a ResultTestApp, ends a level
 * with End or LoseTheFight, presses a button or waits, and runs frames until the next screen
 * stands. It then reads the stored progress through Saved and the live values beside it. The old
 * GameplayController is kept for WaitForLevel, which needs it to tell the new screen from the one
 * being left. A second class measures the contrast of the texts on the same panels.
 */
using Farrowdale.ScenesManager;
using Kiln;

namespace Game.Tests.Screens;

/// <summary>The result screen's ways out, played through the app with the ad library over the demo network.</summary>
public class ResultScreenTests
{
    /// <summary>
    /// The two AdFails ways press the same button as their namesakes; only a rewarded fill of 0
    /// makes them differ. CountdownRunsOut presses nothing.
    /// </summary>
    public enum Way { Claim, Double, DoubleAdFails, Revive, ReviveAdFails, GiveUp, CountdownRunsOut }

    /// <summary>
    /// Selects what the test waits for. NextLevel and SameLevelAgain share one branch and differ
    /// only in the level index the row expects.
    /// </summary>
    public enum After { NextLevel, SameLevelAgain, FightsOn, Stays }

    /// <summary>
    /// The rows rest on this value: the reward is 200 + 40 × 1 = 240, a win leads to level 3 and a
    /// loss stays on 2. It also has to be above 1, because level one shows no interstitial on the
    /// way out.
    /// </summary>
    const int Level = 2;
    const float Reward = 240f; // 200 + 40 per level after the first

    /// <summary>
    /// In the loss rows the attempts are 2 even after a revive, because the attempt is booked when
    /// the level is lost. The lose event is different: it is expected only when the player leaves
    /// without reviving, so the Revive row has 0.
    /// </summary>
    [Theory]
    // way, rewarded fill: coins, level, attempts, what follows, interstitials, rewarded ads, lose events
    [InlineData(Way.Claim, 1f, Reward, 3, 1, After.NextLevel, 1, 0, 0)]
    // A watched rewarded ad restarts the gap between interstitials: none follows it.
    [InlineData(Way.Double, 1f, 2 * Reward, 3, 1, After.NextLevel, 0, 1, 0)]
    [InlineData(Way.DoubleAdFails, 0f, 0f, 2, 1, After.Stays, 0, 0, 0)]
    [InlineData(Way.Revive, 1f, 0f, 2, 2, After.FightsOn, 0, 1, 0)]
    [InlineData(Way.ReviveAdFails, 0f, 0f, 2, 2, After.SameLevelAgain, 1, 0, 1)]
    [InlineData(Way.GiveUp, 1f, 0f, 2, 2, After.SameLevelAgain, 1, 0, 1)]
    [InlineData(Way.CountdownRunsOut, 1f, 0f, 2, 2, After.SameLevelAgain, 1, 0, 1)]
    public void Each_way_out_of_the_result_saves_what_it_should(Way way, float fill, float coins, int level, int tries, After after,
        int interstitials, int rewarded, int loseEvents)
    {
        using var app = new ResultTestApp(Level, rewardedFill: fill);
        bool lose = way is Way.Revive or Way.ReviveAdFails or Way.GiveUp or Way.CountdownRunsOut;
        // A revive needs a fighter to bring back: those levels are played to their fight.
        var result = way is Way.Revive or Way.ReviveAdFails ? app.LoseTheFight() : app.End(win: !lose);
        // Taken before any button is pressed, because Instance changes once the next level loads.
        var screen = GameplayController.Instance!;
        Assert.Equal(!lose, result.IsWin);
        Assert.Equal(way is Way.Revive or Way.ReviveAdFails, result.ReviveOffered);
        Assert.Equal(way is Way.Revive or Way.ReviveAdFails, result._adsReward!.Entity.ActiveInHierarchy);
        Assert.Equal(Reward, result.RewardAmount);
        Assert.Equal("5", result._textTimeCountdown!.Value);

        int shownAt = app.Engine.Clock.FrameCount;
        // Stays -1 if the result never reports an exit, which the countdown check below rejects.
        int leftAt = -1;
        Action<ResultExit> onExit = _ => leftAt = app.Engine.Clock.FrameCount;
        // Exited is a static event and outlives this app, so the handler is kept in a variable and
        // the same delegate is removed after the switch.
        ResultController.Exited += onExit;
        // There is no case for CountdownRunsOut: the result has to leave by itself while the next
        // switch runs the frames.
        switch (way)
        {
            case Way.Claim: result._nextLevelButton!.Click(); break;
            case Way.Double or Way.DoubleAdFails: result._multiplyButton!.Click(); break;
            case Way.Revive or Way.ReviveAdFails: result._adsReward!.Click(); break;
            case Way.GiveUp: result._giveUpButton!.Click(); break;
        }

        switch (after)
        {
            case After.NextLevel or After.SameLevelAgain:
                // The coin flight and the interstitial run before the level loads, hence the long
                // limit.
                var next = app.WaitForLevel(screen, seconds: 40f);
                Assert.Equal(level, next.LevelIndex);
                Assert.True(result.IsDestroyed);
                break;
            case After.FightsOn:
                Assert.True(app.Host.RunUntil(() => Manager.TopController() is GameplayController, 60 * 20), "the level should come back");
                // A revive continues the level in place: the controller must be the same object
                // and no longer ended, whereas the other ways out load a new one.
                Assert.Same(screen, GameplayController.Instance);
                Assert.False(screen.IsGameEnded);
                var fighter = screen.GetLevelController()!.PlayerBrain!.FightWeapon!;
                Assert.True(app.Host.RunUntil(() => !fighter.IsDead, 60 * 3), "the player's fighter should be back");
                break;
            case After.Stays:
                Assert.True(app.Host.RunUntil(() => !result.IsAdPending, 60 * 20), "the ad should answer");
                // Two more seconds after the failed ad show that the panel does not leave on its
                // own; the player can still claim, and nothing has been paid so far.
                app.Host.Run(120);
                Assert.Same(result, Manager.TopController());
                Assert.False(result.IsSceneEnded);
                Assert.True(result._nextLevelButton!.Interactable);
                break;
        }
        ResultController.Exited -= onExit;

        if (way == Way.CountdownRunsOut)
        {
            // Five ticks of a second of game time, then the way out (its interstitial follows).
            float seconds = (leftAt - shownAt) / 60f;
            // Frames become seconds at 60 a second: an exit 310 frames after the panel was shown
            // gives 5.17 s.
            Assert.True(leftAt > 0 && seconds >= 5f, $"the countdown ended after {seconds:0.00} s");
            Assert.Equal("0", result._textTimeCountdown.Value);
        }
        // The stored data and the live values are checked separately, so a reward that was paid
        // but not written, or written but not applied, fails.
        var (progress, inventory) = app.Saved();
        Assert.Equal((coins, level, tries), (ResultTestApp.SavedCoins(inventory), progress.LevelIndex, progress.PlayCount));
        Assert.Equal((coins, level), (ResultTestApp.Coins, UserProgressManager.Instance.GetCurrentLevelIndex()));
        Assert.Equal((interstitials, rewarded), (app.InterstitialsShown, app.RewardedShown));
        // Counts under the level that was played, not the row's expected level, which is already 3
        // after a claimed win.
        Assert.Equal(loseEvents, app.Analytics.Count($"Gameplay_lose_stage_{Level}"));
    }

    [Fact]
    public void Claiming_twice_or_claiming_then_doubling_pays_once()
    {
        using var app = new ResultTestApp(Level, rewardedFill: 1f);
        var result = app.End(win: true);
        var screen = GameplayController.Instance!;
        // Four ways out follow each other with no frame between them, and only the first may
        // count: 240 coins rather than 480 or more, level 3 rather than 4, and no rewarded ad.
        result._nextLevelButton!.Click();
        result.NextLevelWin();
        result.MultiplyReward();
        result.OnKeyBack();
        app.WaitForLevel(screen, seconds: 30f);
        Assert.Equal(0, app.RewardedShown);
        var (progress, inventory) = app.Saved();
        Assert.Equal((Reward, 3), (ResultTestApp.SavedCoins(inventory), progress.LevelIndex));
    }

    [Fact]
    public void Level_one_asks_for_no_interstitial_on_the_way_out()
    {
        using var app = new ResultTestApp(1, rewardedFill: 1f);
        var result = app.End(win: true);
        var screen = GameplayController.Instance!;
        result._nextLevelButton!.Click();
        app.WaitForLevel(screen);
        Assert.Equal(0, app.InterstitialsShown);
        // The first level pays the base alone: 200 + 40 × 0.
        Assert.Equal(200f, ResultTestApp.Coins);
    }

    /// <summary>
    /// WhileItShows and AfterALoss need no step of their own: the app quits with the panel
    /// untouched.
    /// </summary>
    public enum Going { WhileItShows, DuringTheCoinFlight, SentAwayThenClaimed, SentAwayThenDoubled, AfterALoss }

    // The app may be closed (or sent away, when the system may close it) at any moment the result shows.
    [Theory]
    // how the app goes: coins, level, attempts
    [InlineData(Going.WhileItShows, Reward, 3, 1)]
    [InlineData(Going.DuringTheCoinFlight, Reward, 3, 1)]
    [InlineData(Going.SentAwayThenClaimed, Reward, 3, 1)]
    [InlineData(Going.SentAwayThenDoubled, 2 * Reward, 3, 1)]
    [InlineData(Going.AfterALoss, 0f, 2, 2)]
    public void A_win_showing_when_the_app_goes_is_kept_with_its_reward_once(Going going, float coins, int level, int tries)
    {
        using var app = new ResultTestApp(Level, rewardedFill: 1f);
        var result = app.End(win: going != Going.AfterALoss);
        switch (going)
        {
            case Going.DuringTheCoinFlight:
                result._nextLevelButton!.Click();
                // Twenty frames are a third of a second, so the app quits after the claim but
                // before the next level has loaded.
                app.Host.Run(20);
                break;
            case Going.SentAwayThenClaimed or Going.SentAwayThenDoubled:
                // Going to the background may already store the win, so the claim after the return
                // must not pay again: 240 in total when claimed, 480 when doubled, not 720.
                app.Engine.App.SetPaused(true);
                app.Host.Run(5);
                app.Engine.App.SetPaused(false);
                if (going == Going.SentAwayThenClaimed) result._nextLevelButton!.Click();
                else result._multiplyButton!.Click();
                // Still the old screen, although the button was clicked, because no frame has run
                // since.
                var screen = GameplayController.Instance!;
                app.WaitForLevel(screen, seconds: 30f);
                break;
        }
        // Quitting comes before reading, so the check sees what a closed app leaves behind.
        app.Quit();
        var (progress, inventory) = app.Saved();
        Assert.Equal((coins, level, tries), (ResultTestApp.SavedCoins(inventory), progress.LevelIndex, progress.PlayCount));
    }
}

public class EndOfLevelTextTests
{
    public enum Panel { Win, LoseWithRevive, LoseWithoutRevive, Rating }

    [Theory]
    [InlineData(Panel.Win)]
    [InlineData(Panel.LoseWithRevive)]
    [InlineData(Panel.LoseWithoutRevive)]
    [InlineData(Panel.Rating)]
    public void Every_text_on_the_panel_stands_out_at_least_four_and_a_half_to_one(Panel panel)
    {
        // The rating prompt is due from level 5 on; the other panels use level 2, which the title
        // looked up below contains.
        using var app = new ResultTestApp(panel == Panel.Rating ? 5 : 2);
        // Only a lost fight offers a revive, so that panel needs LoseTheFight, while End gives the
        // loss without one.
        Farrowdale.ScenesManager.Controller screen = panel switch
        {
            Panel.Win => app.End(win: true),
            Panel.LoseWithRevive => app.LoseTheFight(),
            Panel.LoseWithoutRevive => app.End(win: false),
            _ => Rating(app),
        };
        if (screen is ResultController result) Assert.Equal(panel == Panel.LoseWithRevive, result.ReviveOffered);
        var readings = new List<TextContrast.Reading>();
        foreach (var canvas in screen.Canvases) readings.AddRange(TextContrast.Read(canvas));
        // Guards against an empty pass: if no text were read, the failure list would be empty too.
        // The countdown is required on both loss panels for the same reason.
        Assert.Contains(readings, r => r.Text == (panel == Panel.Rating ? "Rate" : "关卡 2"));
        if (panel is Panel.LoseWithRevive or Panel.LoseWithoutRevive) Assert.Contains(readings, r => r.Path.EndsWith("/Seconds", StringComparison.Ordinal));
        // Collects every text below the limit with its path and ratio, so one run names them all
        // instead of stopping at the first.
        var failures = readings.FindAll(r => r.Ratio < 4.5).ConvertAll(r => $"{r.Path} \"{r.Text}\": {r.Ratio:0.00}:1");
        Assert.True(failures.Count == 0, "texts below 4.5:1: " + string.Join("; ", failures));
        // And the panel says what its buttons do.
        if (screen is ResultController { IsWin: false } lost)
            Assert.Equal("Give up & retry", lost._giveUpButton!.Transform.Find("Label")!.Entity.Get<Kiln.UI.Text>()!.Value);
    }

    static RatingController Rating(ResultTestApp app)
    {
        var screen = app.WaitForLevel();
        screen.StartGame();
        screen.Win();
        // Waits for the "not now" button as well as the prompt, because it appears only after a
        // delay and its label should be on the panel when the texts are read.
        Assert.True(app.Host.RunUntil(() => Farrowdale.ScenesManager.Manager.TopController() is RatingController r && r.notNowBtn!.Entity.ActiveSelf, 60 * 5));
        return (RatingController)Farrowdale.ScenesManager.Manager.TopController()!;
    }
}
