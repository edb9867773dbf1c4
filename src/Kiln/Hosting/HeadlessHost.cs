using Kiln.Input;

namespace Kiln.Hosting;

/// <summary>
/// Runs the real frame loop without a window: a fixed frame time, scripted input and a seed, so a run is
/// the same every time. Used by tests and by <c>--headless</c>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, string? dataPath = null, bool devBuild = false)
    {
        FrameTime = frameTime;
        OwnsDataPath = dataPath == null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "brickhatch-headless-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataPath = DataPath, Seed = seed, IsDevBuild = devBuild, Headless = true });
        Input = new ScriptedInput();
        Engine.InputSource = Input;
        StandardModules.InstallCore(Engine);
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public string DataPath { get; }
    bool OwnsDataPath { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs one frame of <see cref="FrameTime"/> (or the given time).</summary>
    public void Step(float? frameTime = null) => Engine.RunFrame(frameTime ?? FrameTime);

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
