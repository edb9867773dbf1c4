namespace Kiln;

/// <summary>
/// A component with one instance per engine, found in the loaded scenes or created on first use as
/// "{Type}_AutoCreated". Later duplicates destroy themselves.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    [ThreadStatic] static T? instance;

    /// <summary>Whether an auto-created instance survives scene loads.</summary>
    protected virtual bool PersistentWhenCreated => true;

    public static bool HasInstance => instance != null && !instance.IsDestroyed && instance.Entity.Engine == Engine.CurrentOrNull;

    public static T Instance
    {
        get
        {
            if (HasInstance) return instance!;
            instance = Engine.Current.Scenes.FindAny<T>(includeInactive: true);
            if (instance != null) return instance;
            var e = new Entity($"{typeof(T).Name}_AutoCreated");
            instance = e.Add<T>();
            if (instance.PersistentWhenCreated) e.Persistent = true;
            return instance;
        }
    }

    protected override void OnCreate()
    {
        if (HasInstance && instance != this)
        {
            Log.Warning($"Second {typeof(T).Name} on '{Name}' destroyed; one already exists");
            Entity.Destroy();
            return;
        }
        instance = (T)this;
        OnSingletonCreate();
    }

    /// <summary>Creation hook of the one instance that stays.</summary>
    protected virtual void OnSingletonCreate() { }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
