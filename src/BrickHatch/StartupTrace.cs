using System.Diagnostics;
using System.Globalization;
using Farrowdale.ScenesManager;
using Kiln;

namespace BrickHatch;

/// <summary>
/// <c>--startup-trace FILE</c> (for the start-up bench, not in the usage): the monotonic clock at the start of
/// <c>Main</c>, at the end of every presented frame and at the first frame the level stands on screen, so a parent
/// process can tell how long the start took and how long each frame of it was. The run ends a couple of seconds
/// after the level is up.
/// </summary>
public sealed class StartupTrace : IDisposable
{
    /// <summary>Frames presented after the level is up before the run ends.</summary>
    public const int FramesAfterReady = 120;

    readonly StreamWriter file;
    readonly Engine engine;
    int frames;
    int readyFrame = -1;

    StartupTrace(string path, Engine engine, long mainStarted)
    {
        this.engine = engine;
        file = new StreamWriter(path);
        file.WriteLine("freq " + Stopwatch.Frequency.ToString(CultureInfo.InvariantCulture));
        file.WriteLine("main " + mainStarted.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A trace into <paramref name="path"/>, or null without one.</summary>
    public static StartupTrace? Open(string? path, Engine engine, long mainStarted) =>
        path == null ? null : new StartupTrace(path, engine, mainStarted);

    /// <summary>After each presented frame.</summary>
    public void FramePresented()
    {
        long now = Stopwatch.GetTimestamp();
        frames++;
        file.Write("frame ");
        file.Write(frames.ToString(CultureInfo.InvariantCulture));
        file.Write(' ');
        file.WriteLine(now.ToString(CultureInfo.InvariantCulture));
        engine.MakeCurrent();
        if (readyFrame < 0 && LevelShowing())
        {
            readyFrame = frames;
            file.WriteLine("ready " + frames.ToString(CultureInfo.InvariantCulture) + " " + now.ToString(CultureInfo.InvariantCulture));
        }
        if (readyFrame >= 0 && frames - readyFrame >= FramesAfterReady) engine.App.Quit();
    }

    /// <summary>The level stands (its first state entered) and neither the loading overlay nor a fade-out covers it.</summary>
    static bool LevelShowing() =>
        GameplayController.Instance is { IsBuildingLevel: false } g && g.GetLevelController()?.CurrentState != null
        && !Farrowdale.Utils.LoadingAnywhere.Loading
        && Manager.Object.GetState() is not (ManagerObject.State.SHIELD_FADE_OUT or ManagerObject.State.SCENE_LOADING);

    public void Dispose() => file.Dispose();
}
