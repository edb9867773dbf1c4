using System.Globalization;
using System.Numerics;
using Farrowdale.DebugTools;
using Farrowdale.Quality;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Rendering;
using Kiln.UI;
using TovelGames.TovelAdsManager.API;
using S = FrontStyle;

/// <summary>
/// The developers' panel "Debug", added over whatever screen is up in a development build (F1, or the beetle
/// button at the window's right edge; <see cref="DebugPanelOpener"/>). It takes the pointer and the typing while it
/// is up, and Escape, F1 or its ✕ closes it. Its level field jumps to a level as <c>--level</c> does; its buttons add
/// coins or a key, win or lose the level, stop the level's countdown, freeze the game's time, switch ads off, open
/// the mediation debugger, hide the game's HUD, flip the graphic quality, switch the network off and hide the
/// frame-rate label, each saying what it did on the line under the field. In a player build the screen is not
/// even registered.
/// </summary>
public sealed class DebugController : Controller, IAutoplayAnswer
{
    public const string DEBUG_SCENE_NAME = "Debug";
    public const float COIN_AMOUNT = 500f;
    public const string TIME_IDLE_TEXT = "No level running";
    public const string NOT_STARTED_TEXT = "The game is still starting";

    /// <summary>The level number entry.</summary>
    public InputField? inputField;
    /// <summary>"Time 12.34": the play time of the level's session.</summary>
    public Text? _gameplayTime;
    /// <summary>The panel's card.</summary>
    public Entity? _debugUI;
    /// <summary>The fading group over the game's HUD, found on the level's screen when the panel opens.</summary>
    public AlphaGroup? _uiCanvas;
    public SO_Currency? _testCurrency;
    public float _addingAmount = COIN_AMOUNT;

    public Text? _status;
    public Text? _levelInfo;
    public Button? _goButton, _closeButton;
    public Button? _coinsButton, _keyButton, _winButton, _loseButton, _countdownButton, _freezeButton;
    public Button? _adsButton, _mediationButton, _hudButton, _qualityButton, _networkButton, _fpsButton;

    [NonCloned] bool _closing;
    [NonCloned] long _shownHundredths = -1;
    [NonCloned] GameplayController? _level;

    public override string SceneName() => DEBUG_SCENE_NAME;

    // The panel that is up, asked every frame by the opener: a slot, not a walk over the stack.
    static readonly EngineSlot<DebugController> Shown = new();

    /// <summary>The open panel of the running game, if one is up and not on its way out.</summary>
    public static DebugController? Open() => Shown.Current is { _closing: false } d ? d : null;

    /// <summary>Registers the panel's screen, in a development build only.</summary>
    public static void Register(Engine engine)
    {
        if (!engine.App.IsDevBuild) return;
        engine.Scenes.Register(DEBUG_SCENE_NAME, _ => Build());
    }

    // The unattended runs never touch it.
    bool IAutoplayAnswer.AwaitsAnswer => false;
    void IAutoplayAnswer.Answer(RandomSource choices) { }

    protected override void OnCreate()
    {
        base.OnCreate();
        _closeButton?.OnClick.AddListener(ClosePanel);
        _goButton?.OnClick.AddListener(LoadLevel);
        inputField?.OnSubmit.AddListener(_ => LoadLevel());
        _coinsButton?.OnClick.AddListener(AddCoin);
        _keyButton?.OnClick.AddListener(AddKey);
        _winButton?.OnClick.AddListener(Win);
        _loseButton?.OnClick.AddListener(Lose);
        _countdownButton?.OnClick.AddListener(RemoveTimeLimit);
        _freezeButton?.OnClick.AddListener(ToggleFreeze);
        _adsButton?.OnClick.AddListener(RemoveAd);
        _mediationButton?.OnClick.AddListener(OpenMax);
        _hudButton?.OnClick.AddListener(ToggleUI);
        _qualityButton?.OnClick.AddListener(ToggleQuality);
        _networkButton?.OnClick.AddListener(ToggleNetwork);
        _fpsButton?.OnClick.AddListener(ToggleFps);
    }

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        if (!Entity.Engine!.App.IsDevBuild)
        {
            // Never in a player's hands, however it was asked for.
            Log.Warning("The debug panel is for development builds only");
            ClosePanel();
            return;
        }
        Shown.Set(this);
        _testCurrency ??= CounterWidgets.Coin;
        _level = GameplayController.Instance is { IsDestroyed: false } g ? g : null;
        _uiCanvas = _level?.Canvas is { } hud ? hud.Entity.GetOrAdd<AlphaGroup>() : null;
        if (_levelInfo != null)
            _levelInfo.Value = _level != null
                ? "Level " + _level.LevelIndex.ToString(CultureInfo.InvariantCulture) + " of " + LevelWraper.MAX_LEVEL.ToString(CultureInfo.InvariantCulture)
                : Manager.MainController?.SceneName() ?? "";
        inputField?.Focus();
        Refresh();
    }

    protected override void OnFirstFrame() => _debugUI?.SetActive(true);

    protected override void OnDestroyed() => Shown.Clear(this);

    public override void OnKeyBack() => ClosePanel();

    /// <summary>Closes the panel; the game takes the keys again.</summary>
    public void ClosePanel()
    {
        if (_closing) return;
        _closing = true;
        inputField?.Unfocus();
        if (Entity.Engine is { } engine && PauseService.Of(engine).IsHeld(PauseReason.DebugClock))
            ToastMessage.ShowMessage("The game's time is still frozen: the debug panel (F1) lets it run again", 4f);
        Manager.Close(this);
    }

    protected override void Tick()
    {
        if (_gameplayTime == null) return;
        var level = LiveLevel();
        if (level == null)
        {
            if (_shownHundredths == -2) return;
            _shownHundredths = -2;
            _gameplayTime.Value = TIME_IDLE_TEXT;
            return;
        }
        long hundredths = (long)MathF.Floor(level.DataSession.PlayTime * 100f);
        if (hundredths == _shownHundredths) return;
        _shownHundredths = hundredths;
        _gameplayTime.Value = "Time " + (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
    }

    GameplayController? LiveLevel() => _level is { IsDestroyed: false } l ? l : null;

    // ---- the level ----

    /// <summary>Plays the level typed in the field; a text that is not a level number is refused and said why.</summary>
    public void LoadLevel()
    {
        if (_closing) return;
        var text = inputField?.Value ?? "";
        if (!LevelNumberEntry.TryRead(text, out int level, out string error))
        {
            Log.Info("Debug panel: level \"" + text + "\" refused: " + error);
            Say(error, true);
            return;
        }
        if (Manager.MainController is MainController)
        {
            Say(NOT_STARTED_TEXT, true);
            return;
        }
        JumpToLevel(level);
    }

    /// <summary>Plays <paramref name="level"/> as <c>--level</c> does: it becomes the saved level; past the last map it plays the map the level chooser gives it.</summary>
    public void JumpToLevel(int level)
    {
        Log.Info("Debug panel: jump to level " + level.ToString(CultureInfo.InvariantCulture));
        var data = GameBoot.ChooseLevel(level);
        if (data == null)
            ToastMessage.ShowMessage($"Level {level} plays the map of level {GameBoot.RepeatedMap(level)}: levels repeat after {LevelWraper.MAX_LEVEL}", 4f);
        _closing = true;
        inputField?.Unfocus();
        Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME, data);
    }

    public void Win() => EndLevel(true);

    public void Lose() => EndLevel(false);

    void EndLevel(bool win)
    {
        var level = LiveLevel();
        if (level == null || level.IsGameEnded) return;
        Log.Info("Debug panel: " + (win ? "win" : "lose"));
        // The result comes up over the level, not over the panel.
        ClosePanel();
        if (!level.IsGameStarted) level.StartGame();
        if (win) level.Win();
        else level.Lose();
    }

    /// <summary>Stops the level's countdown (the game plays on), or lets it run again.</summary>
    public void RemoveTimeLimit()
    {
        var controller = LiveLevel()?.GetLevelController();
        if (controller == null) return;
        if (controller._isTimePaused)
        {
            controller._isTimePaused = false;
            Say("The countdown runs again");
        }
        else
        {
            GameEvents.TriggerGameEvent(GameEvents.EventType.PauseGameplayTime);
            Say("The countdown is stopped; the game plays on");
        }
        Refresh();
    }

    /// <summary>Freezes the game's time (everything stands still), or lets it run.</summary>
    public void ToggleFreeze()
    {
        var pause = PauseService.Of(Entity.Engine!);
        if (pause.Release(PauseReason.DebugClock)) Say("The game's time runs again");
        else
        {
            pause.Hold(PauseReason.DebugClock, 0f);
            Say("The game's time is frozen");
        }
        Refresh();
    }

    /// <summary>Shows or hides the game's HUD (its controls keep working).</summary>
    public void ToggleUI()
    {
        if (_uiCanvas == null || _uiCanvas.IsDestroyed) return;
        bool show = _uiCanvas.Alpha == 0f;
        _uiCanvas.Alpha = show ? 1f : 0f;
        // Hidden buttons take no taps.
        _uiCanvas.Interactable = show;
        Say(show ? "The HUD shows again" : "The HUD is hidden");
        Refresh();
    }

    // ---- the purse ----

    public void AddCurrency()
    {
        if (_testCurrency == null) return;
        UserInventorySaveManager.Instance.AddCurrency(_testCurrency, _addingAmount);
        float now = UserInventorySaveManager.Instance.GetCurrencyValue(_testCurrency);
        Say("+" + _addingAmount.ToString("N0", CultureInfo.InvariantCulture) + " coins: " + now.ToString("N0", CultureInfo.InvariantCulture) + " now");
    }

    public void AddCoin()
    {
        _addingAmount = COIN_AMOUNT;
        AddCurrency();
    }

    public void AddKey()
    {
        var inventory = UserInventorySaveManager.Instance;
        bool full = inventory.GetKeyValue() >= UserInventorySaveManager.MAX_KEYS;
        inventory.AddKey(Vector3.Zero);
        string keys = inventory.GetKeyValue().ToString(CultureInfo.InvariantCulture) + " of " + UserInventorySaveManager.MAX_KEYS.ToString(CultureInfo.InvariantCulture);
        Say(full ? "The keys are full: " + keys : "Key added: " + keys);
    }

    // ---- ads, quality, network, the frame-rate label ----

    /// <summary>Switches ads off, or on again. Kept in the preferences, as a bought "no ads" would be.</summary>
    public void RemoveAd()
    {
        if (!TovelAdsManager.HasInstance) return;
        var ads = TovelAdsManager.Instance;
        bool off = ads.CanShowAds();
        ads.SetRemoveAd(off);
        if (!off && ads.IsInitialized && LiveLevel() != null)
            ads.ShowBanner(PlacementIDs.Banner_Common, false, BannerSize.Adaptive, BannerPosition.Bottom);
        Say(off ? "Ads are off, also at the next starts, until switched on here" : "Ads are on again");
        Refresh();
    }

    public void OpenMax()
    {
        if (!TovelAdsManager.HasInstance || !TovelAdsManager.Instance.IsInitialized)
        {
            Say("The ad library is not up yet", true);
            return;
        }
        Log.Info("Opening the mediation debugger");
        TovelAdsManager.Instance.OpenDebuggerMenu();
    }

    public void ToggleQuality()
    {
        DynamicQualityController.ToggleQualityLevel();
        Say("Quality: " + QualityName(GraphicQualityController.CurrentQualityLevel));
        Refresh();
    }

    /// <summary>Takes the game off the network (as an offline start does), or puts it back.</summary>
    public void ToggleNetwork()
    {
        var checker = InternetChecker.Instance;
        if (checker == null) return;
        checker.ToggleDevNetwork();
        Say(checker.IsDevNetworkOff ? "The network is off" : "The network is back");
        Refresh();
        // Offline, the game's own way of telling the player comes next; the panel over it brings the network back.
        if (checker.IsDevNetworkOff) ClosePanel();
    }

    public void ToggleFps()
    {
        var fps = FpsLabel();
        if (fps == null) return;
        fps.ToggleFPS(!fps.showFps);
        Say(fps.showFps ? "The frame rate shows" : "The frame rate is hidden");
        Refresh();
    }

    FPSCounter? FpsLabel() => Entity.Engine!.Scenes.FindAny<FPSCounter>(includeInactive: true);

    static string QualityName(QualityLevel level) => level switch
    {
        QualityLevel.VeryLow => "Very low",
        QualityLevel.Low => "Low",
        QualityLevel.Medium => "Medium",
        _ => "High",
    };

    void Say(string text, bool error = false)
    {
        if (_status == null) return;
        _status.Value = text;
        _status.Color = error ? S.Red : S.InkSoft;
    }

    /// <summary>Labels and looks follow what holds now; a button with nothing to act on is greyed out.</summary>
    public void Refresh()
    {
        var level = LiveLevel();
        var controller = level?.GetLevelController();
        bool playing = level != null && !level.IsGameEnded;
        Enable(_winButton, playing, S.Green, S.GreenEdge);
        Enable(_loseButton, playing, S.Red, LoseEdge);

        bool stopped = controller?._isTimePaused == true;
        Set(_countdownButton, stopped ? "Resume countdown" : "Stop countdown", controller != null, stopped);

        bool frozen = PauseService.Of(Entity.Engine!).IsHeld(PauseReason.DebugClock);
        Set(_freezeButton, frozen ? "Unfreeze time" : "Freeze time", true, frozen);

        bool hidden = _uiCanvas is { IsDestroyed: false, Alpha: 0f };
        Set(_hudButton, hidden ? "Show HUD" : "Hide HUD", _uiCanvas is { IsDestroyed: false }, hidden);

        bool ads = TovelAdsManager.HasInstance;
        bool adsOff = ads && !TovelAdsManager.Instance.CanShowAds();
        Set(_adsButton, adsOff ? "Switch ads on" : "Switch ads off", ads, adsOff);
        Enable(_mediationButton, ads, S.Blue, S.BlueEdge);

        Set(_qualityButton, "Quality: " + QualityName(GraphicQualityController.CurrentQualityLevel), true, false);

        var checker = InternetChecker.Instance;
        bool offline = checker?.IsDevNetworkOff == true;
        Set(_networkButton, offline ? "Network on" : "Network off", checker != null, offline);

        var fps = FpsLabel();
        bool fpsHidden = fps != null && !fps.showFps;
        Set(_fpsButton, fpsHidden ? "Show FPS" : "Hide FPS", fps != null, fpsHidden);
    }

    static readonly Color LoseEdge = S.Darker(S.Red);

    /// <summary>A button in its colours while it can act, slate grey while it has nothing to act on.</summary>
    static void Enable(Button? button, bool on, Color fill, Color edge)
    {
        if (button == null) return;
        button.Interactable = on;
        // The grey says it; a tint on top would only darken it.
        button.DisabledTint = Color.White;
        Paint(button, on ? fill : S.Slate, on ? edge : S.SlateEdge);
    }

    /// <summary>A switch-like button: its action as its label, and orange while the game is switched away from normal.</summary>
    static void Set(Button? button, string label, bool on, bool away)
    {
        if (button == null) return;
        if (FrontWidgets.Label(button) is { } text) text.Value = label;
        Enable(button, on, away ? S.Orange : S.Blue, away ? S.OrangeEdge : S.BlueEdge);
    }

    static void Paint(Button button, Color fill, Color edgeColor)
    {
        if (FrontWidgets.Label(button) is { } text) text.OutlineColor = edgeColor;
        if (button.Transform.FindDeep("Face")?.Entity.Get<Image>() is { } face) face.Color = fill;
        if (button.Transform.FindDeep("Edge")?.Entity.Get<Image>() is { } edge) edge.Color = edgeColor;
    }

    // ---- the screen's objects ----

    public static DebugController Build()
    {
        var root = new Entity(DEBUG_SCENE_NAME);
        var canvas = root.Add<Canvas>();
        return root.Add<DebugController>(c =>
        {
            c.canvases.Add(canvas);
            c.BuildContent();
        });
    }

    void BuildContent()
    {
        const float Width = 980f, Inner = 880f, Gap = 22f, CellWidth = (Inner - Gap) / 2f, CellHeight = 128f;
        var card = FrontWidgets.Card(this, new Vector2(Width, 1500f));
        _debugUI = card.Entity;
        FrontWidgets.Ribbon(card, "DEBUG", 520f);
        _closeButton = FrontWidgets.CloseButton(card);

        var top = new Vector2(0.5f, 0f);
        var entry = Ui.Panel(card, "LevelEntry", S.Row, 44f);
        entry.RaycastTarget = false;
        entry.Rect.Place(top, new Vector2(0f, 110f), new Vector2(Inner, 170f), top);
        var label = Ui.Text(entry.Transform, "Label", "Level", 54f, S.Ink);
        label.Align = HorizontalAlign.Left;
        label.Wrap = false;
        label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(170f, 100f), new Vector2(0f, 0.5f));
        inputField = LevelField(entry.Transform);
        _goButton = FrontWidgets.ChunkyButton(entry.Transform, "Go", "Go", S.Green, S.GreenEdge,
            new Vector2(1f, 0.5f), new Vector2(-24f - 100f, -6f), new Vector2(200f, 112f), 60f);

        _status = FrontWidgets.TextAt(card, "Status", "Type a level and press Enter, or pick a button", 300f, new Vector2(Inner, 56f), 38f, S.InkSoft);
        _status.Wrap = false;
        _status.BestFit = true;
        _status.MinFontSize = 22f;

        var info = Ui.Rect(card, "Info");
        info.Place(top, new Vector2(0f, 366f), new Vector2(Inner, 60f), top);
        _levelInfo = Ui.Text(info.Transform, "Level", "", 42f, S.Ink);
        _levelInfo.Align = HorizontalAlign.Left;
        _levelInfo.Wrap = false;
        _levelInfo.Rect.Stretch(8f, 0f, Inner * 0.5f, 0f);
        _gameplayTime = Ui.Text(info.Transform, "Time", TIME_IDLE_TEXT, 42f, S.Ink);
        _gameplayTime.Align = HorizontalAlign.Right;
        _gameplayTime.Wrap = false;
        _gameplayTime.Rect.Stretch(Inner * 0.5f, 0f, 8f, 0f);

        float y = 456f;
        Button Cell(int column, string name, string text, Color fill, Color edgeColor)
        {
            float x = column == 0 ? -(CellWidth + Gap) * 0.5f : (CellWidth + Gap) * 0.5f;
            return FrontWidgets.ChunkyButton(card, name, text, fill, edgeColor, top, new Vector2(x, y + CellHeight * 0.5f),
                new Vector2(CellWidth, CellHeight), 50f);
        }
        _coinsButton = Cell(0, "AddCoins", "+500 coins", S.Blue, S.BlueEdge);
        _keyButton = Cell(1, "AddKey", "+1 key", S.Blue, S.BlueEdge);
        y += CellHeight + Gap + 8f;
        _winButton = Cell(0, "Win", "Win", S.Green, S.GreenEdge);
        _loseButton = Cell(1, "Lose", "Lose", S.Red, LoseEdge);
        y += CellHeight + Gap + 8f;
        _countdownButton = Cell(0, "Countdown", "Stop countdown", S.Blue, S.BlueEdge);
        _freezeButton = Cell(1, "Freeze", "Freeze time", S.Blue, S.BlueEdge);
        y += CellHeight + Gap + 8f;
        _adsButton = Cell(0, "Ads", "Switch ads off", S.Blue, S.BlueEdge);
        _mediationButton = Cell(1, "Mediation", "Ad debugger", S.Blue, S.BlueEdge);
        y += CellHeight + Gap + 8f;
        _hudButton = Cell(0, "Hud", "Hide HUD", S.Blue, S.BlueEdge);
        _qualityButton = Cell(1, "Quality", "Quality", S.Blue, S.BlueEdge);
        y += CellHeight + Gap + 8f;
        _networkButton = Cell(0, "Network", "Network off", S.Blue, S.BlueEdge);
        _fpsButton = Cell(1, "Fps", "Hide FPS", S.Blue, S.BlueEdge);

        var hint = Ui.Text(card, "Hint", "F1 or Esc closes · Enter jumps to the level", 34f, S.InkSoft);
        hint.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(Inner, 50f), new Vector2(0.5f, 1f));
        hint.Wrap = false;
        hint.BestFit = true;
    }

    static InputField LevelField(Transform parent)
    {
        var e = new Entity("LevelField", parent);
        e.Add<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(420f, 112f), new Vector2(0f, 0.5f));
        e.Add<Image>(i => { i.Color = Color.White; i.CornerRadius = 30f; i.OutlineWidth = 5f; i.OutlineColor = S.KnobEdge; });
        var text = Ui.Text(e.Transform, "Text", "", 56f, S.Ink);
        text.Align = HorizontalAlign.Left;
        text.Wrap = false;
        text.Rect.Stretch(30f, 8f, 30f, 8f);
        var placeholder = Ui.Text(e.Transform, "Placeholder", "e.g. 12", 50f, S.InkSoft);
        placeholder.Align = HorizontalAlign.Left;
        placeholder.Wrap = false;
        placeholder.Rect.Stretch(30f, 8f, 30f, 8f);
        var caret = Ui.Image(text.Transform, "Caret", S.Ribbon, 2f);
        caret.RaycastTarget = false;
        caret.Rect.SizeDelta = new Vector2(6f, 64f);
        return e.Add<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = placeholder;
            f.Caret = caret;
            f.CharacterLimit = 12;
            f.KeepFocus = true;
            f.PressScale = 1f;
        });
    }
}
