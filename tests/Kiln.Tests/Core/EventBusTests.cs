/*
 * Changes the listener list of an event bus while it is publishing, and checks who is still
 * called. Listeners run in the order they subscribed, and the expected logs depend on that.
 */
using Kiln;

namespace Kiln.Tests.Core;

public class EventBusTests
{
    readonly record struct Ping(int N);

    [Fact]
    public void Unsubscribing_during_a_publish_skips_the_removed_listener_and_new_ones_wait_for_the_next()
    {
        var bus = new EventBus();
        var log = new List<string>();
        // Declared before it is assigned, so that the first listener can capture it and remove it
        // later.
        Action<Ping>? b = null;
        Action<Ping> late = p => log.Add($"late{p.N}");
        Action<Ping> a = p =>
        {
            log.Add($"a{p.N}");
            if (p.N == 1) { bus.Unsubscribe(b!); bus.Subscribe(late); }
        };
        b = p => log.Add($"b{p.N}");
        bus.Subscribe(a);
        bus.Subscribe(b);

        bus.Publish(new Ping(1));
        bus.Publish(new Ping(2));
        // During the first publish, a removes b before its turn, so there is no "b1", and late is
        // added but not called until the second.
        Assert.Equal(new[] { "a1", "a2", "late2" }, log);
        Assert.Equal(2, bus.ListenerCount<Ping>());
    }

    [Fact]
    public void A_listener_can_remove_itself_and_a_throwing_listener_does_not_stop_the_rest()
    {
        var bus = new EventBus();
        int calls = 0;
        Action<Ping>? self = null;
        self = _ => { calls++; bus.Unsubscribe(self!); };
        // Subscribed first, so the listener after it is reached only if the bus carries on past
        // the exception.
        bus.Subscribe<Ping>(_ => throw new InvalidOperationException("listener bug"));
        bus.Subscribe(self);
        bus.Publish(new Ping(1));
        bus.Publish(new Ping(2));
        // One call over two publishes shows that the removal from inside the listener took effect.
        Assert.Equal(1, calls);
    }
}
