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
    public void The_game_gets_its_share_of_the_command_line(string[] args, int? level, bool autoplay, bool startOnLoad, string? scene)
    {
        var launch = Parse(args).ToGameLaunch();
        Assert.Equal(new GameLaunch { Level = level, Autoplay = autoplay, StartLevelsOnLoad = startOnLoad, Scene = scene }, launch);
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
    public void A_bad_option_is_refused_with_its_reason_and_the_app_exits_with_status_2(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(message, error);
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void The_usage_lists_every_option_once()
    {
        foreach (var option in new[] { "--headless", "--frames N", "--seed N", "--data-dir DIR", "--screenshot FILE", "--level N",
                     "--autoplay", "--scene NAME", "--dev", "--version", "--help", "author-levels [--regenerate]" })
            Assert.Single(CommandLine.Usage.Split('\n'), l => l.StartsWith("  " + option + " ", StringComparison.Ordinal));
        Assert.True(Parse("-h").Help);
        Assert.Equal(0, Program.Main(new[] { "--help" }));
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
