using System.Collections;

namespace Kiln;

/// <summary>
/// Behaviour attached to an <see cref="Entity"/>. Hooks, in the order they run:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the entity is first active in the hierarchy (at once when added
/// to an active entity; for a scene or template copy after the whole tree exists).</item>
/// <item><see cref="OnEnabled"/>: each time the component becomes enabled on an active entity.</item>
/// <item><see cref="OnFirstFrame"/>: once, before the first fixed step or tick after it was first enabled.</item>
/// <item><see cref="PhysicsTick"/> per fixed step, <see cref="Tick"/> and <see cref="LateTick"/> per frame, while enabled.</item>
/// <item><see cref="OnDisabled"/>: when disabled, deactivated or (if enabled) destroyed.</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame the entity or component was destroyed in.</item>
/// </list>
/// Routines belong to the component and stop when its entity is deactivated or destroyed.
/// </summary>
public abstract class Component
{
    Entity? entity;
    bool enabled = true;

    internal ComponentState State;
    internal int TickSlot = -1, LateSlot = -1, PhysicsSlot = -1;
    internal HookMask Hooks;

    public Entity Entity => entity ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an entity");
    public Transform Transform => Entity.Transform;
    public string Name => Entity.Name;

    /// <summary>True once destroyed (or marked for destruction): a stale reference can tell.</summary>
    public bool IsDestroyed => (State & ComponentState.DestroyPending) != 0 || entity == null || entity.IsDestroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (entity != null) entity.Engine?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an entity active in the hierarchy, not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && entity != null && entity.ActiveInHierarchy && !IsDestroyed;

    internal void Attach(Entity e) { entity = e; Hooks = HookMaskCache.For(GetType()); }

    protected virtual void OnCreate() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void PhysicsTick() { }
    protected virtual void Tick() { }
    protected virtual void LateTick() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected virtual void OnAppFocus(bool focused) { }
    /// <summary>The app was paused (true) or resumed (false), e.g. minimised.</summary>
    protected virtual void OnAppPause(bool paused) { }
    protected virtual void OnAppQuit() { }

    // Physics messages; the physics module calls these on every component of the entity (and of the
    // entity of the attached rigid body).
    protected virtual void OnTriggerEnter(Physics.Collider other) { }
    protected virtual void OnTriggerStay(Physics.Collider other) { }
    protected virtual void OnTriggerExit(Physics.Collider other) { }
    protected virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected virtual void OnCollisionStay(Physics.Collision collision) { }
    protected virtual void OnCollisionExit(Physics.Collision collision) { }

    // Entry points for the loop; the hooks stay protected so game components override them plainly.
    internal void CallOnCreate() => OnCreate();
    internal void CallOnEnabled() => OnEnabled();
    internal void CallOnFirstFrame() => OnFirstFrame();
    internal void CallPhysicsTick() => PhysicsTick();
    internal void CallTick() => Tick();
    internal void CallLateTick() => LateTick();
    internal void CallOnDisabled() => OnDisabled();
    internal void CallOnDestroyed() => OnDestroyed();
    internal void CallOnAppQuit() => OnAppQuit();
    internal void CallOnAppFocus(bool v) => OnAppFocus(v);
    internal void CallOnAppPause(bool v) => OnAppPause(v);
    internal void CallOnTriggerEnter(Physics.Collider o) => OnTriggerEnter(o);
    internal void CallOnTriggerStay(Physics.Collider o) => OnTriggerStay(o);
    internal void CallOnTriggerExit(Physics.Collider o) => OnTriggerExit(o);
    internal void CallOnCollisionEnter(Physics.Collision c) => OnCollisionEnter(c);
    internal void CallOnCollisionStay(Physics.Collision c) => OnCollisionStay(c);
    internal void CallOnCollisionExit(Physics.Collision c) => OnCollisionExit(c);

    public T? Get<T>() where T : class => Entity.Get<T>();
    public T Require<T>() where T : class => Entity.Require<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Entity.GetInChildren<T>(includeInactive);
    public T? GetInParent<T>(bool includeInactive = false) where T : class => Entity.GetInParent<T>(includeInactive);

    /// <summary>Starts an iterator routine now; it runs to its first yield before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var engine = Entity.Engine ?? throw new InvalidOperationException("Routines need an entity in a scene");
        if (!Entity.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"Routine not started: '{Name}' is inactive or destroyed");
            return Routine.Finished;
        }
        return engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => Entity.Engine?.Routines.StopAll(this);

    /// <summary>Destroys this component (not its entity) at the end of the frame.</summary>
    public void Destroy() => Entity.RemoveComponent(this);

    internal void Detach() { entity = null; }

    public override string ToString() => entity == null ? GetType().Name : $"{GetType().Name}({entity.Name})";
}

[Flags]
internal enum ComponentState
{
    None = 0,
    Created = 1,
    EnabledFired = 2,
    Started = 4,
    StartQueued = 8,
    DestroyPending = 16,
    Destroyed = 32,
}
