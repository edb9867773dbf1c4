namespace Kiln;

/// <summary>
/// A component with one instance per engine, found in the loaded scenes or created on first use as
/// "{Type}_AutoCreated". Later duplicates destroy themselves.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    static readonly EngineSlot<T> Slot = new();

    /// <summary>Whether an auto-created instance survives scene loads.</summary>
    protected virtual bool PersistentWhenCreated => true;

    public static bool HasInstance => Slot.Current != null;

    /// <summary>The running engine's one instance, found or made. Main thread only.</summary>
    public static T Instance
    {
        get
        {
            var engine = Engine.Current;
            var found = Slot.For(engine);
            if (found != null) return found;
            found = engine.Scenes.FindAny<T>(includeInactive: true);
            if (found != null)
            {
                Slot.Set(found);
                return found;
            }
            var e = new Entity($"{typeof(T).Name}_AutoCreated");
            var made = e.Add<T>();
            Slot.Set(made);
            if (made.PersistentWhenCreated) e.Persistent = true;
            return made;
        }
    }

    protected override void OnCreate()
    {
        var existing = Slot.For(Entity.Engine!);
        if (existing != null && existing != this)
        {
            Log.Warning($"Second {typeof(T).Name} on '{Name}' destroyed; one already exists");
            Entity.Destroy();
            return;
        }
        Slot.Set((T)this);
        OnSingletonCreate();
    }

    /// <summary>Creation hook of the one instance that stays.</summary>
    protected virtual void OnSingletonCreate() { }

    protected override void OnDestroyed()
    {
        Slot.Clear((T)this);
    }
}
