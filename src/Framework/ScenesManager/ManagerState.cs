/*
 * Holds the screen stack's mutable state for one engine and makes the transition object on demand.
 * Create puts the new state in the per-engine store, subscribes to scene loads and then calls
 * EnsureObject. Manager's static methods read and write these fields directly, while
 * HandleSceneLoaded attaches each loaded scene to its record.
 */
using Kiln;
using Farrowdale.Utils;

namespace Farrowdale.ScenesManager;

/// <summary>Everything the screen stack remembers, once per running game (see <see cref="Manager"/>).</summary>
internal sealed class ManagerState
{
    public readonly Engine Engine;
    public Color ShieldColor = new(0f, 0f, 0f, 0.45f);
    public ManagerObject? Object;
    public string MainSceneName = "";
    public Controller? MainController;
    public float SceneFadeDuration = 0.15f;
    /// <summary>
    /// Newest screen first: waking screens are added at the front, and a screen loaded in Single
    /// mode clears the list before that.
    /// </summary>
    public readonly LinkedList<Controller> ControllerList = new();
    /// <summary>
    /// Keyed by exact scene name, so a name has one record at a time and storing another replaces
    /// it.
    /// </summary>
    public readonly Dictionary<string, Manager.SceneData> InterSceneDatas = new(StringComparer.Ordinal);
    /// <summary>
    /// Decides what the end of a fade-out does: true lets the waiting operation activate, false
    /// loads MainSceneName.
    /// </summary>
    public bool LoadingSceneAsync;
    public SceneLoadOperation? LoadSceneOperation;
    public Routine? AsyncRoutine;
    public SceneChangeStartDelegate? OnSceneLoadStart;
    public SceneChangedDelegate? OnSceneLoaded, OnSceneAdded, OnSceneHidden;

    ManagerState(Engine engine) { Engine = engine; }

    /// <summary>The first use in a game: frame rate, scene notification, the transition object.</summary>
    public static ManagerState Create(Engine engine, EngineLocal<ManagerState> store)
    {
        var s = new ManagerState(engine);
        // Stored before EnsureObject runs, so a lookup through Manager during that setup can find
        // this instance.
        store.Set(engine, s);
        engine.App.TargetFrameRate = 60;
        engine.Scenes.SceneLoaded += s.HandleSceneLoaded;
        s.ShieldColor = new Color(0f, 0f, 0f, 0.45f);
        s.SceneFadeDuration = 0.15f;
        s.EnsureObject();
        return s;
    }

    public ManagerObject EnsureObject()
    {
        // A destroyed object still leaves a non-null reference here, hence the second test; the
        // next call then builds a replacement.
        if (Object != null && !Object.IsDestroyed) return Object;
        ScenesManagerResources.RegisterTemplates();
        var path = Manager.resourcePath + "/" + ManagerObject.ResourceName;
        var template = Assets.Load<Entity>(path);
        Entity instance;
        if (template != null) instance = Entity.Instantiate(template);
        else
        {
            Log.Error($"Screen manager: template '{path}' is missing; building the default transition object");
            instance = Entity.Instantiate(ScenesManagerResources.BuildManagerObject());
        }
        instance.Name = ManagerObject.ResourceName;
        var obj = instance.Get<ManagerObject>();
        if (obj == null)
        {
            Log.Error($"Screen manager: '{path}' has no ManagerObject component; adding one");
            obj = instance.Add<ManagerObject>();
        }
        Object = obj;
        return obj;
    }

    void HandleSceneLoaded(Scene scene, LoadMode mode)
    {
        // A scene opened without Load or Add has no record yet, so it gets a default one: Single
        // mode, sort order 0.
        var record = Manager.GetSceneData(scene.Name, createIfNotExist: true)!;
        record.scene = scene;
        // With no main screen named yet, the first scene to load becomes it.
        if (MainSceneName.Length == 0)
        {
            MainSceneName = scene.Name;
            MainController = scene.FindRootComponent<Controller>();
        }
    }
}
