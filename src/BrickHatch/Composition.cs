using Kiln;
using Kiln.Hosting;
using Kiln.Services.Local;

namespace BrickHatch;

/// <summary>Where the app runs: in the window, headless, or as a tool that only sets the game up.</summary>
public enum AppHost { Window, Headless, Tool }

/// <summary>
/// The composition root: installs every engine module once and registers the services. The window,
/// headless runs and tools differ only in what is installed and registered here.
/// </summary>
public static class Composition
{
    public static void Compose(Engine engine, AppHost host, CommandLine options)
    {
        StandardModules.InstallCore(engine);
        if (host == AppHost.Window) StandardModules.InstallWindow(engine);
        RegisterServices(engine, host, options);
    }

    /// <summary>The one place the services are registered, each once, under the interface the game asks for.</summary>
    static void RegisterServices(Engine engine, AppHost host, CommandLine options)
    {
        engine.Services.Add(new PauseService(engine.Clock));
        // Tools only set the game up; they play nothing worth counting.
        if (host == AppHost.Tool) return;
        LocalServices.Register(engine, new LocalServicesOptions { DevBuild = engine.App.IsDevBuild });
    }
}
