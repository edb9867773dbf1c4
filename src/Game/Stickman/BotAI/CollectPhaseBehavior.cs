using System.Collections;
using System.Numerics;
using Kiln;

/// <summary>
/// The bot's collect phase: gather bricks (the nearest or a random one), feed its container, chase other
/// stickmen when it carries more than the player, or roam; each choice a coin toss on its personality.
/// </summary>
public sealed partial class CollectPhaseBehavior : AbstractAIBehavior
{
    public const string ROAMING = "Roaming";
    public const string PUT_BRICK_IN_EGG = "Put Brick In Egg";
    public const string ATTACK_OTHER = "Attack Other";
    public const string COLLECT_BRICK_RANDOM = "Collect Brick Random ";

    [NonCloned] Routine? _actionCoroutine;
    public string _currentState = "";

    [NonCloned] Action? _roam, _specific, _attackOther, _putBrick, _collectNearest, _collectRandom;

    public string CurrentState => _currentState;

    /// <summary>Every action this behaviour started, in order (labels as in <see cref="CurrentState"/>); for tools and tests.</summary>
    public event Action<string>? ActionStarted;

    public override void EnterBehavior()
    {
        base.EnterBehavior();
        ThinkFromStart();
    }

    public override void ExitBehavior()
    {
        _actionCoroutine = null;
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
        var bricks = Level?.GetAvailableBrickList(_botController);
        int count = bricks?.Count ?? 0;
        if (count > 10) Think(_botController!.Smart, _collectRandom!, _collectNearest!);
        else Think(_botController!.Smart, _roam!, _putBrick!);
    }

    void StartAction(string label, IEnumerator body)
    {
        _currentState = label;
        if (_actionCoroutine != null) StopRoutine(_actionCoroutine);
        _actionCoroutine = null;
        ActionStarted?.Invoke(label);
        _actionCoroutine = StartRoutine(body);
    }

    Vector3 BodyPosition => _botController?.Character != null ? _botController.Character.Transform.Position : Transform.Position;

    /// <summary>Sets the destination, then waits (physics step by step) until near it or out of time.</summary>
    IEnumerator RunToTarget(Vector3 target, float timeOut, float closeDistance)
    {
        _botController?.SetMoveTarget(target);
        float end = closeDistance > 0f ? closeDistance : 2.5f;
        float remaining = timeOut;
        // At least one step even when already there: an action that ends at once decides again at once, and a
        // bot beside a brick it cannot reach yet would pick it again and again until the stack gave out.
        do
        {
            yield return Wait.FixedStep;
            remaining -= Time.FixedDeltaTime;
        }
        while (remaining > 0f && Vector3.Distance(BodyPosition, target) > end);
    }

    void Roam() => StartAction(ROAMING, Co_Roam());

    IEnumerator Co_Roam()
    {
        var target = _botController!.GetRandomPosOnMap();
        yield return RunToTarget(target, Rng.Range(2f, 5f), 4f);
        ThinkFromStart();
    }

    void CollectNearest() => StartAction(COLLECT_BRICK_RANDOM + "False", Co_Collect(random: false));

    void CollectRandom() => StartAction(COLLECT_BRICK_RANDOM + "True", Co_Collect(random: true));

    IEnumerator Co_Collect(bool random)
    {
        var bricks = Level?.GetAvailableBrickList(_botController);
        var from = BodyPosition;
        var target = from;
        if (bricks != null && bricks.Count > 0)
        {
            if (random) target = bricks[Rng.RangeExclusive(0, bricks.Count)];
            else
            {
                float best = float.PositiveInfinity;
                for (int i = 0; i < bricks.Count; i++)
                {
                    float d = Vector3.Distance(from, bricks[i]);
                    if (d < best) { best = d; target = bricks[i]; }
                }
            }
        }
        yield return RunToTarget(target, Rng.Range(4f, 7f), 2.5f);
        ThinkFromStart();
    }

    void PutBrickInEgg() => StartAction(PUT_BRICK_IN_EGG, Co_PutBrickInEgg());

    IEnumerator Co_PutBrickInEgg()
    {
        var bot = _botController!;
        var container = bot.Container;
        if (container != null)
        {
            var c = container.Transform.Position;
            var dir = c - BodyPosition;
            float len = dir.Length();
            dir = len > 1e-5f ? dir / len : Vector3.Zero;
            var beyond = c + dir;
            var target = Level != null ? Level.GetClosetNavMeshPos(beyond) : StickmanNavigation.ClosestPoint(beyond);
            yield return RunToTarget(target, Rng.Range(4f, 7f), 2.5f);
            // The inventory feeds the container while the bot stands by it.
            float waited = 0f;
            while (waited < 2f && (bot.Character?.GetNumberOfBrickLeft() ?? 0) > 0)
            {
                yield return null;
                waited += Time.DeltaTime;
            }
        }
        else yield return null;
        ThinkFromStart();
    }

    void AttackOther() => StartAction(ATTACK_OTHER, Co_AttackOther());

    IEnumerator Co_AttackOther()
    {
        var bot = _botController!;
        var candidates = Level?.GetOtherAvailableStickman(bot);
        if (candidates == null || candidates.Count == 0)
        {
            // Nobody to chase: decide again next frame (deciding at once could loop without end).
            yield return null;
            ThinkFromStart();
            yield break;
        }
        var target = candidates[Rng.RangeExclusive(0, candidates.Count)];
        var player = bot.PlayerBrain;
        if (player != null && PlayerBricks() > 5) target = player;

        float budget = Rng.Range(3f, 6f);
        bool chased = false;
        while (true)
        {
            var other = target.Character;
            if (other == null || budget <= 0f) break;
            if (Vector3.Distance(BodyPosition, other.Transform.Position) <= 2f) break;
            bot.SetMoveTarget(other.Transform.Position);
            budget -= 0.1f;
            chased = true;
            yield return Wait.Seconds(0.1f);
        }
        // Already on top of the target: still one step before the next decision, or it could loop without end.
        if (!chased) yield return Wait.FixedStep;
        ThinkFromStart();
    }
}
