namespace Kiln;

/// <summary>The running engine's clock.</summary>
public static class Time
{
    static GameClock C => Engine.Current.Clock;

    /// <summary>Scaled frame time; inside <c>PhysicsTick</c> the fixed step.</summary>
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>The scale game time runs at; change it through <see cref="Pause"/>, which keeps one scale per reason.</summary>
    public static float TimeScale { get => C.TimeScale; internal set => C.TimeScale = value; }
    /// <summary>The running engine's pause service, the one owner of the time scale.</summary>
    public static PauseService Pause => PauseService.Of(Engine.Current);
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float MaxDeltaTime { get => C.MaxDeltaTime; set => C.MaxDeltaTime = value; }
    /// <summary>Game seconds since start.</summary>
    public static float Elapsed => (float)C.Elapsed;
    public static float UnscaledElapsed => (float)C.UnscaledElapsed;
    /// <summary>Real seconds since start, unaffected by the time scale or the frame cap.</summary>
    public static float Realtime => (float)C.Realtime;
    public static float FixedElapsed => (float)C.FixedElapsed;
    public static int FrameCount => C.FrameCount;
    public static bool InFixedStep => C.InFixedStep;
    public static float InterpolationAlpha => C.InterpolationAlpha;
}
