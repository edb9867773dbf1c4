namespace Kiln;

/// <summary>A loaded scene: a named list of root entities.</summary>
public sealed class Scene
{
    // Room from the start for what play puts at the top (bricks in flight, effects), so it never grows mid-level.
    internal readonly List<Entity> Roots = new(512);

    internal Scene(string name, int handle, bool persistent = false)
    {
        Name = name;
        Handle = handle;
        IsPersistent = persistent;
    }

    public string Name { get; }
    /// <summary>Unique per load, so two loads of one scene can be told apart.</summary>
    public int Handle { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; }
    internal bool IsBuilding { get; set; }

    public IReadOnlyList<Entity> RootEntities => Roots;

    /// <summary>First root entity that carries a <typeparamref name="T"/>.</summary>
    public T? FindRootComponent<T>() where T : class
    {
        foreach (var r in Roots)
        {
            var c = r.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveRoot(Entity e) => Roots.Remove(e);

    internal void SetRootIndex(Entity e, int index)
    {
        if (!Roots.Remove(e)) return;
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), e);
    }

    public override string ToString() => $"Scene({Name})";
}

public enum LoadMode { Single, Additive }

/// <summary>A load running over several frames.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, LoadMode mode) { SceneName = name; Mode = mode; }

    public string SceneName { get; }
    public LoadMode Mode { get; }
    /// <summary>0 to 0.9 while loading; stays at 0.9 while activation is held back; 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Dropped with <see cref="SceneManager.Cancel"/> before it activated; it never will.</summary>
    public bool IsCancelled { get; internal set; }
    /// <summary>Set false to hold the new scene back at 0.9 until it is set true again.</summary>
    public bool AllowActivation { get; set; } = true;
    public Scene? Scene { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLeft;
    internal bool IsUnload;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
