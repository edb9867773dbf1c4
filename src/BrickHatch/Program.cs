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
        if (options.ShowVersion)
        {
            Console.WriteLine($"{AppIdentity.Title} {Kiln.Platform.AppVersion.Text}");
            return 0;
        }

        var engine = new Engine(options.ToEngineOptions());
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

    static int AuthorLevels(Engine engine, CommandLine options)
    {
        var assets = LevelAuthoring.FindSourceAssets(Directory.GetCurrentDirectory());
        if (assets == null)
        {
            Log.Error("author-levels: no assets folder found; run it from inside the repository");
            return 2;
        }
        Assets.Root = assets;
        Composition.Compose(engine, AppHost.Tool, options);
        GameBoot.Setup(engine, options.ToGameLaunch());
        int failures = LevelAuthoring.Run(engine, assets, options.Regenerate);
        engine.Dispose();
        return failures == 0 ? 0 : 1;
    }

    static int RunHeadless(Engine engine, CommandLine options)
    {
        if (options.Screenshot != null) Log.Warning("--screenshot needs a window; ignored with --headless");
        string? result = null;
        int ran = 0;
        using (var host = new HeadlessHost(engine))
        {
            Composition.Compose(engine, AppHost.Headless, options);
            SampleScenes.Register(engine);
            bool playing = GameBoot.Start(engine, options.ToGameLaunch());
            // Plays the level to its end (about ten minutes of game time at most) and reports it.
            if (options.Autoplay && playing) result = PlayTraced(engine, options);
            else ran = host.Run(options.Frames ?? 600);
        }
        if (result != null)
        {
            Console.Out.Flush();
            Console.WriteLine(result);
        }
        else Log.Info($"Headless run finished after {ran} frames");
        return 0;
    }

    static string PlayTraced(Engine engine, CommandLine options)
    {
        int maxFrames = options.Frames ?? 60 * 600;
        if (options.StateHash == null) return AutoplayRun.Play(engine, maxFrames).ToJson();
        using var trace = new StreamWriter(options.StateHash);
        int frame = 0;
        var result = AutoplayRun.Play(engine, maxFrames, e =>
        {
            if (++frame % 60 != 0) return;
            trace.Write(frame.ToString(CultureInfo.InvariantCulture));
            trace.Write(' ');
            trace.WriteLine(LevelStateHash.Of(e).ToString("x16", CultureInfo.InvariantCulture));
        });
        return result.ToJson();
    }

    static int RunWindow(Engine engine, CommandLine options)
    {
        using var host = DesktopHost.TryCreate(engine, new DesktopWindowOptions { RememberPlacement = true, Icon = EggIcon.Paint }, out var noWindow);
        if (host == null)
        {
            Log.Error(noWindow);
            return 1;
        }
        Composition.Compose(engine, AppHost.Window, options);
        SampleScenes.Register(engine);
        GameBoot.Start(engine, options.ToGameLaunch());
        host.Run(options.Frames, options.Screenshot);
        return 0;
    }
}
