namespace Kiln;

/// <summary>
/// Named scenes built by registered builders. A load asked for during a frame happens at the start of the
/// next frame; asynchronous loads spread over a few frames with progress. A single load destroys every
/// entity not marked persistent. <see cref="SceneLoaded"/> is raised after the new scene's creation and
/// enable hooks and before any of its first frames.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<Scene> loaded = new();
    readonly List<SceneLoadOperation> pending = new();
    Scene? active;
    int nextHandle = 1;

    /// <summary>Frames an asynchronous load takes before it can activate.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        PersistentScene = new Scene("DontDestroyOnLoad", 0, persistent: true) { IsLoaded = true };
    }

    public Scene PersistentScene { get; }

    /// <summary>Where entities created without a parent go: the last single-loaded (or activated) scene.</summary>
    public Scene ActiveScene
    {
        get
        {
            if (active == null)
            {
                active = new Scene("Untitled", nextHandle++) { IsLoaded = true };
                loaded.Add(active);
            }
            return active;
        }
    }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public event Action<Scene, LoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>The names of the registered scenes, in ordinal order (for messages that list them).</summary>
    public IReadOnlyList<string> RegisteredNames
    {
        get
        {
            var names = new List<string>(builders.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    public Scene? GetLoaded(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    public void SetActive(Scene scene)
    {
        if (scene.IsLoaded && !scene.IsPersistent) active = scene;
    }

    /// <summary>Loads at the start of the next frame.</summary>
    public SceneLoadOperation? Load(string name, LoadMode mode = LoadMode.Single)
    {
        if (!CheckName(name)) return null;
        var op = new SceneLoadOperation(name, mode) { FramesLeft = 0 };
        pending.Add(op);
        return op;
    }

    /// <summary>Loads over a few frames, reporting progress.</summary>
    public SceneLoadOperation? LoadAsync(string name, LoadMode mode = LoadMode.Single)
    {
        if (!CheckName(name)) return null;
        var op = new SceneLoadOperation(name, mode) { FramesLeft = Math.Max(1, AsyncLoadFrames) };
        pending.Add(op);
        return op;
    }

    /// <summary>Builds the scene right now, inside the current frame.</summary>
    public Scene? LoadNow(string name, LoadMode mode = LoadMode.Single)
    {
        if (!CheckName(name)) return null;
        return Build(name, mode);
    }

    /// <summary>Drops a load that has not activated yet (a held-back load that was superseded). False if it is done or unknown.</summary>
    public bool Cancel(SceneLoadOperation op)
    {
        if (op.IsDone || !pending.Remove(op)) return false;
        op.IsCancelled = true;
        return true;
    }

    public SceneLoadOperation? UnloadAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return null;
        var op = new SceneLoadOperation(scene.Name, LoadMode.Additive) { IsUnload = true, Scene = scene, FramesLeft = 1 };
        pending.Add(op);
        return op;
    }

    public void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return;
        foreach (var root in scene.Roots.ToArray())
            if (!engine.Pools.Reclaim(root)) engine.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene) active = loaded.Count > 0 ? loaded[^1] : null;
        SceneUnloaded?.Invoke(scene);
    }

    bool CheckName(string name)
    {
        if (builders.ContainsKey(name)) return true;
        Log.Error($"Scene '{name}' is not registered");
        return false;
    }

    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        var ops = pending.ToArray();
        foreach (var op in ops)
        {
            if (op.IsUnload)
            {
                pending.Remove(op);
                if (op.Scene != null) UnloadNow(op.Scene);
                op.Complete();
                continue;
            }
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                int total = Math.Max(1, AsyncLoadFrames);
                op.Progress = 0.9f * (total - op.FramesLeft) / total;
                continue;
            }
            if (!op.AllowActivation) { op.Progress = 0.9f; continue; }
            pending.Remove(op);
            op.Scene = Build(op.SceneName, op.Mode);
            op.Complete();
        }
    }

    Scene Build(string name, LoadMode mode)
    {
        if (mode == LoadMode.Single)
        {
            foreach (var m in engine.Modules) m.BeforeSceneChange();
            foreach (var s in loaded.ToArray())
            {
                foreach (var root in s.Roots.ToArray())
                    if (!engine.Pools.Reclaim(root)) engine.DestroyNow(root);
                s.IsLoaded = false;
                SceneUnloaded?.Invoke(s);
            }
            loaded.Clear();
            active = null;
        }

        var scene = new Scene(name, nextHandle++) { IsLoaded = true, IsBuilding = true };
        loaded.Add(scene);
        var previousActive = active;
        active = scene;
        engine.SuspendLifecycle();
        try { builders[name](scene); }
        catch (Exception ex) { Log.Exception($"Building scene '{name}'", ex); }
        finally { engine.ResumeLifecycle(); scene.IsBuilding = false; }
        if (mode == LoadMode.Additive && previousActive != null) active = previousActive;

        foreach (var root in scene.Roots.ToArray()) engine.Awaken(root);
        // Entities the builder parked elsewhere (persistent managers) wake too.
        foreach (var root in PersistentScene.Roots.ToArray()) engine.Awaken(root);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    internal void AddRoot(Entity e, Scene? preferred)
    {
        var scene = preferred != null && preferred.IsLoaded ? preferred : ActiveScene;
        e.RootScene = scene;
        scene.Roots.Add(e);
    }

    internal void MoveToPersistent(Entity e)
    {
        if (e.RootScene == PersistentScene) return;
        e.RootScene?.RemoveRoot(e);
        e.RootScene = PersistentScene;
        PersistentScene.Roots.Add(e);
    }

    internal void MoveToActive(Entity e)
    {
        if (e.RootScene != PersistentScene) return;
        PersistentScene.RemoveRoot(e);
        AddRoot(e, null);
    }

    IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded) yield return s;
        yield return PersistentScene;
    }

    public Entity? FindEntity(string name)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.Roots)
            {
                var f = FindIn(r, name);
                if (f != null) return f;
            }
        return null;
    }

    static Entity? FindIn(Entity e, string name)
    {
        if (!e.ActiveInHierarchy) return null;
        if (e.Name == name) return e;
        for (int k = 0; k < e.Transform.ChildCount; k++)
        {
            var c = e.Transform.GetChild(k);
            var f = FindIn(c.Entity, name);
            if (f != null) return f;
        }
        return null;
    }

    public Entity? FindEntityWithTag(string tag)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.Roots)
            {
                var f = FindTag(r, tag);
                if (f != null) return f;
            }
        return null;
    }

    static Entity? FindTag(Entity e, string tag)
    {
        if (!e.ActiveInHierarchy) return null;
        if (e.Tag == tag) return e;
        for (int k = 0; k < e.Transform.ChildCount; k++)
        {
            var c = e.Transform.GetChild(k);
            var f = FindTag(c.Entity, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>First component of the type in any loaded scene (including the persistent one).</summary>
    public T? FindAny<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var r in s.Roots)
            {
                var f = r.GetInChildren<T>(includeInactive);
                if (f != null) return f;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in AllScenes())
            foreach (var r in s.Roots)
                r.GetAllInChildren(list, includeInactive);
        return list;
    }
}
