using Farrowdale.ScenesManager;
using Game.Tests.App;
using Kiln;

namespace Game.Tests.Front;

/// <summary>The loading screen: what the start-up waits for, how its bar moves, when the level comes, and the policy before it.</summary>
public class MainStartupTests
{
    /// <summary>Frames of a second at the headless host's 60 frames a second.</summary>
    const int S = 60;

    /// <summary>
    /// Targets gets an entry only when the bar's target changes, so it lists the marks in order
    /// with the frame each was first seen. Values gets one entry per sample, which lets a test
    /// check the movement between marks.
    /// </summary>
    sealed class BarTrace
    {
        public readonly List<(int Frame, float Target)> Targets = new();
        public readonly List<float> Values = new();
        public MainController? Main;

        public void Sample(FrontApp app)
        {
            // Manager is static, so the app's engine is made current before its main controller is
            // read.
            app.Engine.MakeCurrent();
            // The last loading screen seen is kept, so sampling goes on after Manager reports
            // another main controller, until the screen is destroyed.
            if (Manager.MainController is MainController m) Main = m;
            if (Main == null || Main.IsDestroyed) return;
            Values.Add(Main.loadingSlider!.Value);
            if (Targets.Count == 0 || Targets[^1].Target != Main.BarTarget) Targets.Add((app.Frame, Main.BarTarget));
        }
    }

    /// <summary>
    /// GameplayAskedAt is -1 until the level is loaded, and the loop ends on the step that changes
    /// it. Sampling comes before stepping, so the last value is the bar as it stood just before
    /// that step.
    /// </summary>
    static BarTrace RunToLevel(FrontApp app, int maxFrames)
    {
        var trace = new BarTrace();
        for (int i = 0; i < maxFrames && app.GameplayAskedAt < 0; i++)
        {
            trace.Sample(app);
            app.Host.Step();
        }
        Assert.True(app.GameplayAskedAt >= 0, "the loading screen should hand over to the level");
        return trace;
    }

    /// <summary>
    /// The lower bounds add 84 because the three stretches of the bar, checked below, take at least
    /// 18 + 24 + 42 frames. A service that never answers costs 3 s first: 180 + 84 = 264 frames at
    /// the earliest and 290 at the latest. Two late services are reckoned one after the other,
    /// hence twice LateFrames.
    /// </summary>
    [Theory]
    // analytics, remote config → when the level is asked for (frames of 1/60 s): the bar's 1.4 s after the services.
    [InlineData(Answer.AtOnce, Answer.AtOnce, 80, 110)]
    [InlineData(Answer.Failing, Answer.AtOnce, 80, 110)]
    [InlineData(Answer.AtOnce, Answer.Failing, 80, 110)]
    [InlineData(Answer.Late, Answer.Late, 2 * StartupAnalytics.LateFrames + 84, 2 * StartupAnalytics.LateFrames + 110)]
    // Nobody answers: 3 s of real time, then the bar.
    [InlineData(Answer.Never, Answer.AtOnce, 3 * S + 84, 3 * S + 110)]
    [InlineData(Answer.AtOnce, Answer.Never, 3 * S + 84, 3 * S + 110)]
    public void The_bar_runs_to_half_then_seven_tenths_then_full_and_the_level_follows(Answer analytics, Answer remote, int notBefore, int notAfter)
    {
        using var app = new FrontApp(analytics, remote);
        var trace = RunToLevel(app, 10 * S);
        Assert.InRange(app.GameplayAskedAt, notBefore, notAfter);
        Assert.Equal(new[] { MainController.MAIN_SCENE_NAME, GameplayController.GAMEPLAY_SCENE_NAME }, app.Loads.Select(l => l.Scene));

        // The marks in order, each held for the time the bar takes to reach it.
        Assert.Equal(new[] { 0f, GameStartup.ServicesDone, GameStartup.AdsDone, GameStartup.AllDone }, trace.Targets.Select(t => t.Target));
        // Only the stretches after the first mark have a fixed length; the time spent at 0 depends
        // on the services and is covered by the range above.
        Assert.InRange(trace.Targets[2].Frame - trace.Targets[1].Frame, 18, 20);
        Assert.InRange(trace.Targets[3].Frame - trace.Targets[2].Frame, 24, 26);
        Assert.InRange(app.GameplayAskedAt - trace.Targets[3].Frame, 42, 44);
        // The bar never goes back, lands on each mark before leaving it, and ends full.
        for (int i = 1; i < trace.Values.Count; i++) Assert.True(trace.Values[i] >= trace.Values[i - 1], $"the bar went back at sample {i}");
        // Contains compares floats exactly, so the bar has to stop on the mark itself and not
        // merely pass close to it.
        Assert.Contains(GameStartup.ServicesDone, trace.Values);
        Assert.Contains(GameStartup.AdsDone, trace.Values);
        Assert.Equal(1f, trace.Values[^1]);

        var level = app.WaitForLevel();
        Assert.Equal(1, level.LevelIndex);
        Assert.True(app.Startup!.IsDone);
        // The result has three states: null when analytics never answered, false when it failed,
        // true when it came up at once or late.
        Assert.Equal(analytics == Answer.Never ? null : analytics != Answer.Failing, app.Startup.AnalyticsInitSuccess);
        // The session is counted once, by the start-up, and "Main_Show" only when analytics came up.
        Assert.Equal(1, app.Engine.Prefs.GetInt(AppSession.PREF_OPEN_COUNT));
        // Comparing with true makes null count as not up, so a silent service expects no
        // Main_Show, just like a failing one.
        Assert.Equal(app.Startup.AnalyticsInitSuccess == true ? 1 : 0, app.Analytics.Count(TrackingName.Main_Show));
    }

    [Fact]
    public void The_loading_screen_stands_in_its_first_frame_before_any_service_is_asked()
    {
        using var app = new FrontApp();
        // RunUntil stops as soon as the loading screen is the main controller, so the checks below
        // see it before its start-up exists. The single step further down is what creates the
        // start-up and asks analytics once.
        Assert.True(app.Host.RunUntil(() => Manager.MainController is MainController, 30), "the loading screen should come up");
        var main = (MainController)Manager.MainController!;
        Assert.Equal(0f, main.loadingSlider!.Value);
        Assert.Equal("0%", main._percent!.Value);
        Assert.Null(main.Startup);
        Assert.Equal(0, app.Analytics.Checks);
        app.Host.Step();
        Assert.NotNull(main.Startup);
        Assert.Equal(1, app.Analytics.Checks);
        Assert.Equal(MainController.StartedShieldColor, Manager.ShieldColor);
    }

    [Fact]
    public void The_level_asked_for_at_launch_follows_the_loading_screen()
    {
        using var app = new FrontApp(level: 4);
        var level = app.WaitForLevel(6 * S);
        Assert.Equal(4, level.LevelIndex);
        // The level number travels to the scene as a boxed int, so its type is checked along with
        // its value.
        Assert.Equal(4, Assert.IsType<int>(level.SceneData!.data));
    }

    [Fact]
    public void The_policy_comes_first_on_a_fresh_start_and_never_again_once_accepted()
    {
        // Both starts need the same saved data, so the test owns the folder: FrontApp deletes only
        // a folder it made itself.
        var data = Directory.CreateTempSubdirectory("bh-policy-").FullName;
        try
        {
            using (var first = new FrontApp(askForPolicy: true, dataPath: data))
            {
                var policy = first.WaitFor<PolicyAgreementController>();
                // The start-up waits behind it: nothing is counted or started yet.
                first.Host.Run(3 * S);
                // 180 frames have passed by now, more than the 110 a start with prompt services
                // may take, so a start-up running behind the policy would have reached the level.
                Assert.Same(policy, first.Top<PolicyAgreementController>());
                Assert.Null(first.Startup);
                Assert.Equal(0, first.Analytics.Checks);
                Assert.Equal(-1, first.GameplayAskedAt);
                // The back key does not get past it.
                first.Host.Input.Press(Kiln.Input.Key.Escape, first.Frame + 1);
                first.Host.Run(30);
                Assert.Same(policy, first.Top<PolicyAgreementController>());

                policy._acceptButton!.Click();
                first.WaitForLevel(6 * S);
                Assert.True(PolicyAgreementController.HasAcceptedPolicy(first.Engine));
                // Its event waited for analytics instead of being dropped.
                Assert.Equal(1, first.Analytics.Count(TrackingName.Policy_Btn_Accept_Tap));
            }
            // The first app is disposed at the end of its block, so the two never have the folder
            // open together.
            using (var second = new FrontApp(askForPolicy: true, dataPath: data))
            {
                second.WaitForLevel(6 * S);
                Assert.Equal(0, second.Analytics.Count(TrackingName.Policy_Btn_Accept_Tap));
                Assert.DoesNotContain(second.Loads, l => l.Scene == PolicyAgreementController.POLICYAGREEMENT_SCENE_NAME);
                // A count of 2 shows that the second start read what the first one saved, so the
                // missing policy screen is not due to an empty folder.
                Assert.Equal(2, second.Engine.Prefs.GetInt(AppSession.PREF_OPEN_COUNT));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Theory]
    // Unattended runs and a remote config that says no never see it.
    [InlineData(false, "true", false)]
    [InlineData(true, "false", false)]
    [InlineData(true, "true", true)]
    public void The_policy_is_asked_only_by_a_start_with_a_player_and_when_remote_config_wants_it(bool askForPolicy, string remote, bool shown)
    {
        using var app = new FrontApp(askForPolicy: askForPolicy,
            before: e => RemoteConfigHelper.Of(e).SetLocalValue(RemoteConfigKey.show_policy_on_start, remote));
        // Waits for whichever comes first, the policy or the level. The result is asserted
        // separately, so a start that shows neither in 6 s cannot pass as "not shown".
        bool seen = app.Host.RunUntil(() => Manager.TopController() is PolicyAgreementController || GameplayController.Instance != null, 6 * S);
        Assert.True(seen);
        Assert.Equal(shown, Manager.TopController() is PolicyAgreementController);
    }

    [Fact]
    public void The_policy_link_opens_the_privacy_page_in_the_browser_and_a_malformed_one_nowhere()
    {
        using var app = new FrontApp(askForPolicy: true);
        var opened = new List<string>();
        // The list's Add stands in for the browser: nothing is launched, and each address that
        // gets through is recorded.
        app.Engine.App.UrlOpener = opened.Add;
        var policy = app.WaitFor<PolicyAgreementController>();
        policy._policyButton!.Click();
        // The opener is handed the parsed address in its normal form, so the expected value goes
        // through Uri as well.
        Assert.Equal(new[] { new Uri(LinkSettings.Instance.PrivacyPolicyUrl).AbsoluteUri }, opened);

        // These cover a script scheme, a local file, a web address with an extra argument after a
        // space, and an empty text.
        foreach (var bad in new[] { "javascript:alert(1)", "file:///etc/passwd", "https://example.com/ --new-window", "" })
        {
            policy._policyUrl = bad;
            policy._policyButton.Click();
        }
        // The one entry is from the good tap earlier, so none of the four reached the opener.
        Assert.Single(opened);
        Assert.Same(policy, app.Top<PolicyAgreementController>());
    }

    [Fact]
    public void Another_scene_at_launch_skips_the_loading_screen_but_not_the_start_up()
    {
        Log.ConsoleLevel = LogLevel.Error;
        using var host = new Kiln.Hosting.HeadlessHost(seed: 2);
        var e = host.Engine;
        e.Services.Add<Kiln.Services.IAnalyticsService>(new StartupAnalytics(e, Answer.AtOnce));
        GameBoot.Setup(e, new GameLaunch { Scene = ShopController.SHOP_SCENE_NAME });
        // Open answers false for this launch, which goes to the shop with no loading screen. The
        // checks below show that the start-up still finishes, counts the session and creates the
        // internet checker.
        Assert.False(GameBoot.Open(e));
        Assert.True(host.RunUntil(() => Manager.MainController is ShopController, 10 * S), "the shop should open");
        Assert.True(GameStartup.Of(e)!.IsDone);
        Assert.Equal(1, e.Prefs.GetInt(AppSession.PREF_OPEN_COUNT));
        Assert.NotNull(InternetChecker.Instance);
    }
}
