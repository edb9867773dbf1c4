using System.Collections;
using System.Numerics;
using Kiln;

/// <summary>
/// The bot's collect phase: gather bricks (the nearest or a random one), feed its container, chase other
/// stickmen when it carries more than the player, or roam; each choice a coin toss on its personality.
/// One routine runs the whole phase, action after action, so a decision costs no new routine or iterator.
/// </summary>
public sealed partial class CollectPhaseBehavior : AbstractAIBehavior
{
    public const string ROAMING = "Roaming";
    public const string PUT_BRICK_IN_EGG = "Put Brick In Egg";
    public const string ATTACK_OTHER = "Attack Other";
    public const string COLLECT_BRICK_RANDOM = "Collect Brick Random ";
    const string COLLECT_NEAREST_LABEL = COLLECT_BRICK_RANDOM + "False";
    const string COLLECT_RANDOM_LABEL = COLLECT_BRICK_RANDOM + "True";

    static readonly WaitSeconds ChaseStep = Wait.Seconds(0.1f);

    enum Act { None, Roam, CollectNearest, CollectRandom, PutBrick, AttackOther, TakePickup }

    [NonCloned] Routine? _actionCoroutine;
    // True while the phase routine itself runs: a decision made there is carried out by the running loop.
    [NonCloned] bool _inLoop;
    [NonCloned] Act _next;
    public string _currentState = "";

    [NonCloned] Action? _roam, _specific, _attackOther, _putBrick, _collectNearest, _collectRandom;

    public string CurrentState => _currentState;

    /// <summary>Every action this behaviour started, in order (labels as in <see cref="CurrentState"/>); for tools and tests.</summary>
    public event Action<string>? ActionStarted;

    public override void EnterBehavior()
    {
        _inLoop = false;
        base.EnterBehavior();
        ThinkFromStart();
    }

    public override void ExitBehavior()
    {
        _actionCoroutine = null;
        _inLoop = false;
        _next = Act.None;
        base.ExitBehavior();
    }

    void Cache()
    {
        if (_roam != null) return;
        _roam = Roam;
        _specific = SpecificAction;
        _attackOther = AttackOther;
        _putBrick = PutBrickInEgg;
        _collectNearest = CollectNearest;
        _collectRandom = CollectRandom;
    }

    public void ThinkFromStart()
    {
        if (_botController == null || !IsActiveAndEnabled) return;
        Cache();
        Think(_botController.Smart, _roam!, _specific!);
    }

    void SpecificAction()
    {
        var bot = _botController!;
        int mine = bot.Character?.GetNumberOfBrickLeft() ?? 0;
        int player = PlayerBricks();
        if (mine > player) Think(bot.Agressive, _putBrick!, _attackOther!);
        else CollectAction();
    }

    int PlayerBricks() => _botController?.PlayerBrain?.Character?.GetNumberOfBrickLeft() ?? 0;

    void CollectAction()
    {
        if (TryTakePickup()) return;
        int count = Level?.CountAvailableBricks() ?? 0;
        if (count > 10) Think(_botController!.Smart, _collectRandom!, _collectNearest!);
        else Think(_botController!.Smart, _roam!, _putBrick!);
    }

    void StartAction(string label, Act act)
    {
        _currentState = label;
        _next = act;
        ActionStarted?.Invoke(label);
        if (_inLoop) return;
        if (_actionCoroutine != null) StopRoutine(_actionCoroutine);
        _actionCoroutine = null;
        _actionCoroutine = StartRoutine(Co_Actions());
    }

    Vector3 BodyPosition => _botController?.Character != null ? _botController.Character.Transform.Position : Transform.Position;

    void Roam() => StartAction(ROAMING, Act.Roam);
    void CollectNearest() => StartAction(COLLECT_NEAREST_LABEL, Act.CollectNearest);
    void CollectRandom() => StartAction(COLLECT_RANDOM_LABEL, Act.CollectRandom);
    void PutBrickInEgg() => StartAction(PUT_BRICK_IN_EGG, Act.PutBrick);
    void AttackOther() => StartAction(ATTACK_OTHER, Act.AttackOther);

    /// <summary>Runs the chosen action, decides the next one at its end, and so on for the whole phase.</summary>
    IEnumerator Co_Actions()
    {
        _inLoop = true;
        while (_next != Act.None)
        {
            var act = _next;
            _next = Act.None;
            var bot = _botController!;
            bool waited = false;

            // Each action ends by setting a destination and waiting (physics step by step) until near it or out of time.
            Vector3 target = BodyPosition;
            float timeOut = 0f, close = 2.5f;
            bool run = true;
            switch (act)
            {
                case Act.Roam:
                    target = bot.GetRandomPosOnMap();
                    timeOut = Rng.Range(2f, 5f);
                    close = 4f;
                    break;
                case Act.CollectNearest:
                case Act.CollectRandom:
                {
                    var level = Level;
                    var from = BodyPosition;
                    target = from;
                    if (level != null)
                    {
                        if (act == Act.CollectRandom)
                        {
                            var p = level.GetRandomBrickPosition(bot);
                            if (p != LevelController.NO_BRICK_POSITION) target = p;
                        }
                        else level.TryGetNearestAvailableBrick(from, out target);
                    }
                    timeOut = Rng.Range(4f, 7f);
                    break;
                }
                case Act.PutBrick:
                {
                    var container = bot.Container;
                    if (container == null) { run = false; act = Act.None; break; }
                    var c = container.Transform.Position;
                    var dir = c - BodyPosition;
                    float len = dir.Length();
                    dir = len > 1e-5f ? dir / len : Vector3.Zero;
                    var beyond = c + dir;
                    target = Level != null ? Level.GetClosetNavMeshPos(beyond) : StickmanNavigation.ClosestPoint(beyond);
                    timeOut = Rng.Range(4f, 7f);
                    break;
                }
                case Act.TakePickup:
                {
                    var pickup = _pickupTarget;
                    _pickupTarget = null;
                    if (pickup == null || pickup.IsDestroyed) { run = false; act = Act.None; break; }
                    target = PickupSense.AimPoint(pickup, BodyPosition);
                    timeOut = Rng.Range(4f, 7f);
                    close = 1f;
                    break;
                }
                default:
                    run = false;
                    break;
            }
            if (!run && act == Act.None)
            {
                // No egg to feed: think again next frame.
                _inLoop = false; yield return null; _inLoop = true;
                waited = true;
            }

            if (act == Act.AttackOther)
            {
                var level = Level;
                int candidates = level?.CountOtherAvailableStickman(bot) ?? 0;
                if (candidates == 0)
                {
                    // Nobody to chase: decide again next frame (deciding at once could loop without end).
                    _inLoop = false; yield return null; _inLoop = true;
                    waited = true;
                }
                else
                {
                    var chased = level!.GetOtherAvailableStickman(bot, Rng.RangeExclusive(0, candidates));
                    var player = bot.PlayerBrain;
                    if (player != null && PlayerBricks() > 5) chased = player;
                    float budget = Rng.Range(3f, 6f);
                    while (true)
                    {
                        var other = chased?.Character;
                        if (other == null || budget <= 0f) break;
                        if (Vector3.Distance(BodyPosition, other.Transform.Position) <= 2f) break;
                        bot.SetMoveTarget(other.Transform.Position);
                        budget -= 0.1f;
                        _inLoop = false; yield return ChaseStep; _inLoop = true;
                        waited = true;
                    }
                }
            }
            else if (run)
            {
                bot.SetMoveTarget(target);
                float remaining = timeOut;
                // At least one step even when already there: an action that ends at once would decide again at once.
                do
                {
                    _inLoop = false; yield return Wait.FixedStep; _inLoop = true;
                    waited = true;
                    remaining -= Time.FixedDeltaTime;
                }
                while (remaining > 0f && Vector3.Distance(BodyPosition, target) > close);

                if (act == Act.PutBrick)
                {
                    // The inventory feeds the container while the bot stands by it.
                    float stood = 0f;
                    while (stood < 2f && (bot.Character?.GetNumberOfBrickLeft() ?? 0) > 0)
                    {
                        _inLoop = false; yield return null; _inLoop = true;
                        stood += Time.DeltaTime;
                    }
                }
            }
            // Already on top of the one to chase: still one step before the next decision, or it could loop without end.
            if (!waited) { _inLoop = false; yield return Wait.FixedStep; _inLoop = true; }
            ThinkFromStart();
        }
        _inLoop = false;
    }
}
