using System.Collections;
using Kiln;
using Farrowdale.Utils;

namespace Farrowdale.ScenesManager;

/// <summary>
/// The screen stack: the one place that opens and closes screens. <see cref="Load"/> replaces every screen
/// behind a fade and makes a new main screen; <see cref="Add"/> stacks a screen on top, sorted above the one
/// below and dimmed behind; <see cref="Close"/> hides and unloads an added screen and hands the focus back.
/// Screens are scenes whose root carries one <see cref="Controller"/>. The state is static for the game (one
/// copy per running engine) and is made on first use, normally when the first screen wakes up.
/// </summary>
public static partial class Manager
{
    /// <summary>Resource folder of the manager's templates.</summary>
    public const string resourcePath = "ScenesManager";

    static readonly EngineLocal<ManagerState> States = new(CreateState);

    static ManagerState CreateState(Engine engine) => ManagerState.Create(engine, States);

    static ManagerState S => States.Current;

    // ---- state ----

    /// <summary>Colour of the dimmed backdrop behind added screens.</summary>
    public static Color ShieldColor { get => S.ShieldColor; set => S.ShieldColor = value; }

    /// <summary>The persistent transition object (fade, input shield, back key).</summary>
    public static ManagerObject Object => S.EnsureObject();

    public static Controller? MainController => S.MainController;

    /// <summary>The transition object if the running game made one already (never creates it).</summary>
    internal static ManagerObject? ExistingObject =>
        States.CurrentOrNull is { } s && s.Object != null && !s.Object.IsDestroyed ? s.Object : null;

    /// <summary>Seconds of each half of a Load's fade; 0 switches at once.</summary>
    public static float SceneFadeDuration
    {
        get => S.SceneFadeDuration;
        set => S.SceneFadeDuration = MathF.Max(0f, value);
    }

    /// <summary>Name of the screen last loaded as the main screen.</summary>
    public static string MainSceneName => S.MainSceneName;

    /// <summary>True while an asynchronous Load is between its start and the activation of its scene.</summary>
    public static bool IsLoadingSceneAsync => S.LoadingSceneAsync;

    /// <summary>The live screens, top first.</summary>
    public static IEnumerable<Controller> Controllers => S.ControllerList;

    public static int ControllerCount => S.ControllerList.Count;

    public static event SceneChangeStartDelegate? onSceneLoadStart { add => S.OnSceneLoadStart += value; remove => S.OnSceneLoadStart -= value; }
    public static event SceneChangedDelegate? onSceneLoaded { add => S.OnSceneLoaded += value; remove => S.OnSceneLoaded -= value; }
    public static event SceneChangedDelegate? onSceneAdded { add => S.OnSceneAdded += value; remove => S.OnSceneAdded -= value; }
    public static event SceneChangedDelegate? onSceneHidden { add => S.OnSceneHidden += value; remove => S.OnSceneHidden -= value; }

    // ---- opening and closing ----

    /// <summary>Replaces every screen with <paramref name="sceneName"/> behind the fade; <paramref name="data"/> reaches its <c>OnActive</c>.</summary>
    public static void Load(string sceneName, object? data = null)
    {
        var s = S;
        if (!CheckScene(s, sceneName, "Load")) return;
        s.EnsureObject();
        CancelAsync(s);
        s.LoadingSceneAsync = false;
        s.InterSceneDatas.Clear();
        StoreSceneData(s, sceneName, new SceneData(data, null, null, LoadMode.Single));
        s.MainSceneName = sceneName;
        s.Object!.FadeOutScene();
        s.OnSceneLoadStart?.Invoke(sceneName);
    }

    /// <summary>
    /// Loads <paramref name="sceneName"/> over several frames, reporting progress (below 0.9) every 20 ms of real
    /// time; when ready it waits <paramref name="minimumLoadTimeMilisec"/> more, calls <paramref name="onSceneLoaded"/>
    /// and switches behind the fade.
    /// </summary>
    public static void LoadAsync(string sceneName, object? data = null, Action? onSceneLoaded = null,
        Action<float>? onProgressUpdate = null, int minimumLoadTimeMilisec = 0)
    {
        var s = S;
        if (!CheckScene(s, sceneName, "LoadAsync")) return;
        var obj = s.EnsureObject();
        if (s.LoadingSceneAsync)
            Log.Exception(new InvalidOperationException("Loading multiple scenes async at the same time is not supported."));
        // The newer load takes over; the older one never activates.
        CancelAsync(s);
        s.AsyncRoutine = obj.StartRoutine(LoadAsyncRoutine(s, sceneName, data, onSceneLoaded, onProgressUpdate, minimumLoadTimeMilisec));
    }

    static IEnumerator LoadAsyncRoutine(ManagerState s, string sceneName, object? data, Action? onSceneLoaded,
        Action<float>? onProgressUpdate, int minimumLoadTimeMilisec)
    {
        s.LoadingSceneAsync = true;
        s.InterSceneDatas.Clear();
        StoreSceneData(s, sceneName, new SceneData(data, null, null, LoadMode.Single));
        s.OnSceneLoadStart?.Invoke(sceneName);
        var op = s.Engine.Scenes.LoadAsync(sceneName, LoadMode.Single);
        if (op == null) { s.LoadingSceneAsync = false; yield break; }
        op.AllowActivation = false;
        s.LoadSceneOperation = op;
        var poll = Wait.RealSeconds(0.02f);
        while (op.Progress < 0.9f)
        {
            onProgressUpdate?.Invoke(op.Progress);
            yield return poll;
        }
        if (minimumLoadTimeMilisec > 0) yield return Wait.RealSeconds(minimumLoadTimeMilisec / 1000f);
        onSceneLoaded?.Invoke();
        s.MainSceneName = sceneName;
        s.AsyncRoutine = null;
        s.EnsureObject().FadeOutScene();
    }

    /// <summary>Loads <paramref name="sceneName"/> on top of the current screens, with its canvases sorted above them.</summary>
    public static void Add(string sceneName, object? data = null, Action? onShown = null, Action? onHidden = null)
    {
        var s = S;
        if (!CheckScene(s, sceneName, "Add")) return;
        RaiseShield(s);
        var record = new SceneData(data, onShown, onHidden, LoadMode.Additive);
        record.SetCanvasSortOrder(GetTopSceneSortOrder() + s.EnsureObject().LayerSortOrderAddedEachCanvas);
        StoreSceneData(s, sceneName, record);
        s.Engine.Scenes.Load(sceneName, LoadMode.Additive);
    }

    /// <summary>Hides and unloads an added screen; the screen below gets the focus back. The main screen cannot be closed.</summary>
    public static void Close(Controller sender)
    {
        var s = S;
        if (sender == null) { Log.Error("Close failed. No screen given."); return; }
        if (sender == s.MainController)
        {
            Log.Info("Only added scene can be closed.");
            return;
        }
        if (!s.ControllerList.Contains(sender))
        {
            // Running the hide sequence again would repeat the callbacks and unload a scene that is gone.
            Log.Error($"Close failed. Scene {Describe(sender)} is already closed, this can lead to error.");
            return;
        }
        s.ControllerList.Remove(sender);
        RaiseShield(s);
        sender.Hide();
    }

    /// <summary>The screen that has the focus (the newest), or null.</summary>
    public static Controller? TopController()
    {
        var list = S.ControllerList;
        // Screens whose scene was unloaded behind our back give way to the ones below.
        while (list.First != null && list.First.Value.IsDestroyed) list.RemoveFirst();
        return list.First?.Value;
    }

    /// <summary>Sort order of the top screen's canvases; 0 without one.</summary>
    public static int GetTopSceneSortOrder()
    {
        var top = TopController();
        if (top == null) return 0;
        return GetSceneData(S, top.SceneName(), false)?.canvasSortOrder ?? 0;
    }

    // ---- entry points for the controller base and the transition object ----

    /// <summary>A screen controller woke up: put it on the stack, set its canvases up and activate it.</summary>
    public static void OnSceneLoaded(Controller sender)
    {
        var s = S;
        var name = sender.SceneName();
        if (s.MainSceneName.Length == 0 || s.MainSceneName == name) s.MainController = sender;
        var record = GetSceneData(s, name, true)!;
        if (record.loadSceneMode == LoadMode.Single) s.ControllerList.Clear();
        s.ControllerList.AddFirst(sender);
        sender.SceneData = record;
        sender.SetupCanvas(record.canvasSortOrder);
        sender.CreateShield();
        sender.OnActive(record.data);

        if (s.ControllerList.Count == 1)
        {
            var obj = s.EnsureObject();
            var camera = sender.Camera;
            if (camera != null)
            {
                if (camera.Get<ActivateManagerCameraOnDestroy>() == null) camera.Add<ActivateManagerCameraOnDestroy>();
            }
            else if (obj.BgCamera != null && !obj.BgCamera.ActiveSelf)
            {
                Log.Warning("Controller does not have camera and default camera is inactive. Add component 'ActivateManagerCameraOnDestroy' to custom camera to fix this.");
            }
            s.MainController = sender;
            obj.FadeInScene();
            s.OnSceneLoaded?.Invoke(sender);
        }
        else
        {
            sender.Show();
            s.OnSceneAdded?.Invoke(sender);
        }
    }

    /// <summary>A screen finished its show animation.</summary>
    public static void OnShown(Controller controller)
    {
        var s = S;
        controller.OnShown();
        GetSceneData(s, controller.SceneName(), true)!.onShown?.Invoke();
        LowerShield(s);
    }

    /// <summary>An added screen finished hiding: callbacks, unload, focus back to the screen below.</summary>
    public static void OnHidden(Controller sender)
    {
        var s = S;
        // Several hide animations on one screen each report their end; the screen leaves once.
        if (!sender.MarkHiddenOnce()) return;
        var name = sender.SceneName();
        var record = sender.SceneData;
        if (s.InterSceneDatas.TryGetValue(name, out var stored) && (record == null || ReferenceEquals(stored, record)))
            s.InterSceneDatas.Remove(name);
        sender.OnHidden();
        record?.onHidden?.Invoke();
        s.OnSceneHidden?.Invoke(sender);
        var scene = record?.scene ?? (sender.IsDestroyed ? null : sender.Entity.Scene);
        if (scene != null && scene.IsLoaded && !scene.IsPersistent) s.Engine.Scenes.UnloadAsync(scene);
        TopController()?.OnReFocus();
        LowerShield(s);
    }

    /// <summary>The Load's fade-in ended: the main screen is showing.</summary>
    public static void OnFadedIn()
    {
        var main = S.MainController;
        if (main != null && !main.IsDestroyed) main.OnShown();
    }

    /// <summary>The Load's fade-out ended: the old main screen is told, then the switch happens.</summary>
    public static void OnFadedOut()
    {
        var s = S;
        var main = s.MainController;
        if (main != null && !main.IsDestroyed) main.OnHidden();
        if (!s.LoadingSceneAsync)
        {
            s.Engine.Scenes.Load(s.MainSceneName, LoadMode.Single);
        }
        else
        {
            if (s.LoadSceneOperation != null) s.LoadSceneOperation.AllowActivation = true;
            s.LoadingSceneAsync = false;
        }
    }

    // ---- records ----

    /// <summary>The record of a screen, made empty when asked and missing.</summary>
    public static SceneData? GetSceneData(string sceneName, bool createIfNotExist = false) => GetSceneData(S, sceneName, createIfNotExist);

    internal static SceneData? GetSceneData(ManagerState s, string sceneName, bool createIfNotExist)
    {
        if (s.InterSceneDatas.TryGetValue(sceneName, out var data)) return data;
        if (!createIfNotExist) return null;
        data = new SceneData();
        s.InterSceneDatas[sceneName] = data;
        return data;
    }

    static void StoreSceneData(ManagerState s, string sceneName, SceneData record)
    {
        if (s.InterSceneDatas.ContainsKey(sceneName))
            Log.Warning("A scene data for scene '" + sceneName + "' already exist. This might lead to errors. Did you load 1 scene multiple times?");
        s.InterSceneDatas[sceneName] = record;
    }

    // ---- helpers ----

    static void RaiseShield(ManagerState s)
    {
        var obj = s.EnsureObject();
        if (obj.GetState() != ManagerObject.State.SHIELD_OFF) return;
        obj.SetState(ManagerObject.State.SHIELD_ON);
        obj.ShieldActive = true;
    }

    static void LowerShield(ManagerState s)
    {
        var obj = s.EnsureObject();
        if (obj.GetState() != ManagerObject.State.SHIELD_ON) return;
        obj.SetState(ManagerObject.State.SHIELD_OFF);
        obj.ShieldActive = false;
    }

    static bool CheckScene(ManagerState s, string sceneName, string operation)
    {
        if (!string.IsNullOrEmpty(sceneName) && s.Engine.Scenes.IsRegistered(sceneName)) return true;
        Log.Error($"{operation} failed. Scene '{sceneName}' does not exist.");
        return false;
    }

    static void CancelAsync(ManagerState s)
    {
        if (s.AsyncRoutine != null) { s.AsyncRoutine.Stop(); s.AsyncRoutine = null; }
        if (s.LoadSceneOperation != null && !s.LoadSceneOperation.IsDone)
        {
            s.Engine.Scenes.Cancel(s.LoadSceneOperation);
            // Its fade-out may already run; ending it would activate nothing but the newer load early.
            if (s.Object != null && s.Object.GetState() == ManagerObject.State.SHIELD_FADE_OUT) s.Object.StopFade();
        }
        s.LoadSceneOperation = null;
    }

    static string Describe(Controller c) => c.IsDestroyed ? $"{c.GetType().Name} (destroyed)" : $"{c.Entity.Name} ({c.GetType().Name})";
}
