using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Kiln.Platform;

/// <summary>What the game asks of the machine: data folder, build flags, connectivity, links, app events.</summary>
public sealed class AppServices
{
    readonly Engine engine;
    bool focused = true, paused;

    internal AppServices(Engine engine, EngineOptions options)
    {
        this.engine = engine;
        bool devBuild = options.IsDevBuild;
        Name = options.Title;
        Identifier = options.AppIdentifier;
        Version = options.Version;
        DataPath = options.DataPath ?? DefaultDataPath(options.DataFolderName ?? options.Title);
        try { Directory.CreateDirectory(DataPath); }
        catch (Exception ex) { Log.Exception($"Cannot create data folder '{DataPath}'", ex); }
#if DEBUG
        IsDevBuild = true;
#else
        IsDevBuild = devBuild;
#endif
        if (devBuild) IsDevBuild = true;
    }

    /// <summary>The user's data folder for a game whose folder is <paramref name="folderName"/> (XDG data home on Linux).</summary>
    public static string DefaultDataPath(string folderName)
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, folderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folderName);
    }

    public string DataPath { get; }
    public bool IsDevBuild { get; }
    public string Name { get; }
    public string Identifier { get; }
    public string Version { get; }
    public string Platform => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";

    /// <summary>Frame rate the host aims for; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Forced reachability for tests and the debug menu; null asks the machine.</summary>
    public bool? InternetReachableOverride { get; set; }

    public bool InternetReachable
    {
        get
        {
            if (InternetReachableOverride.HasValue) return InternetReachableOverride.Value;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    /// <summary>Dedicated graphics memory in megabytes as the GL driver reports it; 0 while unknown (headless, or a driver that does not say).</summary>
    public int GraphicsMemoryMB { get; set; }
    /// <summary>Where <see cref="GraphicsMemoryMB"/> came from ("driver (NVX)", "driver (ATI)"), empty while unknown.</summary>
    public string GraphicsMemorySource { get; set; } = "";
    /// <summary>The GL shading level of the window's context (33 for GL 3.3); 0 headless.</summary>
    public int GraphicsShaderLevel { get; set; }
    public int SystemMemoryMB => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public bool IsFocused => focused;
    public bool IsPaused => paused;

    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;
    public event Action? Quitting;

    /// <summary>Hook for tests: receives the address instead of the system opener.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>
    /// Opens an http or https address in the system's browser. The address goes to the opener as one
    /// argument, never through a shell; anything else is refused and logged.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        var safe = uri.AbsoluteUri;
        if (UrlOpener != null) { UrlOpener(safe); return true; }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(safe);
            using var p = Process.Start(psi);
            Log.Info($"Opened {safe}");
            return p != null;
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open {safe}: {ex.Message}");
            return false;
        }
    }

    public void SetFocus(bool value)
    {
        if (focused == value) return;
        focused = value;
        FocusChanged?.Invoke(value);
        engine.RaiseAppFocus(value);
    }

    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        PauseChanged?.Invoke(value);
        engine.RaiseAppPause(value);
    }

    bool quitRaised;

    internal void RaiseQuit()
    {
        if (quitRaised) return;
        quitRaised = true;
        Quitting?.Invoke();
        engine.RaiseAppQuit();
    }

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public void Quit() => engine.QuitRequested = true;
}

/// <summary>The running engine's application services.</summary>
public static class App
{
    // A static facade, like Time: the engine running on this (the main) thread.
    static AppServices A => Engine.Current.App;
    public static string DataPath => A.DataPath;
    public static string Identifier => A.Identifier;
    public static bool IsDevBuild => A.IsDevBuild;
    public static bool InternetReachable => A.InternetReachable;
    public static bool OpenUrl(string url) => A.OpenUrl(url);
    public static void Quit() => A.Quit();
    public static int TargetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
}
