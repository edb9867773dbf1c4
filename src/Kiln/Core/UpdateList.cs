/*
 * Keeps components in an array and stores each one's index in the component itself, so adding and
 * removing need no search. Walk calls them in order. Remove nulls an entry, and Compact closes the
 * gaps once no walk is running.
 */
namespace Kiln;

/// <summary>
/// Components ticked by one hook, in registration order. Removal during a walk leaves a hole that is
/// squeezed out afterwards, so a walk never skips or repeats an entry.
/// </summary>
internal sealed class UpdateList
{
    Component?[] items = new Component?[64];
    int count;
    int holes;
    int walking;
    readonly HookMask hook;

    public UpdateList(HookMask hook) { this.hook = hook; }

    public int Count => count - holes;

    ref int SlotOf(Component c)
    {
        switch (hook)
        {
            case HookMask.Tick: return ref c.TickSlot;
            case HookMask.LateTick: return ref c.LateSlot;
            default: return ref c.PhysicsSlot;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref SlotOf(c);
        // A slot of zero or more means already listed, so a repeated add does nothing.
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = c;
        slot = count++;
    }

    public void Remove(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        // Compacting mid-walk would shift entries under the running index, so the outermost walk
        // does it on exit.
        if (walking == 0) Compact();
    }

    public void Walk(Action<Component> call, string hookName)
    {
        walking++;
        // Components added during this walk land at n or beyond and wait for a later one.
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c == null) continue;
                try { call(c); }
                catch (Exception ex) { Log.Exception($"{hookName} of {c}", ex); }
            }
        }
        finally
        {
            walking--;
            if (walking == 0 && holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            // From [A, null, C], C moves to index 1; with a stale slot of 2, its removal would
            // miss it.
            SlotOf(c) = w;
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }
}
