using BrickHatch;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.App;

/// <summary>The app's command line: what reaches the engine, what reaches the game, and what is refused.</summary>
public class CommandLineTests
{
    static CommandLine Parse(params string[] args)
    {
        var c = CommandLine.Parse(args, out var error);
        Assert.True(c != null, error);
        return c!;
    }

    [Theory]
    [InlineData(new string[0], null, false, false, null)]
    [InlineData(new[] { "--level", "3" }, 3, false, false, null)]
    [InlineData(new[] { "--headless", "--level", "3" }, 3, false, true, null)]
    [InlineData(new[] { "--headless", "--autoplay", "--level", "12" }, 12, true, false, null)]
    [InlineData(new[] { "--headless", "--autoplay" }, null, true, false, null)]
    [InlineData(new[] { "--scene", "physics", "--level", "2" }, 2, false, false, "physics")]
    [InlineData(new[] { "author-levels", "--level", "3", "--autoplay" }, null, false, false, null)]
    [InlineData(new[] { "--headless", "--autoplay", "--levels", "1-3" }, null, true, false, null, 1, 3)]
    [InlineData(new[] { "--headless", "--autoplay", "--levels", "7" }, null, true, false, null, 7, 7)]
    [InlineData(new[] { "--headless", "--levels", "2-4" }, null, false, true, null, 2, 4)]
    public void The_game_gets_its_share_of_the_command_line(string[] args, int? level, bool autoplay, bool startOnLoad, string? scene,
        int? from = null, int? to = null)
    {
        var launch = Parse(args).ToGameLaunch();
        LevelRange? levels = from is int a && to is int b ? new LevelRange(a, b) : null;
        Assert.Equal(new GameLaunch { Level = level, Levels = levels, Autoplay = autoplay, StartLevelsOnLoad = startOnLoad, Scene = scene },
            launch with { AskForPolicy = false, LevelBeforeStartup = false, BuildLevelOverFrames = false });
    }

    [Theory]
    [InlineData(new string[0], false, true)]
    [InlineData(new[] { "--level", "3" }, true, true)]
    [InlineData(new[] { "--level", "3", "--autoplay" }, true, true)]
    [InlineData(new[] { "--headless", "--level", "3" }, false, false)]
    [InlineData(new[] { "--headless", "--autoplay", "--level", "12" }, false, false)]
    [InlineData(new[] { "author-levels", "--level", "3" }, false, false)]
    [InlineData(new[] { "--record", "session.json", "--level", "3" }, false, false)]
    public void Only_an_unrecorded_window_opens_a_chosen_level_first_and_builds_levels_over_frames(string[] args, bool levelFirst, bool overFrames)
    {
        var launch = Parse(args).ToGameLaunch();
        Assert.Equal(levelFirst, launch.LevelBeforeStartup);
        Assert.Equal(overFrames, launch.BuildLevelOverFrames);
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--level", "3", "--seed", "2" }, true)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--headless", "--level", "3" }, false)]
    [InlineData(new[] { "--autoplay" }, false)]
    [InlineData(new[] { "author-levels" }, false)]
    public void Only_a_player_at_the_window_is_asked_for_the_policy(string[] args, bool asked)
    {
        Assert.Equal(asked, Parse(args).ToGameLaunch().AskForPolicy);
    }

    [Fact]
    public void The_engine_gets_the_data_folder_seed_flags_and_the_game_identity()
    {
        var o = Parse("--data-dir", "some/dir", "--seed", "-4", "--dev", "--headless").ToEngineOptions();
        Assert.Equal(Path.GetFullPath("some/dir"), o.DataPath);
        Assert.Equal(-4, o.Seed);
        Assert.True(o.IsDevBuild);
        Assert.True(o.Headless);
        Assert.Equal(("BrickHatch", "com.brickhatch.game", "BrickHatch"), (o.Title, o.AppIdentifier, o.DataFolderName));

        var plain = Parse().ToEngineOptions();
        Assert.Null(plain.DataPath);
        Assert.Null(plain.Seed);
        Assert.False(plain.Headless);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--level", "3", "level" }, "Unknown option 'level'")]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number of 1 or more")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of 1 or more")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--level", "0" }, "--level needs a level number from 1 to 1000000")]
    [InlineData(new[] { "--level", "1000001" }, "--level needs a level number from 1 to 1000000")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a folder ('--headless' is an option, not a value)")]
    [InlineData(new[] { "--level", "--autoplay", "--headless" }, "--level needs a level number from 1 to 1000000 ('--autoplay' is an option, not a value)")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir needs a folder")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene name")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--levels" }, "--levels needs two level numbers A-B with 1 <= A <= B <= 1000000")]
    [InlineData(new[] { "--levels", "3-1" }, "--levels needs two level numbers A-B with 1 <= A <= B <= 1000000")]
    [InlineData(new[] { "--levels", "0-2" }, "--levels needs two level numbers A-B with 1 <= A <= B <= 1000000")]
    [InlineData(new[] { "--levels", "1-2-3" }, "--levels needs two level numbers A-B with 1 <= A <= B <= 1000000")]
    [InlineData(new[] { "--levels", "-2" }, "--levels needs two level numbers A-B with 1 <= A <= B <= 1000000")]
    [InlineData(new[] { "--levels", "1-1000001" }, "--levels needs two level numbers A-B with 1 <= A <= B <= 1000000")]
    [InlineData(new[] { "--levels", "a-b" }, "--levels needs two level numbers A-B with 1 <= A <= B <= 1000000")]
    [InlineData(new[] { "--ads" }, "--ads needs normal, nofill or slow")]
    [InlineData(new[] { "--ads", "loud" }, "--ads needs normal, nofill or slow")]
    [InlineData(new[] { "--quality", "Ultra" }, "--quality needs VeryLow, Low, Medium or High")]
    [InlineData(new[] { "--quality", "1" }, "--quality needs VeryLow, Low, Medium or High")]
    [InlineData(new[] { "--quality" }, "--quality needs VeryLow, Low, Medium or High")]
    [InlineData(new[] { "--analytics-endpoint", "ftp://collector/events" }, "--analytics-endpoint needs an http(s) address (scheme 'ftp' refused, only http and https)")]
    [InlineData(new[] { "--analytics-endpoint", "collector" }, "--analytics-endpoint needs an http(s) address (not an absolute address)")]
    [InlineData(new[] { "--analytics-endpoint" }, "--analytics-endpoint needs an http(s) address")]
    [InlineData(new[] { "--remote-config", "ftp://user:secret@host/template.json" }, "--remote-config takes a file or an http(s) address; other schemes are refused")]
    [InlineData(new[] { "--remote-config" }, "--remote-config needs a file or an http(s) address")]
    public void A_bad_option_is_refused_with_its_reason_and_the_app_exits_with_status_2(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(message, error);
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void The_usage_lists_every_option_once()
    {
        foreach (var option in new[] { "--headless", "--frames N", "--seed N", "--data-dir DIR", "--screenshot FILE", "--level N", "--levels A-B",
                     "--autoplay", "--scene NAME", "--dev", "--version", "--help", "author-levels [--regenerate]",
                     "--offline", "--remote-config SRC", "--analytics-endpoint URL", "--ads MODE", "--quality LEVEL", "--verbose" })
            Assert.Single(CommandLine.Usage.Split('\n'), l => l.StartsWith("  " + option + " ", StringComparison.Ordinal));
        Assert.True(Parse("-h").Help);
        Assert.Equal(0, Program.Main(new[] { "--help" }));
    }

    [Theory]
    [InlineData("--ads", "normal", "Normal")]
    [InlineData("--ads", "NoFill", "NoFill")]
    [InlineData("--ads", "slow", "Slow")]
    [InlineData("--quality", "verylow", "VeryLow")]
    [InlineData("--quality", "High", "High")]
    [InlineData("--analytics-endpoint", "https://collector.example/v1/events", "https://collector.example/v1/events")]
    [InlineData("--remote-config", "http://127.0.0.1:8080/template.json", "http://127.0.0.1:8080/template.json")]
    public void A_good_value_of_a_service_option_is_taken(string option, string value, string taken)
    {
        var c = Parse(option, value);
        string? got = option switch
        {
            "--ads" => c.Ads?.ToString(),
            "--quality" => c.Quality?.ToString(),
            "--analytics-endpoint" => c.AnalyticsEndpoint,
            _ => c.RemoteConfig,
        };
        Assert.Equal(taken, got);
    }

    [Fact]
    public void A_remote_config_file_that_is_not_there_is_refused_with_its_full_path()
    {
        var missing = Path.Combine(Path.GetTempPath(), "bh-" + Guid.NewGuid().ToString("N"), "template.json");
        Assert.Null(CommandLine.Parse(new[] { "--remote-config", missing }, out var error));
        Assert.Equal($"--remote-config: no file '{missing}'", error);
        Assert.Equal(2, Program.Main(new[] { "--remote-config", missing }));
    }

    [Fact]
    public void The_service_options_reach_what_they_set_up()
    {
        var data = Directory.CreateTempSubdirectory("bh-compose-").FullName;
        try
        {
            var template = Path.Combine(data, "template.json");
            File.WriteAllText(template, "{ \"theme_config\": 2 }");
            var options = Parse("--headless", "--offline", "--ads", "slow", "--autoplay", "--quality", "Low",
                "--remote-config", template, "--analytics-endpoint", "http://127.0.0.1:9/events");
            using var host = new HeadlessHost(new Engine(new EngineOptions { Headless = true, DataPath = data }));
            var e = host.Engine;
            Composition.Compose(e, AppHost.Headless, options);
            var services = e.Services.Get<Kiln.Services.Local.LocalServices>();
            var network = (Kiln.Services.Local.DemoAdNetwork)e.Services.Get<Kiln.Services.IAdMediationSdk>();
            Assert.False(e.App.InternetReachable);
            Assert.True(network.Offline);
            Assert.Equal(Kiln.Services.Local.DemoAdBehaviour.Slow, network.Behaviour);
            Assert.True(network.AutoClose);
            Assert.Equal(Path.GetFullPath(template), services.RemoteConfig.Source.FilePath);
            Assert.NotNull(services.Uploader);
            Assert.NotNull(services.Store);
            Assert.Equal(Kiln.Rendering.QualityLevel.Low, Kiln.Rendering.RenderWorld.Of(e).Quality.Level);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_stored_preference_that_stops_collection_is_read_at_start()
    {
        var data = Directory.CreateTempSubdirectory("bh-compose-").FullName;
        try
        {
            using (var first = new HeadlessHost(new Engine(new EngineOptions { Headless = true, DataPath = data })))
                first.Engine.Prefs.SetInt(AnalyticsManager.PREF_COLLECTION_DISABLED, 1);
            using var host = new HeadlessHost(new Engine(new EngineOptions { Headless = true, DataPath = data }));
            Composition.Compose(host.Engine, AppHost.Headless, Parse("--headless"));
            Assert.Null(host.Engine.Services.Get<Kiln.Services.Local.LocalServices>().Store);
            Assert.False(File.Exists(Kiln.Services.Local.EventStoreReader.PathIn(data)));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Composing_installs_each_module_once_registers_the_pause_service_and_refuses_a_second_composition()
    {
        var data = Directory.CreateTempSubdirectory("bh-compose-").FullName;
        try
        {
            using var host = new HeadlessHost(new Engine(new EngineOptions { Headless = true, DataPath = data }));
            var options = Parse("--headless");
            Composition.Compose(host.Engine, AppHost.Headless, options);
            var types = host.Engine.Modules.Select(m => m.GetType()).ToList();
            Assert.Equal(types.Distinct().Count(), types.Count);
            Assert.Contains(typeof(Kiln.Physics.PhysicsModule), types);
            Assert.DoesNotContain(typeof(Kiln.Rendering.Renderer), types);
            Assert.Same(host.Engine.Services.Get<PauseService>(), PauseService.Of(host.Engine));
            Assert.Throws<InvalidOperationException>(() => Composition.Compose(host.Engine, AppHost.Headless, options));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
