using Kiln.Input;
using Kiln.Platform;
using Kiln.Tweening;

namespace Kiln;

/// <summary>
/// One running game: clock, scenes, routines, tweens, services and the frame loop. The engine driving the
/// current thread is <see cref="Current"/>; the static facades (<see cref="Time"/>, <see cref="Scenes"/> …)
/// read it. Frame order: input, fixed steps (PhysicsTick, physics), Tick, routines, tweens, LateTick,
/// late modules (cameras), render, end-of-frame routines, destroys.
/// </summary>
public sealed partial class Engine : IDisposable
{
    // The engine driving this thread, read by the static facades; each engine runs on one thread.
    [ThreadStatic] static Engine? current;

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread");
    public static Engine? CurrentOrNull => current;

    readonly List<EngineModule> modules = new();
    readonly UpdateList tickList = new(HookMask.Tick);
    readonly UpdateList lateList = new(HookMask.LateTick);
    readonly UpdateList physicsList = new(HookMask.PhysicsTick);
    readonly List<Component> startQueue = new();
    readonly List<Component> appListeners = new();
    readonly MainThreadContext mainThread = new();
    static readonly Action<Component> CallTick = static c => c.CallTick();
    static readonly Action<Component> CallLateTick = static c => c.CallLateTick();
    static readonly Action<Component> CallPhysicsTick = static c => c.CallPhysicsTick();

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        current = this;
        Clock = new GameClock();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Events = new EventBus();
        Tweens = new TweenManager(this);
        Input = new InputState();
        Random = new RandomSource(Options.Seed ?? Environment.TickCount);
        App = new AppServices(this, Options);
        Prefs = new PrefsStore(Path.Combine(App.DataPath, "prefs.json"));
        Saves = new SaveFileStore(Path.Combine(App.DataPath, "saves"));
        Pools = new PoolManager(this);
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
    }

    public EngineOptions Options { get; }
    /// <summary>This game's services (analytics, ads, attribution, pause …), added once by the composition root.</summary>
    public ServiceRegistry Services { get; } = new();
    public GameClock Clock { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public EventBus Events { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; }
    public RandomSource Random { get; }
    public AppServices App { get; }
    public PrefsStore Prefs { get; }
    public SaveFileStore Saves { get; }
    public PoolManager Pools { get; }
    public ScreenInfo Screen { get; }

    /// <summary>Fills <see cref="Input"/> at the start of every frame (keyboard and mouse, or a script).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>When set, gives every frame its real time (and may set up the frame) in place of the host's: a replayed session.</summary>
    public IFrameSource? FrameSource { get; set; }

    /// <summary>Set by <see cref="AppServices.Quit"/>; hosts stop their loop when they see it.</summary>
    public bool QuitRequested { get; internal set; }

    public void MakeCurrent() => current = this;

    /// <summary>True on the thread this engine drives: code that may run on a worker thread asks this before it touches the game.</summary>
    public bool IsCurrent => current == this;

    /// <summary>Bumped on every pose or parent change of this engine's objects, so physics can skip resyncing when nothing moved.</summary>
    internal int TransformChangeStamp;

    // ---- modules ----

    /// <summary>Installs a module; a second module of the same type is refused (it would run every phase twice).</summary>
    public T AddModule<T>(T module) where T : EngineModule
    {
        ArgumentNullException.ThrowIfNull(module);
        foreach (var m in modules)
            if (m.GetType() == module.GetType())
                throw new InvalidOperationException($"A {module.GetType().Name} module is already installed in this engine");
        module.Engine = this;
        modules.Add(module);
        modules.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        module.OnAttached();
        return module;
    }

    public T? GetModule<T>() where T : EngineModule
    {
        foreach (var m in modules)
            if (m is T t) return t;
        return null;
    }

    public IReadOnlyList<EngineModule> Modules => modules;

    // ---- threads ----

    /// <summary>Runs <paramref name="action"/> on the game thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => mainThread.Post(static s => ((Action)s!)(), action);

    public SynchronizationContext SyncContext => mainThread;

    internal MainThreadContext MainThreadQueue => mainThread;

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        current = this;
        if (FrameSource != null) realDelta = FrameSource.BeginFrame(this, realDelta);
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try
        {
            Clock.BeginFrame(realDelta);
            mainThread.Drain();
            Scenes.ProcessPending();
            InputSource?.Poll(Input, Clock);
            for (int i = 0; i < modules.Count; i++) Guard(modules[i], static m => m.FrameStart());

            RunFixedSteps();

            FlushStarts();
            tickList.Walk(CallTick, "Tick");
            Routines.ResumeFrame();
            Tweens.Update();
            FlushStarts();
            lateList.Walk(CallLateTick, "LateTick");
            for (int i = 0; i < modules.Count; i++) Guard(modules[i], static m => m.LateFrame());
            for (int i = 0; i < modules.Count; i++) Guard(modules[i], static m => m.Render());
            Routines.ResumeEndOfFrame();
            ProcessDestroys();
            Pools.Update();
            Prefs.FlushIfDirty();
            for (int i = 0; i < modules.Count; i++) Guard(modules[i], static m => m.EndFrame());
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    void RunFixedSteps()
    {
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        while (Clock.Accumulator >= step - 1e-6f)
        {
            if (steps == Clock.MaxFixedStepsPerFrame)
            {
                // A stall: drop the rest of the debt instead of snowballing into ever longer frames.
                Clock.Accumulator = 0f;
                break;
            }
            Clock.Accumulator -= step;
            if (Clock.Accumulator < 0f) Clock.Accumulator = 0f;
            steps++;
            Clock.InFixedStep = true;
            try
            {
                FlushStarts();
                physicsList.Walk(CallPhysicsTick, "PhysicsTick");
                for (int i = 0; i < modules.Count; i++) modules[i].FixedStep(step);
            }
            catch (Exception ex) { Log.Exception("Fixed step", ex); }
            finally { Clock.InFixedStep = false; }
            Clock.AdvanceFixed();
            Routines.ResumeFixed();
        }
        Clock.FixedStepsThisFrame = steps;
        Clock.InterpolationAlpha = step > 0 ? Math.Clamp(Clock.Accumulator / step, 0f, 1f) : 0f;
    }

    static void Guard(EngineModule m, Action<EngineModule> call)
    {
        try { call(m); }
        catch (Exception ex) { Log.Exception($"Module {m.GetType().Name}", ex); }
    }

    // ---- application notifications ----

    internal void RaiseAppFocus(bool focused)
    {
        var snapshot = appListeners.ToArrayPooled(out int n);
        for (int i = 0; i < n; i++)
            if (!snapshot[i].IsDestroyed) Invoke(snapshot[i], static (c, f) => c.CallOnAppFocus(f), focused);
        ArrayPoolHelper.Return(snapshot);
    }

    internal void RaiseAppPause(bool paused)
    {
        var snapshot = appListeners.ToArrayPooled(out int n);
        for (int i = 0; i < n; i++)
            if (!snapshot[i].IsDestroyed) Invoke(snapshot[i], static (c, p) => c.CallOnAppPause(p), paused);
        ArrayPoolHelper.Return(snapshot);
        if (paused) Prefs.Flush();
    }

    internal void RaiseAppQuit()
    {
        var snapshot = appListeners.ToArrayPooled(out int n);
        for (int i = 0; i < n; i++)
            if (!snapshot[i].IsDestroyed) Invoke(snapshot[i], static (c, _) => c.CallOnAppQuit(), false);
        ArrayPoolHelper.Return(snapshot);
    }

    /// <summary>Tells the app it is quitting, flushes preferences and shuts the modules down.</summary>
    public void Dispose()
    {
        current = this;
        try
        {
            App.RaiseQuit();
            Prefs.Flush();
            foreach (var m in modules)
            {
                try { m.Shutdown(); }
                catch (Exception ex) { Log.Exception($"Shutdown of {m.GetType().Name}", ex); }
            }
            // Services that own threads or files (an event store's writer) finish after the modules.
            foreach (var s in Services.Snapshot())
            {
                if (s is not IDisposable d) continue;
                try { d.Dispose(); }
                catch (Exception ex) { Log.Exception($"Shutdown of {s.GetType().Name}", ex); }
            }
        }
        finally
        {
            if (current == this) current = null;
        }
    }
}
