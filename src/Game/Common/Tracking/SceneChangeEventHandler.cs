/*
 * Times visits by listening to the scene manager: OnSceneLoaded hands the loaded screen's name to
 * SetCurrentScene, which ends the current SceneTrackingEvent, makes it the previous one and
 * restarts the stopwatch of the new one. Records live in a State held per engine, so a revisited
 * screen reuses its record, while current and previous belong to the component. OnCreate claims
 * the State's Instance before Init subscribes, and OnDestroyed undoes both.
 */
using System.Globalization;
using Farrowdale.ScenesManager;
using Kiln;

/// <summary>
/// Screen time: when a main screen is loaded the screen before it is ended, logging its end-of-screen event
/// ("end_screen_{n}" with "previous_screen" and "engagement_time") when it lasted a second or more. Losing
/// focus ends the current screen too and logs "in_background"; coming back counts on. One per game, kept
/// across screen loads.
/// </summary>
public sealed class SceneChangeEventHandler : Component
{
    public const string NULL_SCENE_NAME = "null";
    public const string LoadingScreenSceneName = "LoadingScreen";
    public const string LoadingAdSceneName = "LoadingAds";

    sealed class State
    {
        public SceneChangeEventHandler? Instance;
        public readonly Dictionary<string, SceneTrackingEvent> SceneToEvent = new(StringComparer.Ordinal);
    }

    static readonly EngineLocal<State> States = new(static _ => new State());

    [NonCloned] SceneTrackingEvent? _previousSceneTracking, _currentSceneTracking;
    [NonCloned] string? _pendingSceneName;
    [NonCloned] SceneChangedDelegate? _onLoaded, _onHidden;

    /// <summary>The live handler of the running game; made on a new object when there is none.</summary>
    public static SceneChangeEventHandler Instance =>
        States.Current.Instance is { IsDestroyed: false } live ? live : new Entity("SceneChangeEventHandler").Add<SceneChangeEventHandler>();

    /// <summary>Screen records by screen name (made on a screen's first visit).</summary>
    public static IReadOnlyDictionary<string, SceneTrackingEvent> SceneToEvent => States.Current.SceneToEvent;

    /// <summary>The record of the screen on now, if it is tracked.</summary>
    public SceneTrackingEvent? CurrentSceneTracking => _currentSceneTracking;

    protected override void OnCreate()
    {
        var state = States.For(Entity.Engine!);
        // A second handler destroys itself before reaching Init, so it adds no second subscription
        // that would end visits twice.
        if (state.Instance is { IsDestroyed: false } other && other != this)
        {
            Entity.Destroy();
            return;
        }
        state.Instance = this;
        Entity.Persistent = true;
        Init();
    }

    public void Init()
    {
        // The stored delegate doubles as the "already subscribed" flag, which makes repeated calls
        // harmless.
        if (_onLoaded != null) return;
        _onLoaded = OnSceneLoaded;
        _onHidden = OnSceneHidden;
        Manager.onSceneLoaded += _onLoaded;
        Manager.onSceneHidden += _onHidden;
    }

    protected override void OnDestroyed()
    {
        // Unsubscribes just while the handler's own engine is the current one; a duplicate that
        // skipped Init has no delegate and passes by.
        if (_onLoaded != null && Entity.Engine is { } e && e.IsCurrent)
        {
            Manager.onSceneLoaded -= _onLoaded;
            Manager.onSceneHidden -= _onHidden;
        }
        // The identity test keeps a destroyed duplicate from clearing the live handler's slot.
        if (Entity.Engine is { } engine && States.TryGet(engine, out var s) && s.Instance == this) s.Instance = null;
    }

    void OnSceneLoaded(Controller sender)
    {
        var name = sender.SceneName();
        if (_currentSceneTracking?.SceneData.SceneName == LoadingScreenSceneName) _pendingSceneName = name;
        else SetCurrentScene(name);
    }

    void OnSceneHidden(Controller sender) { }

    public void SetCurrentScene(string name)
    {
        // The visit is ended before the fields shift, because its event needs the screen before
        // it. Going Main, gameplay, Shop, the gameplay visit logs "end_screen_3" with
        // previous_screen "1". After an untracked screen there is no current record, so previous
        // is cleared and the next visit reports "null".
        if (_currentSceneTracking != null)
        {
            _currentSceneTracking.OnEndScene(_previousSceneTracking?.SceneData.SceneTrackingName ?? NULL_SCENE_NAME, true);
            _previousSceneTracking = _currentSceneTracking;
        }
        else _previousSceneTracking = null;

        var map = States.For(Entity.Engine!).SceneToEvent;
        if (!map.TryGetValue(name, out var record))
        {
            var eventName = TrackingData.GetSceneEndEventName(name);
            // An unmapped screen has no event name, so current becomes null and no time is
            // counted. Nothing is stored for it either, so the lookup and its warning repeat on
            // the next visit.
            record = eventName != null ? new SceneTrackingEvent(eventName, name, Entity.Engine!.Clock) : null;
            if (record != null) map[name] = record;
        }
        _currentSceneTracking = record;
        _currentSceneTracking?.TimeData.Restart();
    }

    public void OnLoadingShown(string name)
    {
        SetCurrentScene(name);
        if (States.For(Entity.Engine!).SceneToEvent.TryGetValue(name, out var r)) r.TimeData.Restart();
    }

    public void OnLoadingHidden(string name)
    {
        if (_pendingSceneName != null)
        {
            var pending = _pendingSceneName;
            _pendingSceneName = null;
            SetCurrentScene(pending);
            return;
        }
        if (!States.For(Entity.Engine!).SceneToEvent.TryGetValue(name, out var r)) return;
        // Read before OnEndScene, which resets the stopwatch; the log line below would otherwise
        // show zero.
        long ms = r.TimeData.ElapsedMilliseconds;
        r.OnEndScene(_previousSceneTracking?.SceneData.SceneTrackingName ?? NULL_SCENE_NAME, true);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Track {0} time {1}, prev: {2}", name, ms, _previousSceneTracking?.SceneData.SceneName ?? NULL_SCENE_NAME));
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused)
        {
            _currentSceneTracking?.OnResumeScene();
            return;
        }
        // Ending leaves the stopwatch stopped at zero, so time in the background is not counted.
        // Regaining focus starts from zero again: 5 s before and 3 s after the break become two
        // events of 5000 and 3000 ms, not one of 8000.
        _currentSceneTracking?.OnEndScene(_previousSceneTracking?.SceneData.SceneTrackingName ?? NULL_SCENE_NAME, true);
        AnalyticsManager.LogEvent(TrackingData.Value(TrackingConst.in_background));
    }
}
