using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Input;
using Kiln.Services;

/// <summary>
/// Watches the network every <see cref="checkInterval"/> seconds of real time and opens the no-internet popup
/// (which stops the game) when the game needs the network and has none, and closes it when the network is back.
/// Whether the game needs it comes from remote config ("require_internet"; the cached or shipped value until a
/// fetch answers, and the shipped desktop value lets an offline player play). On the desktop the game counts as
/// online unless it was started offline (<c>--offline</c>) or, in a development build, the N key switched the
/// network off; while the key holds it off the popup shows whatever remote config says. One per running game,
/// kept across screens.
/// </summary>
public sealed class InternetChecker : Component
{
    public const float DEFAULT_CHECK_INTERVAL = 0.1f;
    public const Key DEV_TOGGLE_KEY = Key.N;

    /// <summary>Real time of the next check.</summary>
    public float timer;
    public float checkInterval = DEFAULT_CHECK_INTERVAL;
    public bool checkInternet = true;

    [NonCloned] bool _showing;
    [NonCloned] bool _stopped;
    [NonCloned] bool _devOffline;
    [NonCloned] bool? _overrideBeforeDev;

    static readonly EngineSlot<InternetChecker> Live = new();

    /// <summary>The running game's checker, if it has one.</summary>
    public static InternetChecker? Instance => Live.Current;

    /// <summary>True while the checker has the no-internet popup up.</summary>
    public static bool ShowingNoInternetPopup => Live.Current is { _showing: true };

    /// <summary>True while the development key holds the network off.</summary>
    public bool IsDevNetworkOff => _devOffline;

    /// <summary>The checker of <paramref name="engine"/>'s game, made (and kept across screens) when it has none.</summary>
    public static InternetChecker Ensure(Engine engine)
    {
        engine.MakeCurrent();
        if (Live.For(engine) is { } live) return live;
        var e = new Entity(nameof(InternetChecker)) { Persistent = true };
        return e.Add<InternetChecker>();
    }

    protected override void OnCreate()
    {
        if (Live.For(Entity.Engine!) is { } other && other != this)
        {
            Entity.Destroy();
            return;
        }
        Live.Set(this);
        var engine = Entity.Engine!;
        // Until a fetch answers, the value this game last fetched (or shipped with).
        checkInternet = RemoteConfigHelper.GetBool(RemoteConfigKey.require_internet, checkInternet);
        // Only a game with a remote-config service gets an answer; asking without one would start a helper for nothing.
        if (engine.Services.Has<IRemoteConfigService>()) RemoteConfigHelper.Of(engine).CheckAndHandleFetchConfig(OnRemoteFetched);
    }

    protected override void OnDestroyed() => Live.Clear(this);

    void OnRemoteFetched(object? sender, bool success)
    {
        if (IsDestroyed || !success) return;
        checkInternet = RemoteConfigHelper.GetBool(RemoteConfigKey.require_internet, true);
        Log.Info("Internet check " + (checkInternet ? "on" : "off") + " (require_internet)");
    }

    /// <summary>Stops the checks unless the popup is up (for a level-start signal).</summary>
    public void OnLevelStart()
    {
        if (!_showing) _stopped = true;
    }

    protected override void Tick()
    {
        if (GameInput.DevKeyPressed(DEV_TOGGLE_KEY)) ToggleDevNetwork();
        if (_stopped && !_showing) return;
        float now = Time.Realtime;
        if (now < timer) return;
        timer = now + checkInterval;
        CheckNow();
    }

    /// <summary>
    /// Whether the game counts as online: only a run started offline or the development key takes it off the
    /// network. (Nothing is asked of the machine, so a check costs nothing in a frame.)
    /// </summary>
    public bool IsOnline => Entity.Engine!.App.InternetReachableOverride != false;

    /// <summary>One check, at once: opens or closes the popup as the network and the switches say.</summary>
    public void CheckNow()
    {
        if (!_showing)
        {
            if ((checkInternet || _devOffline) && !IsOnline)
            {
                Log.Info("Check Internet");
                _showing = true;
                Manager.Add(NoInternetPopupController.NOINTERNETPOPUP_SCENE_NAME);
            }
        }
        else if (IsOnline)
        {
            var popup = NoInternetPopupController.Instance;
            if (popup != null) popup.CloseOnline();
            _showing = false;
        }
    }

    /// <summary>The popup went without the checker closing it (a screen load took it): the next check may open it again.</summary>
    internal void OnPopupLost()
    {
        if (!_showing) return;
        _showing = false;
        timer = 0f;
    }

    /// <summary>The development key: the network off (whatever the machine says) or back as it was.</summary>
    public void ToggleDevNetwork()
    {
        var app = Entity.Engine!.App;
        _devOffline = !_devOffline;
        if (_devOffline)
        {
            _overrideBeforeDev = app.InternetReachableOverride;
            app.InternetReachableOverride = false;
        }
        else app.InternetReachableOverride = _overrideBeforeDev;
        Log.Info(_devOffline ? "Development: the network is off (N turns it back on)" : "Development: the network is back");
        timer = 0f;
    }
}
