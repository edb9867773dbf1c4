using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using Kiln.Tweening;

/// <summary>
/// The camera director of the gameplay screen: follows the player's stickman (pulling back as its stack
/// grows), then its dinosaur (pulling back with its hit points), switches to close-ups for the hatching,
/// the roar, power-ups and the win, runs slow motion, and sets the theme's sky.
/// Builds its own rig (main camera with a brain, virtual cameras, feedbacks) when none was given.
/// </summary>
public sealed class GameplayCameraSystem : Component
{
    public const float BASE_DISTANCE = 16f;
    /// <summary>Vertical field of view: the window is portrait, so this keeps the sides of the arena in sight.</summary>
    public const float FIELD_OF_VIEW = 62f;
    public const float FIXED_STEP = 0.02f;
    const int MAIN_PRIORITY = 10;
    /// <summary>How far (fractions of the camera distance) the hatching close-ups frame ahead of their target.</summary>
    const float CLOSE_UP_LEAD = 0.2f;
    /// <summary>How far the win close-up frames in front of the winner.</summary>
    const float WIN_POSE_LIFT = 0.5f;

    static readonly EngineSlot<GameplayCameraSystem> Live = new();

    /// <summary>The live camera director of the running engine.</summary>
    public static GameplayCameraSystem? Instance => Live.Current;

    public VirtualCamera? _playerCamera;
    public VirtualCamera? _playerChestCamera;
    public VirtualCamera? _playerDinoOpenCamera;
    public VirtualCamera? _tutorialCamera;
    public VirtualCamera? _finalCamZoom;
    public VirtualCamera? _powerUpCam;
    public Camera? _mainCamera;
    public List<Entity> _skyBox = new();
    float _targetDistance;
    float _currentDistance;
    float _minCameraDistance;
    public float _maxCameraDistance = 40f;
    bool _isSlomoCamReady = true;
    VirtualCamera? _cameraFramingTransposer;
    // Slow motion ends on the real clock (a time scale of 0.3 must not stretch it); no routine, so a kill's slow
    // motion makes nothing.
    [NonCloned] bool _slomoRunning;
    [NonCloned] double _slomoEndsAt;
    public ParticleSystem? _camSpeedyVfx;
    public CameraFeedback? _camZoomFeedBack;
    public CameraFeedback? _openDinoFeedback;
    public CameraFeedback? _dinoHitCamFeedback;
    public CameraFeedback? _dinoRoarCamFeedback;

    [NonCloned] StickmanController? _collectTarget;
    [NonCloned] StickmanInventory? _hookedInventory;
    [NonCloned] Action<int>? _onBrickCount;
    [NonCloned] float _slomoScale = -1f;
    [NonCloned] Action? _rearmSlomo;
    /// <summary>Fraction of the camera distance the framed point leads the target by (screen-up).</summary>
    [NonCloned] float _lookAhead;

    public float TargetDistance => _targetDistance;
    public float CurrentDistance => _currentDistance;
    public float MinCameraDistance => _minCameraDistance;
    public bool IsSlomoCamReady => _isSlomoCamReady;
    public bool IsSlowMotionRunning => _slomoRunning;
    public VirtualCamera? PlayerCamera => _playerCamera;
    public VirtualCamera? ChestCamera => _playerChestCamera;
    public VirtualCamera? DinoRoarCamera => _playerDinoOpenCamera;
    public VirtualCamera? FinalCamera => _finalCamZoom;
    public VirtualCamera? PowerUpCamera => _powerUpCam;
    public VirtualCamera? TutorialCamera => _tutorialCamera;

    /// <summary>What the main camera follows now.</summary>
    public Transform? FollowTarget => _playerCamera?.Follow;

    /// <summary>The view the joystick is read against.</summary>
    public Transform? ViewTransform => _mainCamera != null && !_mainCamera.IsDestroyed ? _mainCamera.Transform : null;

    protected override void OnCreate()
    {
        Live.Set(this);
        if (_playerCamera == null) BuildRig();
        _cameraFramingTransposer = _playerCamera;
        float d = _playerCamera?.CameraDistance ?? BASE_DISTANCE;
        _targetDistance = _currentDistance = _minCameraDistance = d;
        if (_playerChestCamera != null) _playerChestCamera.Enabled = false;
    }

    protected override void OnEnabled() => Live.Set(this);

    protected override void OnDestroyed() => Live.Clear(this);

    protected override void OnDisabled()
    {
        // A slow motion cut short by the screen going away must not leave the game slowed.
        if (_slomoRunning) EndSlowMotion();
    }

    protected override void OnFirstFrame() => SetSky();

    /// <summary>The main camera, its brain and the virtual cameras, as the gameplay screen uses them.</summary>
    void BuildRig()
    {
        _mainCamera = RenderWorld.Current.MainCamera;
        if (_mainCamera == null)
        {
            var camEntity = new Entity("Main Camera", Transform);
            _mainCamera = camEntity.Add<Camera>(c => { c.FieldOfView = FIELD_OF_VIEW; c.ClearMode = CameraClearMode.Sky; });
        }
        if (_mainCamera.Get<CameraBrain>() == null)
            _mainCamera.Entity.Add<CameraBrain>(b => { b.UseRealTime = true; b.DefaultBlend = new CameraBlend(Ease.InOutSine, 0.6f); });

        _playerCamera = MakeCamera("PlayerCamera", MAIN_PRIORITY, 55f, BASE_DISTANCE, true);
        _playerChestCamera = MakeCamera("PlayerChestCamera", 20, 36f, 7f, false);
        _playerDinoOpenCamera = MakeCamera("PlayerDinoOpenCamera", 21, 26f, 6f, false);
        _tutorialCamera = MakeCamera("TutorialCamera", 22, 50f, 17f, false);
        _powerUpCam = MakeCamera("PowerUpCamera", 23, 25f, 7f, false);
        _finalCamZoom = MakeCamera("FinalCamZoom", 30, 35f, 10f, false);

        _camZoomFeedBack = MakeFeedback("HitZoomFeedback", FeedbackStep.Zoom(-9f, 0.45f, pushIn: 1.5f));
        _openDinoFeedback = MakeFeedback("OpenEggFeedback", FeedbackStep.Shake(0.12f, 18f, 1.5f));
        _dinoHitCamFeedback = MakeFeedback("DinoHitFeedback", FeedbackStep.Shake(0.35f, 24f, 0.25f));
        _dinoRoarCamFeedback = MakeFeedback("DinoRoarFeedback", FeedbackStep.Shake(0.45f, 16f, 1.1f), FeedbackStep.Zoom(-7f, 1f));

        var lines = new Entity("CamSpeedyVfx", _mainCamera.Transform);
        lines.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        lines.Transform.LocalRotation = KMath.Euler(-90f, 0f, 0f);
        _camSpeedyVfx = lines.Add<ParticleSystem>(p =>
        {
            p.PlayOnEnable = false;
            p.Looping = true;
            p.RateOverTime = 60f;
            p.Lifetime = new FloatRange(0.15f, 0.3f);
            p.StartSpeed = new FloatRange(14f, 20f);
            p.StartSize = new FloatRange(0.03f, 0.06f);
            p.Shape = EmitShape.Circle;
            p.ShapeRadius = 2.6f;
            p.Space = SimulationSpace.Local;
            p.StartColorA = new Color(1f, 1f, 1f, 0.8f);
            p.StartColorB = new Color(1f, 1f, 1f, 0.4f);
            p.Additive = true;
            p.UseRealTime = true;
        });
    }

    VirtualCamera MakeCamera(string name, int priority, float pitch, float distance, bool on)
    {
        var e = new Entity(name, Transform);
        e.Transform.Rotation = KMath.Euler(pitch, 0f, 0f);
        var cam = e.Add<VirtualCamera>(v =>
        {
            v.Priority = priority;
            v.CameraDistance = distance;
            v.FieldOfView = FIELD_OF_VIEW;
            v.PositionDamping = 0.12f;
            v.RotationDamping = 0.08f;
            v.UseRealTime = priority != MAIN_PRIORITY;
        });
        cam.Enabled = on;
        return cam;
    }

    CameraFeedback MakeFeedback(string name, params FeedbackStep[] steps)
    {
        var e = new Entity(name, Transform);
        return e.Add<CameraFeedback>(f => { f.Steps = steps; f.UseRealTime = true; });
    }

    // ---- following and zoom ----

    public void SetUpCameraCollect(StickmanController body)
    {
        Log.Info("Set Caemra target " + body.Name);
        SetCameraFollowTarget(body.Transform);
        _collectTarget = body;
        _lookAhead = SO_GameGlobalParameters.Instance?.GetCameraLookAheadCollectPhase() ?? 0.3f;
        var inventory = body.Inventory;
        if (inventory != null && _hookedInventory != inventory)
        {
            _onBrickCount ??= OnBrickCount;
            if (_hookedInventory != null) _hookedInventory.OnNumberOfBrickUpdate -= _onBrickCount;
            inventory.OnNumberOfBrickUpdate += _onBrickCount;
            _hookedInventory = inventory;
        }
        UpdateCameraBasedOnBrickAmount(body.GetNumberOfBrickLeft());
    }

    public void SetUpCameraFight(AbstractWeaponController weapon)
    {
        _collectTarget = null;
        _lookAhead = SO_GameGlobalParameters.Instance?.GetCameraLookAheadFightPhase() ?? 0.12f;
        SetCameraFollowTarget(weapon.Transform);
        UpdateCameraBasedOnWeaponHP(weapon.HP, 0f);
    }

    public void SetCameraFollowTarget(Transform? target)
    {
        if (_playerCamera == null) return;
        _playerCamera.Follow = target;
        _playerCamera.LookAt = target;
    }

    /// <summary>Fraction of the camera distance the main camera looks ahead of its target now.</summary>
    public float LookAhead => _lookAhead;

    /// <summary>Collect phase: pull back with the carried bricks, up to the collect cap.</summary>
    public void UpdateCameraBasedOnBrickAmount(int bricks)
    {
        var c = SO_GameGlobalParameters.Instance;
        _targetDistance = CollectDistance(_minCameraDistance, c?.GetCameraZoomDistancePerBrick() ?? 0f, c?.GetMaxZoomOutDistanceCollectPhase() ?? _minCameraDistance, bricks);
    }

    /// <summary>Fight phase: pull back with the dinosaur's hit points (and its aim offset), up to the fight cap.</summary>
    public void UpdateCameraBasedOnWeaponHP(int hp, float increaseDistance)
    {
        var c = SO_GameGlobalParameters.Instance;
        _targetDistance = FightDistance(_minCameraDistance, c?.GetCameraZoomDistancePerWeaponHP() ?? 0f, c?.GetMaxZoomOutDistanceFightPhase() ?? _minCameraDistance, hp, increaseDistance);
    }

    // Once the camera is on the dinosaur, the stack emptying into the egg no longer moves it.
    void OnBrickCount(int bricks)
    {
        if (_collectTarget != null) UpdateCameraBasedOnBrickAmount(bricks);
    }

    public static float CollectDistance(float baseDistance, float perBrick, float cap, int bricks) =>
        Math.Clamp(baseDistance + perBrick * bricks, 0f, MathF.Max(0f, cap));

    public static float FightDistance(float baseDistance, float perHp, float cap, int hp, float increaseDistance) =>
        Math.Clamp(baseDistance + perHp * hp + increaseDistance, 0f, MathF.Max(0f, cap));

    public void SetCameraDistance(float distance)
    {
        _currentDistance = distance;
        if (_cameraFramingTransposer != null) _cameraFramingTransposer.CameraDistance = distance;
    }

    protected override void LateTick()
    {
        // The same slack as a timed wait: frame times are not exact in binary.
        if (_slomoRunning && Entity.Engine is { } engine && engine.Clock.Realtime + 1e-4 >= _slomoEndsAt) EndSlowMotion();
        float a = _currentDistance, b = _targetDistance;
        if (MathF.Abs(a - b) >= MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon))
        {
            _currentDistance += (b - a) * Math.Clamp(Time.DeltaTime * 2.5f, 0f, 1f);
            if (_cameraFramingTransposer != null) _cameraFramingTransposer.CameraDistance = _currentDistance;
        }
        ApplyLookAhead();
    }

    // The player starts on the map's edge: centred, a third of the screen would show the land outside.
    // Framing a point ahead of the target puts the target low on the screen, with the map in front of it;
    // the lead grows with the distance, so the framing holds while the camera pulls back.
    void ApplyLookAhead()
    {
        if (_playerCamera == null) return;
        _playerCamera.FollowOffset = _playerCamera.LookAtOffset = LookAheadOffset(_playerCamera.Transform.Rotation, _lookAhead * _currentDistance);
    }

    /// <summary>The view's forward along the ground, scaled to <paramref name="lead"/>; zero for a view straight down.</summary>
    public static Vector3 LookAheadOffset(Quaternion viewRotation, float lead)
    {
        var f = Vector3.Transform(Vector3.UnitZ, viewRotation);
        var flat = new Vector3(f.X, 0f, f.Z);
        float len = flat.Length();
        return len < 1e-4f ? Vector3.Zero : flat * (lead / len);
    }

    // ---- special cameras ----

    public void ToggleChestCamera(Transform? target, float distanceIncrease) => ToggleFocus(_playerChestCamera, target, distanceIncrease);

    public void ToggleDinoRoarCamera(Transform? target, float distanceIncrease) => ToggleFocus(_playerDinoOpenCamera, target, distanceIncrease);

    /// <summary>Kept for the brain's call that turns the roar close-up off.</summary>
    public void ToggleDinoRoarCamera(Transform? target, bool isOn) => ToggleFocus(_playerDinoOpenCamera, isOn ? target : null, 0f);

    static void ToggleFocus(VirtualCamera? cam, Transform? target, float distanceIncrease)
    {
        if (cam == null) return;
        if (target == null)
        {
            cam.Enabled = false;
            return;
        }
        cam.Enabled = true;
        cam.Follow = target;
        cam.LookAt = target;
        cam.AddDistance(distanceIncrease);
        // Eggs stand near the map's front edge; leading into the map keeps the land outside off the lower screen.
        cam.FollowOffset = cam.LookAtOffset = LookAheadOffset(cam.Transform.Rotation, CLOSE_UP_LEAD * cam.CameraDistance);
    }

    public void ToggleTutorialCam(bool on, Transform? target)
    {
        if (_tutorialCamera == null) return;
        _tutorialCamera.Enabled = on;
        _tutorialCamera.Follow = target;
        _tutorialCamera.LookAt = target;
        var c = SO_GameGlobalParameters.Instance;
        float perBrick = c?.GetContainerSizeIncreasePerBrick() ?? 0.1f;
        float perHp = c?.GetCameraZoomDistancePerWeaponHP() ?? 0f;
        if (target != null && perBrick > 0f) _tutorialCamera.CameraDistance = (target.LocalScale.X - 1f) / perBrick * perHp + 17f;
    }

    public void TogglePowerUpCam(bool on, Transform? target)
    {
        if (_powerUpCam == null) return;
        if (on)
        {
            _powerUpCam.Follow = target;
            _powerUpCam.LookAt = target;
        }
        _powerUpCam.Enabled = on;
    }

    public void ToggleEndFightCam(Transform target)
    {
        if (_finalCamZoom != null)
        {
            _finalCamZoom.Enabled = true;
            _finalCamZoom.Follow = target;
            _finalCamZoom.LookAt = target;
            _finalCamZoom.CameraDistance = _currentDistance - 7f;
            // The result window comes up over the lower half: frame a point in front of the winner, so it poses above the window.
            _finalCamZoom.FollowOffset = _finalCamZoom.LookAtOffset = LookAheadOffset(_finalCamZoom.Transform.Rotation, -WIN_POSE_LIFT * _finalCamZoom.CameraDistance);
        }
        SetTimeScale(0.3f, 0.5f);
    }

    // ---- slow motion ----

    /// <summary>A short burst of slow motion on the hit of a big stack; at most once per 5 s of game time.</summary>
    public void DoHitTargetSlomoEffect(Vector3 position)
    {
        if (!_isSlomoCamReady) return;
        _isSlomoCamReady = false;
        _camZoomFeedBack?.Play();
        SetTimeScale(0.2f, 0.2f);
        _rearmSlomo ??= SetSlomoCamReady;
        Tweens.DelayedCall(5f, _rearmSlomo).SetTarget(this);
    }

    public void SetSlomoCamReady() => _isSlomoCamReady = true;

    /// <summary>
    /// Slows the game to <paramref name="targetScale"/> for <paramref name="duration"/> real seconds; the latest
    /// call wins. It holds the pause service's slow-motion scale, so a pause held meanwhile (a menu, an ad)
    /// stays a pause, and its end gives back only what it held.
    /// </summary>
    public void SetTimeScale(float targetScale, float duration)
    {
        _slomoRunning = false;
        if (!IsActiveAndEnabled || Entity.Engine is not { } engine)
        {
            if (_slomoScale >= 0f) EndSlowMotion();
            return;
        }
        PauseService.Of(engine).Hold(PauseReason.SlowMotion, targetScale);
        // Physics keeps its real-time rate, so slow motion stays smooth.
        Time.FixedDeltaTime = MathF.Max(targetScale, 0.025f) * FIXED_STEP;
        _slomoScale = targetScale;
        _slomoRunning = true;
        _slomoEndsAt = engine.Clock.Realtime + duration;
    }

    void EndSlowMotion()
    {
        _slomoRunning = false;
        if (_slomoScale >= 0f && Entity.Engine is { } engine) PauseService.Of(engine).Release(PauseReason.SlowMotion);
        _slomoScale = -1f;
        Time.FixedDeltaTime = FIXED_STEP;
    }

    // ---- feedbacks, effects and sky ----

    public void DoDinoHitFeedback() => _dinoHitCamFeedback?.Play();

    public void DoDinoRoarFeedback() => _dinoRoarCamFeedback?.Play();

    public void DoOpenEggFeedback() => _openDinoFeedback?.Play();

    public void ToggleCamSpeedyVfx(bool on)
    {
        if (_camSpeedyVfx == null) return;
        if (on) _camSpeedyVfx.Play();
        else _camSpeedyVfx.Stop();
    }

    /// <summary>The sky goes dark over a second (the night that falls on the end of a fight).</summary>
    public void SkyTurnDark()
    {
        var s = RenderSettings.Current;
        Tweens.To(() => s.Darkness, v => s.Darkness = v, 1f, 1f).SetTarget(s);
    }

    /// <summary>The sky, sun and ambient of the theme the gameplay screen's level is played with (level 1's without a screen).</summary>
    public void SetSky()
    {
        var theme = (GameplayController.Instance?.Context ?? LevelContext.Standalone()).Theme;
        if (theme == null)
        {
            Log.Warning("No themes configured; the sky keeps its default look");
            return;
        }
        ApplySky(RenderSettings.Current, theme._skyBox);
    }

    public static void ApplySky(RenderSettings s, SkyBoxData sky)
    {
        s.SkyTop = sky.GetTopColor();
        s.SkyHorizon = sky.GetHorizonColor();
        s.SkyBottom = sky.GetGroundColor();
        s.SunColor = sky.GetSunColor();
        s.SunIntensity = sky._sunIntensity;
        s.AmbientIntensity = sky._ambient;
        float yaw = sky._sunYaw * KMath.Deg2Rad, pitch = sky._sunPitch * KMath.Deg2Rad;
        s.SunDirection = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var preset = Array.Find(SkyTheme.All, t => t.Name == sky._skyName);
        if (preset != null)
        {
            s.AmbientSky = preset.AmbientSky;
            s.AmbientGround = preset.AmbientGround;
            s.ShadowTint = preset.ShadowTint;
        }
        s.Darkness = 0f;
    }
}
