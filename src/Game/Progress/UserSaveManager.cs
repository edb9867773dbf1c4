using Kiln;
using Kiln.Platform;

/// <summary>
/// Loads one record under a fixed key, hands it out and writes it back whole. A missing record starts
/// from its defaults and is written at once; an unreadable one is reported and kept aside by the save
/// store, and the game goes on from the defaults.
/// </summary>
public abstract class UserSaveManager<TS> where TS : JsonSaveData, new()
{
    TS? _data;

    protected virtual TS data
    {
        get => _data ??= new TS();
        set => _data = value;
    }

    public virtual TS Data => data;

    public virtual string GetKey() => throw new NotImplementedException($"{GetType().Name} has no save key");

    public virtual void Load()
    {
        var key = GetKey();
        TS? stored = SaveFiles.Exists(key) ? SaveFiles.Load<TS>(key) : null;
        if (stored != null)
        {
            data = stored;
            Repair(data);
            return;
        }
        data = new TS();
        Save();
    }

    public virtual void Save()
    {
        if (!SaveFiles.Save(GetKey(), data)) Log.Warning($"Save of '{GetKey()}' failed; the change stays in memory");
    }

    /// <summary>Puts back what a hand-edited or older file left out (null maps, values out of range).</summary>
    protected virtual void Repair(TS record) { }

    public static T MakeInstance<T>() where T : UserSaveManager<TS>, new()
    {
        var manager = new T();
        manager.Load();
        return manager;
    }

    /// <summary>
    /// One manager per running engine: each engine has its own data folder, so a manager made for an
    /// earlier engine (an earlier test, say) must not write into the next one's saves.
    /// </summary>
    protected static T InstanceFor<T>(ref T? instance, ref Engine? owner, Action<T>? afterLoad = null)
        where T : UserSaveManager<TS>, new()
    {
        var engine = Engine.Current;
        if (instance == null || !ReferenceEquals(owner, engine))
        {
            owner = engine;
            instance = MakeInstance<T>();
            afterLoad?.Invoke(instance);
        }
        return instance;
    }
}
