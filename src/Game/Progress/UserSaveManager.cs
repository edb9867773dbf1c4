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
    Engine? _engine;

    /// <summary>The save files this manager reads and writes: its engine's (each engine has its own data folder).</summary>
    SaveFileStore Store => _engine?.Saves ?? throw new InvalidOperationException($"{GetType().Name} belongs to no engine; make it with MakeInstance");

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
        var store = Store;
        TS? stored = store.Exists(key) ? store.Load<TS>(key) : null;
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
        if (!Store.Save(GetKey(), data)) Log.Warning($"Save of '{GetKey()}' failed; the change stays in memory");
    }

    /// <summary>Puts back what a hand-edited or older file left out (null maps, values out of range).</summary>
    protected virtual void Repair(TS record) { }

    /// <summary>A manager of <paramref name="engine"/>'s save files, loaded.</summary>
    public static T MakeInstance<T>(Engine engine) where T : UserSaveManager<TS>, new()
    {
        var manager = new T { _engine = engine };
        manager.Load();
        return manager;
    }
}
