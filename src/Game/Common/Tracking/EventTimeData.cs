using Kiln;

/// <summary>
/// A stopwatch in milliseconds on the game's real-time clock: monotonic, unaffected by pauses, and exact in a
/// headless run (where real time is the fixed frames).
/// </summary>
public sealed class EventTimeData
{
    public const long MINIMUM_TRACKED_TIME_MS = 1000;

    readonly GameClock clock;
    double startedAt, banked;
    bool running;

    public EventTimeData(GameClock clock) { this.clock = clock; }

    public bool IsRunning => running;

    public long ElapsedMilliseconds
    {
        get
        {
            double s = banked + (running ? clock.Realtime - startedAt : 0d);
            return (long)Math.Round(s * 1000d, MidpointRounding.AwayFromZero);
        }
    }

    public void Start()
    {
        if (running) return;
        running = true;
        startedAt = clock.Realtime;
    }

    public void Stop()
    {
        if (!running) return;
        banked += clock.Realtime - startedAt;
        running = false;
    }

    /// <summary>Zero, and running.</summary>
    public void Restart()
    {
        banked = 0d;
        running = true;
        startedAt = clock.Realtime;
    }

    /// <summary>Zero, and stopped.</summary>
    public void Reset()
    {
        banked = 0d;
        running = false;
    }
}
