using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.Physics;
using Kiln.Rendering;
using Kiln.Tweening;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// A pickup on the collect-phase map. A stickman that runs through it triggers it once; it then shrinks away
/// and, with a reset time, grows back later. It can ask the player for a rewarded ad first (showing a loading
/// or a ready icon meanwhile), is the player's alone unless authored otherwise, and can carry a small label
/// that stays until the player has won a level with it on the map. Hidden once the fight starts.
/// </summary>
public abstract class AbstractCollectableItem : Component
{
    public enum AdRequired { NotRequired = 0, Reward = 1 }

    public const float HIDE_TIME = 0.25f;
    public const float SHOW_TIME = 0.3f;
    public const float REWARD_MIN_WAIT = 0.7f;
    public const float SPECIAL_VFX_TIME = 0.7f;
    const float GROUND_PROBE_UP = 3f, GROUND_PROBE_LENGTH = 10f, GROUND_LIFT = 0.05f;

    public string _itemID = "";
    public AdRequired _adRequired;
    public bool _isAvailable = true;
    public bool _playerPickOnly = true;
    public float _resetTime;
    public Entity? _adLoadingIcon;
    public Entity? _adReadyIcon;
    public Entity? _skin;
    public ParticleSystem? _activationVfx;
    public ParticleSystem? _specialActivationVfx;
    public Entity? _tutorialObject;
    public TextLabel3D? _tutorialText;
    public bool _isTutorialOn;

    [NonCloned] bool _started;
    [NonCloned] bool _hidden;
    [NonCloned] bool _waitingForAd;
    [NonCloned] bool _adHooked;
    [NonCloned] bool _adCheckDue;
    [NonCloned] Action<GameEvents>? _onGameEvent;
    [NonCloned] Action<AdData>? _onRewardedChanged;
    [NonCloned] Action<bool>? _onRewardResult;
    [NonCloned] StickmanController? _adTaker;
    [NonCloned] LevelController? _level;

    /// <summary>Raised on every activation, with who took it (for the level's tools and tests).</summary>
    public event Action<AbstractCollectableItem, StickmanController>? OnActivated;

    public bool IsAvailable => _isAvailable;
    public bool IsHidden => _hidden;
    public bool IsWaitingForAd => _waitingForAd;
    public bool PlayerPickOnly => _playerPickOnly;
    public bool NeedsAd => _adRequired == AdRequired.Reward;

    /// <summary>How far around it the authoring tool keeps bricks away.</summary>
    public virtual float ClearRadius => 1.6f;

    /// <summary>
    /// What taking it is worth to a stickman now, in bricks: what a gate adds (negative for one that takes
    /// away), about what a power-up brings in. Bots and the autoplay pilot weigh detours with it.
    /// </summary>
    public abstract float ValueFor(StickmanController stickman);

    /// <summary>Whether <paramref name="stickman"/> would set it off by running through it now.</summary>
    public bool CanBeTriggeredBy(StickmanController stickman) =>
        _isAvailable && !_hidden && (!_playerPickOnly || stickman.IsPlayer);

    // ---- start-up ----

    protected override void OnFirstFrame() => StartUp();

    /// <summary>The start-up step; power-ups extend it.</summary>
    protected virtual void StartUp()
    {
        // Made with the pickup, so its first use in the level makes nothing.
        _onResetGrown ??= OnResetGrown;
        if (_started) return;
        _started = true;
        CheckAdReadiness();
        if (_adRequired == AdRequired.Reward) HookAdNotifications(true);
        var t = Transform;
        var lp = t.LocalPosition;
        t.LocalPosition = new Vector3(lp.X, 0f, lp.Z);
        t.LocalRotation = Quaternion.Identity;
        ShowLabelIfDue();
        PlaceOnGround();
        _level = GetInParent<LevelController>(true);
        _level?.AddPickup(this);
    }

    void ShowLabelIfDue()
    {
        if (string.IsNullOrEmpty(_itemID) || _tutorialObject == null || _tutorialText == null) return;
        bool show = ReadLabelSeen() == 0 && _adRequired == AdRequired.NotRequired;
        _tutorialObject.SetActive(show);
        if (!show) return;
        _tutorialText.Text = _itemID;
        _isTutorialOn = true;
    }

    int ReadLabelSeen()
    {
        var engine = Entity.Engine;
        return engine == null ? 0 : engine.Prefs.GetInt(_itemID, 0);
    }

    void PlaceOnGround()
    {
        var p = Transform.Position;
        if (Physics.Raycast(p + Vector3.UnitY * GROUND_PROBE_UP, -Vector3.UnitY, out var hit, GROUND_PROBE_LENGTH,
                GameConsts.GetGroundLayerMask(), QueryTriggers.Ignore))
            Transform.Position = hit.Point + new Vector3(0f, GROUND_LIFT, 0f);
    }

    protected override void OnEnabled()
    {
        _onGameEvent ??= OnGameEvent;
        Events.Subscribe(_onGameEvent);
    }

    protected override void OnDisabled()
    {
        if (_onGameEvent != null) Events.Unsubscribe(_onGameEvent);
        // As a routine would, the timers end with the pickup switched off.
        _resetPending = false;
        _specialFollowing = null;
    }

    protected override void OnDestroyed()
    {
        HookAdNotifications(false);
        if (_level != null && !_level.IsDestroyed) _level.RemovePickup(this);
    }

    protected override void Tick()
    {
        if (_resetPending || _specialFollowing != null) StepTimers();
        StepEffects();
        if (!_adCheckDue) return;
        _adCheckDue = false;
        CheckAdReadiness();
    }

    void HookAdNotifications(bool on)
    {
        if (on == _adHooked) return;
        // The ad library raises "loaded" before it marks the ad ready: look again once it is done.
        _onRewardedChanged ??= _ => _adCheckDue = true;
        if (on)
        {
            TovelAdsManagerCallbacks.Rewarded.OnRewardedLoadedEvent += _onRewardedChanged;
            TovelAdsManagerCallbacks.Rewarded.OnRewardedClosedEvent += _onRewardedChanged;
        }
        else if (Entity.Engine is { } engine && Engine.CurrentOrNull == engine)
        {
            // The hub belongs to the game that made the pickup; a game already gone took its hub with it.
            TovelAdsManagerCallbacks.Rewarded.OnRewardedLoadedEvent -= _onRewardedChanged;
            TovelAdsManagerCallbacks.Rewarded.OnRewardedClosedEvent -= _onRewardedChanged;
        }
        _adHooked = on;
    }

    // ---- the ad gate ----

    /// <summary>
    /// With ads off the pickup is free for good and shows no icon; an ad-gated one that may be taken shows the
    /// ready icon while a rewarded ad can be shown and the loading icon otherwise.
    /// </summary>
    public void CheckAdReadiness()
    {
        if (!AdsUlti.AdsSwitchedOn)
        {
            _adRequired = AdRequired.NotRequired;
            SetAdIcons(false, false);
            return;
        }
        if (_adRequired != AdRequired.Reward || !_isAvailable || _hidden)
        {
            SetAdIcons(false, false);
            return;
        }
        if (AdsUlti.CanShowRewarded(PlacementIDs.Reward_PowerUp))
        {
            Log.Info("Show Ready");
            SetAdIcons(loading: false, ready: true);
        }
        else
        {
            Log.Info("Show not Ready");
            SetAdIcons(loading: true, ready: false);
        }
    }

    void SetAdIcons(bool loading, bool ready)
    {
        if (_adLoadingIcon != null && _adLoadingIcon.ActiveSelf != loading) _adLoadingIcon.SetActive(loading);
        if (_adReadyIcon != null && _adReadyIcon.ActiveSelf != ready) _adReadyIcon.SetActive(ready);
    }

    // ---- triggering ----

    protected override void OnTriggerEnter(Collider other)
    {
        // The body sets it off, not a collect sphere (a magnet's would reach from afar) or a range circle.
        if (other.IsTrigger) return;
        var body = other.AttachedRigidbody?.Get<StickmanController>() ?? other.GetInParent<StickmanController>(true);
        if (body != null) TryTrigger(body);
    }

    /// <summary>What running through the pickup does; true when it went off or an ad for it started.</summary>
    public bool TryTrigger(StickmanController stickman)
    {
        if (!_started) StartUp();
        if (!CanBeTriggeredBy(stickman)) return false;
        if (!stickman.IsPlayer || _adRequired == AdRequired.NotRequired)
        {
            _isAvailable = false;
            Activate(stickman, closeUp: false);
            return true;
        }
        if (!AdsUlti.CanShowRewarded(PlacementIDs.Reward_PowerUp)) return false;
        _isAvailable = false;
        _waitingForAd = true;
        _adTaker = stickman;
        SetAdIcons(false, false);
        _onRewardResult ??= OnRewardResult;
        AdsUlti.ShowRewarded(PlacementIDs.Reward_PowerUp, _onRewardResult, REWARD_MIN_WAIT);
        return true;
    }

    void OnRewardResult(bool success)
    {
        if (!_waitingForAd) return;
        _waitingForAd = false;
        var taker = _adTaker;
        _adTaker = null;
        if (IsDestroyed || Entity.Engine == null) return;
        if (success && taker != null && !taker.IsDestroyed && !_hidden)
        {
            Activate(taker, closeUp: true);
            return;
        }
        _isAvailable = !_hidden;
        CheckAdReadiness();
    }

    void Activate(StickmanController stickman, bool closeUp)
    {
        ActivateItem(stickman);
        PlayActivationEffects(stickman, closeUp);
        OnActivated?.Invoke(this, stickman);
    }

    /// <summary>The pickup's effect on the stickman; the base shrinks the pickup away and schedules its return.</summary>
    public virtual void ActivateItem(StickmanController stickmanController)
    {
        var skin = _skin;
        if (skin != null)
        {
            Tweens.Kill(skin.Transform);
            skin.Transform.ScaleTo(0f, HIDE_TIME).SetEase(Ease.InBack);
        }
        if (_resetTime > 0f && Entity.Engine is { } engine)
        {
            _resetDue = engine.Clock.Elapsed + _resetTime;
            _resetPending = true;
        }
        SetAdIcons(false, false);
    }

    // The return and the effect that follows the taker are timed in Tick: taking a pickup starts no routine.
    [NonCloned] bool _resetPending;
    [NonCloned] double _resetDue;
    [NonCloned] StickmanController? _specialFollowing;
    [NonCloned] float _specialTime;
    [NonCloned] Action? _onResetGrown;

    void StepTimers()
    {
        if (_resetPending && Entity.Engine is { } engine && engine.Clock.Elapsed + ResetTolerance >= _resetDue)
        {
            _resetPending = false;
            if (!_hidden) ResetItem();
        }
        var taker = _specialFollowing;
        if (taker == null) return;
        _specialTime += Time.DeltaTime;
        var special = _specialActivationVfx;
        if (special == null || taker.IsDestroyed || _specialTime >= SPECIAL_VFX_TIME)
        {
            _specialFollowing = null;
            special?.Stop();
            return;
        }
        special.Transform.Position = taker.Transform.Position + new Vector3(0f, 0.01f, 0f);
    }

    // Frame times like 0.02 s are not exact in binary: without slack a 30 s wait would end a frame late.
    protected const double ResetTolerance = 1e-4;

    /// <summary>Each frame: power-ups run their effects on their takers here.</summary>
    protected virtual void StepEffects() { }

    /// <summary>The game clock, for effects timed in game seconds.</summary>
    protected double Now => Entity.Engine?.Clock.Elapsed ?? 0d;

    /// <summary>Grows the pickup back; it may be taken again once it has grown.</summary>
    public virtual void ResetItem()
    {
        var skin = _skin;
        if (skin == null)
        {
            OnResetGrown();
            return;
        }
        Tweens.Kill(skin.Transform);
        skin.Transform.ScaleTo(1f, SHOW_TIME).SetEase(Ease.OutBack).OnComplete(_onResetGrown ??= OnResetGrown);
    }

    void OnResetGrown()
    {
        if (_hidden) return;
        _isAvailable = true;
        CheckAdReadiness();
    }

    void PlayActivationEffects(StickmanController stickman, bool closeUp)
    {
        if (closeUp) StartRoutine(Co_RewardPose(stickman));
        var at = stickman.Transform.Position + new Vector3(0f, 0.01f, 0f);
        if (_activationVfx != null)
        {
            _activationVfx.Transform.Position = at;
            _activationVfx.Stop(clear: true);
            _activationVfx.Play();
        }
        SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._powerUp, 1f);
        var special = _specialActivationVfx;
        if (special == null) return;
        special.Transform.Position = at;
        special.Stop(clear: true);
        special.Play();
        _specialFollowing = stickman;
        _specialTime = 0f;
    }

    static readonly WaitSeconds PoseTurn = Wait.Seconds(0.4f), PoseHold = Wait.Seconds(0.6f);

    // The reward moment: the camera closes in and the stickman turns to it and cheers.
    static IEnumerator Co_RewardPose(StickmanController stickman)
    {
        GameEvents.TriggerGameEvent(GameEvents.EventType.PlayerGetPowerUpAfterReward);
        var cams = GameplayCameraSystem.Instance;
        cams?.TogglePowerUpCam(true, stickman.Transform);
        stickman.ToggleRigidKinematic(true);
        stickman.CharacterAnimator?.SetTrigger(AnimatorParameters.PowerUp);
        stickman.Transform.RotateTo(new Vector3(0f, 180f, 0f), 0.2f);
        yield return PoseTurn;
        yield return PoseHold;
        cams?.TogglePowerUpCam(false, stickman.Transform);
        // The fight's set-up holds the body itself once collecting is over.
        if (!stickman.IsDestroyed && !stickman.IsAttacked && (stickman.Inventory?.CanCollectItem ?? true)) stickman.ToggleRigidKinematic(false);
    }

    // ---- game events ----

    void OnGameEvent(GameEvents e)
    {
        switch (e.eventType)
        {
            case GameEvents.EventType.OnLevelWin:
                if (!string.IsNullOrEmpty(_itemID) && Entity.Engine is { } engine) engine.Prefs.SetInt(_itemID, 1);
                break;
            case GameEvents.EventType.OnFightStarted:
                HideForFight();
                break;
        }
    }

    /// <summary>The fight map has no pickups: the pickup and its label go, and running effects end.</summary>
    protected virtual void HideForFight()
    {
        _hidden = true;
        _isAvailable = false;
        _skin?.SetActive(false);
        _tutorialObject?.SetActive(false);
        SetAdIcons(false, false);
    }
}
