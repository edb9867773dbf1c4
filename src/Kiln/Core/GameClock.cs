namespace Kiln;

/// <summary>The engine's clock; read it through <see cref="Time"/>.</summary>
public sealed class GameClock
{
    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;

    /// <summary>Scaled frame time (the fixed step inside physics ticks).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDelta;
    public float FrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>The host's frame time before the per-frame cap.</summary>
    public float RawDeltaTime { get; private set; }

    /// <summary>The scale game time runs at. Owned by the <see cref="PauseService"/>; only clock tests set it raw.</summary>
    public float TimeScale
    {
        get => timeScale;
        internal set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} refused; it must be 0 or more");
                return;
            }
            timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value >= 0.0005f)) { Log.Warning($"Fixed step {value} refused"); return; }
            fixedDeltaTime = value;
        }
    }

    /// <summary>Longest frame the game time advances by; longer frames are cut to this.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Fixed steps run in one frame at most; the rest of the debt is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Game time since start (frozen while the time scale is 0).</summary>
    public double Elapsed { get; private set; }
    public double UnscaledElapsed { get; private set; }
    /// <summary>Real time since the engine started, uncapped.</summary>
    public double Realtime { get; private set; }
    /// <summary>Game time at the start of the current (or last) fixed step.</summary>
    public double FixedElapsed { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>How far game time is past the last fixed step, in steps (0..1), for smooth drawing.</summary>
    public float InterpolationAlpha { get; internal set; }
    public int FixedStepsThisFrame { get; internal set; }

    internal float Accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        RawDeltaTime = realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        FrameDelta = UnscaledDeltaTime * timeScale;
        Elapsed += FrameDelta;
        UnscaledElapsed += UnscaledDeltaTime;
        Realtime += realDelta;
        Accumulator += FrameDelta;
    }

    internal void AdvanceFixed() => FixedElapsed += fixedDeltaTime;
}
