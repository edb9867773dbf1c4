using System.Globalization;
using BrickHatch.Samples;
using Kiln;
using Kiln.Hosting;

namespace BrickHatch;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var engineOptions = new EngineOptions
        {
            DataPath = options.DataDir != null ? Path.GetFullPath(options.DataDir) : null,
            Seed = options.Seed,
            IsDevBuild = options.Dev,
            Headless = options.Headless,
        };
        var engine = new Engine(engineOptions);
        Log.SetFile(Path.Combine(engine.App.DataPath, "logs", "brickhatch.log"));
        Log.Info($"BrickHatch starting ({(options.Headless ? "headless" : "window")}, data in {engine.App.DataPath})");
        Farrowdale.DebugTools.CrashHandler.Install(engine);
        Farrowdale.DebugTools.ErrorLogger.Initialize();
        try
        {
            using var quitSignals = Kiln.Platform.Desktop.QuitSignals.Watch(engine);
            if (options.Command == CommandLine.AuthorLevelsCommand) return AuthorLevels(engine, options);
            return options.Headless ? RunHeadless(engine, options) : RunWindow(engine, options);
        }
        catch (Exception ex)
        {
            return Farrowdale.DebugTools.CrashHandler.ReportFatal(ex, "the main thread");
        }
        finally
        {
            Log.SetFile(null);
        }
    }

    /// <summary>Sets the game up and opens the first screen; true when that is the level (no other <c>--scene</c>).</summary>
    static bool Boot(Engine engine, CommandLine options)
    {
        SampleScenes.Register(engine);
        GameSetup.Configure(engine, options);
        string? scene = null;
        if (options.Scene != null)
        {
            if (engine.Scenes.IsRegistered(options.Scene)) scene = options.Scene;
            else Log.Error($"--scene: no scene named '{options.Scene}'; starting the game");
        }
        // Every first screen opens through the screen stack, so added screens and the back key work from the start.
        GameSetup.OpenFirstScreen(engine, scene);
        return scene == null || scene == GameSetup.FirstScene;
    }

    static int AuthorLevels(Engine engine, CommandLine options)
    {
        var assets = LevelAuthoring.FindSourceAssets(Directory.GetCurrentDirectory());
        if (assets == null)
        {
            Log.Error("author-levels: no assets folder found; run it from inside the repository");
            return 2;
        }
        Assets.Root = assets;
        StandardModules.InstallCore(engine);
        GameSetup.Configure(engine, options);
        int failures = LevelAuthoring.Run(engine, assets, options.Regenerate);
        engine.Dispose();
        return failures == 0 ? 0 : 1;
    }

    static int RunHeadless(Engine engine, CommandLine options)
    {
        if (options.Screenshot != null) Log.Warning("--screenshot needs a window; ignored with --headless");
        StandardModules.InstallCore(engine);
        bool playing = Boot(engine, options);
        if (options.Autoplay && playing)
        {
            // Plays the level to its end (about ten minutes of game time at most) and reports it.
            var result = AutoplayRun.Play(engine, options.Frames ?? 60 * 600);
            engine.Dispose();
            Console.Out.Flush();
            Console.WriteLine(result.ToJson());
            return 0;
        }
        int frames = options.Frames ?? 600;
        int ran = 0;
        for (; ran < frames && !engine.QuitRequested; ran++) engine.RunFrame(1f / 60f);
        engine.Dispose();
        Log.Info($"Headless run finished after {ran} frames");
        return 0;
    }

    static int RunWindow(Engine engine, CommandLine options)
    {
        using var host = DesktopHost.TryCreate(engine, new DesktopWindowOptions { RememberPlacement = true, Icon = EggIcon.Paint }, out var noWindow);
        if (host == null)
        {
            Log.Error(noWindow);
            return 1;
        }
        StandardModules.InstallCore(engine);
        StandardModules.InstallWindow(engine);
        Boot(engine, options);
        host.Run(options.Frames, options.Screenshot);
        return 0;
    }
}
