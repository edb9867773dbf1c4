namespace Kiln.Rendering;

/// <summary>
/// The running game's quality tier, switchable at any time (the renderer applies it on its next frame),
/// and window size / fullscreen requests. Works headless: the values are kept, nothing is drawn.
/// Anti-aliasing is the renderer's own multisampled target for the 3D view, so it too switches at once; a
/// driver that cannot make one leaves the view without it (<see cref="AntiAliasingAvailable"/>).
/// </summary>
public sealed class RenderQuality
{
    static readonly QualityPreset[] Defaults =
    {
        new("VeryLow", 0.8f, 0, 0, 0, 150, 8),
        new("Low", 1f, 0, 1024, 0, 300, 16),
        new("Medium", 1f, 4, 2048, 1, 600, 32),
        new("High", 1f, 4, 2048, 2, 1200, 64),
    };

    readonly QualityPreset[] presets = (QualityPreset[])Defaults.Clone();
    QualityLevel level = QualityLevel.High;
    // Anti-aliasing kept from an earlier level until ApplyAntiAliasing: switching it reallocates the view's target.
    bool? heldAntiAliasing;

    /// <summary>The running engine's quality.</summary>
    public static RenderQuality Current => RenderWorld.Current.Quality;

    /// <summary>The built-in settings of a tier.</summary>
    public static QualityPreset DefaultPreset(QualityLevel l) => Defaults[(int)l];

    public QualityLevel Level
    {
        get => level;
        set => SetLevel(value, applyAntiAliasing: true);
    }

    /// <summary>
    /// Switches the tier. With <paramref name="applyAntiAliasing"/> false the anti-aliasing of the level before
    /// stays until <see cref="ApplyAntiAliasing"/> (a change the game makes mid-play, without a hitch).
    /// </summary>
    public void SetLevel(QualityLevel value, bool applyAntiAliasing)
    {
        if (!Enum.IsDefined(value))
        {
            Log.Warning($"Quality level {(int)value} does not exist; keeping {level}");
            return;
        }
        var held = heldAntiAliasing;
        if (!applyAntiAliasing) heldAntiAliasing ??= AntiAliasing;
        else heldAntiAliasing = null;
        if (level == value)
        {
            if (held != heldAntiAliasing) Version++;
            return;
        }
        level = value;
        Version++;
        Log.Info($"Graphic quality set to {level}");
        Changed?.Invoke(level);
    }

    /// <summary>Raised after <see cref="Level"/> changed.</summary>
    public event Action<QualityLevel>? Changed;

    public QualityPreset Preset => presets[(int)level];

    public QualityPreset GetPreset(QualityLevel l) => presets[(int)l];

    /// <summary>Replaces a tier's settings (a game may tune them); applied at once if it is the current one.</summary>
    public void SetPreset(QualityLevel l, QualityPreset preset)
    {
        if (!Enum.IsDefined(l))
        {
            Log.Warning($"Quality level {(int)l} does not exist; preset not set");
            return;
        }
        preset = preset with
        {
            RenderScale = float.IsFinite(preset.RenderScale) ? Math.Clamp(preset.RenderScale, 0.25f, 2f) : 1f,
            Msaa = preset.Msaa > 0 ? 4 : 0,
            ShadowResolution = preset.ShadowResolution <= 0 ? 0 : Math.Clamp(preset.ShadowResolution, 256, 4096),
            ShadowSoftness = Math.Clamp(preset.ShadowSoftness, 0, 2),
            ParticleBudget = Math.Max(0, preset.ParticleBudget),
            TrailBudget = Math.Max(0, preset.TrailBudget),
        };
        presets[(int)l] = preset;
        Version++;
    }

    /// <summary>Bumped on every change the renderer must act on.</summary>
    public int Version { get; private set; }

    // ---- anti-aliasing ----

    /// <summary>Whether the 3D view should be anti-aliased now: the level's wish, or the one held from before.</summary>
    public bool AntiAliasing => heldAntiAliasing ?? Preset.Msaa > 0;

    /// <summary>True while a level change left the anti-aliasing of the level before in place.</summary>
    public bool AntiAliasingPending => heldAntiAliasing.HasValue && heldAntiAliasing.Value != Preset.Msaa > 0;

    /// <summary>Brings the anti-aliasing in line with the level.</summary>
    public void ApplyAntiAliasing()
    {
        if (heldAntiAliasing == null) return;
        heldAntiAliasing = null;
        Version++;
    }

    /// <summary>False once the renderer found that this driver cannot draw multisampled (headless: true).</summary>
    public bool AntiAliasingAvailable { get; internal set; } = true;

    // ---- budgets ----

    /// <summary>Particles alive across all systems this frame; emission stops at the preset's budget.</summary>
    public int ParticlesAlive { get; internal set; }

    public int ParticleBudget => Preset.ParticleBudget;

    /// <summary>Trails drawn per frame at most; the rest keep simulating but are not drawn.</summary>
    public int TrailBudget => Preset.TrailBudget;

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
