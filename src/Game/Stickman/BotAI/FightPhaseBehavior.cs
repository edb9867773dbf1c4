using System.Collections;
using System.Numerics;
using Kiln;

/// <summary>
/// The bot's fight phase: steer its dinosaur towards the player's (to fight), away from it (when another
/// dinosaur is the weakest, so someone else may do the work), or roam near it. The dinosaur bites by itself.
/// </summary>
public sealed class FightPhaseBehavior : AbstractAIBehavior
{
    public const string OPENING = "Opening";
    public const string ROAM = "Roam";
    public const string FIGHT_PLAYER = "Fight Player";
    public const string RUN_AWAY = "Run Away";

    [NonCloned] Routine? _actionCoroutine;
    [NonCloned] AbstractWeaponController? _hookedWeapon;
    [NonCloned] Action? _onDinoDie, _roam, _decide;
    [NonCloned] readonly List<AbstractStickmanLogicController> _ranking = new();
    [NonCloned] Comparison<AbstractStickmanLogicController>? _byWeakness;
    [NonCloned] Vector3 _playerWeaponPos;
    [NonCloned] string _currentState = "";

    public string CurrentState => _currentState;

    /// <summary>Every action this behaviour started, in order; for tools and tests.</summary>
    public event Action<string>? ActionStarted;

    public override void EnterBehavior()
    {
        base.EnterBehavior();
        _roam ??= Roam;
        _decide ??= DecideAboutPlayer;
        var weapon = _botController?.FightWeapon;
        if (weapon != null && _hookedWeapon != weapon)
        {
            _onDinoDie ??= OnDinoDie;
            if (_hookedWeapon != null) _hookedWeapon.OnDie -= _onDinoDie;
            weapon.OnDie += _onDinoDie;
            _hookedWeapon = weapon;
        }
        StartAction(OPENING, Co_Opening());
    }

    void OnDinoDie()
    {
        if (_hookedWeapon != null && _onDinoDie != null) _hookedWeapon.OnDie -= _onDinoDie;
        _hookedWeapon = null;
        ExitBehavior();
    }

    public override void ExitBehavior()
    {
        _actionCoroutine = null;
        base.ExitBehavior();
    }

    void StartAction(string label, IEnumerator body)
    {
        if (!IsActiveAndEnabled) return;
        _currentState = label;
        if (_actionCoroutine != null) StopRoutine(_actionCoroutine);
        _actionCoroutine = null;
        ActionStarted?.Invoke(label);
        _actionCoroutine = StartRoutine(body);
    }

    AbstractWeaponController? MyWeapon => _botController?.FightWeapon;
    AbstractWeaponController? PlayerWeapon => _botController?.PlayerBrain?.FightWeapon;

    Vector3 MyPosition => MyWeapon != null ? MyWeapon.Transform.Position : Transform.Position;

    IEnumerator Co_Opening()
    {
        yield return Wait.Seconds(0.5f);
        Think(_botController!.Agressive + 0.7f, _roam!, _decide!);
    }

    /// <summary>Ranks the living stickmen from the weakest dinosaur up; fights the player unless a third one is the weakest.</summary>
    public void DecideAboutPlayer()
    {
        var bot = _botController;
        if (bot == null) return;
        var player = bot.PlayerBrain;
        var others = Level?.GetOtherAvailableStickman(bot);
        _ranking.Clear();
        if (others != null) _ranking.AddRange(others);
        _ranking.Add(bot);
        if (player == null || !_ranking.Contains(player))
        {
            Roam();
            return;
        }
        _playerWeaponPos = PlayerWeapon != null ? PlayerWeapon.Transform.Position : Vector3.Zero;
        _byWeakness ??= CompareWeakness;
        _ranking.Sort(_byWeakness);
        var weakest = _ranking[0];
        if (_ranking.Count > 2 && weakest != player && weakest != bot) RunAway();
        else FightPlayer();
    }

    int CompareWeakness(AbstractStickmanLogicController a, AbstractStickmanLogicController b)
    {
        int hpA = a.FightWeapon?.HP ?? 0, hpB = b.FightWeapon?.HP ?? 0;
        if (hpA != hpB) return hpA.CompareTo(hpB);
        if (a.IsPlayer != b.IsPlayer) return a.IsPlayer ? 1 : -1;
        float da = a.FightWeapon != null ? Vector3.Distance(a.FightWeapon.Transform.Position, _playerWeaponPos) : float.MaxValue;
        float db = b.FightWeapon != null ? Vector3.Distance(b.FightWeapon.Transform.Position, _playerWeaponPos) : float.MaxValue;
        return da.CompareTo(db);
    }

    void Roam() => StartAction(ROAM, Co_Roam());

    IEnumerator Co_Roam()
    {
        var bot = _botController!;
        var dest = bot.GetRandomPosOnMap();
        var playerWeapon = PlayerWeapon;
        if (playerWeapon != null && Vector3.Distance(dest, playerWeapon.Transform.Position) > 15f)
            dest = Level != null ? Level.GetRandomPositionOnMap(playerWeapon.Transform.Position, 20f) : bot.GetRandomPosAroundTarget(playerWeapon.Transform.Position, 20f);
        bot.SetMoveTarget(dest);
        float budget = Rng.Range(1f, 3f);
        // At least one step before deciding again, even when the destination is already near: roaming in place
        // would otherwise decide and roam again without end.
        do
        {
            yield return Wait.FixedStep;
            budget -= Time.FixedDeltaTime;
        }
        while (budget > 0f && Vector3.Distance(MyPosition, dest) > 6f);
        Think(bot.Agressive + 1f, _roam!, _decide!);
    }

    void FightPlayer() => StartAction(FIGHT_PLAYER, Co_FightPlayer());

    IEnumerator Co_FightPlayer()
    {
        var bot = _botController!;
        float budget = Rng.Range(6f, 9f);
        while (budget > 0f && bot.IsAvailableForAction())
        {
            var target = PlayerWeapon;
            var mine = MyWeapon;
            if (target != null && mine != null)
            {
                var p = target.Transform.Position;
                var dir = mine.Transform.Position - p;
                dir.Y = 0f;
                float len = dir.Length();
                dir = len > 1e-5f ? dir / len : Vector3.Zero;
                bot.SetMoveTarget(p + dir * (0.6f * target.GetWeaponRange()));
            }
            yield return Wait.Seconds(0.05f);
            // Half a second of budget per wait of a twentieth: the chase lasts half its budget.
            budget -= 0.1f;
        }
        yield return Wait.Seconds(0.5f);
        Think(bot.Agressive + 1f, _roam!, _decide!);
    }

    void RunAway() => StartAction(RUN_AWAY, Co_RunAway());

    IEnumerator Co_RunAway()
    {
        var bot = _botController!;
        var mine = MyWeapon;
        var player = PlayerWeapon;
        var dest = MyPosition;
        if (player != null)
        {
            var p = player.Transform.Position;
            var dir = MyPosition - p;
            dir.Y = 0f;
            float len = dir.Length();
            dir = len > 1e-5f ? dir / len : Vector3.Zero;
            dest = p + dir * Rng.RangeInclusive(20, 29);
            if (Vector3.Distance(dest, MyPosition) > 10f) dest = bot.GetRandomPosOnMap();
        }
        dest = bot.GetRandomPosAroundTarget(dest);
        bot.SetMoveTarget(dest);
        float budget = Rng.Range(2f, 4f);
        float close = (mine != null ? mine.Transform.LocalScale.X : 1f) + 3f;
        do
        {
            yield return Wait.FixedStep;
            budget -= Time.FixedDeltaTime;
        }
        while (budget > 0f && Vector3.Distance(MyPosition, dest) > close);
        Think(bot.Agressive + 0.5f, _roam!, _decide!);
    }
}
