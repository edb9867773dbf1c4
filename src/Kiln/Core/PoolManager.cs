using System.Numerics;

namespace Kiln;

/// <summary>Told when a pooled instance is handed out and when it goes back.</summary>
public interface IPoolable
{
    void OnSpawned();
    void OnDespawned();
}

/// <summary>
/// Reuses instances of templates. Parked instances sit inactive under a persistent "[Pool]" entity;
/// one destroyed from outside is simply dropped.
/// </summary>
public sealed class PoolManager
{
    readonly Engine engine;
    readonly Dictionary<Entity, Stack<Entity>> free = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Entity, Entity> origin = new(ReferenceEqualityComparer.Instance);
    readonly List<(Entity Entity, double Due)> timed = new(256);
    readonly List<IPoolable> hookScratch = new();
    Entity? root;

    internal PoolManager(Engine engine) { this.engine = engine; }

    Entity Root
    {
        get
        {
            if (root == null || root.IsDestroyed)
            {
                engine.MakeCurrent();
                root = new Entity("[Pool]");
                root.Persistent = true;
                root.SetActive(false);
            }
            return root;
        }
    }

    /// <summary>Instances parked and ready for a template.</summary>
    public int FreeCount(Entity template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Fills the pool ahead of use so spawning later costs nothing.</summary>
    public void Prewarm(Entity template, int count)
    {
        var stack = StackFor(template);
        for (int i = 0; i < count; i++)
        {
            // Switched on once, far away, and parked at once: its components have started and its physics body and
            // shapes exist, so the first spawn in play only switches it back on.
            var e = Entity.Instantiate(template, WarmUpPlace, Quaternion.Identity, null);
            origin[e] = template;
            Despawn(e);
        }
    }

    static readonly Vector3 WarmUpPlace = new(0f, -10000f, 0f);

    /// <summary>
    /// Tops the template's parked instances up to <paramref name="count"/>, for a moment when none is in use (a level
    /// being set up), so effects that overlap in play never make a new one.
    /// </summary>
    public void Reserve(Entity template, int count)
    {
        int missing = count - FreeCount(template);
        if (missing > 0) Prewarm(template, missing);
    }

    public Entity Spawn(Entity template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var stack = StackFor(template);
        Entity? e = null;
        while (stack.Count > 0)
        {
            var candidate = stack.Pop();
            if (!candidate.IsDestroyed) { e = candidate; break; }
            origin.Remove(candidate);
        }
        if (e == null)
        {
            e = Entity.Instantiate(template, position, rotation, parent);
            origin[e] = template;
        }
        else
        {
            e.Transform.SetParent(parent, keepWorldPose: false);
            e.Transform.Position = position;
            e.Transform.Rotation = rotation;
            if (!e.ActiveSelf) e.SetActive(true);
        }
        if (parent == null) e.Persistent = false;
        hookScratch.Clear();
        e.GetAllInChildren(hookScratch, includeInactive: true);
        foreach (var h in hookScratch) h.OnSpawned();
        return e;
    }

    /// <summary>Returns an instance now, or after a game-time delay. Entities not from a pool are destroyed.</summary>
    public void Despawn(Entity e, float delay = 0f)
    {
        if (e.IsDestroyed) return;
        if (delay > 0f) { timed.Add((e, engine.Clock.Elapsed + delay)); return; }
        if (!origin.TryGetValue(e, out var template)) { e.Destroy(); return; }
        var stack = StackFor(template);
        if (stack.Contains(e)) return;
        hookScratch.Clear();
        e.GetAllInChildren(hookScratch, includeInactive: true);
        foreach (var h in hookScratch) h.OnDespawned();
        e.SetActive(false);
        e.Transform.SetParent(Root.Transform, keepWorldPose: false);
        stack.Push(e);
    }

    public bool IsPooled(Entity e) => origin.ContainsKey(e);

    /// <summary>
    /// A pooled instance left lying in a scene that unloads goes back to its pool instead of being destroyed with
    /// the scene, so the next level finds it ready. True when it was taken back.
    /// </summary>
    internal bool Reclaim(Entity e)
    {
        if (e.IsDestroyed || !origin.TryGetValue(e, out var template) || template.IsDestroyed) return false;
        Despawn(e);
        return e.Transform.Parent == Root.Transform;
    }

    /// <summary>
    /// Drops what the pool knows of a destroyed entity: an instance leaves the origin map, and a template (often
    /// one inside a level, gone with it) takes its parked instances along, or they would outlive every level.
    /// </summary>
    internal void OnEntityDestroyed(Entity e)
    {
        if (origin.Count > 0) origin.Remove(e);
        if (free.Count == 0 || !free.Remove(e, out var parked)) return;
        while (parked.Count > 0)
        {
            var instance = parked.Pop();
            origin.Remove(instance);
            if (!instance.IsDestroyed) instance.Destroy();
        }
    }

    internal void Update()
    {
        for (int i = timed.Count - 1; i >= 0; i--)
        {
            if (engine.Clock.Elapsed + 1e-9 < timed[i].Due) continue;
            var e = timed[i].Entity;
            timed.RemoveAt(i);
            Despawn(e);
        }
    }

    Stack<Entity> StackFor(Entity template)
    {
        if (!free.TryGetValue(template, out var s))
        {
            s = new Stack<Entity>(64);
            free[template] = s;
        }
        return s;
    }
}

/// <summary>The running engine's pool.</summary>
public static class Pool
{
    public static Entity Spawn(Entity template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Current.Pools.Spawn(template, position, rotation, parent);

    public static Entity Spawn(Entity template, Transform? parent = null) =>
        Engine.Current.Pools.Spawn(template, Vector3.Zero, Quaternion.Identity, parent);

    public static void Despawn(Entity e, float delay = 0f) => Engine.Current.Pools.Despawn(e, delay);
    public static void Prewarm(Entity template, int count) => Engine.Current.Pools.Prewarm(template, count);
    public static void Reserve(Entity template, int count) => Engine.Current.Pools.Reserve(template, count);
}
