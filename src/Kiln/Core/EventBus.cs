/*
 * Delivers messages to handlers grouped by the static type T, with one Channel per type made on
 * the first Subscribe. Publish walks a channel by index while its handlers may subscribe,
 * unsubscribe or publish again. Removal therefore only blanks a slot, and Compact closes the gaps
 * once the outermost publish on that channel has ended. The static Events class forwards to the
 * bus of Engine.Current.
 */
namespace Kiln;

/// <summary>
/// Typed publish/subscribe, synchronous on the publishing thread. A listener removed during a publish is
/// not called afterwards in it; a listener added during a publish first hears the next one.
/// </summary>
public sealed class EventBus
{
    readonly Dictionary<Type, object> channels = new();

    sealed class Channel<T>
    {
        public Action<T>?[] Handlers = new Action<T>?[4];
        public int Count;
        public int Publishing;
        public int Holes;

        public void Add(Action<T> h)
        {
            if (Count == Handlers.Length) Array.Resize(ref Handlers, Count * 2);
            Handlers[Count++] = h;
        }

        /// <summary>
        /// Only the first match goes, so a handler subscribed twice needs two calls. Shifting later
        /// handlers down here would make a running Publish skip one.
        /// </summary>
        public void Remove(Action<T> h)
        {
            for (int i = 0; i < Count; i++)
                if (Handlers[i] == h)
                {
                    Handlers[i] = null;
                    Holes++;
                    break;
                }
            if (Publishing == 0) Compact();
        }

        /// <summary>
        /// Keeps subscription order: [A, null, C] with Count 3 becomes [A, C] with Count 2, and the
        /// stale second reference to C is cleared.
        /// </summary>
        public void Compact()
        {
            if (Holes == 0) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
                if (Handlers[r] != null) Handlers[w++] = Handlers[r];
            for (int i = w; i < Count; i++) Handlers[i] = null;
            Count = w;
            Holes = 0;
        }
    }

    Channel<T> Get<T>()
    {
        if (!channels.TryGetValue(typeof(T), out var ch))
        {
            ch = new Channel<T>();
            channels[typeof(T)] = ch;
        }
        return (Channel<T>)ch;
    }

    public void Subscribe<T>(Action<T> handler) => Get<T>().Add(handler);

    public void Unsubscribe<T>(Action<T> handler)
    {
        if (channels.TryGetValue(typeof(T), out var ch)) ((Channel<T>)ch).Remove(handler);
    }

    public void Publish<T>(T message)
    {
        if (!channels.TryGetValue(typeof(T), out var o)) return;
        var ch = (Channel<T>)o;
        ch.Publishing++;
        // Handlers appended during this publish land at or beyond n, so they wait for the next
        // one.
        int n = ch.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                // Handlers is read again each time because Add may have swapped in a larger array.
                var h = ch.Handlers[i];
                if (h == null) continue;
                try { h(message); }
                catch (Exception ex) { Log.Exception($"Listener of {typeof(T).Name}", ex); }
            }
        }
        finally
        {
            ch.Publishing--;
            if (ch.Publishing == 0) ch.Compact();
        }
    }

    public int ListenerCount<T>() =>
        channels.TryGetValue(typeof(T), out var ch) ? ((Channel<T>)ch).Count - ((Channel<T>)ch).Holes : 0;

    public void Clear() => channels.Clear();
}

/// <summary>The running engine's event bus.</summary>
public static class Events
{
    public static void Subscribe<T>(Action<T> handler) => Engine.Current.Events.Subscribe(handler);
    public static void Unsubscribe<T>(Action<T> handler) => Engine.Current.Events.Unsubscribe(handler);
    public static void Publish<T>(T message) => Engine.Current.Events.Publish(message);
}
