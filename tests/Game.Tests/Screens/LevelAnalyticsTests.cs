using System.Text.Json;
using BrickHatch;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Kiln.Services.Local;

namespace Game.Tests.Screens;

/// <summary>
/// Played levels as the app composes them (the local services, the demo ad network), read back from the real
/// event store: the level's events with their parameters and session number, and the ads a level reaches.
/// </summary>
public class LevelAnalyticsTests
{
    /// <summary>One start of the app, headless, over a data folder that outlives it.</summary>
    sealed class AppStart : IDisposable
    {
        public readonly HeadlessHost Host;

        public AppStart(string data, params string[] args)
        {
            var options = CommandLine.Parse(args.Concat(new[] { "--headless", "--seed", "4", "--data-dir", data }).ToArray(), out var error);
            Assert.True(options != null, error);
            var engine = new Engine(options!.ToEngineOptions());
            Host = new HeadlessHost(engine);
            Composition.Compose(engine, AppHost.Headless, options);
            GameBoot.Setup(engine, options.ToGameLaunch());
            GameBoot.Open(engine);
        }

        public GameplayController WaitForLevel()
        {
            Assert.True(Host.RunUntil(() => GameplayController.Instance is { } g && g.GetLevelController()?.CurrentState != null
                && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60 * 15), "the level should stand");
            return GameplayController.Instance!;
        }

        public ResultController WaitForResult()
        {
            Assert.True(Host.RunUntil(() => Manager.TopController() is ResultController && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60 * 5),
                "the result screen should come up");
            return (ResultController)Manager.TopController()!;
        }

        public void Dispose() => Host.Dispose();
    }

    static string NewData() => Directory.CreateTempSubdirectory("bh-level-events-").FullName;

    static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static List<StoredEvent> Rows(string data) => EventStoreReader.ReadAll(EventStoreReader.PathIn(data), EventKinds.Analytics);

    static JsonElement Params(StoredEvent e) => JsonDocument.Parse(e.ParametersJson).RootElement;

    static string[] Names(JsonElement o) => o.EnumerateObject().Select(p => p.Name).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_played_level_logs_its_start_and_its_end_with_their_parameters_and_the_real_session_number(bool win)
    {
        Log.ConsoleLevel = LogLevel.Error;
        var data = NewData();
        try
        {
            for (int session = 1; session <= 2; session++)
            {
                using var app = new AppStart(data, "--level", "2");
                var screen = app.WaitForLevel();
                screen.StartGame();
                app.Host.Run(90);
                if (win) screen.Win();
                else screen.Lose();
                // The panel's way on (claim, or give up): its coins and an interstitial come first.
                app.WaitForResult().OnKeyBack();
                Assert.True(app.Host.RunUntil(() => GameplayController.Instance is { } next && next != screen, 60 * 20), "the way on should load the gameplay screen again");
            }
            var rows = Rows(data);
            foreach (var session in new[] { 1, 2 })
            {
                var mine = rows.Where(r => r.Session == session).ToList();
                // The screen of the level, then the one Next opened (the next level after a win, the same after a loss).
                var starts = mine.Where(r => r.Name == "Gameplay_start").ToList();
                Assert.Equal(2, starts.Count);
                Assert.Equal(win ? 3 : 2, Params(starts[1]).GetProperty("stage_id").GetInt32());
                var start = Params(starts[0]);
                Assert.Equal(new[] { "session_number", "stage_id" }, Names(start));
                Assert.Equal((session, 2), (start.GetProperty("session_number").GetInt32(), start.GetProperty("stage_id").GetInt32()));

                // A headless run starts each level it opens: after a loss the same level starts once more.
                var stage = Params(mine.First(r => r.Name == "Gameplay_start_stage_2"));
                Assert.Equal(win ? 1 : 2, mine.Count(r => r.Name == "Gameplay_start_stage_2"));
                Assert.Equal(new[] { "stage_id", "session_number" }, Names(stage));
                Assert.Equal((2, session), (stage.GetProperty("stage_id").GetInt32(), stage.GetProperty("session_number").GetInt32()));

                Assert.DoesNotContain(mine, r => r.Name == (win ? "Gameplay_lose_stage_2" : "Gameplay_win_stage_2"));
                var end = Params(Assert.Single(mine, r => r.Name == (win ? "Gameplay_win_stage_2" : "Gameplay_lose_stage_2")));
                var expected = new List<string> { "stage_id", "session_number", "play_time_fight_sec", "Dino_level", "magnet_used",
                    "speed_up_used", "gate_up_used", "gate_reduce_used", "play_time_sec", "bone_picked_up" };
                if (win) expected.Add("first_win_rate");
                Assert.Equal(expected, Names(end));
                Assert.Equal((2, session), (end.GetProperty("stage_id").GetInt32(), end.GetProperty("session_number").GetInt32()));
                // 1.5 s of play at 60 frames a second, counted in game time.
                Assert.InRange(end.GetProperty("play_time_sec").GetDouble(), 1.4, 1.7);
                if (win) Assert.Equal(1.0, end.GetProperty("first_win_rate").GetDouble());
                Assert.Single(mine, r => r.Name == "Camp_session_" + session);
                Assert.Single(mine, r => r.Name == "Main_Show");
                // Next reloads the gameplay screen: the visit that ended is logged with its time on screen.
                var screenTime = Params(Assert.Single(mine, r => r.Name == "end_screen_3"));
                Assert.Equal(new[] { "previous_screen", "engagement_time" }, Names(screenTime));
                Assert.InRange(screenTime.GetProperty("engagement_time").GetInt64(), 1000, 60_000);
            }
        }
        finally { Delete(data); }
    }

    [Fact]
    public void Each_time_the_window_loses_focus_the_game_logs_it_going_to_the_background()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var data = NewData();
        try
        {
            using (var app = new AppStart(data))
            {
                app.WaitForLevel();
                app.Host.Run(90);
                for (int i = 0; i < 2; i++)
                {
                    app.Host.Engine.App.SetFocus(false);
                    app.Host.Run(3);
                    app.Host.Engine.App.SetFocus(true);
                    app.Host.Run(3);
                }
            }
            var rows = Rows(data);
            Assert.Equal(2, rows.Count(r => r.Name == "in_background"));
            // The first loss of focus ends the visit of the gameplay screen (a second and more), the second one a visit of a moment.
            Assert.Single(rows, r => r.Name == "end_screen_3");
        }
        finally { Delete(data); }
    }

    [Fact]
    public void The_gameplay_screen_with_its_banner_and_services_allocates_nothing_per_frame_while_it_waits_for_the_first_drag()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var data = NewData();
        try
        {
            // The saved level, standing until the first drag: the HUD, the banner and the services keep running.
            using var app = new AppStart(data);
            app.WaitForLevel();
            var ads = TovelGames.TovelAdsManager.API.TovelAdsManager.Instance;
            Assert.True(app.Host.RunUntil(() => ads.GetBannerScreenRect().Height > 0f, 60 * 10), "the banner should be up");
            app.Host.Run(120);
            var perFrame = new long[300];
            long mark = ThreadAllocations.Begin();
            for (int i = 0; i < perFrame.Length; i++)
            {
                app.Host.Step();
                perFrame[i] = ThreadAllocations.Since(mark);
                mark += perFrame[i];
            }
            Assert.True(perFrame.All(b => b == 0), "frames that allocated: " + string.Join(", ",
                perFrame.Select((b, i) => (b, i)).Where(x => x.b != 0).Select(x => $"#{x.i} {x.b} B")));
        }
        finally { Delete(data); }
    }

    [Fact]
    public void An_offline_start_goes_on_within_its_budget_on_the_default_values_and_plays()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var data = NewData();
        try
        {
            using var app = new AppStart(data, "--offline", "--autoplay", "--level", "1");
            var engine = app.Host.Engine;
            Assert.True(app.Host.RunUntil(() => GameplayController.Instance != null, 60 * 10));
            // Engine time, headless: the whole start-up, ads included, took no more than its 3 s and a little.
            Assert.InRange(engine.Clock.FrameCount, 1, (int)(3.3f * 60));
            var startup = GameStartup.Of(engine)!;
            Assert.True(startup.AnalyticsInitSuccess);
            Assert.False(startup.RemoteConfigFetched);
            Assert.Equal(3, RemoteConfigHelper.GetInt(AdsUlti.SHOW_AD_MID_LEVEL_STAGE_KEY, -1));
            Assert.NotEqual("timeout", AutoplayRun.Play(engine, 60 * 600, leaveResult: true).Outcome);
        }
        finally { Delete(data); }
    }

    [Theory]
    // The fight start of a level from "show_ad_mid_level_stage" (3) on shows the mid-level interstitial…
    [InlineData(3, null, true)]
    [InlineData(1, null, false)]
    // …and a remote template that lowers the threshold brings it to the first level.
    [InlineData(1, "{ \"show_ad_mid_level_stage\": 1 }", true)]
    public void The_fight_start_reaches_the_mid_level_interstitial_from_the_remote_threshold_on(int level, string? remoteTemplate, bool shown)
    {
        Log.ConsoleLevel = LogLevel.Error;
        var data = NewData();
        try
        {
            var args = new List<string> { "--autoplay", "--level", level.ToString() };
            if (remoteTemplate != null)
            {
                var file = Path.Combine(data, "remote.json");
                File.WriteAllText(file, remoteTemplate);
                args.AddRange(new[] { "--remote-config", file });
            }
            string outcome;
            using (var app = new AppStart(data, args.ToArray()))
            {
                var result = AutoplayRun.Play(app.Host.Engine, 60 * 600, leaveResult: true);
                outcome = result.Outcome;
                app.Host.Run(2);
            }
            Assert.NotEqual("timeout", outcome);
            var rows = Rows(data);
            // Only the level itself: the result screen's way out may show an interstitial of its own.
            var inLevel = rows.TakeWhile(r => !r.Name.StartsWith("Gameplay_win_stage_", StringComparison.Ordinal)
                && !r.Name.StartsWith("Gameplay_lose_stage_", StringComparison.Ordinal)).ToList();
            Assert.Equal(shown ? 1 : 0, inLevel.Count(r => r.Name == "requested_ad_interstitial"));
            var paid = inLevel.Where(r => r.Name == "paid_ad_interstitial").ToList();
            Assert.Equal(shown ? 1 : 0, paid.Count);
            if (shown)
            {
                Assert.Equal("303", Params(paid[0]).GetProperty("placement_id").GetString());
                Assert.True(Params(paid[0]).GetProperty("revenue_micros").GetDouble() > 0);
                Assert.Contains(rows, r => r.Name == "ad_impression" && Params(r).GetProperty("ad_format").GetString() == "Interstitial");
                // The ad comes between the end of the collect phase and the fight.
                var ad = rows.FindIndex(r => r.Name == "requested_ad_interstitial");
                Assert.True(rows.FindIndex(r => r.Name == "Gameplay_end_collect_" + level) < ad);
                Assert.True(ad < rows.FindIndex(r => r.Name == "Gameplay_start_fight_" + level));
            }
            Assert.Single(rows, r => r.Name == (outcome == "win" ? "Gameplay_win_stage_" : "Gameplay_lose_stage_") + level);
            // The banner shows on every level, and is paid for.
            Assert.Contains(rows, r => r.Name == "requested_ad_banner");
            Assert.Contains(rows, r => r.Name == "paid_ad_banner");
        }
        finally { Delete(data); }
    }
}
