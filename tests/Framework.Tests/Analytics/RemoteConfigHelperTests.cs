/*
 * Exercises the remote-config getters from start-up to the value a caller receives. A typical test
 * sets the fake server and its answers, starts the analytics and remote-config components, answers
 * the dependency check from a worker, runs some frames and then reads through the static
 * RemoteConfigHelper methods. Values can come from a local override, an activated fetch, the
 * stored or shipped cache, or the caller's default, and the tests give each source a different
 * value so that the result shows which one answered. The shipped defaults are registered once for
 * the process and shared by the tests, while each FakeGame brings its own services.
 */
using System.Text.Json;
using Farrowdale.AnalyticsManagerNS;
using Kiln;
using Kiln.Services;

namespace Framework.Tests.Analytics;

/// <summary>
/// Test classes that name the same collection do not run in parallel with each other under xUnit.
/// </summary>
[Collection(RemoteConfigDefaults.Name)]
public class RemoteConfigHelperTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one; only the
    /// first call has an effect, by triggering the static constructor of RemoteConfigDefaults.
    /// </summary>
    public RemoteConfigHelperTests() => RemoteConfigDefaults.EnsureRegistered();

    /// <summary>
    /// Works and AnalyticsNotReady have no case in Arrange: the first keeps the fake's default Ok
    /// answers, and the second is produced by the dependency status the test sends.
    /// </summary>
    public enum Fetch { Works, Offline, BadTemplate, ActivationFails, NoAnswer, AnalyticsNotReady }

    /// <summary>
    /// The server says 2 where the shipped default is 3, and remote_only is absent from the shipped
    /// defaults, so a read of either key tells a fetched value from a shipped one.
    /// </summary>
    static void Arrange(FakeGame game, Fetch fetch)
    {
        game.Remote.Server["theme_config"] = "2";
        game.Remote.Server["remote_only"] = "2";
        switch (fetch)
        {
            case Fetch.Offline: game.Remote.FetchAnswer = RemoteConfigResult.Failed(RemoteConfigErrorCode.FetchFailed, "The client is offline"); break;
            case Fetch.BadTemplate: game.Remote.FetchAnswer = RemoteConfigResult.Failed(RemoteConfigErrorCode.InvalidTemplate, "not a template"); break;
            case Fetch.ActivationFails: game.Remote.ActivateAnswer = RemoteConfigResult.Failed(RemoteConfigErrorCode.Internal, "disk full"); break;
            // With a null answer FakeRemote records the fetch but never calls back, which leaves
            // the helper's own timeout as the only way to an answer.
            case Fetch.NoAnswer: game.Remote.FetchAnswer = null; break;
        }
    }

    [Theory]
    [InlineData(Fetch.Works, true)]
    [InlineData(Fetch.Offline, false)]
    [InlineData(Fetch.BadTemplate, false)]
    [InlineData(Fetch.ActivationFails, false)]
    [InlineData(Fetch.NoAnswer, false)]
    [InlineData(Fetch.AnalyticsNotReady, false)]
    public void Every_waiter_hears_the_fetch_result_once_on_the_main_thread_including_one_that_comes_late(Fetch fetch, bool expected)
    {
        using var game = new FakeGame();
        Arrange(game, fetch);
        game.StartAnalytics();
        game.StartRemoteConfig(timeout: 2f);
        var early = new Waiter();
        RemoteConfigHelper.CheckAndHandleFetchConfig(early.Callback);
        // The dependency check is still open here, so the early waiter must have heard nothing,
        // not even a provisional false.
        game.Host.Run(2);
        Assert.Empty(early.Answers);
        game.Analytics.AnswerFromWorker(fetch == Fetch.AnalyticsNotReady ? DependencyStatus.Disabled : DependencyStatus.Available);
        // At 60 frames a second, 180 frames are 3 seconds, enough to pass the 2 second fetch
        // timeout set above. The other cases are answered at once and need only a few frames to
        // get back to the main thread.
        game.Host.Run(fetch == Fetch.NoAnswer ? 180 : 6);

        var late = new Waiter();
        RemoteConfigHelper.CheckAndHandleFetchConfig(late.Callback);
        game.Host.Run(30);
        // Comparing with a one-element list checks the value and the count together: a second
        // callback would make the list longer and fail.
        Assert.Equal([expected], early.Answers);
        Assert.Equal([expected], late.Answers);
        // The service callbacks are run through Task.Run, yet both waiters must be called on the
        // thread that created the game and runs its frames.
        Assert.Equal([game.MainThread, game.MainThread], early.Threads.Concat(late.Threads));
        Assert.Equal(expected, RemoteConfigHelper.HasInitialized(false));
        // Only a fetch that really worked serves the fetched value.
        Assert.Equal(expected ? 2 : 0, RemoteConfigHelper.GetInt("remote_only", 0));
    }

    [Fact]
    public void A_network_failure_is_logged_as_its_own_event_and_other_failures_go_to_crash_reporting()
    {
        using (var game = new FakeGame())
        {
            Arrange(game, Fetch.Offline);
            game.MakeReady();
            game.StartRemoteConfig();
            game.Host.Run(4);
            // The predicate picks out this one event, so other events logged during start-up do
            // not disturb the count.
            var e = Assert.Single(game.Analytics.Events, x => x.Name == "RemoteConfig_Fetch_ErrorCode_1");
            Assert.Equal(("message", "The client is offline"), (e.Parameters[0].Name, e.Parameters[0].Text));
            Assert.Empty(game.Crashes.NonFatal);
        }
        using (var game = new FakeGame())
        {
            Arrange(game, Fetch.BadTemplate);
            game.MakeReady();
            game.StartRemoteConfig();
            game.Host.Run(4);
            // The failure arrives as a typed exception that keeps the error code, while the
            // service's message text is looked for separately in the crash log lines.
            var error = Assert.IsType<RemoteConfigException>(Assert.Single(game.Crashes.NonFatal));
            Assert.Equal(RemoteConfigErrorCode.InvalidTemplate, error.ErrorCode);
            Assert.Contains("not a template", game.Crashes.Lines);
        }
    }

    [Fact]
    public void A_waiter_with_no_helper_yet_gets_one_made_and_is_answered()
    {
        using var game = new FakeGame();
        using var log = new LogCapture();
        var w = new Waiter();
        RemoteConfigHelper.CheckAndHandleFetchConfig(w.Callback);
        Assert.Equal(1, log.Count(LogLevel.Warning, "No RemoteConfigHelper instance found, new instance will be created."));
        // The test never calls StartAnalytics, yet a dependency check must have been recorded by
        // now: AnswerFromWorker takes the last one and throws if there is none.
        game.Analytics.AnswerFromWorker(DependencyStatus.Available);
        game.Host.Run(6);
        Assert.Equal([true], w.Answers);
    }

    [Fact]
    public void Analytics_that_ended_not_ready_before_the_helper_existed_still_answers_its_waiters()
    {
        using var game = new FakeGame();
        game.StartAnalytics();
        game.Analytics.AnswerFromWorker(DependencyStatus.Missing);
        game.Host.Run(2);
        // The waiter arrives after the check has already ended, so the helper made for it must
        // read the finished state instead of waiting for a change. No fetch is attempted on this
        // path.
        var w = new Waiter();
        RemoteConfigHelper.CheckAndHandleFetchConfig(w.Callback);
        game.Host.Run(2);
        Assert.Equal([false], w.Answers);
        Assert.Empty(game.Remote.Fetches);
    }

    [Fact]
    public void A_development_build_fetches_past_the_cache_and_other_builds_allow_twelve_hours()
    {
        foreach (var dev in new[] { true, false })
        {
            using var game = new FakeGame(devBuild: dev);
            game.MakeReady();
            game.StartRemoteConfig();
            game.Host.Run(4);
            // Zero expiration means no cached fetch is recent enough to be reused. Assert.Single
            // also shows that start-up makes exactly one fetch.
            var expected = game.Engine.App.IsDevBuild ? TimeSpan.Zero : TimeSpan.FromHours(12);
            Assert.Equal(expected, Assert.Single(game.Remote.Fetches).Expiration);
        }
    }

    /// <summary>
    /// Edge rows: 2147483648 is one more than int.MaxValue, and 1e39 is beyond the float maximum of
    /// about 3.4e38, so both count as not converting, as do NaN and Infinity. Spaces around an int
    /// are accepted. The bool default is true, so the rows expecting false can pass only by real
    /// conversion.
    /// </summary>
    public static TheoryData<string, string, object, bool> Malformed => new()
    {
        // read as, remote text, expected, whether the text converts (otherwise expected is the caller's default)
        { "int", "abc", 7, false },
        { "int", "", 7, false },
        { "int", "3.5", 7, false },
        { "int", "99999999999999999999", 7, false },
        { "int", "2147483648", 7, false },
        { "int", "True", 7, false },
        { "int", " 12 ", 12, true },
        { "int", "-3", -3, true },
        { "float", "NaN", 1.5f, false },
        { "float", "Infinity", 1.5f, false },
        { "float", "1e39", 1.5f, false },
        { "float", "", 1.5f, false },
        { "float", "true", 1.5f, false },
        { "float", "0.25", 0.25f, true },
        { "float", "4", 4f, true },
        { "bool", "True", true, true },
        { "bool", "true", true, true },
        { "bool", "1", true, true },
        { "bool", "FALSE", false, true },
        { "bool", "0", false, true },
        { "bool", "yes", true, false },
        { "bool", "", true, false },
        { "bool", "2", true, false },
        { "bool", new string('x', 100_000), true, false },
    };

    /// <summary>
    /// The defaults passed here must equal the expected column of the rows that do not convert: 7,
    /// 1.5 and true. Changing one means changing the other.
    /// </summary>
    static object Read(string type, string key) => type switch
    {
        "int" => RemoteConfigHelper.GetInt(key, 7),
        "float" => RemoteConfigHelper.GetFloat(key, 1.5f),
        _ => RemoteConfigHelper.GetBool(key, true),
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_fetched_value_that_does_not_convert_gives_the_default_and_a_log_line(string type, string text, object expected, bool converts)
    {
        using var game = new FakeGame();
        using var log = new LogCapture();
        game.Remote.Server["k"] = text;
        game.MakeReady();
        game.StartRemoteConfig();
        game.Host.Run(4);
        // A value that cannot be converted does not make the fetch fail; the problem appears only
        // when the key is read.
        Assert.True(RemoteConfigHelper.HasInitialized(false));
        Assert.Equal(expected, Read(type, "k"));
        Assert.Equal(converts ? 0 : 1, log.Count(LogLevel.Error, "Cant Get Remote Config Value For Key: k Return Default Value"));
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_cached_value_that_does_not_convert_gives_the_default_instead_of_throwing(string type, string text, object expected, bool converts)
    {
        using var game = new FakeGame(withAnalytics: false);
        using var log = new LogCapture();
        // Writes the stored form by hand: a configData object mapping each key to its Key and
        // Data. It has to be in Prefs before the helper starts, and with no analytics service in
        // this game initialization stays unfinished, so the cache is what answers.
        game.Engine.Prefs.SetString(CacheRemoteConfig.PREF_KEY,
            JsonSerializer.Serialize(new { configData = new Dictionary<string, object> { ["k"] = new { Key = "k", Data = text } } }));
        game.StartRemoteConfig();
        Assert.False(RemoteConfigHelper.HasInitialized(false));
        Assert.Equal(expected, Read(type, "k"));
        Assert.Equal(converts ? 0 : 1, log.Count(LogLevel.Error, "Cant Get Remote Config Value For Key: k"));
    }

    [Fact]
    public void The_cache_starts_from_the_shipped_defaults_and_answers_before_any_fetch()
    {
        using var game = new FakeGame();
        game.Remote.FetchAnswer = null;
        game.StartAnalytics();
        game.StartRemoteConfig();
        // No frame has run and the fetch never answers, so this value can come only from the cache
        // filled at start.
        Assert.Equal(RemoteConfigDefaults.ThemeConfig, RemoteConfigHelper.GetInt("theme_config", 0));
        Assert.True(RemoteConfigHelper.GetBool("is_using_leaderboard", false));
        Assert.Equal(9, RemoteConfigHelper.GetInt("not_in_defaults", 9));
        // Without the cache switched on, the caller's default is the answer.
        using var noCache = new FakeGame();
        // Creating the second game makes it the current one, so the static getters now read its
        // helper and not the first game's.
        noCache.StartRemoteConfig(cache: CacheSetting.No);
        Assert.Equal(0, RemoteConfigHelper.GetInt("theme_config", 0));
    }

    [Fact]
    public void Only_a_successful_fetch_replaces_the_cache_and_the_next_start_reads_it()
    {
        // Both games use this folder, so what the first one stores in Prefs is there when the
        // second starts.
        var data = Directory.CreateTempSubdirectory("fw-rc-").FullName;
        using (var game = new FakeGame(dataPath: data))
        {
            Arrange(game, Fetch.Offline);
            game.MakeReady();
            game.StartRemoteConfig();
            game.Host.Run(4);
            // A failed fetch must leave the stored key unwritten; otherwise shipped defaults would
            // be frozen into the player's cache and hide later changes to them.
            Assert.False(game.Engine.Prefs.Has(CacheRemoteConfig.PREF_KEY));
            Assert.Equal(RemoteConfigDefaults.ThemeConfig, RemoteConfigHelper.GetInt("theme_config", 0));

            // A later fetch that works: the cache becomes exactly the fetched keys.
            game.Remote.FetchAnswer = RemoteConfigResult.Ok();
            game.Remote.Server["show_rate_after_stage"] = "True";
            // Start-up fetched once and failed, so the retry is asked for directly, after the
            // answer has been switched to Ok.
            RemoteConfigHelper.Of(game.Engine).Fetch();
            game.Host.Run(4);
            Assert.Equal(2, RemoteConfigHelper.GetInt("theme_config", 0));
            // The shipped is_using_leaderboard key is gone: a successful fetch replaces the cache
            // as a whole and does not merge into it.
            Assert.Equal(["remote_only", "show_rate_after_stage", "theme_config"], CacheRemoteConfig.data.configData.Keys.Order());
            // Pins the exact stored text, including property names and key order, which follows
            // the order in which the keys were added to the fake server.
            Assert.Equal("{\"configData\":{\"theme_config\":{\"Key\":\"theme_config\",\"Data\":\"2\"}," +
                         "\"remote_only\":{\"Key\":\"remote_only\",\"Data\":\"2\"}," +
                         "\"show_rate_after_stage\":{\"Key\":\"show_rate_after_stage\",\"Data\":\"True\"}}}",
                game.Engine.Prefs.GetString(CacheRemoteConfig.PREF_KEY));
        }
        using (var next = new FakeGame(dataPath: data))
        {
            Arrange(next, Fetch.Offline);
            next.MakeReady();
            next.StartRemoteConfig();
            next.Host.Run(4);
            Assert.False(RemoteConfigHelper.HasInitialized(false));
            // This game's fetch failed too, so 2 can come only from the cache stored by the first
            // game; the shipped value would be 3.
            Assert.Equal(2, RemoteConfigHelper.GetInt("theme_config", 0));
            Assert.Equal(0, RemoteConfigHelper.GetInt("is_using_leaderboard", 0));
            Assert.True(RemoteConfigHelper.GetBool("show_rate_after_stage", false));
        }
    }

    [Fact]
    public void An_unreadable_cache_is_reported_and_the_shipped_defaults_answer()
    {
        using var game = new FakeGame(withAnalytics: false);
        using var log = new LogCapture();
        // Broken JSON must not stop start-up: the helper logs one error and falls back to the
        // shipped defaults.
        game.Engine.Prefs.SetString(CacheRemoteConfig.PREF_KEY, "{\"configData\": [oops");
        game.StartRemoteConfig();
        Assert.Equal(RemoteConfigDefaults.ThemeConfig, RemoteConfigHelper.GetInt("theme_config", 0));
        Assert.Equal(1, log.Count(LogLevel.Error, "Remote config cache is unreadable"));
    }

    [Fact]
    public void Local_values_win_over_every_source()
    {
        using var game = new FakeGame();
        game.Remote.Server["theme_config"] = "2";
        game.MakeReady();
        game.StartRemoteConfig();
        game.Host.Run(4);
        RemoteConfigHelper.SetLocalValue("theme_config", "4");
        Assert.Equal(4, RemoteConfigHelper.GetInt("theme_config", 0));
        Assert.True(RemoteConfigHelper.TryGetRaw("theme_config", out var raw));
        Assert.Equal("4", raw);
        // Setting null removes the override rather than storing an empty value, so the fetched 2
        // shows through again.
        RemoteConfigHelper.SetLocalValue("theme_config", null);
        Assert.Equal(2, RemoteConfigHelper.GetInt("theme_config", 0));
    }
}

/// <summary>The shipped-defaults asset these tests see (registered once for the process).</summary>
[CollectionDefinition(Name)]
public sealed class RemoteConfigDefaults
{
    public const string Name = "RemoteConfigDefaults";
    /// <summary>
    /// Differs from the server's 2, the duplicate entry's 99 and the 0 that callers pass as
    /// default, so each source can be recognised.
    /// </summary>
    public const int ThemeConfig = 3;

    static RemoteConfigDefaults()
    {
        // theme_config is listed twice on purpose of the lookup rule: tests expect 3, so the first
        // entry wins over the later 99.
        Assets.Register(CacheRemoteConfig.DEFAULTS_PATH, () => new DefaultConfigValue
        {
            configValues =
            [
                new CacheConfigValue("theme_config", ThemeConfig.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                new CacheConfigValue("is_using_leaderboard", "True"),
                new CacheConfigValue("theme_config", "99"),
            ],
        });
    }

    /// <summary>
    /// The body is empty because the call itself makes the runtime run the static constructor.
    /// Reading the constants would not do that, since the compiler copies their values into the
    /// caller.
    /// </summary>
    public static void EnsureRegistered() { }
}
