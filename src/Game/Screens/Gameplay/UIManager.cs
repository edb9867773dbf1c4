using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Rendering;
using Kiln.Tweening;
using Kiln.UI;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// The in-level overlay of the gameplay screen. Before the level starts it shows the home overlay (level title,
/// coins, shop and settings, and the desktop controls on a first play); while the level runs, the gameplay overlay:
/// the replay button, the clock of the last seconds before the fight, and arrows at the screen edge that point at
/// dinosaurs off the screen during the fight. The clock and the arrows are stepped here every frame without
/// allocating.
/// </summary>
public sealed class UIManager : Component
{
    public const string LEVEL_TITLE_FORMAT = "关卡 {0}";
    static readonly System.Text.CompositeFormat LevelTitleFormat = System.Text.CompositeFormat.Parse(LEVEL_TITLE_FORMAT);
    public const string CONTROLS_HINT = "Drag or WASD to run, Esc to pause";
    /// <summary>Preference set once the desktop controls have been shown for a level that then started.</summary>
    public const string CONTROLS_SHOWN_KEY = "HUD_CONTROLS_SHOWN";
    public const string SHOP_SCENE = "Shop";
    public const string SETTING_SCENE = "Setting";
    public const int CLOCK_SECONDS = 10;
    public const float RING_FILL_TIME = 1f;
    public const float RING_COLOR_TIME = 0.5f;
    public const float ARROW_MARGIN = 65f;
    public const float ARROW_VISIBLE_TOLERANCE = 200f;
    public const float ARROW_START_DELAY = 0.5f;
    public const float REPLAY_MIN_AD_WAIT = 0.5f;

    public Entity? _homeUI;
    public Entity? _gameplayUI;
    public Button? _replayBtn;
    public Button? _settingBtn;
    public Text? _titleLevel;
    public Entity? _shopButton;
    public Entity? _controlsHint;
    public Entity? _clock;
    public Text? _textClock;
    public Image? _fullTime;
    public int _totalTime = CLOCK_SECONDS;
    public int[] _timeWarning = { 5, 3 };
    public UiRect? _enemyIndicatorsCanvas;
    public Image? _enemyIndicator;
    public List<Image> _enemiesIndicators = new();
    public int _levelShowAds = 3;
    /// <summary>The ring's colour before the warnings.</summary>
    public Color _clockColor = HudStyle.ClockCalm;
    public BannerSpace? _bannerSpace;

    [NonCloned] Action<GameEvents>? _onGameEvent;
    [NonCloned] Action? _onReplay, _onSetting, _onShop;
    [NonCloned] bool _clockRunning;
    [NonCloned] float _tickTimer;
    [NonCloned] float _fillFrom, _fillTo, _fillElapsed = RING_FILL_TIME;
    [NonCloned] Color _colorFrom, _colorTo;
    [NonCloned] float _colorElapsed = RING_COLOR_TIME;
    [NonCloned] ScalePunch _clockPunch;
    [NonCloned] int _arrowState;
    [NonCloned] float _arrowDelay;
    [NonCloned] bool _replayRequested;
    [NonCloned] LevelController? _level;

    public bool IsClockRunning => _clockRunning;
    public int ClockSeconds => _totalTime;
    /// <summary>The colour the ring is heading for (the one it shows once its colour tween is over).</summary>
    public Color ClockTargetColor => _colorTo;
    /// <summary>The arrows follow the dinosaurs.</summary>
    public bool ArrowsRunning => _arrowState == 2;

    // The replay's interstitial; until the game's ad gate shows end-of-level ads it only says where one would be.
    static void ShowInterstitial(string placement, Action onCompleted, float minWaitingTime)
    {
        Log.Info("Inter requested at " + placement);
        onCompleted();
    }

    protected override void OnCreate()
    {
        RemoteConfigHelper.CheckAndHandleFetchConfig(OnRemoteFetch);
    }

    protected override void OnEnabled()
    {
        _onGameEvent ??= OnGameEvent;
        Events.Subscribe(_onGameEvent);
    }

    protected override void OnDisabled()
    {
        if (_onGameEvent != null) Events.Unsubscribe(_onGameEvent);
    }

    protected override void OnFirstFrame()
    {
        _onReplay ??= OnClickButtonReplay;
        _onSetting ??= OnClickButtonSetting;
        _onShop ??= OpenShop;
        _replayBtn?.OnClick.AddListener(_onReplay);
        _settingBtn?.OnClick.AddListener(_onSetting);
        var shop = _shopButton?.Get<Button>() ?? _shopButton?.GetInChildren<Button>(true);
        shop?.OnClick.AddListener(_onShop);
        ShowHomeUI();
    }

    protected override void OnDestroyed()
    {
        if (_onReplay != null) _replayBtn?.OnClick.RemoveListener(_onReplay);
        if (_onSetting != null) _settingBtn?.OnClick.RemoveListener(_onSetting);
    }

    void OnGameEvent(GameEvents e)
    {
        switch (e.eventType)
        {
            case GameEvents.EventType.OnLevelStarted:
                SwitchToGameplayUI();
                break;
            case GameEvents.EventType.OnFightWarningStarted:
                StartCountWarning();
                break;
            case GameEvents.EventType.OnLevelWin:
            case GameEvents.EventType.OnLevelLose:
                _gameplayUI?.SetActive(false);
                break;
            case GameEvents.EventType.OnFightCombatStarted:
                StartFightUI();
                break;
        }
    }

    GameplayController? Screen => GetInParent<GameplayController>() ?? GameplayController.Instance;

    LevelController? Level => _level != null && !_level.IsDestroyed ? _level : _level = Screen?.GetLevelController();

    // ---- overlays ----

    public void ShowHomeUI()
    {
        _homeUI?.SetActive(true);
        _gameplayUI?.SetActive(false);
        SetUpHomeUI();
    }

    public void SetUpHomeUI()
    {
        // The level this screen plays, as it was handed down; the saved one only without a screen.
        int level = Screen?.LevelIndex ?? UserProgressManager.Instance.GetCurrentLevelIndex();
        if (level <= 0) level = UserProgressManager.Instance.GetCurrentLevelIndex();
        SetupLevelText(level);
        _shopButton?.SetActive(level > 1);
        _controlsHint?.SetActive(!Entity.Engine!.Prefs.Has(CONTROLS_SHOWN_KEY));
    }

    public void SetupLevelText(int level)
    {
        if (_titleLevel != null) _titleLevel.Value = LevelTitle(level);
    }

    /// <summary>The level title: "关卡 {0}" with the level number.</summary>
    public static string LevelTitle(int level) => string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelTitleFormat, level);

    public void SwitchToGameplayUI()
    {
        // Shown once: the level started, so the player has had the hint in front of them.
        if (_controlsHint != null && _controlsHint.ActiveSelf)
        {
            var prefs = Entity.Engine!.Prefs;
            prefs.SetInt(CONTROLS_SHOWN_KEY, 1);
            prefs.Flush();
        }
        _homeUI?.SetActive(false);
        _gameplayUI?.SetActive(true);
        SetUpGameplayUI();
    }

    public void SetUpGameplayUI()
    {
        _enemyIndicatorsCanvas?.Entity.SetActive(false);
        if (!_clockRunning) _clock?.SetActive(false);
    }

    public void OnClickButtonReplay()
    {
        if (_replayRequested) return;
        _replayRequested = true;
        ShowInterstitial(PlacementIDs.Inter_Lose, () =>
        {
            if (IsDestroyed) return;
            var screen = Screen;
            if (screen != null) screen.ResetScene();
            else Log.Warning("Replay: no gameplay screen to reload");
        }, REPLAY_MIN_AD_WAIT);
    }

    public void OnClickButtonSetting() => Manager.Add(SETTING_SCENE);

    public void OpenShop() => Manager.Load(SHOP_SCENE);

    public void OnRemoteFetch(object? sender, bool success)
    {
        if (!success || IsDestroyed) return;
        _levelShowAds = RemoteConfigHelper.GetInt(RemoteConfigKey.show_ad_stage_played, 3);
    }

    // ---- the clock before the fight ----

    public void StartCountWarning()
    {
        if (_clockRunning || (_clock != null && _clock.ActiveSelf)) return;
        // From the level's own time left: a level shorter than the clock starts it part-way.
        var level = Level;
        int left = level != null ? (int)MathF.Ceiling(level.CollectTime) : CLOCK_SECONDS;
        _totalTime = Math.Clamp(left, 0, CLOCK_SECONDS);
        _clockRunning = true;
        _tickTimer = 0f;
        _clock?.SetActive(true);
        var start = ColorFor(_totalTime, _clockColor);
        if (_fullTime != null)
        {
            _fullTime.FillAmount = _totalTime * 0.1f;
            _fullTime.Color = start;
        }
        _fillFrom = _fillTo = _totalTime * 0.1f;
        _fillElapsed = RING_FILL_TIME;
        _colorFrom = _colorTo = start;
        _colorElapsed = RING_COLOR_TIME;
        if (_textClock != null) _textClock.Value = NumberStrings.Of(_totalTime);
        _clockPunch.Start(0.18f, 0.35f, 4);
        if (_totalTime <= 0) StopClock();
    }

    Color ColorFor(int seconds, Color otherwise)
    {
        if (seconds <= _timeWarning[1]) return HudStyle.ClockRed;
        if (seconds <= _timeWarning[0]) return HudStyle.ClockOrange;
        return otherwise;
    }

    /// <summary>One second of the clock: the ring and the number follow, the colour warns at 5 and at 3.</summary>
    public void HandleCountDown()
    {
        _totalTime -= 1;
        _fillFrom = _fullTime?.FillAmount ?? _fillTo;
        _fillTo = _totalTime * 0.1f;
        _fillElapsed = 0f;
        if (_textClock != null) _textClock.Value = NumberStrings.Of(Math.Max(0, _totalTime));
        var target = ColorFor(_totalTime, _colorTo);
        if (target != _colorTo)
        {
            _colorFrom = _fullTime?.Color ?? _colorTo;
            _colorTo = target;
            _colorElapsed = 0f;
        }
        _clockPunch.Start(_totalTime <= _timeWarning[1] ? 0.22f : 0.12f, 0.35f, 4);
        if (_totalTime <= 0) StopClock();
    }

    void StopClock()
    {
        _clockRunning = false;
        _clock?.SetActive(false);
    }

    void StepClock(float dt)
    {
        // The level's clock stands while its time is held; so does this one.
        var level = Level;
        if (_clockRunning && !(level != null && level._isTimePaused))
        {
            _tickTimer += dt;
            while (_clockRunning && _tickTimer >= 1f)
            {
                _tickTimer -= 1f;
                HandleCountDown();
            }
        }
        if (_fullTime != null)
        {
            if (_fillElapsed < RING_FILL_TIME)
            {
                _fillElapsed = MathF.Min(RING_FILL_TIME, _fillElapsed + dt);
                _fullTime.FillAmount = _fillFrom + (_fillTo - _fillFrom) * Easing.Evaluate(Ease.OutQuad, _fillElapsed / RING_FILL_TIME);
            }
            if (_colorElapsed < RING_COLOR_TIME)
            {
                _colorElapsed = MathF.Min(RING_COLOR_TIME, _colorElapsed + dt);
                _fullTime.Color = Color.Lerp(_colorFrom, _colorTo, Easing.Evaluate(Ease.OutQuad, _colorElapsed / RING_COLOR_TIME));
            }
        }
        if (_clock != null && _clockPunch.Running)
        {
            float o = _clockPunch.Step(dt);
            _clock.Transform.LocalScale = new Vector3(1f + o, 1f + o, 1f);
        }
    }

    protected override void Tick() => StepClock(Time.DeltaTime);

    // ---- the edge arrows of the fight ----

    /// <summary>One arrow per stickman of the level (the template is the first), coloured like it; they start 0.5 s later.</summary>
    public void StartFightUI()
    {
        var level = Level;
        var stickmen = level?.StickmansInLevel;
        if (_enemyIndicator == null || _enemyIndicatorsCanvas == null)
        {
            Log.Warning("HUD: no edge arrow template; the fight has no arrows");
            return;
        }
        if (_enemiesIndicators.Count == 0) _enemiesIndicators.Add(_enemyIndicator);
        int n = stickmen?.Count ?? 0;
        while (_enemiesIndicators.Count < n)
        {
            var copy = Entity.Instantiate(_enemyIndicator.Entity, _enemyIndicatorsCanvas.Transform);
            _enemiesIndicators.Add(copy.Get<Image>()!);
        }
        for (int i = 0; i < _enemiesIndicators.Count; i++)
        {
            var arrow = _enemiesIndicators[i];
            var colour = i < n ? stickmen![i].ColorData : null;
            arrow.Color = colour != null ? colour.GetMainMaterial().GetColor() : Color.White;
            arrow.Entity.SetActive(false);
        }
        _arrowState = 1;
        _arrowDelay = ARROW_START_DELAY;
    }

    protected override void LateTick()
    {
        if (_arrowState == 0) return;
        if (_gameplayUI == null || !_gameplayUI.ActiveInHierarchy)
        {
            _arrowState = 0;
            return;
        }
        if (_arrowState == 1)
        {
            _arrowDelay -= Time.DeltaTime;
            if (_arrowDelay > 0f) return;
            _enemyIndicatorsCanvas?.Entity.SetActive(true);
            _arrowState = 2;
        }
        UpdateArrows();
    }

    void UpdateArrows()
    {
        var camera = Camera.Main;
        var stickmen = Level?.StickmansInLevel;
        var layer = _enemyIndicatorsCanvas;
        if (camera == null || stickmen == null || layer == null) return;
        var screen = Entity.Engine!.Screen;
        float bottom = _bannerSpace != null ? _bannerSpace.Pixels : 0f;
        for (int i = 0; i < _enemiesIndicators.Count; i++)
        {
            var arrow = _enemiesIndicators[i];
            var weapon = i < stickmen.Count ? stickmen[i].FightWeapon : null;
            if (weapon == null || weapon.IsDestroyed || weapon.IsDead)
            {
                if (arrow.Entity.ActiveSelf) arrow.Entity.SetActive(false);
                continue;
            }
            var p = camera.WorldToScreen(weapon.Transform.Position);
            if (!EdgeArrow.Place(new Vector2(p.X, p.Y), p.Z, screen.Width, screen.Height, bottom, out var at, out float degrees))
            {
                if (arrow.Entity.ActiveSelf) arrow.Entity.SetActive(false);
                continue;
            }
            if (!arrow.Entity.ActiveSelf) arrow.Entity.SetActive(true);
            var r = arrow.Rect;
            var s = layer.PixelScale;
            var origin = new Vector2(layer.ScreenRect.X, layer.ScreenRect.Y);
            r.AnchoredPosition = new Vector2(s.X != 0 ? (at.X - origin.X) / s.X : 0f, s.Y != 0 ? (at.Y - origin.Y) / s.Y : 0f);
            r.Rotation = degrees;
        }
    }
}
