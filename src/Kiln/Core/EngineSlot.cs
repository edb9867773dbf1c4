namespace Kiln;

/// <summary>
/// The one live component of a kind in each engine (a screen's controller, a camera director), behind a static
/// <c>Instance</c> view: the component puts itself in, takes itself out, and a destroyed one is never handed out.
/// </summary>
public sealed class EngineSlot<T> where T : Component
{
    sealed class Box
    {
        public T? Value;
    }

    readonly EngineLocal<Box> boxes = new(static _ => new Box());

    /// <summary>The live one of the running engine, or null. Main thread only.</summary>
    public T? Current => Live(boxes.CurrentOrNull?.Value);

    public T? For(Engine engine) => boxes.TryGet(engine, out var b) ? Live(b.Value) : null;

    /// <summary>Makes <paramref name="value"/> the one of its engine.</summary>
    public void Set(T value)
    {
        if (value.Entity.Engine is { } engine) boxes.For(engine).Value = value;
    }

    /// <summary>Empties its engine's slot if <paramref name="value"/> is what it holds.</summary>
    public void Clear(T value)
    {
        if (value.Entity.Engine is { } engine && boxes.TryGet(engine, out var b) && ReferenceEquals(b.Value, value)) b.Value = null;
    }

    static T? Live(T? value) => value != null && !value.IsDestroyed ? value : null;
}
