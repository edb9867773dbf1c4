using Kiln;
using Farrowdale.Utils;

namespace Farrowdale.DebugTools;

/// <summary>
/// The debug-mode switch and the build-dependent debug flags. The switch and the details below are kept once
/// per running game; the component itself is one persistent object (a second one destroys itself).
/// </summary>
public sealed class DebugManager : Component
{
    public ErrorDialog? debugDialog;

    sealed class State
    {
        public State(Engine engine) { Engine = engine; }
        public readonly Engine Engine;
        public DebugManager? Instance;
        public bool DebugModeActive, ExistDebugDialog, ShowErrorMessageInRelease;
        public string CurrentStageName = "";
        public int CurrentSeed;
        public Action<bool>? Changed;
    }

    static readonly EngineLocal<State> States = new(static e => new State(e));
    static State S => States.Current;

    [NonCloned] bool listening;

    public static DebugManager? instance => States.CurrentOrNull?.Instance is { IsDestroyed: false } i ? i : null;
    public static bool existDebugDialog { get => S.ExistDebugDialog; set => S.ExistDebugDialog = value; }
    public static string CurrentStageName { get => S.CurrentStageName; set => S.CurrentStageName = value ?? ""; }
    public static int currentSeed { get => S.CurrentSeed; set => S.CurrentSeed = value; }
    public static bool showErrorMessageInRelease { get => S.ShowErrorMessageInRelease; set => S.ShowErrorMessageInRelease = value; }

    /// <summary>Raised with the new value each time <see cref="DebugModeActive"/> is written.</summary>
    public static event Action<bool>? onDebugModeChange
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    /// <summary>The debug switch (off at start). Writing it tells <see cref="onDebugModeChange"/>.</summary>
    public static bool DebugModeActive
    {
        get => States.CurrentOrNull?.DebugModeActive ?? false;
        set
        {
            var s = S;
            s.DebugModeActive = value;
            s.Changed?.Invoke(value);
        }
    }

    internal static void RemoveSwitchListener(Engine engine, Action<bool> listener)
    {
        if (States.TryGet(engine, out var s)) s.Changed -= listener;
    }

    /// <summary>The switch of a given game.</summary>
    public static bool DebugModeActiveFor(Engine engine) => States.TryGet(engine, out var s) && s.DebugModeActive;

    /// <summary>A development build: <c>--dev</c> or a Debug build of the game.</summary>
    public static bool IsDevBuild => States.CurrentIfRunning?.Engine.App.IsDevBuild ?? false;

    /// <summary>A development build with the switch on.</summary>
    public static bool IsDebugMode() => IsDevBuild && DebugModeActive;

    public static bool CheckDebugFlag(DebugModeFlag flag) => CheckDebugFlag(flag, IsDevBuild, DebugModeActive);

    /// <summary>
    /// Whether <paramref name="flag"/> holds in a build of that kind with the switch as given: Release in release
    /// builds, DevBuild in development builds, DebugMode with the switch on (or what the other bits gave), and
    /// DebugMode_DevBuild only in a development build with the switch on.
    /// </summary>
    public static bool CheckDebugFlag(DebugModeFlag flag, bool devBuild, bool debugMode)
    {
        if (flag == DebugModeFlag.DebugMode_DevBuild) return devBuild && debugMode;
        bool result = false;
        if ((flag & DebugModeFlag.Release) != 0) result = !devBuild;
        if ((flag & DebugModeFlag.DevBuild) != 0) result |= devBuild;
        if ((flag & DebugModeFlag.DebugMode) != 0) result = debugMode || result;
        return result;
    }

    /// <summary>"{stage}-{seed}", for reports.</summary>
    public static string LogCurrentGameDetail() => string.Format("{0}-{1}", CurrentStageName, currentSeed);

    /// <summary>The persistent debug manager of the current game, made if there is none.</summary>
    public static DebugManager Ensure()
    {
        if (instance is { } existing) return existing;
        var e = new Entity("DebugManager");
        var m = e.Add<DebugManager>();
        return m.IsDestroyed ? instance! : m;
    }

    protected override void OnCreate()
    {
        var s = S;
        bool duplicate = s.Instance != null && !s.Instance.IsDestroyed && s.Instance != this;
        CommonFunctions.SetRootThenDontDestroy(Entity);
        if (duplicate)
        {
            Entity.Destroy();
            return;
        }
        s.Instance = this;
        s.ExistDebugDialog = debugDialog != null;
    }

    protected override void OnDestroyed()
    {
        RemoveMessageListener();
        if (Entity.Engine is { } e && States.TryGet(e, out var s) && s.Instance == this) s.Instance = null;
    }

    /// <summary>Listens to the log (at most once).</summary>
    public void AddLogMessageListener()
    {
        RemoveMessageListener();
        Log.MessageLogged += OnLogMessage;
        listening = true;
    }

    public void RemoveMessageListener()
    {
        if (!listening) return;
        Log.MessageLogged -= OnLogMessage;
        listening = false;
    }

    // The error logger does the writing and the toasts; these stay for screens that bind them.
    void OnLogMessage(LogMessage message) { }

    public void ShowErrorMessage(string message) { }

    public void ShowErrorMessage(string message, string stackTrace) { }
}
