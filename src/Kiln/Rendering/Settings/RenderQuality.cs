namespace Kiln.Rendering;

/// <summary>
/// The running game's quality tier, switchable at any time (the renderer applies it on its next frame),
/// and window size / fullscreen requests. Works headless: the values are kept, nothing is drawn.
/// </summary>
public sealed class RenderQuality
{
    static readonly QualityPreset[] Defaults =
    {
        new("VeryLow", 0.8f, 0, 0, 150, false),
        new("Low", 1f, 0, 1024, 300, false),
        new("Medium", 1f, 4, 1024, 600, true),
        new("High", 1f, 4, 2048, 1200, true),
    };

    readonly QualityPreset[] presets = (QualityPreset[])Defaults.Clone();
    QualityLevel level = QualityLevel.High;

    /// <summary>The running engine's quality.</summary>
    public static RenderQuality Current => RenderWorld.Current.Quality;

    public QualityLevel Level
    {
        get => level;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Log.Warning($"Quality level {(int)value} does not exist; keeping {level}");
                return;
            }
            if (level == value) return;
            level = value;
            Version++;
            Log.Info($"Graphic quality set to {level}");
            Changed?.Invoke(level);
        }
    }

    /// <summary>Raised after <see cref="Level"/> changed.</summary>
    public event Action<QualityLevel>? Changed;

    public QualityPreset Preset => presets[(int)level];

    public QualityPreset GetPreset(QualityLevel l) => presets[(int)l];

    /// <summary>Replaces a tier's settings (a game may tune them); applied at once if it is the current one.</summary>
    public void SetPreset(QualityLevel l, QualityPreset preset)
    {
        preset = preset with
        {
            RenderScale = Math.Clamp(preset.RenderScale, 0.25f, 2f),
            Msaa = preset.Msaa > 0 ? 4 : 0,
            ShadowResolution = preset.ShadowResolution <= 0 ? 0 : Math.Clamp(preset.ShadowResolution, 256, 4096),
            ParticleBudget = Math.Max(0, preset.ParticleBudget),
        };
        presets[(int)l] = preset;
        Version++;
    }

    /// <summary>Bumped on every change the renderer must act on.</summary>
    public int Version { get; private set; }

    /// <summary>Particles alive across all systems this frame; emission stops at the preset's budget.</summary>
    public int ParticlesAlive { get; internal set; }

    public int ParticleBudget => Preset.ParticleBudget;

    // ---- window ----

    internal (int Width, int Height)? PendingWindowSize;
    internal bool? PendingFullscreen;

    /// <summary>Asks the window for a new size in pixels (ignored headless).</summary>
    public void SetWindowSize(int width, int height)
    {
        if (width < 64 || height < 64)
        {
            Log.Warning($"Window size {width}x{height} refused");
            return;
        }
        PendingWindowSize = (width, height);
    }

    /// <summary>Asks the window to enter or leave fullscreen (F11 toggles it too).</summary>
    public void SetFullscreen(bool on) => PendingFullscreen = on;
}
