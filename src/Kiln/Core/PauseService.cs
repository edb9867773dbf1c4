namespace Kiln;

/// <summary>
/// Why the game's time scale is lowered. The standard reasons are here; anything that needs one of its own
/// (a popup that pauses) makes one, and reasons are told apart by reference.
/// </summary>
public sealed class PauseReason
{
    public static readonly PauseReason AdOverlay = new("ad overlay");
    public static readonly PauseReason Settings = new("settings");
    public static readonly PauseReason NoInternet = new("no internet");
    public static readonly PauseReason SlowMotion = new("slow motion");
    public static readonly PauseReason DebugClock = new("debug clock");

    public PauseReason(string name) { Name = name; }

    public string Name { get; }

    public override string ToString() => Name;
}

/// <summary>
/// The one owner of the game's time scale. Each reason holds a scale of its own until it releases it, and
/// the game runs at the product of what is held: a pause (0) under slow motion stays a pause, and two
/// overlapping pauses resume only when both have let go. Main thread, like the clock it drives.
/// </summary>
public sealed class PauseService
{
    readonly GameClock clock;
    readonly List<(PauseReason Reason, float Scale)> held = new();

    public PauseService(GameClock clock)
    {
        this.clock = clock;
        Apply();
    }

    /// <summary>
    /// The pause service of <paramref name="engine"/>. The composition root registers it; an engine composed
    /// without one (a bare test engine) gets the standard one on first use.
    /// </summary>
    public static PauseService Of(Engine engine) =>
        engine.Services.GetOrNull<PauseService>() ?? engine.Services.Add(new PauseService(engine.Clock));

    /// <summary>The scale the game runs at: the product of every held scale (1 when nothing is held).</summary>
    public float Scale
    {
        get
        {
            float s = 1f;
            for (int i = 0; i < held.Count; i++) s *= held[i].Scale;
            return s;
        }
    }

    public bool IsPaused => Scale == 0f;

    public int HeldCount => held.Count;

    /// <summary>Holds <paramref name="scale"/> (0 pauses) for <paramref name="reason"/>, replacing what it held before.</summary>
    public void Hold(PauseReason reason, float scale = 0f)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (float.IsNaN(scale) || float.IsInfinity(scale) || scale < 0f)
        {
            Log.Warning($"Time scale {scale} for '{reason}' refused; it must be 0 or more");
            return;
        }
        int i = IndexOf(reason);
        if (i >= 0) held[i] = (reason, scale);
        else held.Add((reason, scale));
        Apply();
    }

    /// <summary>Lets go of what <paramref name="reason"/> held; false (and nothing changes) when it held nothing.</summary>
    public bool Release(PauseReason reason)
    {
        int i = reason == null ? -1 : IndexOf(reason);
        if (i < 0) return false;
        held.RemoveAt(i);
        Apply();
        return true;
    }

    public bool IsHeld(PauseReason reason) => IndexOf(reason) >= 0;

    /// <summary>The scale <paramref name="reason"/> holds, or 1 when it holds none.</summary>
    public float ScaleOf(PauseReason reason)
    {
        int i = IndexOf(reason);
        return i >= 0 ? held[i].Scale : 1f;
    }

    /// <summary>The scale the game would run at if <paramref name="reason"/> let go.</summary>
    public float ScaleWithout(PauseReason reason)
    {
        float s = 1f;
        for (int i = 0; i < held.Count; i++)
            if (!ReferenceEquals(held[i].Reason, reason)) s *= held[i].Scale;
        return s;
    }

    int IndexOf(PauseReason reason)
    {
        for (int i = 0; i < held.Count; i++)
            if (ReferenceEquals(held[i].Reason, reason)) return i;
        return -1;
    }

    void Apply() => clock.TimeScale = Scale;
}
