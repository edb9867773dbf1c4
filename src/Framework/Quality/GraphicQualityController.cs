using Kiln;
using Kiln.Rendering;

namespace Farrowdale.Quality;

/// <summary>
/// Owns the game's graphic quality level. On the first start it picks a base level from the device's graphics
/// memory and the tier list, keeps the level in the preferences ("CustomQualityLevel") and applies it to the
/// engine's quality presets; <see cref="VeryLow"/> also draws the 3D view at 80 % of the window. A level the
/// player picks by hand is kept under its own key and holds over anything the game would choose; a level given
/// for one run (<see cref="SetRunOverride"/>) holds for that run and is never stored. One controller per
/// running game; the static members work on the current engine's and initialise it on first use.
/// </summary>
public sealed class GraphicQualityController
{
    public const string QualityPrefKey = "CustomQualityLevel";
    /// <summary>The level the player chose in the settings; absent while the game chooses.</summary>
    public const string PlayerQualityPrefKey = "PlayerQualityLevel";
    public const float VeryLowResolutionFactor = 0.8f;
    const QualityLevel VeryLow = QualityLevel.VeryLow;

    sealed class State
    {
        public State(Engine engine) { Engine = engine; }
        public readonly Engine Engine;
        public GraphicQualityController? Instance;
        public QualityLevel? RunOverride;
        public Action<QualityLevel>? Changed, BaseAssigned, DynamicChanged;
    }

    static readonly EngineLocal<State> States = new(static e => new State(e));

    readonly Engine engine;
    QualityLevel _currentQualityLevel = VeryLow;
    bool _pendingExpensiveChanges;
    int _screenWidthDefault, _screenHeightDefault;

    GraphicQualityController(Engine engine) { this.engine = engine; }

    // ---- notifications (subscribing does not initialise the controller) ----

    /// <summary>After every application of a level.</summary>
    public static event Action<QualityLevel>? OnQualityLevelChanged
    {
        add => States.Current.Changed += value;
        remove => States.Current.Changed -= value;
    }

    /// <summary>Once, when the base level has been chosen from the device.</summary>
    public static event Action<QualityLevel>? OnBaseQualityLevelAssigned
    {
        add => States.Current.BaseAssigned += value;
        remove => States.Current.BaseAssigned -= value;
    }

    /// <summary>After each step down taken by the frame-rate measurement.</summary>
    public static event Action<QualityLevel>? OnQualityLevelDynamicChanged
    {
        add => States.Current.DynamicChanged += value;
        remove => States.Current.DynamicChanged -= value;
    }

    // ---- start ----

    /// <summary>Creates and initialises the current game's controller unless it has one.</summary>
    public static void Initialize()
    {
        var state = States.CurrentIfRunning;
        if (state == null || state.Instance != null) return;
        // Stored first, so calls made from the notifications below find it.
        state.Instance = new GraphicQualityController(state.Engine);
        state.Instance.InitializeInstance();
    }

    /// <summary>The startup call: initialises when the remote flag "dynamic_quality_enabled" is on. True if it did.</summary>
    public static bool InitializeIfEnabled()
    {
        if (!RemoteConfigHelper.GetBool(QualitySettingTracking.RemoteConfigName, false)) return false;
        Initialize();
        return true;
    }

    /// <summary>Whether the current game's controller exists (no member below creates one by asking this).</summary>
    public static bool IsInitialized => States.CurrentOrNull?.Instance != null;

    /// <summary>
    /// The composition root's call at start, before the first frame: records the run's own level (the app's
    /// <c>--quality</c>, never stored; null for none) and puts the level the run starts with on the engine, so
    /// the first frames are already drawn at it. Reads the preferences only: choosing a base level from the
    /// device waits for <see cref="Initialize"/>.
    /// </summary>
    public static void PrepareStartLevel(Engine engine, QualityLevel? runOverride = null)
    {
        var state = States.For(engine);
        if (runOverride is { } o && !Enum.IsDefined(o))
        {
            Log.Warning($"Quality level {(int)o} for this run does not exist; ignored");
            runOverride = null;
        }
        state.RunOverride = runOverride;
        var level = runOverride ?? ReadPlayerChoice(engine) ?? ReadStoredLevel(engine);
        if (level is not { } l) return;
        var quality = RenderWorld.Of(engine).Quality;
        quality.Level = l;
        SetScale(quality, l);
        Log.Info($"Graphic quality at start: {l}{(runOverride != null ? " (for this run)" : "")}");
    }

    /// <summary>Sets the run's own level (null clears it) and applies it now if the controller is running.</summary>
    public static void SetRunOverride(QualityLevel? level)
    {
        var state = States.CurrentIfRunning;
        if (state == null) return;
        if (level is { } l && !Enum.IsDefined(l))
        {
            Log.Warning($"Quality level {(int)l} for this run does not exist; ignored");
            return;
        }
        state.RunOverride = level;
        if (state.Instance is { } c && level is { } run) c.ApplyLevel(run, store: false);
    }

    /// <summary>The run's own level, or null.</summary>
    public static QualityLevel? RunOverride => States.CurrentOrNull?.RunOverride;

    /// <summary>Reads a level name as the command line gives it ("VeryLow", "low" …); numbers are refused.</summary>
    public static bool TryParseLevel(string? text, out QualityLevel level)
    {
        level = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        // Names only: numbers and lists ("1", "Low,High") would parse to some level too.
        foreach (char ch in t)
            if (!char.IsAsciiLetter(ch)) return false;
        return Enum.TryParse(t, ignoreCase: true, out level) && Enum.IsDefined(level);
    }

    // ---- the player's choice ----

    /// <summary>The level the player chose (stored), or null while the game chooses.</summary>
    public static QualityLevel? PlayerChoice => States.CurrentIfRunning is { } s ? ReadPlayerChoice(s.Engine) : null;

    /// <summary>True while a hand-set level holds (the player's choice or the run's own level): the game lowers nothing then.</summary>
    public static bool HasManualLevel => RunOverride != null || PlayerChoice != null;

    /// <summary>The settings control's call: stores the player's level, which holds from now on, and applies it.</summary>
    public static void SetPlayerChoice(QualityLevel level)
    {
        if (!Enum.IsDefined(level))
        {
            Log.Warning($"Quality level {(int)level} does not exist; the player's choice is unchanged");
            return;
        }
        var c = Instance;
        if (c == null) return;
        c.engine.Prefs.SetInt(PlayerQualityPrefKey, (int)level);
        // A run's own level still wins for this run; the choice shows from the next start.
        if (States.For(c.engine).RunOverride == null) c.SetQualityInstance(level, true, true);
        else c.engine.Prefs.SetInt(QualityPrefKey, (int)level);
    }

    /// <summary>Lets the game choose again (the level stays where it is until the game lowers it).</summary>
    public static void ClearPlayerChoice()
    {
        States.CurrentIfRunning?.Engine.Prefs.Delete(PlayerQualityPrefKey);
    }

    /// <summary>False when this device's driver cannot anti-alias (a level control can say so).</summary>
    public static bool AntiAliasingAvailable => States.CurrentIfRunning is not { } s || RenderWorld.Of(s.Engine).Quality.AntiAliasingAvailable;

    // ---- the level ----

    static GraphicQualityController? Instance
    {
        get
        {
            Initialize();
            var c = States.CurrentOrNull?.Instance;
            if (c == null) Log.Error("WTF graphic controller");
            return c;
        }
    }

    void InitializeInstance()
    {
        _screenWidthDefault = engine.Screen.Width;
        _screenHeightDefault = engine.Screen.Height;
        var app = engine.App;
        Log.Info($"System memory: {app.SystemMemoryMB}, graphic memory: {GraphicsMemoryMB(out var source)} ({source}), graphicsShaderLevel: {app.GraphicsShaderLevel}");
        LoadQualitySettings();
        ApplyQualitySettingsInstance(true);
    }

    /// <summary>The level applied now. Writing it does not apply it.</summary>
    public static QualityLevel CurrentQualityLevel
    {
        get => Instance?._currentQualityLevel ?? VeryLow;
        set
        {
            if (Instance is { } c && Enum.IsDefined(value)) c._currentQualityLevel = value;
        }
    }

    /// <summary>
    /// Makes <paramref name="level"/> the level and stores it; with <paramref name="applyChanges"/> applies it,
    /// leaving anti-aliasing for later unless <paramref name="applyExpensiveChanges"/>.
    /// </summary>
    public static void SetQuality(QualityLevel level, bool applyChanges, bool applyExpensiveChanges) =>
        Instance?.SetQualityInstance(level, applyChanges, applyExpensiveChanges);

    public static void IncreaseQuality(bool applyChanges, bool applyExpensiveChanges)
    {
        if (Instance is not { } c) return;
        var next = c._currentQualityLevel + 1;
        if (Enum.IsDefined(next)) c.SetQualityInstance(next, applyChanges, applyExpensiveChanges);
    }

    public static void DecreaseQuality(bool applyChanges, bool applyExpensiveChanges)
    {
        if (Instance is not { } c) return;
        var next = c._currentQualityLevel - 1;
        if (Enum.IsDefined(next)) c.SetQualityInstance(next, applyChanges, applyExpensiveChanges);
    }

    public static void ApplyQualitySettings(bool applyExpensiveChanges) => Instance?.ApplyQualitySettingsInstance(applyExpensiveChanges);

    /// <summary>Applies the anti-aliasing a step down left for later (the gameplay screen's end does).</summary>
    public static void ApplyPendingExpensiveChanges()
    {
        if (Instance is not { } c || !c._pendingExpensiveChanges) return;
        c.ApplyQualitySettingsInstance(true);
        c._pendingExpensiveChanges = false;
    }

    public static bool HasPendingExpensiveChanges => IsInitialized && Instance!._pendingExpensiveChanges;

    /// <summary>Multisampling of the current level: 4x for Medium and High, none below.</summary>
    public static AntiAliasLevel GetAntiAliasLevel() => AntiAliasFor(CurrentQualityLevel);

    public static AntiAliasLevel AntiAliasFor(QualityLevel level) =>
        level is QualityLevel.Medium or QualityLevel.High ? AntiAliasLevel.Msaa4x : AntiAliasLevel.None;

    /// <summary>
    /// Draws the 3D view at <paramref name="factor"/> of the window (scaled up to fill it). The window and the
    /// desktop keep their resolution; nothing goes full screen.
    /// </summary>
    public static void SetResolutionFactor(float factor) => Instance?.SetResolutionFactorInstance(factor);

    /// <summary>The device ladder in ascending memory order (empty, logged, without the settings asset).</summary>
    public static IReadOnlyList<QualityTier> Thresholds =>
        States.CurrentIfRunning is { } s ? DynamicQualitySettings.For(s.Engine)?.QualityTiers ?? Array.Empty<QualityTier>() : Array.Empty<QualityTier>();

    /// <summary>The level the device would start at (from its graphics memory and the tiers).</summary>
    public QualityLevel GetQualityBasedOnSystem() =>
        BaseLevelFor(GraphicsMemoryMB(out _), DynamicQualitySettings.For(engine)?.QualityTiers ?? Array.Empty<QualityTier>());

    /// <summary>
    /// The tier for <paramref name="memoryMB"/>: the last one (in ascending order) whose size the device has.
    /// A device below every tier, or an empty list, starts at the lowest tier, never at the top.
    /// </summary>
    public static QualityLevel BaseLevelFor(int memoryMB, IReadOnlyList<QualityTier> tiers)
    {
        for (int i = tiers.Count - 1; i >= 0; i--)
            if (tiers[i].MinMemoryMB <= memoryMB) return tiers[i].QualityLevel;
        if (tiers.Count == 0)
        {
            Log.Warning($"No quality tiers; a device with {memoryMB} MB starts at {VeryLow}");
            return VeryLow;
        }
        var lowest = tiers[0];
        for (int i = 1; i < tiers.Count; i++)
            if (tiers[i].MinMemoryMB < lowest.MinMemoryMB) lowest = tiers[i];
        Log.Warning($"No quality tier starts at {memoryMB} MB or less; using the lowest tier, {lowest.QualityLevel}");
        return lowest.QualityLevel;
    }

    /// <summary>The steps down the measurement reports (the game's frame-rate controller raises them).</summary>
    internal static void RaiseDynamicChanged(QualityLevel level)
    {
        States.CurrentOrNull?.DynamicChanged?.Invoke(level);
    }

    // ---- instance work ----

    int GraphicsMemoryMB(out string source)
    {
        if (engine.App.GraphicsMemoryMB > 0)
        {
            source = engine.App.GraphicsMemorySource.Length > 0 ? engine.App.GraphicsMemorySource : "device";
            return engine.App.GraphicsMemoryMB;
        }
        source = "settings";
        return DynamicQualitySettings.For(engine)?.DefaultGraphicsMemoryMB ?? DynamicQualitySettings.BuiltInGraphicsMemoryMB;
    }

    void LoadQualitySettings()
    {
        var prefs = engine.Prefs;
        int stored = prefs.GetInt(QualityPrefKey, -1);
        if (stored < 0)
        {
            var baseLevel = GetQualityBasedOnSystem();
            _currentQualityLevel = baseLevel;
            prefs.SetInt(QualityPrefKey, (int)baseLevel);
            stored = (int)baseLevel;
            States.For(engine).BaseAssigned?.Invoke(baseLevel);
            Log.Info($"[Dynamic quality] Base quality: {(QualityLevel)stored}");
        }
        var level = (QualityLevel)stored;
        if (!Enum.IsDefined(level))
        {
            Log.Warning($"Stored quality level {stored} is not a quality level; using {QualityLevel.Medium}");
            level = QualityLevel.Medium;
        }
        SetQualityInstance(level, false, true);
        // Hand-set levels hold over the stored one; the run's own one is never written.
        var manual = States.For(engine).RunOverride ?? ReadPlayerChoice(engine);
        if (manual is { } m) _currentQualityLevel = m;
    }

    void SetQualityInstance(QualityLevel level, bool applyChanges, bool applyExpensiveChanges)
    {
        if (!Enum.IsDefined(level))
        {
            Log.Warning($"Quality level {(int)level} does not exist; keeping {_currentQualityLevel}");
            return;
        }
        if (level == _currentQualityLevel) return;
        _currentQualityLevel = level;
        engine.Prefs.SetInt(QualityPrefKey, (int)level);
        if (!applyChanges) return;
        if (!applyExpensiveChanges) _pendingExpensiveChanges = true;
        ApplyQualitySettingsInstance(applyExpensiveChanges);
    }

    void ApplyLevel(QualityLevel level, bool store)
    {
        if (store) { SetQualityInstance(level, true, true); return; }
        _currentQualityLevel = level;
        ApplyQualitySettingsInstance(true);
    }

    void ApplyQualitySettingsInstance(bool applyExpensiveChanges)
    {
        var quality = RenderWorld.Of(engine).Quality;
        quality.SetLevel(_currentQualityLevel, applyExpensiveChanges);
        SetResolutionFactorInstance(_currentQualityLevel == VeryLow ? VeryLowResolutionFactor : 1f);
        States.For(engine).Changed?.Invoke(_currentQualityLevel);
        Log.Info($"Custom quality level set to {_currentQualityLevel}");
    }

    void SetResolutionFactorInstance(float factor)
    {
        if (!float.IsFinite(factor) || factor <= 0f)
        {
            Log.Warning($"Resolution factor {factor} refused");
            return;
        }
        SetScale(RenderWorld.Of(engine).Quality, _currentQualityLevel, factor);
        // The window can have been resized since the start: the view follows its current size.
        int w = engine.Screen.Width > 0 ? engine.Screen.Width : _screenWidthDefault;
        int h = engine.Screen.Height > 0 ? engine.Screen.Height : _screenHeightDefault;
        int width = (int)Math.Round(w * factor, MidpointRounding.ToEven);
        int height = (int)Math.Round(h * factor, MidpointRounding.ToEven);
        Log.Info($"Screen resolution set to: {width}x{height} (the 3D view; the window keeps its size)");
    }

    static void SetScale(RenderQuality quality, QualityLevel level) =>
        SetScale(quality, level, level == VeryLow ? VeryLowResolutionFactor : 1f);

    static void SetScale(RenderQuality quality, QualityLevel level, float factor)
    {
        var preset = quality.GetPreset(level);
        if (MathF.Abs(preset.RenderScale - factor) > 1e-4f) quality.SetPreset(level, preset with { RenderScale = factor });
    }

    static QualityLevel? ReadStoredLevel(Engine engine)
    {
        int v = engine.Prefs.GetInt(QualityPrefKey, -1);
        if (v < 0) return null;
        if (Enum.IsDefined((QualityLevel)v)) return (QualityLevel)v;
        Log.Warning($"Stored quality level {v} is not a quality level; using {QualityLevel.Medium}");
        return QualityLevel.Medium;
    }

    static QualityLevel? ReadPlayerChoice(Engine engine)
    {
        if (!engine.Prefs.Has(PlayerQualityPrefKey)) return null;
        int v = engine.Prefs.GetInt(PlayerQualityPrefKey, -1);
        if (Enum.IsDefined((QualityLevel)v)) return (QualityLevel)v;
        Log.Warning($"Stored player's quality choice '{engine.Prefs.GetString(PlayerQualityPrefKey)}' is not a quality level; the game chooses");
        engine.Prefs.Delete(PlayerQualityPrefKey);
        return null;
    }
}
