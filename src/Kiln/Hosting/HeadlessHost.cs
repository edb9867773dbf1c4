using Kiln.Input;

namespace Kiln.Hosting;

/// <summary>
/// Runs the real frame loop without a window: a fixed frame time, scripted input and a seed, so a run is
/// the same every time. Used by tests and by the app's headless runs.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>
    /// A host with an engine of its own and the standard core modules, in a temporary data folder unless one is
    /// given (tests); <paramref name="assetsPath"/> gives it an assets folder of its own.
    /// </summary>
    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, string? dataPath = null, bool devBuild = false, string? assetsPath = null)
        : this(new Engine(new EngineOptions
        {
            DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "kiln-headless-" + Guid.NewGuid().ToString("N")),
            AssetsPath = assetsPath,
            Seed = seed,
            IsDevBuild = devBuild,
            Headless = true,
        }), frameTime)
    {
        OwnsDataPath = dataPath == null;
        StandardModules.InstallCore(Engine);
    }

    /// <summary>A host for an engine its owner has composed (modules and services installed by the caller).</summary>
    public HeadlessHost(Engine engine, float frameTime = 1f / 60f)
    {
        Engine = engine;
        FrameTime = frameTime;
        Input = new ScriptedInput();
        engine.InputSource = Input;
        // No screen to open a browser on: a link is only noted.
        engine.App.UrlOpener ??= static url => Log.Info("Headless: not opening " + url);
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public string DataPath => Engine.App.DataPath;
    bool OwnsDataPath { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs one frame of <see cref="FrameTime"/> (or the given time).</summary>
    public void Step(float? frameTime = null)
    {
        Engine.RunFrame(frameTime ?? FrameTime);
        // Service answers raised on worker threads this frame reach the main thread before the next one.
        Engine.GetModule<Kiln.Services.ServiceClock>()?.WaitForWorkers(WorkerWait);
    }

    /// <summary>How long a frame waits for the service answers it handed to worker threads.</summary>
    public static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(10);

    /// <summary>Runs frames until the count is reached or the game asks to quit. Returns frames run.</summary>
    public int Run(int frames)
    {
        int i = 0;
        for (; i < frames && !Engine.QuitRequested; i++) Step();
        return i;
    }

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>. True if it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !Engine.QuitRequested; i++)
        {
            Engine.MakeCurrent();
            if (done()) return true;
            Step();
        }
        Engine.MakeCurrent();
        return done();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (OwnsDataPath)
        {
            try { Directory.Delete(DataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
