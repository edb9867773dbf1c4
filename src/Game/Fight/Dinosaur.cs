/*
 * Runs a dinosaur's fight as a small state machine on the engine clock. PhysicsTick drops lost
 * enemies, turns the body and, once the pause is over, calls BeginAttack; Tick then starts the
 * bites through BiteOrFinish, which ends in FinishAttack. A started bite only triggers the
 * animation; the hit comes back through the animation event into OnBite, which decides the kill.
 * DoDieBehavior starts a one-second fall that Tick ends in DropMeat, and Revive brings the
 * player's dinosaur back through Co_Protect. SetUpWeapon has to run before the first attack,
 * because it finds the event controller that reports the hits.
 */
using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Rendering;
using Kiln.Tweening;

/// <summary>
/// The hatched dinosaur: turns to the nearest enemy in range and bites it. Bites do no damage by themselves;
/// the last bite of an attack kills when the biter has more hit points (the player's also on equal ones).
/// </summary>
public sealed class Dinosaur : AbstractWeaponController
{
    public const string MEAT_TEMPLATE = FighterTemplates.MEAT;

    static readonly WaitSeconds ProtectTime = Wait.Seconds(1.5f);
    static readonly Color HitGrey = new(160f / 255f, 160f / 255f, 160f / 255f, 1f);

    AbstractWeaponController? _enemyTarget;
    AnimationEventController? _animationEventController;
    public Entity? _meatPrefab;
    public ParticleSystem? _spawnMeatFx;
    public ParticleSystem? _reBorn;
    public ParticleSystem? _shield;
    /// <summary>
    /// Seconds of readiness needed between attacks. The timer stands still during an attack, so the
    /// pause counts from the end of the last one.
    /// </summary>
    public float _countDownTime = 0.2f;
    float _intervalAttack;
    bool _canAttack = true;
    /// <summary>
    /// Bites started per attack. With 2, the first lands while _bitesLeft is 1 and only hurts; the
    /// second lands at 0 and may kill.
    /// </summary>
    public int _attackRequiredToKill = 2;
    AbstractWeaponController? _aimingTarget;
    AbstractWeaponController? _attackingTarget;

    [NonCloned] Color _emission = Color.Black;
    /// <summary>
    /// Serves as the key under which the skin's colour tweens are grouped, so that a new flash can
    /// kill the running ones without touching the scale tweens.
    /// </summary>
    [NonCloned] readonly object _skinTweens = new();
    /// <summary>
    /// Counted down when a bite starts, not when it lands, so OnBite reads 0 during the last bite
    /// of an attack.
    /// </summary>
    [NonCloned] int _bitesLeft;
    [NonCloned] bool _biteHooked;
    [NonCloned] Action? _onBite;
    [NonCloned] AnimationEventController? _biteListenedOn;
    [NonCloned] Func<Color>? _getEmission;
    [NonCloned] Action<Color>? _setEmission;
    [NonCloned] Action<GameEvents>? _onGameEvent;

    public AbstractWeaponController? AimingTarget => _aimingTarget;
    public AbstractWeaponController? AttackingTarget => _attackingTarget;
    public bool CanAttack => _canAttack;
    public Color Emission => _emission;

    protected override void OnEnabled()
    {
        _onGameEvent ??= OnGameEvent;
        Events.Subscribe(_onGameEvent);
    }

    protected override void OnDisabled()
    {
        if (_onGameEvent != null) Events.Unsubscribe(_onGameEvent);
        // Switched off mid-attack or mid-fall, as a routine would have been stopped.
        _attackStep = AttackStep.None;
        _falling = false;
        _glowing = false;
    }

    public override void SetUpWeapon(bool isPlayer, int hp, SO_StickmanData? stickmanData)
    {
        base.SetUpWeapon(isPlayer, hp, stickmanData);
        // Without an animator or its event controller this stays null. Attacks then still run
        // through their bites, but HookBite leaves the gate closed and no hit arrives by event.
        _animationEventController = _animator != null ? _animator.Get<AnimationEventController>() : null;
        // Listening from the start (bites only land while an attack runs), so the first attack makes nothing.
        ListenForBites();
        _getEmission ??= () => _emission;
        _setEmission ??= SetEmission;
        SetEmission(Color.White);
    }

    /// <summary>Pops in from nothing, glowing white, and the glow fades half a second later (on its own clock).</summary>
    public override void ShowUp()
    {
        var t = Transform;
        // The size to grow to is read before the scale is zeroed, so the final size must already
        // be set when this is called.
        var scale = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(scale, 0.4f).SetEase(Ease.OutBack);
        Tweens.Kill(_skinTweens);
        SetEmission(Color.White);
        _glowFadesAt = Entity.Engine!.Clock.Elapsed + 0.5;
        _glowing = true;
    }

    [NonCloned] bool _glowing;
    [NonCloned] double _glowFadesAt;

    public override void MoveVel(Vector3 targetDirection)
    {
        base.MoveVel(targetDirection);
        // The animator gets a share of top speed: input length 1 with a move speed of 4 and a
        // maximum of 8 gives 0.5. The test for a maximum of zero also keeps the division valid.
        _animator?.SetFloat("SpeedMove", _isDead || _maxSpeed <= 0f ? 0f : targetDirection.Length() * _moveSpeed / _maxSpeed);
    }

    public override void MoveRotate(Vector3 targetDirection)
    {
        // With a target in sight the auto-aim does the turning.
        if (_aimingTarget == null && _attackingTarget == null) base.MoveRotate(targetDirection);
    }

    public override void OnShootableObjectEnter(AbstractWeaponController shootingObject)
    {
        base.OnShootableObjectEnter(shootingObject);
        UpdateAimingTarget();
    }

    public override void OnShootableObjectExit(AbstractWeaponController shootingObject)
    {
        base.OnShootableObjectExit(shootingObject);
        UpdateAimingTarget();
    }

    /// <summary>The nearest enemy in range (the first of equals), or none.</summary>
    void UpdateAimingTarget()
    {
        AbstractWeaponController? best = null;
        float bestDist = float.PositiveInfinity;
        var p = Transform.Position;
        for (int i = 0; i < _enemiesInRange.Count; i++)
        {
            var e = _enemiesInRange[i];
            float d = Vector3.Distance(p, e.Transform.Position);
            if (d < bestDist) { bestDist = d; best = e; }
        }
        _aimingTarget = best;
    }

    protected override void PhysicsTick()
    {
        if (_isDead) return;
        // The count before and after pruning shows whether an enemy was dropped. The second half
        // of the test below catches a target that died or was destroyed while the count stayed the
        // same.
        int before = _enemiesInRange.Count;
        PruneEnemies();
        if (_enemiesInRange.Count != before || (_aimingTarget != null && (_aimingTarget.IsDead || _aimingTarget.IsDestroyed)))
            UpdateAimingTarget();

        float step = Time.FixedDeltaTime;
        if (_isFightReady && _rigid != null && !_rigid.IsKinematic)
        {
            var pos = Transform.Position;
            var dir = new Vector3(_moveDirection.X, 0f, _moveDirection.Z);
            // The enemy being bitten goes before the nearest one, and both go before the movement
            // input, so a closer enemy arriving mid-attack does not turn the body away.
            if (_attackingTarget != null) dir = _attackingTarget.Transform.Position - pos;
            else if (_aimingTarget != null) dir = _aimingTarget.Transform.Position - pos;
            // Height is dropped before normalising, so (3, 2, 4) becomes (0.6, 0, 0.8). A target
            // straight above or below leaves almost no length and gives a zero direction instead
            // of a division by zero.
            dir.Y = 0f;
            float len = dir.Length();
            dir = len < 0.00001f ? Vector3.Zero : dir / len;
            TurnTowards(dir);

            if (_canAttack)
            {
                // Time also builds up while nobody is in range, so a dinosaur that has waited long
                // enough attacks in the first step that finds an enemy.
                _intervalAttack += step;
                if (_intervalAttack >= _countDownTime && _enemiesInRange.Count > 0)
                {
                    _intervalAttack = 0f;
                    BeginAttack();
                }
            }
        }

        if (_isPlayer) UpdateCameraAim(step);
    }

    /// <summary>
    /// Moves the camera's aim point towards the target, halfway at most and no further than 2.5
    /// units: a target 4 away gives 2, one 8 away gives 2.5. Without a target the distance is 0 and
    /// the point eases back to the dinosaur at a faster rate. Twice the offset goes to the camera
    /// system along with the hit points.
    /// </summary>
    void UpdateCameraAim(float step)
    {
        var own = Transform.Position;
        var target = _attackingTarget != null ? _attackingTarget.Transform.Position
            : _aimingTarget != null ? _aimingTarget.Transform.Position : own;
        float offset = 0f;
        if (_aimCameraTarget != null)
        {
            float d = Vector3.Distance(own, target);
            if (d > 0f)
            {
                offset = MathF.Min(d * 0.5f, 2.5f);
                var want = own + (target - own) / d * offset;
                _aimCameraTarget.Position = Vector3.Lerp(_aimCameraTarget.Position, want, KMath.Clamp01(step * 5f));
            }
            else _aimCameraTarget.Position = Vector3.Lerp(_aimCameraTarget.Position, own, KMath.Clamp01(step * 13f));
        }
        GameplayCameraSystem.Instance?.UpdateCameraBasedOnWeaponHP(_hp, 2f * offset);
    }

    // An attack runs from frame to frame on its own clock instead of a routine, so a bite costs nothing to start:
    // a frame to line up when facing away, then bites at drawn intervals while the target stays in reach.
    enum AttackStep { None, LiningUp, Biting }
    [NonCloned] AttackStep _attackStep;
    [NonCloned] int _lineUpFrame;
    [NonCloned] double _nextBiteAt;

    void BeginAttack()
    {
        // The target is fixed for the whole attack here. If there is none, StartBiting falls
        // straight through to FinishAttack and the pause begins again.
        _attackingTarget = _aimingTarget;
        _enemyTarget = _attackingTarget;
        _canAttack = false;
        _isAttacking = true;
        if (_attackingTarget != null)
        {
            var to = FlatDirection(Transform.Position, _attackingTarget.Transform.Position);
            var fwd = Transform.Forward;
            fwd.Y = 0f;
            // More than 20 degrees off, the first bite waits for a later frame while PhysicsTick
            // turns the body. FlatDirection can give zero, which has no angle to measure, so
            // biting then starts at once.
            if (to != Vector3.Zero && KMath.Angle(fwd, to) > 20f)
            {
                _attackStep = AttackStep.LiningUp;
                _lineUpFrame = Time.FrameCount;
                return;
            }
        }
        StartBiting();
    }

    void StartBiting()
    {
        _bitesLeft = _attackRequiredToKill;
        // The gate has to open before the bite animation is triggered, or OnBiteEvent would ignore
        // the hit.
        HookBite(true);
        BiteOrFinish();
    }

    /// <summary>
    /// Starts the next bite or ends the attack, and is called again when each bite's time is up.
    /// Reach is tested here, when a bite starts, with 2 units of leeway beyond the weapon range;
    /// OnBite does not test it again. Leaving reach ends the attack, and the next one counts its
    /// bites from the full number.
    /// </summary>
    void BiteOrFinish()
    {
        if (_bitesLeft > 0 && _attackingTarget != null && !_attackingTarget.IsDestroyed &&
            Vector3.Distance(Transform.Position, _attackingTarget.Transform.Position) <= GetWeaponRange() + 2f)
        {
            _bitesLeft--;
            _animator?.SetTrigger("Bite");
            _animator?.SetInteger("RandomAttack", Rng.RangeInclusive(0, 1));
            // The wait also follows the last bite, so its animation event has time to arrive
            // before FinishAttack closes the gate and clears the target.
            _nextBiteAt = Entity.Engine!.Clock.Elapsed + Rng.Range(1.5f, 2.3f);
            _attackStep = AttackStep.Biting;
            return;
        }
        _attackStep = AttackStep.None;
        FinishAttack();
    }

    protected override void Tick()
    {
        double now = Entity.Engine!.Clock.Elapsed + 1e-4;
        if (_glowing && now >= _glowFadesAt)
        {
            _glowing = false;
            TweenEmission(Color.Black, 0.2f);
        }
        if (_falling && now >= _fallenAt) DropMeat();
        switch (_attackStep)
        {
            case AttackStep.LiningUp:
                if (Time.FrameCount > _lineUpFrame) StartBiting();
                break;
            case AttackStep.Biting:
                // The same slack as a timed wait: frame times are not exact in binary.
                if (Entity.Engine!.Clock.Elapsed + 1e-4 >= _nextBiteAt) BiteOrFinish();
                break;
        }
    }

    /// <summary>
    /// Undoes what BeginAttack and the bites changed. The aim is chosen afresh because a kill in
    /// OnBite leaves it empty.
    /// </summary>
    void FinishAttack()
    {
        HookBite(false);
        _canAttack = true;
        _isAttacking = false;
        _attackingTarget = null;
        UpdateAimingTarget();
        _speedMultiplier = 1f;
    }

    // Listening once and gating with a flag: adding and removing the handler at every attack made a new
    // invocation list each time.
    void HookBite(bool on)
    {
        if (_animationEventController == null || on == _biteHooked) return;
        ListenForBites();
        _biteHooked = on;
    }

    void ListenForBites()
    {
        if (_animationEventController == null || _biteListenedOn == _animationEventController) return;
        _onBite ??= OnBiteEvent;
        // The slot on the former controller is emptied only if it still holds this dinosaur's
        // handler, so one set by somebody else stays.
        if (_biteListenedOn != null && _biteListenedOn.OwnShoot == _onBite) _biteListenedOn.OwnShoot = null;
        _animationEventController.OwnShoot = _onBite;
        _biteListenedOn = _animationEventController;
    }

    void OnBiteEvent()
    {
        if (_biteHooked) OnBite();
    }

    /// <summary>A bite lands (the bite animation's hit moment).</summary>
    public void OnBite()
    {
        var target = _attackingTarget;
        if (_isDead || target == null || target.IsDestroyed) return;
        if (_isPlayer) SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._bite);
        // Slows the dinosaur from the first hit on; FinishAttack sets the factor back to 1, or
        // Co_Protect after a death.
        _speedMultiplier = 0.6f;
        SpawnAttackVfx(target);
        target.GetHit();
        if (_bitesLeft <= 0 && WinsAgainst(_hp, target.HP, _isPlayer))
        {
            target.Die();
            if (_isPlayer) SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._stickmanDie);
            // Taking the victim out here happens outside PhysicsTick's before-and-after count, so
            // no new aim is chosen at once. With both targets empty the movement input turns the
            // body again, until FinishAttack or an enemy entering or leaving the range picks the
            // next aim.
            _enemiesInRange.Remove(target);
            // With no target left, the next call of BiteOrFinish ends the attack even if its reach
            // test would have passed.
            _attackingTarget = null;
            _aimingTarget = null;
            if (_isPlayer) GameplayCameraSystem.Instance?.SetTimeScale(0.5f, 0.3f);
        }
        if (_isPlayer) GameplayCameraSystem.Instance?.DoDinoHitFeedback();
    }

    /// <summary>The kill rule: more hit points win; equal ones only for the player's dinosaur.</summary>
    public static bool WinsAgainst(int biterHp, int targetHp, bool biterIsPlayer) =>
        biterHp > targetHp || (biterHp == targetHp && biterIsPlayer);

    void SpawnAttackVfx(AbstractWeaponController target)
    {
        var prefab = SO_GlobalPrefab.Instance?.GetRandomAttackVfxPrefab();
        if (prefab == null) return;
        var tp = target.Transform;
        var at = tp.Position + new Vector3(0f, tp.LossyScale.Y * 2f + 0.5f, 0f);
        var fx = Pool.Spawn(prefab, at, Quaternion.Identity);
        var config = SO_GameGlobalParameters.Instance;
        // The effect grows with the biter's hit points: at 0.1 per point and a cap of 2.5, 5
        // points give a scale of 1.5, and 15 or more give 2.5.
        float s = config?.GetContainerSizeIncreasePerBrick() ?? 0.1f;
        float max = config?.GetContainerMaxSize() ?? 2.5f;
        fx.Transform.LocalScale = new Vector3(MathF.Min(1f + s * _hp, max));
        Pool.Despawn(fx, 2f);
    }

    public override void GetHit()
    {
        // Running skin tweens are killed first, since two at once would both write the emission.
        // The flash then starts from the current colour, goes to grey in 0.1 s and to black in 0.2
        // s.
        Tweens.Kill(_skinTweens);
        var seq = Tweens.Sequence();
        seq.Append(EmissionTween(HitGrey, 0.1f));
        seq.Append(EmissionTween(Color.Black, 0.2f));
        seq.SetTarget(_skinTweens);
        _animator?.SetTrigger("GetHit");
    }

    public override void DoDieBehavior()
    {
        StopAllRoutines();
        _attackStep = AttackStep.None;
        _glowing = false;
        // Closes the gate so that a bite animation still playing cannot land a hit after death.
        // _canAttack is left as it was; for the player Co_Protect turns it on again.
        HookBite(false);
        _attackingTarget = null;
        _aimingTarget = null;
        _isAttacking = false;
        _animator?.SetTrigger("Die");
        _animator?.SetBool("Dead", true);
        _animator?.SetFloat("SpeedMove", 0f);
        if (_rigid != null) _rigid.IsKinematic = true;
        // The body lies a second before the meat drops; on its own clock, so a death makes nothing.
        _fallenAt = Entity.Engine!.Clock.Elapsed + 1.0;
        _falling = true;
    }

    [NonCloned] bool _falling;
    [NonCloned] double _fallenAt;

    void DropMeat()
    {
        // Cleared first, because Tick would otherwise drop another piece of meat on the next
        // frame.
        _falling = false;
        if (_spawnMeatFx != null)
        {
            // Detached with its world pose kept, so the effect goes on playing when a bot's entity
            // is switched off below.
            _spawnMeatFx.Transform.SetParent(null, true);
            _spawnMeatFx.Play();
        }
        var meat = _meatPrefab ?? Assets.Load<Entity>(MEAT_TEMPLATE);
        if (meat != null)
        {
            // From the pool, in the level's scene: it goes back to the pool when eaten or when the level unloads.
            var m = Pool.Spawn(meat, Transform.Position + new Vector3(0f, 2f, 0f) + Rng.InsideUnitSphere(), Quaternion.Identity);
            var food = m.Get<MeatController>();
            if (food != null)
            {
                // A bigger loser leaves a bigger meal: a tenth of its hit points; a small one the template's share.
                if (_hp >= 10) food.SetupHealValue(_hp);
                else food._valueHeal = meat.Get<MeatController>()?._valueHeal ?? food._valueHeal;
            }
        }
        // The player's dinosaur keeps its body so that it can come back; a bot's goes away.
        if (_isPlayer) _animator?.Entity.SetActive(false);
        else Entity.SetActive(false);
    }

    public override void Revive()
    {
        // Only a dead player's dinosaur comes back. _isDead stays true until Co_Protect ends, so
        // PhysicsTick keeps it from turning and biting while the shield is up.
        if (!_isPlayer || !_isDead) return;
        RaiseRevive();
        if (_rigid != null) _rigid.IsKinematic = false;
        _animator?.Entity.SetActive(true);

        int hp = GetReviveHP();
        _hp = hp;
        var rider = _animator?.GetInChildren<Ragdoll>(true);
        rider?.Entity.SetActive(false);
        var size = SO_GameGlobalParameters.Instance?.GetWeaponSizeBasedOnHP(hp) ?? new Vector3(MathF.Min(1f + 0.1f * hp, 2.5f));
        Transform.ScaleTo(size, 0.3f).SetEase(Ease.OutBack);
        GameplayCameraSystem.Instance?.SetUpCameraFight(this);

        if (_reBorn != null)
        {
            _reBorn.Transform.Position += new Vector3(0f, 0.01f, 0f);
            _reBorn.Play();
        }
        _shield?.Play();
        _animator?.SetTrigger("Revive");
        _animator?.SetBool("Dead", false);
        SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._revive);

        // Old routines must be stopped before Co_Protect starts, or it would be stopped with them.
        // Clearing _falling cancels a meat drop that is still due, which would hide the body
        // again.
        StopAllRoutines();
        _attackStep = AttackStep.None;
        _falling = false;
        _glowing = false;
        StartRoutine(Co_Protect());
        UpdateAimingTarget();
    }

    /// <summary>
    /// Ends the protection after 1.5 s and makes the dinosaur a living fighter again. The aim is
    /// chosen anew because PhysicsTick skipped its upkeep while _isDead was set.
    /// </summary>
    IEnumerator Co_Protect()
    {
        yield return ProtectTime;
        _shield?.Stop();
        _isDead = false;
        _canAttack = true;
        _attackingTarget = null;
        UpdateAimingTarget();
        _speedMultiplier = 1f;
    }

    void OnGameEvent(GameEvents e)
    {
        if (e.eventType != GameEvents.EventType.OnLevelWin || !_isPlayer || _isDead) return;
        // A kinematic body fails the test in PhysicsTick, so auto-aim does not work against the
        // turn below and no new attack begins.
        if (_rigid != null) _rigid.IsKinematic = true;
        Transform.RotateTo(KMath.Euler(0f, 180f, 0f), 0.3f);
        _animator?.SetTrigger("Roar");
        _animator?.SetFloat("SpeedMove", 0f);
        GameplayCameraSystem.Instance?.ToggleEndFightCam(Transform);
    }

    void SetEmission(Color c)
    {
        // The colour is remembered because the tweens read their starting value from this field,
        // not from the renderers.
        _emission = c;
        for (int i = 0; i < _skinMesh.Length; i++)
        {
            var r = _skinMesh[i];
            // Eyes keep their own look during glows and flashes, and renderers that are already
            // destroyed are passed over.
            if (r.IsDestroyed || r.Name == RigSlots.EyesName) continue;
            for (int s = 0; s < r.SlotCount; s++) r.SetEmissionOverride(s, c);
        }
    }

    ValueTween<Color> EmissionTween(Color to, float duration) =>
        Tweens.ToPooled(_getEmission ??= () => _emission, _setEmission ??= SetEmission, to, duration);

    void TweenEmission(Color to, float duration) => EmissionTween(to, duration).SetTarget(_skinTweens);
}
