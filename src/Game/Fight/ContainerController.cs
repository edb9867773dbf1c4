using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Physics;
using Kiln.Rendering;
using Kiln.Tweening;

/// <summary>
/// The egg at a stickman's base. Every brick fed raises its hit points by one and makes it grow; when the
/// fight begins it shakes, bursts into shell pieces and hatches the fighter it has held hidden since the
/// level began, at its own size and with its hit points.
/// </summary>
public sealed class ContainerController : Component
{
    static readonly WaitSeconds HalfSecond = Wait.Seconds(0.5f);
    static readonly WaitSeconds TwoSeconds = Wait.Seconds(2f);
    static readonly WaitSeconds RoarDelay = Wait.Seconds(0.2f);
    static readonly WaitSeconds RoarTime = Wait.Seconds(2.5f);
    static readonly WaitSeconds PulseStep = Wait.Seconds(0.02f);
    static readonly WaitSeconds ShakeWait = Wait.Seconds(ShakeTime);

    public const float GrowTime = 0.1f;
    public const float ShakeTime = 1.5f;
    public const float ShellJumpExtra = 0.3f;
    public const float FighterRise = 0.5f;

    public bool _isUseAnimDino = true;
    /// <summary>The egg's outer skin: the shell pieces it bursts into.</summary>
    public Entity? _boxSkin;
    /// <summary>The closed egg shown while the stickman collects.</summary>
    public Entity? _eggInside;
    public float _dropEggShellRadius = 8f;
    public TextLabel3D? _numberBoneText;
    public Entity? _arrow;
    public BoxCollider? _boxCollider;
    public ParticleSystem? _baseVfx;
    public ParticleSystem? _unboxVFX;
    public ParticleSystem? _increaseVFX;
    public ParticleSystem? _eggUnboxingVfx;
    /// <summary>The fighter hidden in the egg; the brain takes it over once hatched.</summary>
    [NonCloned] public AbstractWeaponController? _finalWeapon;

    [NonCloned] AbstractStickmanLogicController? _brain;
    // The "first brick fed" cue, made once: it goes out with every fed brick while the tutorial waits on step 1.
    [NonCloned] DataTutorial? _tutorialFed;
    [NonCloned] OnceCallback? _once;
    [NonCloned] Action? _burstShell, _onRoar;
    [NonCloned] Action<string>? _onRoarEvent;
    [NonCloned] Component? _owner;
    [NonCloned] SO_ColorData? _colorData;
    [NonCloned] SO_StickmanData? _ownerSkin;
    [NonCloned] readonly List<Entity> _eggShells = new();
    [NonCloned] int _containerHP;
    [NonCloned] float _sizeIncreasePerHP = 0.05f;
    [NonCloned] bool _isPlayer;
    [NonCloned] float _strenghShake;
    [NonCloned] bool _isSetUp;
    [NonCloned] bool _unboxStarted;
    [NonCloned] readonly List<MeshRenderer> _rendererScratch = new();

    public int ContainerHP => _containerHP;
    /// <summary>The stickman this egg belongs to (its brain, or the owner given at set-up).</summary>
    public Component? Owner => _owner;
    public bool IsPlayer => _isPlayer;
    public IReadOnlyList<Entity> EggShells => _eggShells;
    public float ShakeStrength => _strenghShake;
    public AbstractWeaponController? GetContainerWeapon() => _finalWeapon;

    public void SetUpContaienr(AbstractStickmanLogicController brain)
    {
        _brain = brain;
        SO_DinoData? forced = null;
        if (brain.IsPlayer) forced = LevelLookup.Find(Entity.Engine)?.ForcedPlayerDino;
        SetUpContainer(brain, brain.IsPlayer, brain.ColorData, brain.StickmanData, forced);
    }

    /// <summary>
    /// Set-up for an owner that is not (yet) a stickman brain: paints the egg, shows the player's number and
    /// arrow, and hides the fighter inside. <paramref name="forcedDino"/> replaces the random pick when set.
    /// </summary>
    public void SetUpContainer(Component owner, bool isPlayer, SO_ColorData? colorData, SO_StickmanData? skin, SO_DinoData? forcedDino)
    {
        if (_isSetUp) Log.Warning($"Container '{Name}' set up twice; the second owner wins");
        _isSetUp = true;
        _owner = owner;
        _isPlayer = isPlayer;
        _colorData = colorData;
        _ownerSkin = skin;
        var config = SO_GameGlobalParameters.Instance;
        _sizeIncreasePerHP = config?.GetContainerSizeIncreasePerBrick() ?? 0.1f;
        if (colorData != null && _boxSkin != null) Paint(_boxSkin, colorData);
        if (colorData != null && _eggInside != null) Paint(_eggInside, colorData);

        _numberBoneText?.Entity.SetActive(isPlayer);
        _arrow?.SetActive(isPlayer);
        if (_baseVfx != null && colorData != null) _baseVfx.StartColor = colorData.GetMainMaterial().GetColor();

        _eggShells.Clear();
        if (_boxSkin != null)
        {
            _rendererScratch.Clear();
            _boxSkin.GetAllInChildren(_rendererScratch, includeInactive: true);
            foreach (var r in _rendererScratch)
            {
                _eggShells.Add(r.Entity);
                r.Entity.SetActive(false);
            }
            _rendererScratch.Clear();
        }
        _eggInside?.SetActive(true);
        // The number floats in the world and must not grow with the egg.
        _numberBoneText?.Transform.SetParent(null, keepWorldPose: true);
        if (_numberBoneText != null) { _numberBoneText.SetNumber(0); PlaceNumber(); }

        // The level's context draws the fighter; an egg outside a level (a test bench) draws as on level 1.
        var context = LevelLookup.Find(Entity.Engine)?.Context;
        var dino = context != null ? context.ChooseDino(forcedDino) : forcedDino ?? config?.GetDinoDataBasedOnLevel(1);
        SpawnFighter(dino);
    }

    void SpawnFighter(SO_DinoData? dino)
    {
        var template = dino?.DinoPrefab;
        if (template == null)
        {
            Log.Error($"Container '{Name}': no fighter template ({dino?._dinoPrefab ?? "no dinosaur data"}); a plain dinosaur hatches");
            template = FightTemplates.FallbackFighter();
        }
        var t = Transform;
        var fighter = Entity.Instantiate(template, t.Position, t.Rotation, null);
        fighter.Transform.Rotation = KMath.LookRotation(-Vector3.UnitZ);
        fighter.Transform.Position = t.Position + new Vector3(0f, FighterRise, 0f);
        _finalWeapon = fighter.Get<AbstractWeaponController>() ?? fighter.GetInChildren<AbstractWeaponController>(true);
        if (_finalWeapon == null)
        {
            Log.Warning($"Fighter '{fighter.Name}' has no fighter component; it is made a dinosaur");
            _finalWeapon = fighter.Add<Dinosaur>();
        }
        // Everything the hatching would look up or make is made now, while the level is built.
        _finalWeapon.Prepare();
        fighter.SetActive(false);
        // Its meshes go to the GPU behind the loading overlay, not in the middle of the hatching.
        if (Entity.Engine is { } engine) RenderWorld.Of(engine).Preload(fighter);
    }

    /// <summary>One brick has landed in the egg.</summary>
    public void IncreaseCointainerSize()
    {
        if (_arrow != null && _arrow.ActiveSelf) _arrow.SetActive(false);
        if (_isPlayer && TutorialStep() == 1)
            TutorialEvent.TriggerTutorial(TutorialEvent.EventType.OnTutorDone, _tutorialFed ??= new DataTutorial(null, null, 1));
        _containerHP++;
        _numberBoneText?.SetNumber(_containerHP);
        var target = SO_GameGlobalParameters.Instance?.GetContainerSizeBasedOnHP(_containerHP) ?? Vector3.One;
        Transform.ScaleTo(target, GrowTime).SetEase(Ease.OutBack);
        // A little wobble on the egg itself so every brick is felt, even once the size is capped.
        var wobble = _eggInside?.Transform;
        if (wobble != null && wobble.Entity.ActiveInHierarchy)
        {
            Tweens.Kill(wobble, complete: true);
            wobble.PunchScale(new Vector3(0.08f, -0.06f, 0.08f), 0.18f, 6);
        }
        if (_increaseVFX != null) { _increaseVFX.Stop(clear: false); _increaseVFX.Play(); }
        PlaceNumber();
    }

    /// <summary>Hit points a container shows at a scale: the scale for <paramref name="hp"/> bricks.</summary>
    public static Vector3 ScaleFor(int hp) => SO_GameGlobalParameters.Instance?.GetContainerSizeBasedOnHP(hp) ?? Vector3.One;

    /// <summary>Height of the fed-brick number over the egg's top, clear of the bobbing pointer.</summary>
    public const float NUMBER_LIFT = 2.7f;

    void PlaceNumber()
    {
        if (_numberBoneText == null) return;
        float top;
        if (_boxCollider != null)
        {
            // The grow tween has only started; place by the size it is heading for.
            var target = ScaleFor(_containerHP);
            var c = _boxCollider;
            top = Transform.Position.Y + (c.Center.Y + c.Size.Y * 0.5f) * target.Y;
        }
        else top = Transform.Position.Y + 1.5f;
        var p = _numberBoneText.Transform.Position;
        _numberBoneText.Transform.Position = new Vector3(p.X, top + NUMBER_LIFT, p.Z);
    }

    static int TutorialStep()
    {
        try { return UserProgressManager.Instance.GetStepTutorial(); }
        catch (Exception ex)
        {
            Log.Warning($"Tutorial step unreadable, taken as done: {ex.Message}");
            return 0;
        }
    }

    public string GetStickmanContainerID() => _owner != null ? _owner.Name : "";

    public float GetClosedDistanceForBot() => Transform.LocalScale.X + 0.5f;

    /// <summary>Hatches the fighter; <paramref name="onCompleted"/> runs exactly once, when the fighter can be taken over.</summary>
    public void UnboxContainer(Action onCompleted)
    {
        if (_unboxStarted)
        {
            Log.Warning($"Container '{Name}' is already hatching; the second request is told at once");
            onCompleted?.Invoke();
            return;
        }
        _unboxStarted = true;
        var once = _once ??= new OnceCallback();
        once.Arm(onCompleted);
        if (!_isUseAnimDino) _boxSkin?.SetActive(false);
        if (!Entity.ActiveInHierarchy)
        {
            Log.Warning($"Container '{Name}' is inactive; its fighter is handed over without hatching");
            ShowFighter();
            once.Invoke();
            return;
        }
        StartRoutine(Co_Hatch(once));
    }

    sealed class OnceCallback
    {
        Action? action;
        public void Arm(Action? action) { this.action = action; }
        public void Invoke()
        {
            var a = action;
            action = null;
            a?.Invoke();
        }
    }

    IEnumerator Co_Hatch(OnceCallback onCompleted)
    {
        foreach (var s in _eggShells) s.SetActive(true);
        _eggInside?.SetActive(false);
        var cams = _isPlayer ? GameplayCameraSystem.Instance : null;
        float perHp = MathF.Max(_sizeIncreasePerHP, 1e-4f);
        if (cams != null)
        {
            cams.ToggleChestCamera(Transform, Transform.LocalScale.X / perHp * 0.26f);
            cams.DoOpenEggFeedback();
        }
        var sounds = SO_GameSoundData.Instance;

        if (_isUseAnimDino && _boxSkin != null)
        {
            _eggUnboxingVfx?.Play();
            _strenghShake = ShakeStrengthFor(Transform.LocalScale.X);
            Log.Info("Strengh Skahe " + _strenghShake);
            var skin = _boxSkin.Transform;
            var seq = Tweens.Sequence();
            seq.Append(skin.ScaleTo(0.85f, 1.4f));
            seq.Append(skin.ScaleTo(1.5f, 0.1f));
            seq.SetTarget(skin);
            skin.ShakePosition(ShakeTime, _strenghShake, 20, 90f).SetEase(Ease.OutCubic).OnComplete(_burstShell ??= BurstShell);
            if (_isPlayer)
            {
                StartRoutine(Co_ShellPulse());
                SoundAndVibration.Instance.PlaySoundWithData(sounds?._eggShake);
            }
            yield return ShakeWait;
        }

        if (_isPlayer) SoundAndVibration.Instance.PlaySoundWithData(sounds?._eggOpen);
        ShowFighter();
        yield return HalfSecond;

        if (!_isPlayer)
        {
            onCompleted.Invoke();
            // A bot's dinosaur turns its head to its enemies too, once it stands.
            SetLookAt(_finalWeapon, true);
            yield return TwoSeconds;
            foreach (var s in _eggShells) s.SetActive(false);
            yield break;
        }

        var fighter = _finalWeapon;
        if (cams != null && fighter != null) cams.ToggleDinoRoarCamera(fighter.Transform, Transform.LocalScale.X / perHp * 0.3f);
        var events = fighter?.GetInChildren<AnimationEventController>(true);
        var animator = fighter?.WeaponAnimator;
        Action onRoar = _onRoar ??= OnRoar;
        Action<string> onAnimEvent = _onRoarEvent ??= name => { if (name == AnimationEventNames.Shoot) OnRoar(); };
        if (events != null) events.OnShoot += onRoar;
        else if (animator != null) animator.EventRaised += onAnimEvent;
        yield return RoarDelay;

        // A fighter with no roar of its own (the gun) still gets its moment: the blast comes on the beat.
        if (animator != null && animator.HasParameter(AnimatorParameters.Roar)) animator.SetTrigger(AnimatorParameters.Roar);
        else OnRoar();
        yield return RoarTime;

        if (events != null) events.OnShoot -= onRoar;
        else if (animator != null) animator.EventRaised -= onAnimEvent;
        SetLookAt(fighter, true);
        if (cams != null)
        {
            cams.ToggleChestCamera(null, 0f);
            cams.ToggleCamSpeedyVfx(false);
        }
        onCompleted.Invoke();
        yield return TwoSeconds;
        foreach (var s in _eggShells) s.SetActive(false);
    }

    void OnRoar()
    {
        var cams = _isPlayer ? GameplayCameraSystem.Instance : null;
        if (cams != null)
        {
            cams.SetTimeScale(0.3f, 0.4f);
            cams.DoDinoRoarFeedback();
            cams.ToggleCamSpeedyVfx(true);
        }
        if (_isPlayer) SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._dinoHatchedRoar);
    }

    /// <summary>Shake strength for an egg of scale <paramref name="scaleX"/>: 1.5 % of it, kept within [0.15, 0.75].</summary>
    public static float ShakeStrengthFor(float scaleX) => Math.Clamp(scaleX * 0.015f, 0.15f, 0.75f);

    void ShowFighter()
    {
        _unboxVFX?.Play();
        _baseVfx?.Entity.SetActive(false);
        var fighter = _finalWeapon;
        if (fighter == null || fighter.IsDestroyed) return;
        fighter.Entity.SetActive(true);
        float s = Transform.LocalScale.X;
        fighter.Transform.LocalScale = new Vector3(s);
        fighter.SetUpWeapon(_isPlayer, _containerHP, _ownerSkin);
        if (_colorData != null) PaintDetails(fighter.Entity, _colorData);
        fighter.ShowUp();
        SetLookAt(fighter, false);
    }

    static void SetLookAt(AbstractWeaponController? fighter, bool on)
    {
        var auto = fighter?.GetInChildren<AutoLookController>(true);
        if (auto != null)
        {
            auto.ToggleAutoLook(on);
            return;
        }
        var look = fighter?.GetInChildren<HeadLook>(true);
        if (look != null) look.Enabled = on;
    }

    IEnumerator Co_ShellPulse()
    {
        for (int i = 0; i < _eggShells.Count; i++)
        {
            _eggShells[i].Transform.ScaleTo(0.95f, 0.05f);
            yield return PulseStep;
        }
    }

    void BurstShell()
    {
        int a = Rng.RangeInclusive(10, 11);
        GameplayCameraSystem.Instance?.SetTimeScale(0.3f, 0.3f);
        var c = Transform.Position;
        var skin = _boxSkin;
        foreach (var shell in _eggShells)
        {
            if (shell.IsDestroyed) continue;
            shell.SetActive(true);
            var t = shell.Transform;
            t.SetParent(null, keepWorldPose: true);
            var u = Rng.InsideUnitSphere();
            var from = new Vector3(c.X + u.X * _dropEggShellRadius, c.Y + 3f, c.Z + u.Z * _dropEggShellRadius);
            var landing = Physics.Raycast(from, -Vector3.UnitY, out var hit, 10f, GameConsts.GetGroundLayerMask(), QueryTriggers.Ignore)
                ? hit.Point + new Vector3(0f, 0.5f, 0f)
                : from - new Vector3(0f, 10f, 0f);
            Tweens.Kill(t);
            float h = Rng.Range(1f, 2.5f) + (t.Position.Y - landing.Y);
            h = MathF.Max(h, 0.5f);
            float d = h / a + ShellJumpExtra;
            t.JumpTo(landing, h, 1, d);
            t.RotateTo(new Vector3(0f, Rng.RangeInclusive(0, 359), 0f), d, RotateMode.FastBeyond360)
                .OnComplete(() => { if (skin != null && !skin.IsDestroyed) skin.SetActive(false); });
        }
        _numberBoneText?.Entity.SetActive(false);
        _eggInside?.SetActive(false);
        _eggUnboxingVfx?.Stop();
    }

    // The egg's spots and the fighter's detail slot take the owner's colour; the base keeps its own.
    void Paint(Entity root, SO_ColorData colorData)
    {
        var main = colorData.GetMainMaterial().GetColor();
        _rendererScratch.Clear();
        root.GetAllInChildren(_rendererScratch, includeInactive: true);
        foreach (var r in _rendererScratch)
        {
            if (r.SlotCount > 1) r.SetColorOverride(1, main);
        }
        _rendererScratch.Clear();
    }

    // A fighter wears the owner's colour on its detail parts (spikes, plates, horns).
    void PaintDetails(Entity root, SO_ColorData colorData)
    {
        var main = colorData.GetMainMaterial().GetColor();
        _rendererScratch.Clear();
        root.GetAllInChildren(_rendererScratch, includeInactive: true);
        foreach (var r in _rendererScratch)
            for (int i = 0; i < r.SlotCount; i++)
                if (r.GetMaterial(i)?.Name.EndsWith("Detail", StringComparison.Ordinal) == true) r.SetColorOverride(i, main);
        _rendererScratch.Clear();
    }

    protected override void OnDestroyed()
    {
        if (_numberBoneText != null && !_numberBoneText.IsDestroyed) _numberBoneText.Entity.Destroy();
    }
}
