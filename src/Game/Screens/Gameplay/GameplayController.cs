using System.Collections;
using System.Globalization;
using Farrowdale.ScenesManager;
using Farrowdale.Utils;
using Kiln;
using Kiln.Input;
using Kiln.UI;
using System.Text;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// The "Gameplay" screen: builds the level of the saved level index (or the one handed in), starts it at
/// the player's first drag, counts the play, and turns the level's end into one win or one loss, after
/// which it adds the "Result" screen on top. A main screen of the screen stack: open it with
/// <c>Manager.Load("Gameplay")</c>, or <c>Manager.Load("Gameplay", n)</c> to play level n (the debug level load).
/// The level index it was opened with is its own: it hands a <see cref="LevelContext"/> down to the level.
/// </summary>
public sealed class GameplayController : Controller
{
    static readonly CompositeFormat StartStageEvent = CompositeFormat.Parse(TrackingName.Gameplay_start_stage_);
    static readonly CompositeFormat WinStageEvent = CompositeFormat.Parse(TrackingName.Gameplay_win_stage_);
    static readonly CompositeFormat LoseStageEvent = CompositeFormat.Parse(TrackingName.Gameplay_lose_stage_);

    public const string GAMEPLAY_SCENE_NAME = "Gameplay";
    public const string NO_LEVEL_TEXT = "The level cannot be loaded: the game's level files are missing or damaged.\n\nReinstalling the game brings them back.";

    /// <summary>Counters of one play of a level.</summary>
    public sealed class SessionData
    {
        public int LevelIndex;
        public float PlayTime;
        public float PlayTimeFightMap;
        public int DinoLevelHP;
        public int BonePickedUp;
        public int MagnetUsed;
        public int SpeedUsed;
        public int GateUpUsed;
        public int GateDownUsed;

        public SessionData(int levelIndex) { LevelIndex = levelIndex; }
    }

    static readonly EngineSlot<GameplayController> Live = new();

    int _levelIndex;
    [NonCloned] LevelContext? _context;
    public LevelController? _currentLevelController;
    /// <summary>The HUD's level title.</summary>
    public Text? _levelTitle;
    SessionData _sessionData = new(1);
    bool _isGameStarted;
    bool _isGameEnded;
    bool _isFightMapStarted;
    bool _loseLogged;
    [NonCloned] Action<GameEvents>? _onGameEvent;
    [NonCloned] Action<bool>? _onAdsInitialized;
    [NonCloned] Action? _logStart;
    // The level being built over frames (see GameLaunch.BuildLevelOverFrames); false once it stands.
    [NonCloned] bool _building;
    [NonCloned] bool _startWhenBuilt;

    /// <summary>The gameplay screen of the running engine, if one is live.</summary>
    public static GameplayController? Instance => Live.Current;

    public int LevelIndex => _levelIndex;

    /// <summary>What this screen's level is played with; made when the screen is opened.</summary>
    public LevelContext? Context => _context;
    public SessionData DataSession { get => _sessionData; set => _sessionData = value; }
    public bool IsGameStarted => _isGameStarted;
    public bool IsGameEnded => _isGameEnded;
    public bool IsFightMapStarted => _isFightMapStarted;

    /// <summary>True while the level is still being built behind the loading overlay.</summary>
    public bool IsBuildingLevel => _building;

    /// <summary>Steps of a level built over frames (after the screen's own frame), each in a frame of its own behind the loading overlay.</summary>
    public enum BuildStep { Template, Level, FirstDraw, Done }

    /// <summary>Raised as a level built over frames reaches each step (tests follow it).</summary>
    public event Action<BuildStep>? BuildStepReached;

    /// <summary>Raised after the end routine, with the win flag, where the result screen opens.</summary>
    public event Action<bool>? OnResultRequested;

    public override string SceneName() => GAMEPLAY_SCENE_NAME;

    protected override void OnCreate()
    {
        // The camera rig beside this controller woke first and brought the view; the screen stack should know it.
        if (m_Camera == null) m_Camera = Get<GameplayCameraSystem>()?.ViewTransform?.Entity;
        base.OnCreate();
    }

    /// <summary>Called by the screen stack while the screen loads; <paramref name="data"/> may carry a level number (debug load).</summary>
    public override void OnActive(object? data)
    {
        // A slow motion left over from the screen this one replaces must not slow the new level.
        var engine = Entity.Engine!;
        PauseService.Of(engine).Release(PauseReason.SlowMotion);
        engine.App.TargetFrameRate = 60;
        Live.Set(this);
        if (_currentLevelController == null)
        {
            _levelIndex = UserProgressManager.Instance.GetCurrentLevelIndex();
            bool isDebug = data is int;
            if (data is int debugLevel) _levelIndex = debugLevel;
            else if (data != null) Log.Warning($"Gameplay: ignoring data of type {data.GetType().Name}; expected a level number");
            if (GameBoot.LaunchOf(engine).BuildLevelOverFrames) StartRoutine(Co_BuildLevel(_levelIndex, isDebug));
            else LoadLevel(_levelIndex, isDebug);
        }
        else if (_levelIndex == 0) _levelIndex = UserProgressManager.Instance.GetCurrentLevelIndex();
        _context ??= new LevelContext(_levelIndex, SO_GameGlobalParameters.Instance);
        _sessionData = new SessionData(_levelIndex);
        if (_levelTitle != null) _levelTitle.Value = UIManager.LevelTitle(_levelIndex);
        SoundAndVibration.Instance.PlayMusic(SO_GameSoundData.Instance?._music);
        ShowBanner();
    }

    /// <summary>The common banner at the bottom; the HUD keeps its controls above it.</summary>
    void ShowBanner()
    {
        if (!TovelAdsManager.HasInstance) return;
        var ads = TovelAdsManager.Instance;
        // An ad library that comes up after the screen opened still gets the banner up.
        if (!ads.IsInitialized && _onAdsInitialized == null)
        {
            _onAdsInitialized = ok => { if (ok && !IsDestroyed) ShowBanner(); };
            TovelAdsManagerCallbacks.Common.OnManagerInitialized += _onAdsInitialized;
            return;
        }
        ads.ShowBanner(PlacementIDs.Banner_Common, false, BannerSize.Adaptive, BannerPosition.Bottom);
    }

    public void LoadLevel(int indexLevel, bool isDebug)
    {
        Log.Info("Load Level " + indexLevel);
        var template = GameBoot.LaunchOf(Entity.Engine!).LevelTemplates?.Invoke(indexLevel) ?? LevelWraper.GetLevelPrefabFromIndex(indexLevel, isDebug);
        PlaceLevel(template, indexLevel);
    }

    void PlaceLevel(Entity? template, int indexLevel)
    {
        if (template == null)
        {
            // Every level file is gone or broken (the chooser has named them): say so on screen, not just in the log.
            Log.Error($"No level template for level {indexLevel}; nothing to play");
            Farrowdale.DebugTools.ErrorDialog.Create(NO_LEVEL_TEXT);
            return;
        }
        var level = Entity.Instantiate(template, Transform);
        _currentLevelController = level.Get<LevelController>() ?? level.GetInChildren<LevelController>(true);
        if (_currentLevelController == null) Log.Error($"Level template for {indexLevel} has no LevelController");
    }

    protected override void OnEnabled()
    {
        _onGameEvent ??= OnGameEvent;
        Events.Subscribe(_onGameEvent);
        if (Live.For(Entity.Engine!) == null) Live.Set(this);
    }

    protected override void OnDisabled()
    {
        if (_onGameEvent != null) Events.Unsubscribe(_onGameEvent);
    }

    protected override void OnDestroyed()
    {
        Live.Clear(this);
        if (_onAdsInitialized != null && Entity.Engine is { IsCurrent: true } && TovelAdsManager.HasInstance)
            TovelAdsManagerCallbacks.Common.OnManagerInitialized -= _onAdsInitialized;
    }

    protected override void OnFirstFrame()
    {
        // A level built over frames is set up by its build, in the step that places it.
        if (!_building) SetUpLevel();
    }

    void SetUpLevel()
    {
        _context ??= new LevelContext(_levelIndex, SO_GameGlobalParameters.Instance);
        _currentLevelController?.SetupLevel(_context);
        _sessionData = new SessionData(_levelIndex);
        // The first events wait for a start-up still under way (a level opened before it), so none is dropped.
        GameStartup.AfterStartup(Entity.Engine!, _logStart ??= LogStart);
    }

    [NonCloned] Action? _logStarted;

    void LogStart()
    {
        if (IsDestroyed) return;
        var parameters = new List<Parameter>
        {
            new(TrackingParameter.session_number, AppSession.GetSessionNumber(Entity.Engine!)),
            new(TrackingParameter.stage_id, _levelIndex),
        };
        AnalyticsManager.LogEvent(TrackingName.Gameplay_start, parameters);
    }

    /// <summary>
    /// The level built over frames behind the loading overlay, so the window goes on drawing: the overlay comes up
    /// with the screen while the level file is read on a worker thread; the template is made in the next frame,
    /// the level is placed and set up in one frame as the one-frame build does it (so the level is the same), and
    /// its first draw (the GPU uploads) happens behind the overlay before it goes.
    /// </summary>
    IEnumerator Co_BuildLevel(int indexLevel, bool isDebug)
    {
        _building = true;
        var engine = Entity.Engine!;
        Log.Info("Load Level " + indexLevel);
        // Up already when the game opened on this level.
        if (!LoadingAnywhere.Loading) LoadingAnywhere.Show();
        SetBuildProgress(0.1f);
        var launch = GameBoot.LaunchOf(engine);
        var custom = launch.LevelTemplates;
        var read = custom == null ? LevelWraper.ReadLevelTemplate(indexLevel, isDebug) : null;
        // The overlay is drawn before anything heavy.
        yield return null;
        // Headless, the build takes the same frames in every run: the parse is waited for instead of polled.
        while (read != null && !read.IsDone && !engine.Options.Headless) yield return null;
        var template = custom != null ? custom(indexLevel) : read!.Template();
        SetBuildProgress(0.4f);
        BuildStepReached?.Invoke(BuildStep.Template);
        yield return null;

        PlaceLevel(template, indexLevel);
        SetUpLevel();
        SetBuildProgress(0.8f);
        BuildStepReached?.Invoke(BuildStep.Level);
        yield return null;

        // The level's first draw uploads its meshes and textures; that frame is still covered.
        SetBuildProgress(1f);
        BuildStepReached?.Invoke(BuildStep.FirstDraw);
        yield return null;
        _building = false;
        LoadingAnywhere.Hide();
        BuildStepReached?.Invoke(BuildStep.Done);
        if (_startWhenBuilt) StartGame();
    }

    static void SetBuildProgress(float value) => LoadingAnywhere.CurrentLoadingScreen?.SetProgress(value);

    /// <summary>Escape on the level: the settings screen comes up as the pause.</summary>
    public override void OnKeyBack() => SettingController.OpenAsPause("Escape");

    public void StartGame()
    {
        if (_isGameStarted) return;
        // A drag while the overlay is still up starts the level as soon as it stands.
        if (_building)
        {
            _startWhenBuilt = true;
            return;
        }
        _isGameStarted = true;
        _currentLevelController?.StartLevel();
        // A level started before the start-up is through (a quick first drag) logs its start once the services stand.
        GameStartup.AfterStartup(Entity.Engine!, _logStarted ??= LogStarted);
    }

    void LogStarted()
    {
        if (IsDestroyed) return;
        AnalyticsManager.LogEvent(string.Format(CultureInfo.InvariantCulture, StartStageEvent, _sessionData.LevelIndex),
            TrackingCommonMethod.GetStageIDSessionNumberTracking(_levelIndex));
    }

    protected override void Tick()
    {
        if (GameInput.DevKeyPressed(Key.R)) ResetScene();
        if (GameInput.DevKeyPressed(Key.Q)) StartGame();
        if (GameInput.DevKeyPressed(Key.A))
            _currentLevelController?.PlayerBrain?.Character?.Inventory?.AddBrickManually(10);

        float dt = Time.DeltaTime;
        if (_isGameStarted && !_isGameEnded) _sessionData.PlayTime += dt;
        if (_isFightMapStarted && !_isGameEnded) _sessionData.PlayTimeFightMap += dt;
    }

    public void Win()
    {
        if (_isGameEnded) return;
        _isGameEnded = true;
        SoundAndVibration.Instance.PlayHaptic(SoundAndVibration.HapticTypes.Success);
        GameEvents.TriggerGameEvent(GameEvents.EventType.OnLevelWin);
        Log.Info("Game Win");
        StartRoutine(Co_EndGame(true));
        if (UserProgressManager.Instance.GetStepTutorial() == 2)
            TutorialEvent.TriggerTutorial(TutorialEvent.EventType.OnTutorDone, new DataTutorial(null, null, 2));
        SoundAndVibration.Instance.PlayWinSound(1f);
    }

    public void Lose()
    {
        if (_isGameEnded) return;
        _isGameEnded = true;
        GameEvents.TriggerGameEvent(GameEvents.EventType.OnLevelLose);
        SoundAndVibration.Instance.PlayHaptic(SoundAndVibration.HapticTypes.Failure);
        Log.Info("Game Lose");
        StartRoutine(Co_EndGame(false));
        SoundAndVibration.Instance.PlayLoseSound(1f);
    }

    IEnumerator Co_EndGame(bool isWin)
    {
        yield return Wait.Seconds(0.5f);
        if (isWin && RatingController.CanShowReview())
        {
            bool done = false;
            RatingController.Show(() => done = true);
            while (!done) yield return null;
        }
        yield return Wait.Seconds(0.5f);
        OpenResult(isWin);
    }

    void OpenResult(bool isWin)
    {
        OnResultRequested?.Invoke(isWin);
        GameplayScreens.OpenResult(isWin);
    }

    void OnGameEvent(GameEvents e)
    {
        switch (e.eventType)
        {
            case GameEvents.EventType.OnFightCombatStarted:
                _isFightMapStarted = true;
                break;
            case GameEvents.EventType.OnLevelLose:
                UserProgressManager.Instance.CompleteLevel(false);
                break;
            case GameEvents.EventType.OnLevelWin:
                var parameters = CreateEndTracking();
                int plays = Math.Max(1, UserProgressManager.Instance.Data.PlayCount);
                parameters.Add(new Parameter(TrackingParameter.first_win_rate, 1.0 / plays));
                AnalyticsManager.LogEvent(string.Format(CultureInfo.InvariantCulture, WinStageEvent, _levelIndex), parameters);
                Log.Info("Play Time Sec " + _sessionData.PlayTime);
                break;
        }
    }

    public void ResetScene() => GameplayScreens.Reload();

    public void ResetStatement()
    {
        _isGameEnded = false;
        // A revive plays on: a later loss is a loss of its own.
        _loseLogged = false;
    }

    /// <summary>
    /// The loss event, logged when the player leaves the lost level (the result screen's exit); once per loss.
    /// </summary>
    public void LogLoseEvent()
    {
        if (_loseLogged) return;
        _loseLogged = true;
        AnalyticsManager.LogEvent(string.Format(CultureInfo.InvariantCulture, LoseStageEvent, _levelIndex), CreateEndTracking());
    }

    public LevelController? GetLevelController() => _currentLevelController;

    public List<Parameter> CreateTracking() => new()
    {
        new Parameter(TrackingParameter.play_time_fight_sec, (double)_sessionData.PlayTimeFightMap),
        new Parameter(TrackingParameter.Dino_level, _sessionData.DinoLevelHP),
        new Parameter(TrackingParameter.magnet_up_used, _sessionData.MagnetUsed),
        new Parameter(TrackingParameter.speed_up_used, _sessionData.SpeedUsed),
        new Parameter(TrackingParameter.gate_up_used, _sessionData.GateUpUsed),
        new Parameter(TrackingParameter.gate_reduce_used, _sessionData.GateDownUsed),
    };

    /// <summary>
    /// The end-of-level list: which level and session, the play's counters (<see cref="CreateTracking"/>), then
    /// the whole play time and the bricks the player picked up.
    /// </summary>
    public List<Parameter> CreateEndTracking()
    {
        var list = TrackingCommonMethod.GetStageIDSessionNumberTracking(_levelIndex);
        list.AddRange(CreateTracking());
        list.Add(new Parameter(TrackingParameter.play_time_sec, (double)_sessionData.PlayTime));
        list.Add(new Parameter(TrackingParameter.bone_picked_up, _sessionData.BonePickedUp));
        return list;
    }

    public void AddBrickToSessionData() => _sessionData.BonePickedUp++;
    public void AddMagnetUsed() => _sessionData.MagnetUsed++;
    public void AddSpeedUsed() => _sessionData.SpeedUsed++;
    public void AddGateUpUsed() => _sessionData.GateUpUsed++;
    public void AddGateDownUsed() => _sessionData.GateDownUsed++;
    public void SetSessionDinoHP(int HP) => _sessionData.DinoLevelHP = HP;
}
