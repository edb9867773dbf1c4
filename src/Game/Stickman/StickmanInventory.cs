using System.Numerics;
using Kiln;
using Kiln.Physics;
using Kiln.Tweening;

/// <summary>
/// The stickman's bricks: a trigger sphere that picks up bricks it touches and puts them on the stack,
/// feeds its own container one brick per interval while it stands there, throws everything around when
/// the stickman is knocked over, and adds or removes bricks on command (power gates).
/// </summary>
public sealed class StickmanInventory : Component
{
    public const float FeedJumpTime = 0.4f;
    public const float FeedJumpExtraHeight = 2f;
    public const float PitchResetIdle = 0.5f;
    public const float ForcedFeedBudget = 3f;
    public const float CollectSoundSpacing = 0.1f;
    public const float FeedSoundSpacing = 0.05f;
    public const float MagnetTweenTime = 0.2f;
    /// <summary>Pick-ups a level's record has room for from the start.</summary>
    public const int PREPARED_PICKS = 256;

    public BricksHolderController? _brickHolderController;
    public float _pickUpRadius = 2f;
    public float _buildContainerInterval = 0.1f;
    /// <summary>Anchor a picked brick hangs under until it reaches the stack.</summary>
    public Transform? _brickHolder;
    public float _bricksDistance = 0.3f;
    public float _brickTravelSpeed = 10f;
    public float _dropBrickRadius = 5f;
    public SphereCollider? _collider;
    public float _startPitch = 0.5f;
    public float _pitchIncrease = 0.05f;
    public float _maxPitch = 2f;

    /// <summary>Every brick picked up this level, in order; bricks stay listed after they are fed or scattered.</summary>
    [NonCloned] public readonly List<BrickController> _bricksInInventory = new();
    [NonCloned] bool _isReadyToBuildContainer;
    [NonCloned] float _buildContainerCountDown;
    [NonCloned] ContainerController? _targetContainer;
    [NonCloned] bool _forcePutBricksIntoContainer;
    [NonCloned] StickmanController? _stickmanController;
    [NonCloned] Component? _ownerOverride;
    [NonCloned] float _currentPitch;
    [NonCloned] float _brickSoundTimer = 0.1f;
    [NonCloned] bool _isSetUp;
    [NonCloned] bool _playerOverride, _hasPlayerOverride;
    [NonCloned] SO_ColorData? _colorOverride;

    /// <summary>Bricks touched by the sphere are picked up; the brain switches it with the phases.</summary>
    [NonCloned] public bool _canCollectItem;
    public bool IsFistBrick;

    /// <summary>The stack count after every pick-up, every fed brick and every drop.</summary>
    public event Action<int>? OnNumberOfBrickUpdate;
    /// <summary>The first pick-up while the tutorial is on its first step.</summary>
    public event Action? OnEnableTutor;

    /// <summary>Every brick picked up this level, in order; it only grows.</summary>
    public IReadOnlyList<BrickController> BricksInInventory => _bricksInInventory;
    public ContainerController? TargetContainer => _targetContainer;
    public bool CanCollectItem { get => _canCollectItem; set => _canCollectItem = value; }
    public float CurrentPitch => _currentPitch;
    public float BuildContainerInterval => _buildContainerInterval;
    public float DropBrickRadius => _dropBrickRadius;
    public StickmanController? Body => _stickmanController;

    /// <summary>Who this stickman is: its brain, or an owner set by hand.</summary>
    public Component? Owner => _ownerOverride ?? (Component?)_stickmanController?.Brain;

    public bool IsPlayer => _hasPlayerOverride ? _playerOverride : _stickmanController?.IsPlayer ?? false;

    SO_ColorData? ColorData => _colorOverride ?? _stickmanController?.Brain?.ColorData;

    protected override void OnCreate() => EnsureParts();

    protected override void OnFirstFrame() => SetUp();

    // A bare inventory object gets its trigger sphere and its stack, so any body template works.
    void EnsureParts()
    {
        _collider ??= Get<SphereCollider>();
        if (_collider == null)
        {
            _collider = Entity.Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = _pickUpRadius; });
        }
        _brickHolderController ??= GetInChildren<BricksHolderController>(true);
        if (_brickHolderController == null)
        {
            var stack = new Entity("BrickStack", Transform);
            stack.Transform.LocalPosition = Vector3.Zero;
            _brickHolderController = stack.Add<BricksHolderController>(b =>
            {
                // Sits on the stickman's back, a little behind and above the hips.
                b._followMovement._followOffset = new Vector3(0f, 0.05f, -0.45f);
                // Stiffer than the bare defaults so a running stickman keeps the tower on its back,
                // a little under-damped so it still sways.
                b._followMovement._springStrength = 300f;
                b._followMovement._dampingStrength = 24f;
                b._stackMovement._shrinkUnderObstacle = true;
            });
            stack.Add<BrickSlamController>();
            _brickHolderController._slamController = stack.Get<BrickSlamController>();
        }
    }

    /// <summary>
    /// Room for what a level's play may bring: a stack of <paramref name="stack"/> bricks (records, children, drops and
    /// the bricks flying into the egg as a big stack is poured in at the end) and <paramref name="picks"/> pick-ups.
    /// </summary>
    public void ReserveForLevel(int stack, int picks)
    {
        SetUp();
        _brickHolderController?.ReserveRecords(stack);
        _brickHolder?.ReserveChildren(stack);
        if (_bricksInInventory.Capacity < picks) _bricksInInventory.Capacity = picks;
        if (_dropScratch.Capacity < stack) _dropScratch.Capacity = stack;
        if (_dropFlights.Capacity < stack) _dropFlights.Capacity = stack;
        int flights = Math.Min(stack, MaxReservedFlights);
        while (_spareFlights.Count < flights) _spareFlights.Push(new FeedFlight(this));
    }

    // The end of the collect pours a whole stack in within a second: about this many bricks in the air at once.
    const int MaxReservedFlights = 64;

    /// <summary>Reads the tuning, sizes the trigger and hooks up the stack; runs once.</summary>
    public void SetUp()
    {
        if (_isSetUp) return;
        _isSetUp = true;
        var config = SO_GameGlobalParameters.Instance;
        if (config != null)
        {
            _pickUpRadius = config.GetStickmanCollectRadius();
            _dropBrickRadius = config.GetStickmanDropRadius();
            _buildContainerInterval = config.GetFeedContainerTimeInterval();
            _brickTravelSpeed = config.GetBrickCollectFlySpeed();
        }
        EnsureParts();
        if (_collider != null) _collider.Radius = _pickUpRadius;
        _stickmanController ??= GetInParent<StickmanController>(true);
        _brickHolder ??= Transform;
        // Room made now for what a level's play adds, so picking up never grows a list mid-level.
        _brickHolder.ReserveChildren(BricksHolderController.PREPARED_RECORDS);
        if (_bricksInInventory.Capacity < PREPARED_PICKS) _bricksInInventory.Capacity = PREPARED_PICKS;
        if (_dropScratch.Capacity < BricksHolderController.PREPARED_RECORDS) _dropScratch.Capacity = BricksHolderController.PREPARED_RECORDS;
        if (_dropFlights.Capacity < BricksHolderController.PREPARED_RECORDS) _dropFlights.Capacity = BricksHolderController.PREPARED_RECORDS;
        // A brick lands every interval and flies for a little longer: a handful in the air at once.
        while (_spareFlights.Count < 8) _spareFlights.Push(new FeedFlight(this));
        if (_brickHolderController == null) Log.Warning($"Inventory '{Name}' has no brick stack; picked bricks have nowhere to go");
        else _brickHolderController.Init(Transform, Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Sets who owns this inventory, its side and colour where no stickman body is above it.</summary>
    public void SetOwner(Component owner, bool isPlayer, SO_ColorData? colorData)
    {
        _ownerOverride = owner;
        _playerOverride = isPlayer;
        _hasPlayerOverride = true;
        _colorOverride = colorData;
    }

    public int GetBrickLeft() => _brickHolderController?.GetNumberOfBricksLeft() ?? 0;

    public int GetNumberOfBricksLeft() => GetBrickLeft();

    public void ToggleInventoryCollectBrick(bool isOn) => _canCollectItem = isOn;

    protected override void OnTriggerEnter(Collider other)
    {
        var e = other.Entity;
        if (_canCollectItem && e.Layer == GameConsts.BRICK_lAYER)
        {
            var brick = e.Get<BrickController>();
            if (brick != null && brick.IsReadyToPick) PickUp(brick, immediately: false);
        }
        if (e.Layer == GameConsts.CONTAINER_LAYER)
        {
            var container = e.GetInParent<ContainerController>(true);
            if (container != null) _targetContainer = container;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_forcePutBricksIntoContainer) return;
        var e = other.Entity;
        if (e.Layer != GameConsts.CONTAINER_LAYER) return;
        var container = e.GetInParent<ContainerController>(true);
        // Leaving some other egg must not forget the one we stand at.
        if (container != null && container == _targetContainer) _targetContainer = null;
    }

    void PickUp(BrickController brick, bool immediately)
    {
        SetUp();
        var stack = _brickHolderController;
        if (stack == null) return;
        brick.SetBrickReadyToPick(false);
        brick.PickUpBrick();
        brick.Transform.SetParent(_brickHolder, keepWorldPose: true);
        _bricksInInventory.Add(brick);

        var colors = ColorData;
        var main = colors?.GetMainMaterial().GetColor() ?? Color.White;
        var dark = colors?.GetDarkMaterial().GetColor() ?? Color.White;
        bool isPlayer = IsPlayer;
        if (immediately)
        {
            stack.AddBrick(brick, isImmediate: true, null);
            if (colors != null) brick.UpdateBrickColor(main, dark, 0f);
            brick.PlayBrickCollectedVfx(main, isPlayer);
            var t = brick.Transform;
            t.LocalScale = Vector3.Zero;
            t.ScaleTo(1f, 0.1f);
        }
        else
        {
            stack.AddBrick(brick, isImmediate: false, brick.CollectedVfxWhenStacked(main, isPlayer));
            if (colors != null) brick.UpdateBrickColor(main, dark, 0f);
        }

        if (!IsFistBrick && TutorialStep() == 1)
        {
            IsFistBrick = true;
            OnEnableTutor?.Invoke();
            Log.Info("Invoke Tutor");
        }

        OnNumberOfBrickUpdate?.Invoke(GetBrickLeft());

        if (isPlayer) GameplayController.Instance?.AddBrickToSessionData();
        if (isPlayer && _brickSoundTimer > CollectSoundSpacing)
        {
            _brickSoundTimer = 0f;
            SoundAndVibration.Instance.PlaySoundWithData(SO_GameSoundData.Instance?._collect, 1f);
        }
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

    protected override void Tick()
    {
        float dt = Time.DeltaTime;
        _buildContainerCountDown += dt;
        if (_buildContainerCountDown >= _buildContainerInterval)
        {
            _isReadyToBuildContainer = true;
            TryFeed(_targetContainer);
        }
        if (_buildContainerCountDown > PitchResetIdle) _currentPitch = _startPitch;
        _brickSoundTimer += dt;
        if (_manualBatches.Count > 0) StepManualBatches();
    }

    /// <summary>Whether this stickman owns the container: by owner identity, so look-alike names never mix eggs up.</summary>
    public bool IsOwnContainer(ContainerController container)
    {
        var mine = Owner;
        var theirs = container.Owner;
        if (mine != null && theirs != null) return ReferenceEquals(mine, theirs);
        return false;
    }

    void TryFeed(ContainerController? container)
    {
        if (container == null || container.IsDestroyed || !_isReadyToBuildContainer) return;
        var stack = _brickHolderController;
        if (stack == null || stack.GetNumberOfBricksLeft() < 1 || !IsOwnContainer(container)) return;

        _buildContainerCountDown = 0f;
        _isReadyToBuildContainer = false;

        JumpIntoContainer((BrickController)stack.RemoveLastBrick(), container);
        OnNumberOfBrickUpdate?.Invoke(stack.GetNumberOfBricksLeft());
    }

    void JumpIntoContainer(BrickController brick, ContainerController container)
    {
        var t = brick.Transform;
        t.SetParent(null, keepWorldPose: true);
        Tweens.Kill(t);
        var target = container.Transform.Position;
        float height = t.Position.Y - target.Y + FeedJumpExtraHeight;
        if (!_spareFlights.TryPop(out var flight)) flight = new FeedFlight(this);
        flight.Container = container;
        flight.Brick = brick;
        flight.IsPlayer = IsPlayer;
        t.JumpTo(target, height, 1, FeedJumpTime).OnComplete(flight.Landed);
    }

    // One brick on its way into the egg; the records are reused, so feeding makes no closures.
    sealed class FeedFlight
    {
        readonly StickmanInventory owner;
        public ContainerController? Container;
        public BrickController? Brick;
        public bool IsPlayer;
        public readonly Action Landed;

        public FeedFlight(StickmanInventory owner)
        {
            this.owner = owner;
            Landed = Land;
        }

        void Land()
        {
            var container = Container!;
            var brick = Brick!;
            Container = null;
            Brick = null;
            owner._spareFlights.Push(this);
            owner.OnFedBrickLanded(container, brick, IsPlayer);
        }
    }

    [NonCloned] readonly Stack<FeedFlight> _spareFlights = new();

    void OnFedBrickLanded(ContainerController container, BrickController brick, bool isPlayer)
    {
        if (!container.IsDestroyed) container.IncreaseCointainerSize();
        brick.Transform.LocalScale = Vector3.Zero;
        brick.UseBrick();
        if (isPlayer && _brickSoundTimer >= FeedSoundSpacing)
        {
            _brickSoundTimer = 0f;
            _currentPitch = Math.Clamp(_currentPitch + _pitchIncrease, _startPitch, _maxPitch);
            SoundAndVibration.Instance.PlaySoundWithPitchIncrease(SO_GameSoundData.Instance?._load, _currentPitch);
        }
    }

    /// <summary>Feeds <paramref name="targetContainer"/> whatever happens, fast enough to empty the stack within 3 s.</summary>
    public void SetManualContainerTarget(ContainerController? targetContainer)
    {
        _targetContainer = targetContainer;
        _forcePutBricksIntoContainer = true;
        int n = GetBrickLeft();
        if (n > 0 && _buildContainerInterval > ForcedFeedBudget / n) _buildContainerInterval = ForcedFeedBudget / n;
        if (targetContainer == null) _forcePutBricksIntoContainer = false;
    }

    /// <summary>Throws every stacked brick around the stickman; they can be picked up again once they land.</summary>
    public void DropAllBrick()
    {
        var stack = _brickHolderController;
        int n = stack?.GetNumberOfBricksLeft() ?? 0;
        if (stack != null && n > 0)
        {
            int a = Rng.RangeInclusive(8, 9);
            var origin = Transform.Position;
            var level = LevelLookup.Find(Entity.Engine);
            // Every brick of one drop waits for the last one's flight before it may be picked again.
            _dropScratch.Clear();
            _dropFlights.Clear();
            float lastFlight = 0f;
            for (int i = 0; i < n; i++)
            {
                var brick = (BrickController)stack.RemoveLastBrick();
                var t = brick.Transform;
                t.SetParent(null, keepWorldPose: true);
                var u = Rng.InsideUnitSphere();
                var aim = new Vector3(origin.X + u.X * _dropBrickRadius, origin.Y + 0.5f, origin.Z + u.Z * _dropBrickRadius);
                var landing = level != null ? level.GetClosetNavMeshPos(aim) : GroundBelow(aim);
                Tweens.Kill(t);
                float h = Rng.Range(0.5f, 2f) + (t.Position.Y - landing.Y);
                // A landing above the brick would give a negative arc and flight time.
                h = MathF.Max(h, 0.5f);
                float flight = h / a;
                lastFlight = flight;
                t.JumpTo(landing, h, 1, flight);
                t.RotateTo(new Vector3(0f, Rng.RangeInclusive(0, 359), 0f), flight, RotateMode.FastBeyond360);
                brick.ResetBrickColor();
                _dropScratch.Add(brick);
                _dropFlights.Add(flight);
            }
            // Pickable once its own turn is over, and 0.1 s and the last brick's flight after that.
            for (int i = 0; i < _dropScratch.Count; i++) _dropScratch[i].ReadyToPickAfter(_dropFlights[i] + 0.1f + lastFlight);
            _dropScratch.Clear();
            _dropFlights.Clear();
        }
        OnNumberOfBrickUpdate?.Invoke(GetBrickLeft());
    }

    [NonCloned] readonly List<BrickController> _dropScratch = new();
    [NonCloned] readonly List<float> _dropFlights = new();

    static Vector3 GroundBelow(Vector3 point)
    {
        if (Physics.Raycast(point + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 10f, GameConsts.GetGroundLayerMask(), QueryTriggers.Ignore))
            return hit.Point;
        return point;
    }

    /// <summary>Positive: adds that many bricks from the pool, one per frame. Zero or less: removes that many, one per frame.</summary>
    public void AddBrickManually(int amount)
    {
        if (!Entity.ActiveInHierarchy || amount == 0) return;
        // The first brick goes at once, the rest one a frame from the next frame on; batches run side by side.
        int left = StepManualBatch(amount);
        if (left != 0) _manualBatches.Add((left, Time.FrameCount));
    }

    // Batches still to add (positive) or take away (negative), with the frame each began: no routine per gate.
    [NonCloned] readonly List<(int Left, int Frame)> _manualBatches = new(4);

    void StepManualBatches()
    {
        int frame = Time.FrameCount;
        for (int i = 0; i < _manualBatches.Count; i++)
        {
            var (left, began) = _manualBatches[i];
            if (began == frame) continue;
            left = StepManualBatch(left);
            if (left == 0) _manualBatches.RemoveAt(i--);
            else _manualBatches[i] = (left, began);
        }
    }

    // One brick of a batch; what is left of it afterwards, 0 once done or when it cannot go on.
    int StepManualBatch(int left)
    {
        if (left > 0) return AddOneBrick() ? left - 1 : 0;
        return RemoveOneBrick() ? left + 1 : 0;
    }

    bool AddOneBrick()
    {
        var template = LevelLookup.Find(Entity.Engine)?.GetLevelBrickPrefab() ?? BrickTemplates.DefaultBrick();
        if (template == null)
        {
            Log.Warning("No brick template in this level; bricks cannot be added");
            return false;
        }
        var t = Transform;
        var e = Pool.Spawn(template, t.Position, t.Rotation);
        var brick = e.Get<BrickController>() ?? e.GetInChildren<BrickController>(true);
        if (brick == null)
        {
            Log.Warning($"Brick template '{template.Name}' has no BrickController");
            Pool.Despawn(e);
            return false;
        }
        brick.DespawnWhenUsed(e);
        brick.ResetBrickColor();
        PickUp(brick, immediately: true);
        return true;
    }

    bool RemoveOneBrick()
    {
        var stack = _brickHolderController;
        if (stack == null || stack.GetNumberOfBricksLeft() <= 0) return false;
        var brick = (BrickController)stack.RemoveLastBrick();
        var t = brick.Transform;
        Tweens.Kill(t);
        t.ScaleTo(0f, 0.1f).OnComplete(brick.UseBrickAction);
        return true;
    }

    // Like a routine, a batch ends with its stickman switched off.
    protected override void OnDisabled() => _manualBatches.Clear();

    /// <summary>Grows the collect sphere to <paramref name="multiplyAmount"/> times its radius, or back when not above 0.</summary>
    public void SetInventoryCollectSizeIncrease(float multiplyAmount)
    {
        SetUp();
        var col = _collider;
        if (col == null) return;
        float target = multiplyAmount > 0f ? _pickUpRadius * multiplyAmount : _pickUpRadius;
        Tweens.Kill(col);
        Tweens.To(() => col.Radius, v => col.Radius = v, target, MagnetTweenTime).SetTarget(col);
    }

    public void HideBrickHolder() => _brickHolderController?.Entity.SetActive(false);

    // The stack left its parent at set-up, so it would outlive a stickman removed mid-level.
    protected override void OnDestroyed()
    {
        var stack = _brickHolderController;
        if (stack != null && !stack.IsDestroyed && stack.Transform.Parent == null) stack.Entity.Destroy();
    }
}
