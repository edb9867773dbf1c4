using Kiln.Input;

namespace Kiln.Hosting;

/// <summary>
/// Plays a recorded session back: each frame gets the recorded real time, surface, focus and input, and runs the
/// queued main-thread calls (service answers) at the frame they ran when recorded. When the recording runs out the
/// app is asked to quit (the runner is given the recorded frame count, so a faithful replay stops there on its own).
/// </summary>
public sealed class SessionPlayer : IInputSource, IFrameSource
{
    readonly SessionFile session;
    int next;
    SessionFrame? current;

    public SessionPlayer(SessionFile session) { this.session = session; }

    public int FramesPlayed => next;
    public int FrameCount => session.Frames.Count;
    public bool Finished => next >= session.Frames.Count;

    /// <summary>
    /// Takes over the engine's input and frame times. Service answers come back as they did when recorded (on worker
    /// threads from a window session), so the calls they queue are the same.
    /// </summary>
    public void Attach(Engine engine)
    {
        engine.InputSource = this;
        engine.FrameSource = this;
        if (engine.GetModule<Services.ServiceClock>() is { } clock) clock.CallbacksOnWorkerThreads = session.Header.WorkerCallbacks;
    }

    public float BeginFrame(Engine engine, float hostDelta)
    {
        if (next >= session.Frames.Count)
        {
            current = null;
            engine.App.Quit();
            return hostDelta;
        }
        var f = current = session.Frames[next++];
        if (engine.Options.Headless && (engine.Screen.Width != f.Width || engine.Screen.Height != f.Height)) engine.Screen.Resize(f.Width, f.Height);
        if (engine.App.IsFocused != f.Focused)
        {
            if (!f.Focused) engine.Input.ReleaseAll();
            engine.App.SetFocus(f.Focused);
        }
        engine.App.SetPaused(f.Paused);
        engine.MainThreadQueue.ExactNextDrain = f.Posts;
        return f.Delta;
    }

    public void Poll(InputState state, GameClock clock)
    {
        if (current != null) current.Apply(state);
        else state.BeginFrame();
    }
}
