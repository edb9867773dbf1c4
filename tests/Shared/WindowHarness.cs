using Kiln;
using Kiln.Hosting;
using Kiln.Input;
using Raylib_cs;

/// <summary>
/// A real window for one test: an engine behind a <see cref="DesktopHost"/>, stepped at a fixed frame time
/// with scripted input (so a run is the same under any load), and frames read back before they are shown.
/// Use it from a <see cref="WindowFactAttribute"/> test in the <see cref="WindowCollection"/>.
/// </summary>
public sealed class WindowHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    readonly string dataPath;

    WindowHarness(Engine engine, DesktopHost host, string dataPath)
    {
        Engine = engine;
        Host = host;
        this.dataPath = dataPath;
    }

    public Engine Engine { get; }
    public DesktopHost Host { get; }
    public ScriptedInput Input { get; } = new();

    /// <summary>
    /// Opens the game's portrait window with the core modules and, with <paramref name="world"/>, the 3D renderer
    /// and audio; without it only the UI is drawn; <paramref name="devBuild"/> makes it a development build.
    /// Skips the test when no window can be opened.
    /// </summary>
    public static WindowHarness Open(int seed = 1, bool world = true, int width = 540, int height = 960, bool devBuild = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "bh-window-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = seed, IsDevBuild = devBuild });
        var host = new DesktopHost(engine, width, height);
        var harness = new WindowHarness(engine, host, data);
        if (!Raylib.IsWindowReady())
        {
            harness.Dispose();
            Skip.If(true, $"The window did not open: {host.FailureReason ?? "no usable display or GL"}");
        }
        // Frames follow each other as fast as they are drawn: nothing here waits for the display.
        Raylib.SetTargetFPS(0);
        engine.InputSource = harness.Input;
        StandardModules.InstallCore(engine);
        if (world) StandardModules.InstallWindow(engine);
        else engine.AddModule(new Kiln.UI.UiRenderModule());
        return harness;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(null);
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames. True if it held.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Engine.MakeCurrent();
            if (done()) return true;
            Frame(null);
        }
        Engine.MakeCurrent();
        return done();
    }

    /// <summary>Runs <paramref name="frames"/> frames and reads the last one back (also saved as a PNG when asked).</summary>
    public Screenshot Capture(int frames = 1, string? saveAs = null)
    {
        Step(frames - 1);
        Screenshot? shot = null;
        Frame(image =>
        {
            shot = Screenshot.From(image);
            if (saveAs != null) Assert.True(Raylib.ExportImage(image, saveAs), $"the screenshot could not be written to {saveAs}");
        });
        return shot!;
    }

    // One frame as the desktop host draws it, at a fixed step.
    void Frame(Action<Image>? read)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopHost.ToRaylib(Host.ClearColor));
        Engine.RunFrame(FrameTime);
        if (read != null)
        {
            // Shapes and text still sit in raylib's batch until the frame ends.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try { read(image); }
            finally { Raylib.UnloadImage(image); }
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dataPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
