/*
 * Checks what AnalyticsManager tells callers waiting for readiness, and what becomes of events
 * logged before and after it. A test builds a FakeGame, starts the dependency check and has the
 * fake service answer from a worker thread; running host frames then carries the answer to the
 * Waiter objects, which record the value and thread of each call. Tests that are only about events
 * use MakeReady instead of playing the check through. The manager is mostly reached through static
 * calls, so the game has to exist before them.
 */
using Kiln;
using Kiln.Services;

namespace Framework.Tests.Analytics;

public class AnalyticsManagerTests
{
    /// <summary>
    /// NoAnswer leaves the service silent, so the manager's own timeout has to settle the result.
    /// </summary>
    public enum Outcome { Available, Missing, NoAnswer }

    [Theory]
    [InlineData(Outcome.Available, true)]
    [InlineData(Outcome.Missing, false)]
    [InlineData(Outcome.NoAnswer, false)]
    public void Every_waiter_hears_the_readiness_once_on_the_main_thread_including_one_that_comes_late(Outcome outcome, bool expected)
    {
        using var game = new FakeGame();
        using var log = new LogCapture();
        game.StartAnalytics(timeout: 2f);
        var early = new Waiter();
        var second = new Waiter();
        AnalyticsManager.CheckWaitForReady(early.Callback);
        AnalyticsManager.CheckWaitForReady(second.Callback);
        game.Host.Run(3);
        // Three frames without an answer must leave the waiter uncalled, which shows that the
        // value heard later comes from the check or the timeout.
        Assert.Empty(early.Answers);

        if (outcome == Outcome.Available) game.Analytics.AnswerFromWorker(DependencyStatus.Available);
        else if (outcome == Outcome.Missing) game.Analytics.AnswerFromWorker(DependencyStatus.Missing);
        // Silence needs enough frames to outlast the timeout of 2 set above; a real answer needs
        // only a few to reach the main thread.
        game.Host.Run(outcome == Outcome.NoAnswer ? 180 : 3);

        // Registered after the outcome is settled, so it takes the path where the answer is
        // already known. The 60 frames that follow also leave time for an unwanted second call to
        // any of the three waiters.
        var late = new Waiter();
        AnalyticsManager.CheckWaitForReady(late.Callback);
        game.Host.Run(60);
        foreach (var w in new[] { early, second, late })
        {
            // Comparing with a one-element list checks the value and the number of calls together:
            // a repeated answer would make the list longer and fail.
            Assert.Equal([expected], w.Answers);
            Assert.Equal([game.MainThread], w.Threads);
        }
        Assert.Equal(expected, AnalyticsManager.AnalyticsReady);
        if (outcome == Outcome.Missing) Assert.Equal(1, log.Count(LogLevel.Error, "Could not resolve all analytics dependencies: Missing"));
    }

    [Fact]
    public void A_repeated_dependency_check_calls_no_earlier_waiter_again()
    {
        using var game = new FakeGame();
        game.StartAnalytics();
        var w = new Waiter();
        AnalyticsManager.CheckWaitForReady(w.Callback);
        game.Analytics.AnswerFromWorker(DependencyStatus.Available);
        game.Host.Run(2);

        AnalyticsManager.CheckPlatformServices();
        // Proves that a second check really started; without it the last assertion could pass
        // simply because nothing had happened.
        Assert.Equal(2, game.Analytics.Checks.Count);
        game.Analytics.AnswerFromWorker(DependencyStatus.Available);
        game.Host.Run(2);
        Assert.Equal([true], w.Answers);
    }

    [Fact]
    public void A_check_that_answers_after_giving_up_makes_later_events_count_without_calling_anyone_twice()
    {
        using var game = new FakeGame();
        game.StartAnalytics(timeout: 1f);
        var w = new Waiter();
        AnalyticsManager.CheckWaitForReady(w.Callback);
        // Long enough for the timeout of 1 to pass with no answer, so the waiter hears false.
        game.Host.Run(90);
        Assert.Equal([false], w.Answers);

        // The late answer turns AnalyticsReady true and lets events through, but the waiter has
        // already had its single answer and keeps it.
        game.Analytics.AnswerFromWorker(DependencyStatus.Available);
        game.Host.Run(2);
        Assert.Equal([false], w.Answers);
        Assert.True(AnalyticsManager.AnalyticsReady);
        AnalyticsManager.LogEvent("Main_Show");
        Assert.Equal(["Main_Show"], game.Analytics.Names());
    }

    [Fact]
    public void Events_before_readiness_are_dropped_with_a_line_and_later_ones_reach_the_service_in_order()
    {
        using var game = new FakeGame();
        using var log = new LogCapture();
        game.StartAnalytics();
        AnalyticsManager.LogEvent("early_event");
        AnalyticsManager.LogScreenView("Main", "Main");
        // Each of the two dropped calls leaves its own info line, while the error line appears
        // once across both.
        Assert.Equal(2, log.Count(LogLevel.Info, "Analytics not ready"));
        Assert.Equal(1, log.Count(LogLevel.Error, "Analytics ready hasn't been set"));

        game.Analytics.AnswerFromWorker(DependencyStatus.Available);
        game.Host.Run(2);
        AnalyticsManager.LogEvent("Gameplay_start", [new Parameter("session_number", 3L), new Parameter("stage_id", 1L)]);
        AnalyticsManager.LogScreenView("Shop", "Main");
        AnalyticsManager.LogEvent("ratio", "value", 0.25);
        // Only the three later names are present, so the two early calls were dropped and not held
        // back for sending.
        Assert.Equal(["Gameplay_start", "screen_view", "ratio"], game.Analytics.Names());
        var start = game.Analytics.Events[0].Parameters;
        Assert.Equal(("session_number", 3L, "stage_id", 1L), (start[0].Name, start[0].Integer, start[1].Name, start[1].Integer));
        var view = game.Analytics.Events[1].Parameters;
        Assert.Equal(("screen_name", "Shop", "screen_class", "Main"), (view[0].Name, view[0].Text, view[1].Name, view[1].Text));
    }

    /// <summary>
    /// Columns are event name, parameter name, value and expected number of reports. The pairs
    /// around a limit show where it lies: 40 characters pass and 41 are reported for an event name,
    /// 100 pass and 101 are reported for a text value. The last row breaks a rule in the event name
    /// and another in the parameter name, hence 2.
    /// </summary>
    public static TheoryData<string, string, string?, int> Names => new()
    {
        { "Gameplay_start_stage_1", "stage_id", "1", 0 },
        { "Main_Show", "", "", 0 },
        { "a1", "", null, 0 },
        { "aé_名前", "p_2", "v", 0 },
        { "1st_stage", "", "", 1 },
        { "a", "", "", 1 },
        { "_start", "", "", 1 },
        { "bad-name", "", "", 1 },
        { "with space", "", "", 1 },
        { "trailing_newline\n", "", "", 1 },
        { "名前", "", "", 1 },
        { "ok_name", "bad param", "v", 1 },
        { "ok_name", "p", "v", 1 },
        { "ok_name", "pv", new string('v', 100), 0 },
        { "ok_name", "pv", new string('v', 101), 1 },
        { new string('e', 40), "", "", 0 },
        { new string('e', 41), "", "", 1 },
        { "ok_name", new string('p', 41), "v", 1 },
        { new string('e', 41), "1x", "", 2 },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_development_build_reports_each_broken_naming_rule_and_still_sends_the_event(string name, string param, string? value, int reports)
    {
        using var game = new FakeGame(devBuild: true);
        game.MakeReady();
        // Null is tested first and picks the integer overload, so the "a1" row sends 5 under an
        // empty parameter name and expects no report. An empty parameter name with a non-null
        // value means an event without parameters.
        if (value == null) AnalyticsManager.LogEvent(name, param, 5);
        else if (param.Length == 0) AnalyticsManager.LogEvent(name);
        else AnalyticsManager.LogEvent(name, param, value);
        // A broken rule surfaces as a non-fatal ArgumentException in the crash service, so
        // counting those counts reports; the event must go out under its unchanged name either
        // way.
        Assert.Equal(reports, game.Crashes.NonFatal.Count(e => e is ArgumentException));
        Assert.Equal([name], game.Analytics.Names());
    }

    [Fact]
    public void Integer_and_real_values_are_not_held_to_the_text_length_rule_and_other_builds_check_nothing()
    {
        // The block disposes the development game before the release game is created, so the
        // static calls below belong to the second one.
        using (var dev = new FakeGame(devBuild: true))
        {
            dev.MakeReady();
            AnalyticsManager.LogEvent("big_number", "value", long.MaxValue);
            AnalyticsManager.LogEvent("big_real", "value", 1e300);
            Assert.Empty(dev.Crashes.NonFatal);
        }
        using var release = new FakeGame(devBuild: false);
        // Debug binaries are development builds whatever the option says; take the flag as a release build would.
        AnalyticsManager.Of(release.Engine).IsDebugBuild = false;
        release.MakeReady();
        // Breaks several rules at once (leading digit, spaces, lengths over 40 and 100), yet
        // expects no report and one event sent.
        AnalyticsManager.LogEvent("1-bad name that is much longer than forty characters in all", "p q", new string('v', 200));
        Assert.Empty(release.Crashes.NonFatal);
        Assert.Single(release.Analytics.Events);
    }

    [Fact]
    public void Without_an_analytics_service_the_waiters_hear_not_ready()
    {
        using var game = new FakeGame(withAnalytics: false);
        var w = new Waiter();
        // The waiter is registered before the test first touches the manager's instance, and must
        // still be answered although no service exists to run a check.
        AnalyticsManager.CheckWaitForReady(w.Callback);
        _ = AnalyticsManager.instance;
        game.Host.Run(2);
        Assert.Equal([false], w.Answers);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_starts_no_second_check()
    {
        using var game = new FakeGame();
        var first = AnalyticsManager.instance;
        var second = new Entity("Another").Add<AnalyticsManager>();
        game.Host.Run(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AnalyticsManager.instance);
        // One recorded check means the duplicate went away without starting its own.
        Assert.Single(game.Analytics.Checks);
    }

    [Fact]
    public void Code_on_another_thread_logs_through_the_engine_it_belongs_to()
    {
        using var game = new FakeGame();
        game.MakeReady();
        var context = AnalyticsManager.Of(game.Engine);
        // Starts out non-null on purpose: the null asserted at the end can then only come from the
        // worker, which shows that it ran and had no current engine. The worker therefore logs
        // through the manager object fetched beforehand on the main thread.
        Engine? seen = game.Engine;
        var worker = new Thread(() =>
        {
            seen = Engine.CurrentOrNull;
            context.LogEvent("paid_ad_interstitial", [new Parameter("revenue_micros", 1200.0)]);
        });
        worker.Start();
        worker.Join();
        Assert.Null(seen);
        Assert.Equal(["paid_ad_interstitial"], game.Analytics.Names());
    }
}
