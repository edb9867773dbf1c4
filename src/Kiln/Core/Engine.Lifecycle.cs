/*
 * Drives components through creation, enabling, first frame, disabling and destruction, using the
 * bits of Component.State to record which hooks have fired. Activating an entity or adding a
 * component leads through CreateAndEnable and Enable to startQueue, and FlushStarts moves
 * components from there into the tick, late and physics lists. Destruction has two stages:
 * queueing takes objects out of those lists and stops their routines, then ProcessDestroys, run
 * late in the frame, fires the remaining hooks and unlinks them. Hooks go through Invoke, which
 * logs an exception so the walk around it continues.
 */
namespace Kiln;

public sealed partial class Engine
{
    /// <summary>
    /// A count, not a flag, so nested suspensions hold until the last ResumeLifecycle. Resuming
    /// fires nothing itself; Awaken does that for the finished tree.
    /// </summary>
    int lifecycleSuspended;
    readonly List<Entity> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(Entity Entity, double Due)> delayedDestroys = new();
    readonly List<Entity> walkScratch = new();

    internal bool LifecycleSuspended => lifecycleSuspended > 0;

    /// <summary>Holds back hooks while a whole tree is built (scene builders, template copies).</summary>
    internal void SuspendLifecycle() => lifecycleSuspended++;

    internal void ResumeLifecycle() => lifecycleSuspended--;

    /// <summary>Fires the pending creation hooks of a tree built while hooks were held back, parents first.</summary>
    internal void Awaken(Entity root)
    {
        if (!root.ActiveInHierarchy || root.IsDestroyed) return;
        OnActivated(root);
        // Hooks may add, move or destroy children, so the walk uses a snapshot, of which only the
        // first n entries count.
        var kids = root.Transform.Children.ToArrayPooled(out int n);
        for (int i = 0; i < n; i++) Awaken(kids[i].Entity);
        ArrayPoolHelper.Return(kids);
    }

    static void Invoke(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception ex) { Log.Exception($"{name} of {c}", ex); }
    }

    static void Invoke<TArg>(Component c, Action<Component, TArg> hook, TArg arg)
    {
        try { hook(c, arg); }
        catch (Exception ex) { Log.Exception($"Hook of {c}", ex); }
    }

    internal void OnComponentAdded(Component c) => CreateAndEnable(c);

    void CreateAndEnable(Component c)
    {
        if ((c.State & ComponentState.Created) == 0)
        {
            // Set before the hook runs, so re-entry from OnCreate cannot create the component
            // twice.
            c.State |= ComponentState.Created;
            if ((c.Hooks & HookMask.AppEvents) != 0) appListeners.Add(c);
            Invoke(c, static x => x.CallOnCreate(), "OnCreate");
        }
        if (c.IsDestroyed) return;
        // OnCreate may have changed everything tested here. If it switched Enabled off and on
        // again, Enable has already run and EnabledFired stops a second OnEnabled.
        if (c.Enabled && c.Entity.ActiveInHierarchy && (c.State & ComponentState.EnabledFired) == 0) Enable(c);
    }

    void Enable(Component c)
    {
        c.State |= ComponentState.EnabledFired;
        Invoke(c, static x => x.CallOnEnabled(), "OnEnabled");
        // OnEnabled may have disabled or destroyed the component; going on would put a disabled
        // component in the update lists.
        if (c.IsDestroyed || (c.State & ComponentState.EnabledFired) == 0) return;
        // A component that has already had OnFirstFrame rejoins the lists at once; a new one waits
        // in startQueue. StartQueued keeps it from being queued twice when it is toggled before
        // the next flush.
        if ((c.State & ComponentState.Started) != 0) AddToLists(c);
        else if ((c.State & ComponentState.StartQueued) == 0)
        {
            c.State |= ComponentState.StartQueued;
            startQueue.Add(c);
        }
    }

    void Disable(Component c)
    {
        c.State &= ~ComponentState.EnabledFired;
        RemoveFromLists(c);
        Invoke(c, static x => x.CallOnDisabled(), "OnDisabled");
    }

    void AddToLists(Component c)
    {
        if ((c.Hooks & HookMask.Tick) != 0) tickList.Add(c);
        if ((c.Hooks & HookMask.LateTick) != 0) lateList.Add(c);
        if ((c.Hooks & HookMask.PhysicsTick) != 0) physicsList.Add(c);
    }

    void RemoveFromLists(Component c)
    {
        tickList.Remove(c);
        lateList.Remove(c);
        physicsList.Remove(c);
    }

    void FlushStarts()
    {
        // Count is read again on each pass, so components enabled by an OnFirstFrame hook start in
        // this same flush.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.State &= ~ComponentState.StartQueued;
            // One disabled while waiting is dropped without Started, so enabling it later queues
            // it again.
            if (c.IsDestroyed || (c.State & ComponentState.EnabledFired) == 0 || (c.State & ComponentState.Started) != 0) continue;
            c.State |= ComponentState.Started;
            Invoke(c, static x => x.CallOnFirstFrame(), "OnFirstFrame");
            if (!c.IsDestroyed && (c.State & ComponentState.EnabledFired) != 0) AddToLists(c);
        }
        startQueue.Clear();
    }

    internal void OnActivated(Entity e)
    {
        if (LifecycleSuspended || e.IsDestroyed) return;
        var comps = e.Components.ToArrayPooled(out int n);
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            // Tested per component, because an earlier hook in this loop may have deactivated the
            // entity.
            if ((c.State & ComponentState.DestroyPending) != 0 || !e.ActiveInHierarchy) continue;
            CreateAndEnable(c);
        }
        ArrayPoolHelper.Return(comps);
    }

    internal void OnDeactivated(Entity e)
    {
        var comps = e.Components.ToArrayPooled(out int n);
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            // Routines stop even for disabled components: Disable alone leaves them running,
            // deactivation does not.
            Routines.StopAll(c);
            if ((c.State & ComponentState.EnabledFired) != 0) Disable(c);
        }
        ArrayPoolHelper.Return(comps);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // A component not yet created needs nothing here, since CreateAndEnable reads Enabled when
        // its turn comes.
        if (LifecycleSuspended || (c.State & ComponentState.Created) == 0 || c.IsDestroyed) return;
        if (!c.Entity.ActiveInHierarchy) return;
        bool fired = (c.State & ComponentState.EnabledFired) != 0;
        if (c.Enabled && !fired) Enable(c);
        else if (!c.Enabled && fired) Disable(c);
    }

    internal void NotifyLayerChanged(Entity e)
    {
        foreach (var m in modules)
            if (m is ILayerListener l) l.OnLayerChanged(e);
    }

    // ---- destruction ----

    internal void QueueDestroy(Entity e)
    {
        // Marking now ends updates and routines for the whole subtree immediately, while its hooks
        // wait for ProcessDestroys.
        MarkPending(e);
        destroyQueue.Add(e);
    }

    void MarkPending(Entity e)
    {
        e.DestroyPending = true;
        for (int k = 0; k < e.Components.Count; k++)
        {
            var c = e.Components[k];
            RemoveFromLists(c);
            Routines.StopAll(c);
        }
        for (int k = 0; k < e.Transform.ChildCount; k++) { var child = e.Transform.GetChild(k); MarkPending(child.Entity); }
    }

    internal void QueueDelayedDestroy(Entity e, float delay) =>
        delayedDestroys.Add((e, Clock.Elapsed + delay));

    internal void QueueComponentDestroy(Component c)
    {
        RemoveFromLists(c);
        Routines.StopAll(c);
        componentDestroyQueue.Add(c);
    }

    void ProcessDestroys()
    {
        // Walks backwards so RemoveAt does not shift entries still to be visited. Entities that
        // fall due join destroyQueue and are destroyed further down in this same call.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (e, due) = delayedDestroys[i];
            if (e.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Clock.Elapsed + 1e-9 >= due)
            {
                delayedDestroys.RemoveAt(i);
                QueueDestroy(e);
            }
        }

        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            // Skips a component queued twice; this must precede c.Entity, which throws when no
            // entity is attached.
            if ((c.State & ComponentState.Destroyed) != 0) continue;
            var owner = c.Entity;
            if ((c.State & ComponentState.EnabledFired) != 0)
            {
                c.State &= ~ComponentState.EnabledFired;
                Invoke(c, static x => x.CallOnDisabled(), "OnDisabled");
            }
            // OnDestroyed goes only to components that had OnCreate.
            if ((c.State & ComponentState.Created) != 0) Invoke(c, static x => x.CallOnDestroyed(), "OnDestroyed");
            c.State |= ComponentState.Destroyed;
            appListeners.Remove(c);
            owner.RemoveComponentNow(c);
        }
        componentDestroyQueue.Clear();

        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    /// <summary>Destroys a tree at once: disable hooks, then destroy hooks, parents first.</summary>
    internal void DestroyNow(Entity root)
    {
        // A pending root still has to be processed, but a finished one returns, such as a child
        // queued separately from its already destroyed parent.
        if (root.IsDestroyed && !root.DestroyPending) return;
        if (!root.DestroyPending) MarkPending(root);
        walkScratch.Clear();
        Collect(root, walkScratch);
        // Copied because a hook that leads to another DestroyNow would overwrite walkScratch.
        var list = walkScratch.ToArray();
        // Disabling the whole tree before the first OnDestroyed, and unlinking only afterwards,
        // lets hooks still reach parents and children.
        foreach (var e in list)
            foreach (var c in e.Components.ToArray())
                if ((c.State & ComponentState.EnabledFired) != 0)
                {
                    c.State &= ~ComponentState.EnabledFired;
                    Invoke(c, static x => x.CallOnDisabled(), "OnDisabled");
                }
        foreach (var e in list)
            foreach (var c in e.Components.ToArray())
            {
                if ((c.State & ComponentState.Created) != 0 && (c.State & ComponentState.Destroyed) == 0)
                    Invoke(c, static x => x.CallOnDestroyed(), "OnDestroyed");
                c.State |= ComponentState.Destroyed | ComponentState.DestroyPending;
                appListeners.Remove(c);
            }
        // Only the root is unlinked; its descendants stay attached to one another.
        var parent = root.Transform.Parent;
        if (parent != null)
        {
            parent.DetachChildForDestroy(root.Transform);
            root.Transform.ClearParentForDestroy();
        }
        else root.RootScene?.RemoveRoot(root);
        root.RootScene = null;
        foreach (var e in list)
        {
            e.DestroyPending = false;
            e.MarkDestroyed();
            e.SetActiveInHierarchyRaw(false);
            Pools.OnEntityDestroyed(e);
        }
        // Modules hear last, when every entity in the list is already marked destroyed and
        // inactive.
        foreach (var m in modules)
            if (m is IEntityDestroyListener l)
                foreach (var e in list) l.OnEntityDestroyed(e);
    }

    static void Collect(Entity e, List<Entity> into)
    {
        // Adding the entity before recursing gives the parents-first order: A with children B and
        // D, where B holds C, yields A, B, C, D.
        into.Add(e);
        for (int k = 0; k < e.Transform.ChildCount; k++) { var c = e.Transform.GetChild(k); Collect(c.Entity, into); }
    }
}

/// <summary>A module that must hear when an entity changes layer (physics keeps layers per body).</summary>
public interface ILayerListener { void OnLayerChanged(Entity entity); }

/// <summary>A module that drops its own records of destroyed entities.</summary>
public interface IEntityDestroyListener { void OnEntityDestroyed(Entity entity); }
