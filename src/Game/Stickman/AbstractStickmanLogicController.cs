/*
 * Takes a stickman through a level by methods that outside code calls in order: SetUpStickman
 * builds body and container, StartCollect opens gathering, PrepareForFightPhase parks the body,
 * UnBoxContainer obtains the weapon, FinishUnBoxContainer seats the rig on it, SetUpRagdollPhysics
 * loosens the rig, and StartFight hands control to the weapon. The steps after unboxing rely on
 * _fightWeapon, which is filled in just before UnBoxContainer's callback runs. _isActive says
 * whether the brain may act, and _controllingItem says what it drives.
 */
using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Tweening;

/// <summary>
/// The brain of a stickman, root of its object tree: owns the body, the container and later the
/// dinosaur, decides what move commands drive, and carries the stickman through the level's phases.
/// </summary>
public abstract class AbstractStickmanLogicController : Component
{
    /// <summary>Where the body stands under its brain: beside the container.</summary>
    public static readonly Vector3 BODY_LOCAL_POSITION = new(2f, 0f, -0.5f);
    public const string BODY_TEMPLATE = "Stickman/Body";
    static readonly WaitRealSeconds ReleaseDelay = Wait.RealSeconds(0.3f);
    static readonly WaitSeconds RagdollSettle = Wait.Seconds(0.2f);

    protected SO_StickmanData? _stickmanData;
    protected SO_ColorData? _colorData;
    protected bool _isActive;
    protected StickmanController? _character;
    protected ContainerController? _container;
    /// <summary>
    /// Null until OnUnboxed runs, and still null afterwards if the container produced no weapon.
    /// </summary>
    protected AbstractWeaponController? _fightWeapon;
    protected IControllable? _controllingItem;
    protected bool _isPlayer;

    /// <summary>
    /// Keeps a repeated StartCollect from subscribing RespawnBody a second time.
    /// </summary>
    [NonCloned] bool _respawnHooked;

    /// <summary>The stickman's dinosaur died.</summary>
    public event Action<AbstractStickmanLogicController>? OnDie;

    public SO_StickmanData? StickmanData => _stickmanData;
    public SO_ColorData? ColorData => _colorData;
    public StickmanController? Character => _character;
    public ContainerController? Container => _container;
    public AbstractWeaponController? FightWeapon => _fightWeapon;
    public IControllable? ControllingItem => _controllingItem;
    public bool IsPlayer => _isPlayer;

    /// <summary>
    /// Missing assets are replaced where possible: the body falls back to BODY_TEMPLATE and the
    /// container to an empty one. Afterwards _container is set, but _character can still be null,
    /// which is why the later phases check it.
    /// </summary>
    public virtual void SetUpStickman(SO_StickmanData? stickmanData, SO_ColorData? colorData, SO_ThemeData? themeData, bool isPlayer)
    {
        _isPlayer = isPlayer;
        _stickmanData = stickmanData;
        _colorData = colorData;

        var bodyTemplate = stickmanData?.GetStickmanPrefab();
        if (bodyTemplate == null)
        {
            Log.Warning($"Skin '{stickmanData?.Name ?? "none"}' has no body template; using {BODY_TEMPLATE}");
            bodyTemplate = Assets.Load<Entity>(BODY_TEMPLATE);
        }
        if (bodyTemplate != null)
        {
            var body = Entity.Instantiate(bodyTemplate, Transform);
            body.Transform.LocalPosition = BODY_LOCAL_POSITION;
            body.Transform.LocalRotation = Quaternion.Identity;
            stickmanData?.DressUp(body);
            _character = body.Get<StickmanController>() ?? body.GetInChildren<StickmanController>(true);
        }
        if (_character == null) Log.Error($"{Name}: the body template has no StickmanController");

        var containerTemplate = themeData?.GetContainerPrefab();
        if (containerTemplate != null)
        {
            var box = Entity.Instantiate(containerTemplate, Transform);
            box.Transform.LocalRotation = Quaternion.Identity;
            _container = box.Get<ContainerController>() ?? box.GetInChildren<ContainerController>(true);
        }
        // Also reached when a template was instantiated but holds no ContainerController.
        if (_container == null)
        {
            Log.Warning($"{Name}: no container template for this theme; using an empty container");
            var box = new Entity("Container", Transform);
            _container = box.Add<ContainerController>();
        }

        _character?.SetUpStickmanController(this);
        _container.SetUpContaienr(this);
        _controllingItem = _character;
        _isActive = false;
        // Must follow the creation of body and container: both now hang under this entity, so a
        // single sweep colours them together.
        if (colorData != null) SetMaterialForObject(Entity, colorData);
        if (_character?.Inventory != null) _character.Inventory.OnEnableTutor += OnFirstTutorialCue;
    }

    protected override void OnDisabled()
    {
        if (_character?.Inventory != null) _character.Inventory.OnEnableTutor -= OnFirstTutorialCue;
    }

    void OnFirstTutorialCue()
    {
        // Bots share this handler, but only the player's stickman may start the tutorial.
        if (!_isPlayer || _character == null) return;
        var body = _character.CharacterRigid != null ? _character.CharacterRigid.Transform : _character.Transform;
        TutorialEvent.TriggerTutorial(TutorialEvent.EventType.OnTutorial,
            new DataTutorial(body, _container?.Transform, UserProgressManager.Instance.GetStepTutorial()));
        Log.Info("Tutorial 1`");
    }

    public bool IsAvailableForAction() => _isActive;

    /// <summary>Lets the brain act (or not) without a phase change; the level's prepare state uses it.</summary>
    public void SetActive(bool isActive) => _isActive = isActive;

    /// <summary>
    /// The brain becomes active even without a character; only the inventory and respawn steps are
    /// skipped.
    /// </summary>
    public virtual void StartCollect()
    {
        _isActive = true;
        if (_character == null) return;
        if (_character.Inventory != null) _character.Inventory._canCollectItem = true;
        if (!_respawnHooked)
        {
            _character.OnDie += RespawnBody;
            _respawnHooked = true;
        }
    }

    /// <summary>A body knocked off the map reappears beside its start.</summary>
    void RespawnBody()
    {
        if (_character == null) return;
        var t = _character.Transform;
        Tweens.Kill(t);
        // The body may hang under another parent by now, and BODY_LOCAL_POSITION only means
        // "beside the start" when measured from this brain.
        if (t.Parent != Transform) t.SetParent(Transform, false);
        t.LocalPosition = BODY_LOCAL_POSITION;
        var rb = _character.CharacterRigid;
        if (rb != null)
        {
            // The rigidbody is given the new place too, and its fall speed is cleared so it
            // doesn't carry on moving after the respawn.
            rb.Position = t.Position;
            if (!rb.IsKinematic) rb.Velocity = Vector3.Zero;
        }
    }

    public virtual void PrepareForFightPhase()
    {
        if (_character == null) return;
        // Made kinematic before the move so physics can't push the body while it is placed;
        // Co_ReleaseBody undoes this after 0.3 real seconds.
        _character.ToggleRigidKinematic(true);
        _isActive = false;
        var t = _character.Transform;
        Tweens.Kill(t);
        if (_container != null)
        {
            var p = _container.Transform.Position;
            float s = _container.Transform.LocalScale.X;
            // The Z gap grows with the container's scale: for a container at the origin, scale 1
            // gives (2, 0, -2.5) and scale 2 gives (2, 0, -3).
            t.Position = new Vector3(p.X + 2f, p.Y, p.Z - 0.5f * s - 2f);
            t.Rotation = KMath.LookRotation(-Vector3.UnitZ);
            _character.Inventory?.SetManualContainerTarget(_container);
        }
        if (_character.Inventory != null) _character.Inventory._canCollectItem = false;
        StartRoutine(Co_ReleaseBody());
    }

    IEnumerator Co_ReleaseBody()
    {
        // Real time: the fight's slow motion must not hold the body in the air.
        yield return ReleaseDelay;
        _character?.ToggleRigidKinematic(false);
    }

    /// <summary>
    /// A missing character counts as empty.
    /// </summary>
    public virtual bool IsStickmanEmptyInventory() => _character == null || _character.GetNumberOfBrickLeft() <= 0;

    /// <summary>
    /// With no container the callback runs immediately and _fightWeapon stays as it was. Otherwise
    /// the callback waits in _unboxCompleted until OnUnboxed has stored the weapon, so it can
    /// already use FightWeapon. Only one callback is held at a time.
    /// </summary>
    public virtual void UnBoxContainer(Action onCompleted)
    {
        if (_container == null) { onCompleted?.Invoke(); return; }
        _unboxCompleted = onCompleted;
        _container.UnboxContainer(_onUnboxed ??= OnUnboxed);
    }

    [NonCloned] Action? _unboxCompleted, _onUnboxed;

    void OnUnboxed()
    {
        _fightWeapon = _container!._finalWeapon;
        if (_fightWeapon != null)
        {
            _fightWeapon.OnDie += OnWeaponDie;
            _fightWeapon.OnRevive += OnWeaponRevive;
        }
        var done = _unboxCompleted;
        // Cleared before the call, so a callback that starts another unboxing doesn't have its new
        // callback wiped.
        _unboxCompleted = null;
        done?.Invoke();
    }

    void OnWeaponDie()
    {
        // Listeners run before the flag drops, so they still see IsAvailableForAction return true.
        OnDie?.Invoke(this);
        _isActive = false;
    }

    void OnWeaponRevive() => _isActive = true;

    /// <summary>The stickman climbs onto its dinosaur.</summary>
    public virtual void FinishUnBoxContainer()
    {
        if (_character == null || _fightWeapon == null) return;
        var animator = _character.CharacterAnimator;
        animator?.SetTrigger("Sit");
        var body = _character.Transform;
        body.SetParent(_fightWeapon.Transform, false);
        body.LocalPosition = Vector3.Zero;
        body.LocalRotation = Quaternion.Identity;
        _character.TurnOffInventoryAndAnimatorTriggerCollider();

        // The animator's parent is the root of the visible figure; it is moved to the seat
        // separately from the character object.
        var rig = animator?.Transform.Parent;
        var seat = _fightWeapon.Seat ?? _fightWeapon.Transform;
        if (rig != null)
        {
            rig.SetParent(seat, true);
            rig.Position = seat.Position - new Vector3(0f, 0.35f, 0f);
            // Tilts the gaze downwards: a forward of (0, 0, 1) becomes (0, -0.7, 1), about 35
            // degrees below level.
            var look = _fightWeapon.Transform.Forward - new Vector3(0f, 0.7f, 0f);
            rig.Rotation = KMath.LookRotation(look);
        }
        // Comes after the rig has moved to the seat, so switching off the character object leaves
        // the rider showing.
        body.Entity.SetActive(false);
        rig?.Entity.GetInChildren<Ragdoll>(true)?.SwitchToDisabled();
    }

    public virtual void SetUpRagdollPhysics() => StartRoutine(Co_SetUpRagdollPhysics());

    IEnumerator Co_SetUpRagdollPhysics()
    {
        yield return RagdollSettle;
        // Searches from the animator's parent because FinishUnBoxContainer has moved the rig out
        // from under the character.
        var ragdoll = _character?.CharacterAnimator?.Transform.Parent?.Entity.GetInChildren<Ragdoll>(true);
        if (ragdoll == null) yield break;
        ragdoll.SwitchToActive();
        // Lets one physics step pass with the ragdoll active before its hips are pinned to the
        // seat.
        yield return Wait.FixedStep;
        var seat = _fightWeapon?.Seat;
        if (seat != null)
        {
            ragdoll.PinHips = true;
            ragdoll.HipsAnchor = seat;
        }
    }

    public virtual void StartFight()
    {
        // Commands now go to the weapon instead of the character; without a weapon this becomes
        // null, though the brain is still marked active.
        _controllingItem = _fightWeapon;
        _isActive = true;
        _fightWeapon?.SetWeaponReadyToFight();
    }

    /// <summary>Gives every recolourable renderer under <paramref name="target"/> the colour's materials.</summary>
    public static void SetMaterialForObject(Entity target, SO_ColorData colorData)
    {
        // Inactive objects are included, so parts that are hidden now already have their colour
        // when shown.
        var list = target.GetAllInChildren<MaterialUpdateController>(true);
        for (int i = 0; i < list.Count; i++) list[i].UpdateMaterial(colorData);
    }
}
