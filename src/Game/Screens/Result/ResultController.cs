using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// The "Result" screen added over the level when it ends (its data: true for a win). The win panel pays the
/// level's coins, or twice as many for a watched rewarded ad; the lose panel offers a revive for a rewarded ad
/// while a 5-second countdown runs, and a way to give up. Every way out but a revive offers an interstitial and
/// reloads the gameplay screen; only a win raises the saved level, and a win is kept (its plain reward paid)
/// when the app is closed or sent away while the screen shows.
/// </summary>
public sealed class ResultController : Controller, IAutoplayAnswer
{
    public const string RESULT_SCENE_NAME = "Result";
    public const float COUNTDOWN_SECONDS = 5f;
    public const string LEVEL_LABEL = "关卡 ";

    static readonly EngineLocal<ExitSignal> Exits = new(static _ => new ExitSignal());
    static readonly CompositeFormat LoseEvent = CompositeFormat.Parse(TrackingName.Gameplay_lose_stage_);
    static readonly WaitSeconds OneSecond = Wait.Seconds(1f);

    sealed class ExitSignal
    {
        public Action<ResultExit>? Exited;
    }

    public SO_Currency? _rewardCurrency;
    public UiRect? _rewardCoinPos;
    public CurrencyUIController? _rewardUIController;
    public Entity? _uiWin;
    public Text? _title;
    public Text? _textLevel;
    public Button? _nextLevelButton;
    public Button? _multiplyButton;
    public Entity? _uiLose;
    public Text? _loseTitle;
    public Text? _loseLevel;
    public Button? _giveUpButton;
    public Button? _adsReward;
    public Text? _textTimeCountdown;
    public Text? _countdownCaption;
    public Image? _countdownRing;
    public UiParticleEmitter? _coinFlyParticle;
    public CurrencyUIController? _coinCounter;
    /// <summary>Where the flying coins land (the coin counter's icon).</summary>
    public UiRect? _coinTarget;

    [NonCloned] float _rewardAmount;
    [NonCloned] float _timeCountdown = COUNTDOWN_SECONDS;
    [NonCloned] int _levelShowAds = 3;
    [NonCloned] bool _isSceneEnded;
    [NonCloned] bool _isWin;
    [NonCloned] bool _reviveOffered;
    [NonCloned] bool _adPending;
    [NonCloned] bool _levelBooked;
    [NonCloned] bool _left;
    [NonCloned] bool _waitsOutCountdown;
    [NonCloned] int _failedAds;
    [NonCloned] float _paid;
    [NonCloned] int _level;
    [NonCloned] Routine? _countdown;

    /// <summary>Raised when a revive is granted; the live fighters listen.</summary>
    public static event Action? onRevive
    {
        add => FightRevive.OnRevive += value;
        remove => FightRevive.OnRevive -= value;
    }

    /// <summary>Raised (in the running game) when a result screen is left, as it leaves.</summary>
    public static event Action<ResultExit>? Exited
    {
        add => Exits.Current.Exited += value;
        remove => Exits.Current.Exited -= value;
    }

    public bool IsWin => _isWin;
    public bool IsSceneEnded => _isSceneEnded;
    public bool ReviveOffered => _reviveOffered;
    public bool IsAdPending => _adPending;
    public bool LevelBooked => _levelBooked;
    public float RewardAmount => _rewardAmount;
    public float TimeCountdown => _timeCountdown;
    /// <summary>Coins this screen has paid so far.</summary>
    public float CoinsPaid => _paid;
    public int LevelShowAds => _levelShowAds;

    public override string SceneName() => RESULT_SCENE_NAME;

    protected override void OnCreate()
    {
        base.OnCreate();
        _nextLevelButton?.OnClick.AddListener(NextLevelWin);
        _multiplyButton?.OnClick.AddListener(MultiplyReward);
        _adsReward?.OnClick.AddListener(OnClickBtnRevive);
        _giveUpButton?.OnClick.AddListener(OnClickBtnGiveUp);
        RemoteConfigHelper.CheckAndHandleFetchConfig(OnRemoteFetch);
    }

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        if (data is bool win) _isWin = win;
        else
        {
            // Without a clear win nothing may be booked or paid: offer the level again.
            Log.Warning($"Result: expected a win flag, got {(data == null ? "nothing" : data.GetType().Name)}; showing a loss");
            _isWin = false;
        }
        var gameplay = GameplayController.Instance;
        if (gameplay == null) Log.Warning("Result: no gameplay screen below; the saved level is shown");
        _level = gameplay?.LevelIndex ?? UserProgressManager.Instance.GetCurrentLevelIndex();
        _reviveOffered = !_isWin && FightRevive.CanRevivePlayer();
        UIWinActive(_isWin);
        UILoseActive(!_isWin);
        Log.Info("typeResult " + _isWin);
    }

    protected override void OnFirstFrame()
    {
        var config = SO_GameGlobalParameters.Instance;
        // The win reward whatever the outcome; only the win panel shows and pays it.
        _rewardAmount = config?.GetEndLevelReward(true, _level) ?? 0f;
        _rewardCurrency ??= Assets.Load<SO_Currency>("Inventory/Currency/Coin");
        if (_rewardCurrency == null) Log.Error("Result: no coin currency; the reward cannot be paid");
        _rewardUIController?.ManuallyShowCurrency(_rewardCurrency, _rewardAmount);
        string label = LEVEL_LABEL + _level;
        if (_textLevel != null) _textLevel.Value = label;
        if (_loseLevel != null) _loseLevel.Value = label;
        if (_uiLose != null && _uiLose.ActiveSelf)
        {
            Log.Info("Time count start");
            _countdown = StartRoutine(Co_CountDown());
        }
    }

    /// <summary>The back key goes on as the panel's main way out: the plain claim after a win, giving up after a loss.</summary>
    public override void OnKeyBack()
    {
        if (_isWin) NextLevelWin();
        else OnClickBtnGiveUp();
    }

    public void UIWinActive(bool on) => _uiWin?.SetActive(on);

    public void UILoseActive(bool on)
    {
        _uiLose?.SetActive(on);
        if (_textTimeCountdown != null) _textTimeCountdown.Value = CountdownText(_timeCountdown);
        _adsReward?.Transform.Parent?.Entity.SetActive(_reviveOffered);
        // Without a revive the way on moves up into its place.
        _giveUpButton?.Transform.Parent?.Entity.Get<UiRect>()?.Place(ResultWidgets.Top, new Vector2(0f, _reviveOffered ? 895f : 720f),
            new Vector2(620f, 130f), ResultWidgets.Top);
        if (_countdownCaption != null) _countdownCaption.Value = _reviveOffered ? "Revive and fight on?" : "Next try in";
    }

    // ---- the win panel ----

    public void NextLevelWin()
    {
        Log.Info("Level Show ads " + _levelShowAds);
        ClaimRewardThenGoToNextScene(_rewardAmount);
    }

    public void MultiplyReward()
    {
        if (_isSceneEnded || _adPending || !_isWin) return;
        _adPending = true;
        AdsUlti.ShowRewarded(PlacementIDs.Reward_MultiplyCoin, ok =>
        {
            _adPending = false;
            if (ok) ClaimRewardThenGoToNextScene(_rewardAmount * 2f);
            else AdFailed("double the coins");
        }, 0.7f);
    }

    public void ClaimRewardThenGoToNextScene(float reward)
    {
        if (_isSceneEnded || !_isWin) return;
        _isSceneEnded = true;
        SetButtons(false);
        StartRoutine(Co_Claim(reward));
    }

    IEnumerator Co_Claim(float reward)
    {
        bool plain = reward == _rewardAmount;
        var from = plain ? _rewardCoinPos : _multiplyButton?.Get<UiRect>();
        if (_coinFlyParticle != null && from != null && _coinTarget != null) _coinFlyParticle.Emit(from, _coinTarget, plain ? 10 : 18);
        yield return Wait.Seconds(1f);
        Pay(reward);
        yield return Wait.Seconds(1f);
        GoToGameplaySceneAndWin(true, plain ? ResultChoice.Claim : ResultChoice.Double);
    }

    /// <summary>Pays up to <paramref name="total"/> coins in all, so a reward already paid (the app went away) is never paid twice.</summary>
    void Pay(float total)
    {
        float due = total - _paid;
        if (due <= 0f || _rewardCurrency == null) return;
        _paid = total;
        UserInventorySaveManager.Instance.AddCurrency(_rewardCurrency, due);
    }

    void BookWin()
    {
        if (_levelBooked) return;
        _levelBooked = true;
        UserProgressManager.Instance.CompleteLevel(true);
    }

    // ---- the lose panel ----

    public void OnClickBtnRevive()
    {
        if (_isSceneEnded || _adPending || !_reviveOffered) return;
        _adPending = true;
        AdsUlti.ShowRewarded(PlacementIDs.Reward_Revive, ok =>
        {
            _adPending = false;
            if (ok) Revive();
            else AdFailed("revive");
        }, 0.7f);
    }

    void Revive()
    {
        if (_isSceneEnded) return;
        if (!FightRevive.Raise())
        {
            // Nothing left that can come back; the countdown goes on to the next try.
            _reviveOffered = false;
            UILoseActive(true);
            return;
        }
        _isSceneEnded = true;
        StopCountdown();
        GameplayController.Instance?.ResetStatement();
        Leave(ResultChoice.Revive);
        Manager.Close(this);
    }

    public void OnClickBtnGiveUp() => LoseExit(ResultChoice.GiveUp);

    public void NextLevelLose()
    {
        Log.Info("Level Show ads " + _levelShowAds);
        if (_isSceneEnded) return;
        _isSceneEnded = true;
        StopCountdown();
        SetButtons(false);
        GoToGameplaySceneAndWin(false, ResultChoice.NextLose);
    }

    void LoseExit(ResultChoice choice)
    {
        if (_isSceneEnded || _isWin) return;
        _isSceneEnded = true;
        StopCountdown();
        SetButtons(false);
        AdsUlti.ShowInterstitial(_level, PlacementIDs.Inter_Lose, () => LeaveToGameplay(choice), 0.5f);
        LogLoseEvent();
    }

    IEnumerator Co_CountDown()
    {
        while (true)
        {
            yield return OneSecond;
            // A revive ad being watched holds the clock: the answer decides.
            while (_adPending) yield return null;
            CountDownTime();
            if (_isSceneEnded || _timeCountdown <= 0f) yield break;
        }
    }

    public void CountDownTime()
    {
        if (_isSceneEnded) return;
        _timeCountdown -= 1f;
        if (_textTimeCountdown != null) _textTimeCountdown.Value = CountdownText(_timeCountdown);
        _countdownRing?.FillTo(Math.Max(0f, _timeCountdown) / COUNTDOWN_SECONDS, 0.3f).SetEase(Ease.OutQuad);
        _textTimeCountdown?.Transform.PunchScale(new Vector3(0.25f), 0.3f, 6);
        if (_timeCountdown > 0f) return;
        _countdown = null;
        LoseExit(ResultChoice.CountdownEnded);
    }

    void StopCountdown()
    {
        _countdown?.Stop();
        _countdown = null;
    }

    void LogLoseEvent()
    {
        // The gameplay screen logs its loss once, with the play's figures; without one the name alone is left.
        if (GameplayController.Instance is { } gameplay) gameplay.LogLoseEvent();
        else AnalyticsManager.LogEvent(string.Format(CultureInfo.InvariantCulture, LoseEvent, _level), new List<Parameter>());
    }

    // ---- ways out ----

    public void GoToGameplaySceneAndWin(bool isWin) => GoToGameplaySceneAndWin(isWin, isWin ? ResultChoice.Claim : ResultChoice.NextLose);

    void GoToGameplaySceneAndWin(bool isWin, ResultChoice choice)
    {
        AdsUlti.ShowInterstitial(_level, PlacementIDs.Inter_Common, () =>
        {
            if (isWin) BookWin();
            LeaveToGameplay(choice);
        }, 0.5f);
    }

    void LeaveToGameplay(ResultChoice choice)
    {
        if (_left) return;
        Leave(choice);
        GameplayScreens.Reload();
    }

    void Leave(ResultChoice choice)
    {
        _left = true;
        if (Entity.Engine is { } e) Exits.For(e).Exited?.Invoke(new ResultExit(_level, _isWin, choice, _paid));
    }

    void AdFailed(string what)
    {
        _failedAds++;
        Log.Info($"Result: no rewarded ad to {what}; the screen stays as it was");
    }

    void SetButtons(bool on)
    {
        if (_nextLevelButton != null) _nextLevelButton.Interactable = on;
        if (_multiplyButton != null) _multiplyButton.Interactable = on;
        if (_adsReward != null) _adsReward.Interactable = on;
        if (_giveUpButton != null) _giveUpButton.Interactable = on;
    }

    public void OnRemoteFetch(object? sender, bool success)
    {
        if (success) _levelShowAds = RemoteConfigHelper.GetInt("show_ad_stage_played", 3);
    }

    static string CountdownText(float seconds) => seconds switch
    {
        >= 5f => "5",
        >= 4f => "4",
        >= 3f => "3",
        >= 2f => "2",
        >= 1f => "1",
        _ => "0",
    };

    // ---- the app goes away while a win shows ----

    protected override void OnAppQuit() => KeepWin("the app is closing");

    protected override void OnAppPause(bool paused)
    {
        if (paused) KeepWin("the app was sent away");
    }

    /// <summary>A win on screen is the player's: its plain reward and the next level are booked as if they had pressed on.</summary>
    void KeepWin(string why)
    {
        if (!_isWin || _levelBooked) return;
        if (_rewardAmount <= 0f && SO_GameGlobalParameters.Instance is { } config) _rewardAmount = config.GetEndLevelReward(true, _level);
        _rewardCurrency ??= Assets.Load<SO_Currency>("Inventory/Currency/Coin");
        Pay(Math.Max(_paid, _rewardAmount));
        BookWin();
        Log.Info($"Result: {why}; the win of level {_level} is kept ({_paid:0} coins)");
    }

    // ---- unattended runs ----

    public bool AwaitsAnswer => !_isSceneEnded && !_adPending && !_waitsOutCountdown && Manager.TopController() == this;

    public void Answer(RandomSource choices)
    {
        // A rewarded ad that keeps failing is not asked for again and again.
        bool adsWork = _failedAds < 2;
        if (_isWin)
        {
            if (adsWork && choices.Chance(0.5f)) MultiplyReward();
            else NextLevelWin();
            return;
        }
        int options = _reviveOffered && adsWork ? 3 : 2;
        switch (choices.RangeExclusive(0, options))
        {
            case 0: OnClickBtnGiveUp(); break;
            case 1: _waitsOutCountdown = true; break;
            default: OnClickBtnRevive(); break;
        }
    }

    // ---- the screen's objects ----

    /// <summary>The screen's objects; its widgets exist before the controller registers with the screen stack.</summary>
    public static ResultController Build()
    {
        var root = new Entity(RESULT_SCENE_NAME);
        // Sort order 0 here: the screen stack sorts the canvas above the level and puts the backdrop behind.
        var canvas = root.Add<Canvas>();
        return root.Add<ResultController>(r =>
        {
            r.canvases.Add(canvas);
            r.BuildContent();
        });
    }

    void BuildContent()
    {
        var size = new Vector2(900f, 1060f);
        var window = ScreenTemplates.AddPopupWindow(this, size, ResultWidgets.Paper).Transform;
        // Low on the screen: the winning dinosaur poses in the upper half, above the window.
        window.Entity.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f - size.Y * 0.5f), size, new Vector2(0.5f, 0.5f));
        BuildWin(window);
        BuildLose(window);
        BuildCoins();
    }

    void BuildWin(Transform window)
    {
        var win = new Entity("Win", window);
        win.Add<UiRect>().Stretch();
        _uiWin = win;
        var t = win.Transform;
        ResultWidgets.Badge(t, ResultWidgets.Gold, "★", ResultWidgets.Ink);
        _title = ResultWidgets.Label(t, "Title", "You Win!", 110f, ResultWidgets.Ink, 140f, new Vector2(820f, 140f));
        _textLevel = ResultWidgets.Label(t, "Level", LEVEL_LABEL, 58f, ResultWidgets.InkSoft, 285f, new Vector2(760f, 80f));

        // The reward as the coin counters show amounts, a size up.
        _rewardUIController = CounterWidgets.CoinCounter(t, "Reward", live: false);
        var reward = _rewardUIController.Get<UiRect>()!;
        reward.Place(ResultWidgets.Top, new Vector2(0f, 420f), CounterWidgets.CoinSize, ResultWidgets.Top);
        _rewardUIController.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
        _rewardCoinPos = _rewardUIController.Transform.Find("Icon")!.Entity.Get<UiRect>();

        _multiplyButton = ResultWidgets.Chunky(t, "Double", "Claim ×2", ResultWidgets.Ad, 600f, new Vector2(720f, 180f), HudSprites.Of(GameIcons.AdBadge), 84f);
        _nextLevelButton = ResultWidgets.Chunky(t, "Claim", "Claim", ResultWidgets.Go, 830f, new Vector2(560f, 150f), null, 70f);
    }

    void BuildLose(Transform window)
    {
        var lose = new Entity("Lose", window);
        lose.Add<UiRect>().Stretch();
        _uiLose = lose;
        var t = lose.Transform;
        ResultWidgets.Badge(t, ResultWidgets.Lost, "✕", Color.White);
        _loseTitle = ResultWidgets.Label(t, "Title", "You Lose", 110f, ResultWidgets.Ink, 140f, new Vector2(820f, 140f));
        _loseLevel = ResultWidgets.Label(t, "Level", LEVEL_LABEL, 58f, ResultWidgets.InkSoft, 285f, new Vector2(760f, 80f));
        _countdownCaption = ResultWidgets.Label(t, "Caption", "", 56f, ResultWidgets.InkSoft, 380f, new Vector2(780f, 76f));

        var clock = new Entity("Countdown", t);
        clock.Add<UiRect>().Place(ResultWidgets.Top, new Vector2(0f, 470f), new Vector2(190f, 190f), ResultWidgets.Top);
        var track = Ui.Image(clock.Transform, "Track", Color.Hex("#E6DCCB"));
        track.Shape = ImageShape.Ring;
        track.RingThickness = 18f;
        track.RaycastTarget = false;
        track.Rect.Stretch();
        _countdownRing = Ui.Image(clock.Transform, "Ring", ResultWidgets.Ad);
        _countdownRing.Shape = ImageShape.Ring;
        _countdownRing.RingThickness = 18f;
        _countdownRing.Type = ImageType.Filled;
        _countdownRing.FillMethod = FillMethod.Radial;
        _countdownRing.RaycastTarget = false;
        _countdownRing.Rect.Stretch();
        _textTimeCountdown = Ui.Text(clock.Transform, "Seconds", "5", 104f, ResultWidgets.Ink);
        _textTimeCountdown.Rect.Stretch(0f, 0f, 0f, 8f);
        _textTimeCountdown.Wrap = false;

        _adsReward = ResultWidgets.Chunky(t, "Revive", "Revive", ResultWidgets.Ad, 700f, new Vector2(720f, 170f), HudSprites.Of(GameIcons.AdBadge), 84f);
        _giveUpButton = ResultWidgets.Chunky(t, "GiveUp", "Give up & retry", ResultWidgets.Calm, 895f, new Vector2(620f, 130f), null, 62f);
    }

    void BuildCoins()
    {
        var safe = new Entity("SafeTop", Transform);
        var area = safe.Add<UiRect>();
        area.Stretch();
        area.FillSafeArea = true;
        _coinCounter = CounterWidgets.CoinCounter(safe.Transform, "Coins");
        _coinCounter.Get<UiRect>()!.Place(new Vector2(1f, 0f), new Vector2(-36f, 60f), CounterWidgets.CoinSize, new Vector2(1f, 0f));
        _coinTarget = _coinCounter.Transform.Find("Icon")!.Entity.Get<UiRect>();

        var fly = new Entity("CoinFly", Transform);
        fly.Add<UiRect>().Stretch();
        _coinFlyParticle = fly.Add<UiParticleEmitter>(p => p.Sprite = HudSprites.Of(GameIcons.Coin));
    }
}
