using System.Collections;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;

/// <summary>
/// "Main", the first screen: the loading screen and the start-up behind it. It comes up before anything heavy
/// runs, then asks for the policy when it is due, runs the game's start-up (<see cref="GameStartup"/>: the app
/// session, analytics, remote config and the ad library with their budgets, the graphic quality) while the bar
/// moves to each of its marks, and loads "Gameplay".
/// </summary>
public sealed class MainController : Controller
{
    public const string MAIN_SCENE_NAME = "Main";
    /// <summary>The dimmed backdrop behind added screens from the start on.</summary>
    public static readonly Color StartedShieldColor = new(0f, 0f, 0f, 0.8f);

    public const string STATUS_WELCOME = "Welcome!";
    public const string STATUS_SERVICES = "Getting things ready…";
    public const string STATUS_ADS = "Warming up the arena…";
    public const string STATUS_QUALITY = "Polishing the graphics…";
    public const string STATUS_DONE = "Let's play!";

    static readonly string[] Percents = MakePercents();

    /// <summary>False starts no service: the level loads at once.</summary>
    public bool _usingSDK = true;
    public Slider? loadingSlider;
    public Text? _percent;
    public Text? _status;

    [NonCloned] MainStart _start = new();
    [NonCloned] GameStartup? _startup;
    [NonCloned] float _barFrom, _barTo, _barTime, _barDuration;
    [NonCloned] int _shownPercent = -1;
    [NonCloned] bool _loading;
    [NonCloned] Action<float>? _onProgress;
    [NonCloned] Action<GameStartup.Step>? _onStep;

    /// <summary>The start-up this screen runs (null before it began).</summary>
    public GameStartup? Startup => _startup;

    /// <summary>The analytics readiness check's answer; null until it came.</summary>
    public bool? _analyticsInitSuccess => _startup?.AnalyticsInitSuccess;
    /// <summary>The remote-config fetch's answer; null until it came.</summary>
    public bool? _remoteConfigFetched => _startup?.RemoteConfigFetched;
    /// <summary>The ad library's answer; null until it came.</summary>
    public bool? _isAdsManagerInitalized => _startup?.AdsManagerInitialized;

    /// <summary>Where the bar is heading (0 to 1).</summary>
    public float BarTarget => _barTo;

    /// <summary>True once "Gameplay" has been asked for.</summary>
    public bool IsLoadingGameplay => _loading;

    public override string SceneName() => MAIN_SCENE_NAME;

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        var engine = Entity.Engine!;
        if (data is MainStart start) _start = start;
        else
        {
            if (data != null) Log.Warning($"Main: ignoring data of type {data.GetType().Name}");
            _start = new MainStart { Level = GameBoot.ChosenLevel(GameBoot.LaunchOf(engine)), AskForPolicy = GameBoot.LaunchOf(engine).AskForPolicy };
        }
        SetBar(0f, 0f);
        SetStatus(STATUS_WELCOME);
        StartRoutine(Co_Startup());
    }

    IEnumerator Co_Startup()
    {
        var engine = Entity.Engine!;
        Manager.ShieldColor = StartedShieldColor;
        // The loading screen is drawn before anything heavy starts.
        yield return null;
        if (!_usingSDK)
        {
            LoadGameplay();
            yield break;
        }
        if (_start.AskForPolicy) yield return PolicyAgreementController.Co_ShowIfNeeded(engine);

        bool done = false;
        _onProgress ??= OnProgress;
        _onStep ??= OnStep;
        var watch = _start.WatchStartup;
        _startup = GameStartup.Run(engine, () => done = true, s =>
        {
            s.PaceLoadingBar = true;
            s.ProgressChanged += _onProgress;
            s.StepStarted += _onStep;
            watch?.Invoke(s);
        });
        // The services are up (or their start-up is under way): the network watch can hear the fetch now.
        InternetChecker.Ensure(engine);
        while (!done) yield return null;
        LoadGameplay();
    }

    void LoadGameplay()
    {
        if (_loading) return;
        _loading = true;
        if (_startup != null)
        {
            if (_onProgress != null) _startup.ProgressChanged -= _onProgress;
            if (_onStep != null) _startup.StepStarted -= _onStep;
        }
        Entity.Engine!.MakeCurrent();
        Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME, _start.Level);
    }

    void OnProgress(float mark)
    {
        if (IsDestroyed) return;
        SetBar(mark, GameStartup.BarSecondsTo(mark));
    }

    void OnStep(GameStartup.Step step)
    {
        if (IsDestroyed) return;
        SetStatus(step switch
        {
            GameStartup.Step.Services => STATUS_SERVICES,
            GameStartup.Step.Ads => STATUS_ADS,
            GameStartup.Step.Quality => STATUS_QUALITY,
            GameStartup.Step.Done => STATUS_DONE,
            _ => STATUS_WELCOME,
        });
    }

    void SetStatus(string text)
    {
        if (_status != null) _status.Value = text;
    }

    /// <summary>Moves the bar to <paramref name="target"/> over <paramref name="seconds"/> of game time (at once for 0).</summary>
    void SetBar(float target, float seconds)
    {
        _barFrom = loadingSlider?.Value ?? _barTo;
        _barTo = target;
        _barTime = 0f;
        _barDuration = seconds;
        if (seconds <= 0f) ShowBar(target);
    }

    protected override void Tick()
    {
        if (_barTime >= _barDuration) return;
        _barTime += Time.DeltaTime;
        float k = _barDuration > 0f ? Math.Clamp(_barTime / _barDuration, 0f, 1f) : 1f;
        // Ease out: the bar lands on its mark gently.
        float eased = 1f - (1f - k) * (1f - k);
        ShowBar(_barFrom + (_barTo - _barFrom) * eased);
    }

    void ShowBar(float value)
    {
        if (loadingSlider != null) loadingSlider.SetValueWithoutNotify(value);
        int percent = (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        if (_percent != null) _percent.Value = Percents[percent];
    }

    static string[] MakePercents()
    {
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = NumberStrings.Of(i) + "%";
        return p;
    }

    // The first screen has nothing to go back to.
    public override void OnKeyBack() { }

    protected override void OnDestroyed()
    {
        if (_startup == null || _startup.IsDestroyed) return;
        if (_onProgress != null) _startup.ProgressChanged -= _onProgress;
        if (_onStep != null) _startup.StepStarted -= _onStep;
    }
}
