using System.Numerics;
using Kiln;

/// <summary>
/// A bot's brain: its behaviours choose a target (<see cref="SetMoveTarget"/>) and the brain walks the
/// navigation path there, corner by corner.
/// </summary>
public sealed class BotController : AbstractStickmanLogicController
{
    float _smart, _aggressive;
    public Transform? _moveTarget;
    Vector3 _moveDirection;
    AbstractAIBehavior? _currentBehavior;
    public AbstractAIBehavior? _collectPhaseBehavior;
    public AbstractAIBehavior? _fightPhaseBehavior;
    [NonCloned] readonly List<Vector3> _followPath = new();
    [NonCloned] readonly List<Vector3> _scratchPath = new();
    int currentCornerIndex;
    LevelController? _levelController;
    AbstractStickmanLogicController? _playerBrain;
    [NonCloned] Vector3 _moveTargetPoint;
    [NonCloned] int _pathFrame = -1;
    [NonCloned] int _pathPhase;

    /// <summary>Frames between two path searches of one bot.</summary>
    public const int REPATH_FRAMES = 20;

    public float Smart => _smart;
    public float Agressive => _aggressive;
    public LevelController? LevelController => _levelController;
    public AbstractStickmanLogicController? PlayerBrain => _playerBrain;
    public Vector3 MoveTarget => _moveTarget != null ? _moveTarget.Position : _moveTargetPoint;
    public Vector3 MoveDirection => _moveDirection;
    public IReadOnlyList<Vector3> FollowPath => _followPath;

    public override void SetUpStickman(SO_StickmanData? stickmanData, SO_ColorData? colorData, SO_ThemeData? themeData, bool isPlayer)
    {
        base.SetUpStickman(stickmanData, colorData, themeData, isPlayer);
        var level = GameplayController.Instance?.GetLevelController() ?? GetInParent<LevelController>(true);
        float smart = level?.BotSmart ?? 0.5f, aggressive = level?.BotAggressive ?? 0.5f;
        _smart = Math.Clamp(smart + Rng.Range(-0.2f, 0.2f), 0f, 1f);
        _aggressive = Math.Clamp(aggressive + Rng.Range(-0.2f, 0.2f), 0f, 1f);
        _levelController = level;
        // Each bot searches on its own frame of the cycle: all of them on the same one made a spike.
        // 3 is prime to the cycle, so up to twenty bots never share a frame.
        _pathPhase = (level?.StickmansInLevel.Count ?? 0) * 3 % REPATH_FRAMES;
        _followPath.Clear();
        // Paths across a level's map have a few dozen corners at most: room made now, none in play.
        if (_followPath.Capacity < 64) _followPath.Capacity = 64;
        if (_scratchPath.Capacity < 64) _scratchPath.Capacity = 64;
        _moveTargetPoint = _character != null ? _character.Transform.Position : Transform.Position;
        if (_moveTarget != null) _moveTarget.Position = _moveTargetPoint;
        _collectPhaseBehavior?.SetUp(this);
        _fightPhaseBehavior?.SetUp(this);
        _collectPhaseBehavior?.ExitBehavior();
        _fightPhaseBehavior?.ExitBehavior();
        _playerBrain = level?.PlayerBrain;
        _moveTarget?.Entity.SetActive(SO_GameGlobalParameters.Instance?.GetIsDebuggerOn() ?? false);
    }

    public override void StartCollect()
    {
        base.StartCollect();
        EnterNewBehavior(_collectPhaseBehavior);
    }

    public override void StartFight()
    {
        base.StartFight();
        EnterNewBehavior(_fightPhaseBehavior);
    }

    public void EnterNewBehavior(AbstractAIBehavior? behavior)
    {
        _currentBehavior?.ExitBehavior();
        _currentBehavior = behavior;
        _currentBehavior?.EnterBehavior();
    }

    /// <summary>Walk to the nearest walkable point within 25 units of the target (or the target itself).</summary>
    public void SetMoveTarget(Vector3 moveTarget)
    {
        _moveTargetPoint = StickmanNavigation.SamplePosition(moveTarget, out var hit) ? hit : moveTarget;
        if (_moveTarget != null) _moveTarget.Position = _moveTargetPoint;
    }

    public Vector3 GetRandomPosOnMap()
    {
        var from = _character != null ? _character.Transform.Position : Transform.Position;
        return _levelController != null ? _levelController.GetRandomPositionOnMap(from, 10f)
            : StickmanNavigation.ClosestPoint(MathWrapper.GetRandomCircleRadiousPosition(from, 10f));
    }

    public Vector3 GetRandomPosAroundTarget(Vector3 target, float distance) =>
        _levelController != null ? _levelController.GetRandomPositionOnMap(target, distance)
            : StickmanNavigation.ClosestPoint(MathWrapper.GetRandomCircleRadiousPosition(target, distance));

    public Vector3 GetRandomPosAroundTarget(Vector3 target) => GetRandomPosAroundTarget(target, 10f);

    protected override void PhysicsTick()
    {
        if (_character == null) return;
        var bodyPos = _character.Transform.Position;
        // Every 20th rendered frame, once, however many physics steps the frame holds.
        if ((Time.FrameCount + _pathPhase) % REPATH_FRAMES == 0 && _pathFrame != Time.FrameCount)
        {
            _pathFrame = Time.FrameCount;
            if (StickmanNavigation.CalculatePath(bodyPos, MoveTarget, _scratchPath))
            {
                // The sharper bots walk round a gate that would take their bricks.
                if (_smart >= 0.3f) PickupSense.AvoidLoweringGates(_scratchPath, _levelController, _character);
                _followPath.Clear();
                _followPath.AddRange(_scratchPath);
                currentCornerIndex = 0;
            }
        }
        if (!_isActive || _controllingItem == null) return;
        if (_followPath.Count > 0 && currentCornerIndex < _followPath.Count)
        {
            var corner = _followPath[currentCornerIndex];
            var d = corner - bodyPos;
            d.Y = 0f;
            float len = d.Length();
            _moveDirection = len > 1e-5f ? d / len : Vector3.Zero;
            if (_moveDirection != Vector3.Zero) _controllingItem.Move(_moveDirection);
            if (Vector3.Distance(bodyPos, corner) < 0.5f) currentCornerIndex++;
        }
        else
        {
            _moveDirection = Vector3.Zero;
            _controllingItem.Move(Vector3.Zero);
        }
    }
}
