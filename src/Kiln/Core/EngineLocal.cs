using System.Runtime.CompilerServices;

namespace Kiln;

/// <summary>
/// State kept once per running game. Each engine gets its own copy, so static facades stay "one per game"
/// while test engines on other threads never share it, and a finished engine's state goes with it.
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    readonly ConditionalWeakTable<Engine, T> table = new();
    readonly Func<Engine, T> create;

    public EngineLocal(Func<Engine, T> create) { this.create = create; }

    /// <summary>The running engine's state, made on first use. Main thread only.</summary>
    public T Current => For(Engine.Current);

    /// <summary>The running engine's state, made on first use; null when no engine runs on this thread.</summary>
    public T? CurrentIfRunning => Engine.CurrentOrNull is { } e ? For(e) : null;

    /// <summary>The running engine's state if it has been made; null without an engine or before first use.</summary>
    public T? CurrentOrNull => Engine.CurrentOrNull is { } e && table.TryGetValue(e, out var v) ? v : null;

    public T For(Engine engine)
    {
        if (table.TryGetValue(engine, out var value)) return value;
        value = create(engine);
        // The factory may have stored it already (re-entrant first use); keep the first one.
        if (table.TryGetValue(engine, out var existing)) return existing;
        table.Add(engine, value);
        return value;
    }

    public bool TryGet(Engine engine, out T value) => table.TryGetValue(engine, out value!);

    /// <summary>Stores a value before the rest of its set-up runs, so set-up code that reads it back finds it.</summary>
    public void Set(Engine engine, T value) => table.AddOrUpdate(engine, value);

    public void Remove(Engine engine) => table.Remove(engine);
}
