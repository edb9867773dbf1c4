using System.Security.Cryptography;

namespace Kiln.Services.Local;

/// <summary>
/// The desktop messaging module: a push token made at start and delivered through <see cref="TokenReceived"/>
/// after a short latency; a handler added later gets the token too.
/// </summary>
public sealed class LocalMessaging : IMessaging
{
    readonly ServiceClock clock;
    readonly object gate = new();
    readonly string token;
    EventHandler<string>? handlers;
    bool delivered;

    public LocalMessaging(ServiceClock clock)
    {
        this.clock = clock;
        token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
        clock.After(clock.Frames(0.5f, 1.0f), Deliver);
    }

    public event EventHandler<string>? TokenReceived
    {
        add
        {
            if (value == null) return;
            bool late;
            lock (gate)
            {
                handlers += value;
                late = delivered;
            }
            if (late) clock.After(1, () => value(this, token));
        }
        remove
        {
            lock (gate) handlers -= value;
        }
    }

    void Deliver()
    {
        EventHandler<string>? h;
        lock (gate)
        {
            delivered = true;
            h = handlers;
        }
        h?.Invoke(this, token);
    }
}
