namespace Kiln;

/// <summary>
/// A named object in a scene with a <see cref="Transform"/> and components. Entities made with
/// <see cref="NewTemplate"/> live outside every scene and only serve as sources for <see cref="Instantiate"/>.
/// Destruction is deferred to the end of the frame, but <see cref="IsDestroyed"/> turns true at once and the
/// entity gets no further ticks.
/// </summary>
public sealed class Entity
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;
    internal Scene? RootScene;
    internal bool DestroyPending;
    bool destroyed;

    /// <summary>Creates an entity in the active scene of the running engine, or under <paramref name="parent"/>.</summary>
    public Entity(string name = "Entity", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Engine = parent.Entity.Engine;
            IsTemplate = parent.Entity.IsTemplate;
            if (parent.Entity.IsDestroyed) Log.Warning($"Entity '{name}' created under destroyed parent '{parent.Name}'");
            Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            Engine = Engine.Current;
            Engine.Scenes.AddRoot(this, null);
            activeInHierarchy = true;
        }
    }

    Entity(string name, bool template)
    {
        Name = name;
        Transform = new Transform(this);
        IsTemplate = template;
        activeInHierarchy = false;
    }

    /// <summary>A template root: never ticks, lives in no scene, instantiated with <see cref="Instantiate"/>.</summary>
    public static Entity NewTemplate(string name) => new(name, template: true);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Engine? Engine { get; private set; }
    public bool IsTemplate { get; }

    /// <summary>Physics layer 0-31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31");
            if (layer == value) return;
            layer = value;
            Engine?.NotifyLayerChanged(this);
        }
    }

    /// <summary>Sets the layer on this entity and everything below it.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        for (int k = 0; k < Transform.ChildCount; k++) { var c = Transform.GetChild(k); c.Entity.SetLayerRecursively(value); }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active. Templates are never active in the hierarchy.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed => destroyed || DestroyPending;

    /// <summary>False for null, destroyed and pending-destroy entities.</summary>
    public static bool IsAlive(Entity? e) => e != null && !e.IsDestroyed;

    public Scene? Scene => Transform.Root.Entity.RootScene;

    /// <summary>Kept across single scene loads (only meaningful on a root entity).</summary>
    public bool Persistent
    {
        get => Scene?.IsPersistent == true;
        set
        {
            if (Engine == null) return;
            if (Transform.Parent != null)
            {
                Log.Warning($"Persistent only applies to root entities; '{Name}' has a parent");
                return;
            }
            if (value) Engine.Scenes.MoveToPersistent(this);
            else Engine.Scenes.MoveToActive(this);
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal int RootIndex => RootScene?.Roots.IndexOf(this) ?? -1;
    internal void SetRootIndex(int index) => RootScene?.SetRootIndex(this, index);

    internal void BeforeReparent(Transform? newParent)
    {
        if (newParent != null && newParent.Entity.IsTemplate != IsTemplate)
            throw new InvalidOperationException($"Cannot mix template and scene entities ('{Name}' under '{newParent.Name}')");
        if (Transform.Parent == null && RootScene != null)
        {
            var scene = RootScene;
            scene.RemoveRoot(this);
            RootScene = null;
            pendingRootScene = scene;
        }
    }

    Scene? pendingRootScene;

    internal void AfterReparent()
    {
        if (Transform.Parent == null && !IsTemplate && Engine != null)
        {
            Engine.Scenes.AddRoot(this, pendingRootScene);
        }
        pendingRootScene = null;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = !IsTemplate && activeSelf && (Transform.Parent == null || Transform.Parent.Entity.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (Engine == null) return;
        if (now) Engine.OnActivated(this);
        else Engine.OnDeactivated(this);
        // Children follow only if their own flag was on; a child switched off itself stays off.
        var kids = Transform.Children.ToArrayPooled(out int n);
        for (int i = 0; i < n; i++) kids[i].Entity.RefreshActiveInHierarchy();
        ArrayPoolHelper.Return(kids);
    }

    // Used by the lifecycle walks when activeInHierarchy must be set without re-entry.
    internal void SetActiveInHierarchyRaw(bool value) => activeInHierarchy = value;

    // ---- components ----

    public IReadOnlyList<Component> Components => components;

    public T Add<T>() where T : Component, new() => Add<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before its <c>OnCreate</c>.</summary>
    public T Add<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        AddInternal(c, configure == null ? null : x => configure((T)x));
        return c;
    }

    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        AddInternal(c, null);
        return c;
    }

    internal void AddInternal(Component c, Action<Component>? configure, bool fireHooks = true)
    {
        if (IsDestroyed) Log.Warning($"Adding {c.GetType().Name} to destroyed entity '{Name}'");
        c.Attach(this);
        components.Add(c);
        configure?.Invoke(c);
        if (fireHooks && activeInHierarchy && Engine != null && !Engine.LifecycleSuspended) Engine.OnComponentAdded(c);
    }

    /// <summary>Existing component of the type, or a new one.</summary>
    public T GetOrAdd<T>() where T : Component, new() => Get<T>() ?? Add<T>();

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && (c.State & ComponentState.DestroyPending) == 0) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    public bool Has<T>() where T : class => Get<T>() != null;

    /// <summary>The component, or an exception naming the entity (for wiring that must exist).</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && (c.State & ComponentState.DestroyPending) == 0) results.Add(t);
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>First on this entity or below it, depth first. Inactive entities are skipped unless asked.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        if (!includeInactive && IsTemplate && !activeSelf) return null;
        var own = Get<T>();
        if (own != null) return own;
        for (int k = 0; k < Transform.ChildCount; k++)
        {
            var child = Transform.GetChild(k);
            var found = child.Entity.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        if (!includeInactive && !IsTemplate && !activeInHierarchy) return;
        GetAll(results);
        for (int k = 0; k < Transform.ChildCount; k++) { var child = Transform.GetChild(k); child.Entity.GetAllInChildren(results, includeInactive); }
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First on this entity or an ancestor.</summary>
    public T? GetInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.Entity.activeInHierarchy && !IsTemplate) continue;
            var c = t.Entity.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys one component at the end of the frame; it leaves lookups and ticks at once.</summary>
    public void RemoveComponent(Component c)
    {
        if (c.Entity != this || (c.State & ComponentState.DestroyPending) != 0) return;
        c.State |= ComponentState.DestroyPending;
        if (Engine == null || IsTemplate)
        {
            components.Remove(c);
            c.Detach();
            return;
        }
        Engine.QueueComponentDestroy(c);
    }

    internal void RemoveComponentNow(Component c) => components.Remove(c);

    // ---- destruction ----

    /// <summary>Destroys this entity and everything below it at the end of the frame (or after a game-time delay).</summary>
    public void Destroy(float delay = 0f)
    {
        if (IsDestroyed) return;
        if (IsTemplate || Engine == null) { destroyed = true; return; }
        if (delay > 0f) { Engine.QueueDelayedDestroy(this, delay); return; }
        Engine.QueueDestroy(this);
    }

    public static void Destroy(Entity? e, float delay = 0f) => e?.Destroy(delay);

    internal void MarkDestroyed() { destroyed = true; }

    // ---- instantiation and lookup ----

    /// <summary>Deep copy of <paramref name="source"/> (a template or a live entity) in the active scene or under a parent.</summary>
    public static Entity Instantiate(Entity source, Transform? parent = null) =>
        Cloner.Instantiate(source, parent, null, null);

    public static Entity Instantiate(Entity source, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(source, parent, position, rotation);

    /// <summary>
    /// A new template that is a deep copy of <paramref name="source"/>, root included, so a variant (a repainted
    /// brick, say) keeps the source's shape: what sits on the source's root sits on the copy's root.
    /// </summary>
    public static Entity CopyAsTemplate(Entity source, string? name = null) =>
        Cloner.CopyAsTemplate(source, name ?? source.Name);

    /// <summary>First active entity with this name in any loaded scene.</summary>
    public static Entity? Find(string name) => Engine.Current.Scenes.FindEntity(name);

    public static Entity? FindWithTag(string tag) => Engine.Current.Scenes.FindEntityWithTag(tag);

    public override string ToString() => IsDestroyed ? $"Entity({Name}, destroyed)" : $"Entity({Name})";
}
