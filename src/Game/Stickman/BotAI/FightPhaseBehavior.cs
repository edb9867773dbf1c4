/*
 * Keeps a bot moving through a fight as a loop of timed actions. EnterBehavior activates the
 * object, hooks the weapon's death and starts the opening wait. StartAction stores the chosen
 * action in _next; Co_Actions takes it, gives the bot a move target, waits, then tosses through
 * Think between roaming and DecideAboutPlayer, either of which stores the next action. The bot
 * must be set up before EnterBehavior, because the loop uses it unchecked. ExitBehavior, also
 * called when the hooked weapon dies, ends the cycle.
 */
using System.Collections;
using System.Numerics;
using Kiln;

/// <summary>
/// The bot's fight phase: steer its dinosaur towards the player's (to fight), away from it (when another
/// dinosaur is the weakest, so someone else may do the work), or roam near it. The dinosaur bites by itself.
/// One routine runs the whole fight, action after action, so a decision costs no new routine or iterator.
/// </summary>
public sealed class FightPhaseBehavior : AbstractAIBehavior
{
    public const string OPENING = "Opening";
    public const string ROAM = "Roam";
    public const string FIGHT_PLAYER = "Fight Player";
    public const string RUN_AWAY = "Run Away";

    static readonly WaitSeconds OpeningWait = Wait.Seconds(0.5f);
    static readonly WaitSeconds ChaseStep = Wait.Seconds(0.05f);
    static readonly WaitSeconds AfterChase = Wait.Seconds(0.5f);

    enum Act { None, Opening, Roam, FightPlayer, RunAway }

    [NonCloned] Routine? _actionCoroutine;
    /// <summary>
    /// True only while Co_Actions executes between waits. It is lowered around each yield, so a
    /// decision arriving from outside during a wait restarts the routine, while one made inside is
    /// picked up by the running loop.
    /// </summary>
    [NonCloned] bool _inLoop;
    [NonCloned] Act _next;
    [NonCloned] AbstractWeaponController? _hookedWeapon;
    [NonCloned] Action? _onDinoDie, _roam, _decide;
    /// <summary>
    /// Refilled on each decision and kept between them, so ranking needs no new list.
    /// </summary>
    [NonCloned] readonly List<AbstractStickmanLogicController> _ranking = new(32);
    [NonCloned] Comparison<AbstractStickmanLogicController>? _byWeakness;
    /// <summary>
    /// Where the player's weapon stood when the ranking began; CompareWeakness reads it, so it must
    /// be set before the sort.
    /// </summary>
    [NonCloned] Vector3 _playerWeaponPos;
    [NonCloned] string _currentState = "";

    public string CurrentState => _currentState;

    /// <summary>Every action this behaviour started, in order; for tools and tests.</summary>
    public event Action<string>? ActionStarted;

    public override void EnterBehavior()
    {
        _inLoop = false;
        // Activation has to come before StartAction, which ignores requests while the behaviour is
        // inactive.
        base.EnterBehavior();
        _roam ??= Roam;
        _decide ??= DecideAboutPlayer;
        _byWeakness ??= CompareWeakness;
        var weapon = _botController?.FightWeapon;
        // ExitBehavior leaves the death hook in place, so entering again with the same weapon must
        // not subscribe twice; a different weapon moves the hook over.
        if (weapon != null && _hookedWeapon != weapon)
        {
            _onDinoDie ??= OnDinoDie;
            if (_hookedWeapon != null) _hookedWeapon.OnDie -= _onDinoDie;
            weapon.OnDie += _onDinoDie;
            _hookedWeapon = weapon;
        }
        StartAction(OPENING, Act.Opening);
    }

    void OnDinoDie()
    {
        if (_hookedWeapon != null && _onDinoDie != null) _hookedWeapon.OnDie -= _onDinoDie;
        // Forgetting the weapon lets a later EnterBehavior hook it afresh.
        _hookedWeapon = null;
        ExitBehavior();
    }

    public override void ExitBehavior()
    {
        // Deactivation stops the routine wherever it waits, so its state is reset here rather than
        // by the loop's own end.
        _actionCoroutine = null;
        _inLoop = false;
        _next = Act.None;
        base.ExitBehavior();
    }

    void StartAction(string label, Act act)
    {
        if (!IsActiveAndEnabled) return;
        _currentState = label;
        _next = act;
        ActionStarted?.Invoke(label);
        // The running loop reads _next on its next pass; starting a second routine here would
        // leave two steering the same bot.
        if (_inLoop) return;
        if (_actionCoroutine != null) StopRoutine(_actionCoroutine);
        _actionCoroutine = null;
        _actionCoroutine = StartRoutine(Co_Actions());
    }

    AbstractWeaponController? MyWeapon => _botController?.FightWeapon;
    AbstractWeaponController? PlayerWeapon => _botController?.PlayerBrain?.FightWeapon;

    Vector3 MyPosition => MyWeapon != null ? MyWeapon.Transform.Position : Transform.Position;

    /// <summary>Ranks the living stickmen from the weakest dinosaur up; fights the player unless a third one is the weakest.</summary>
    public void DecideAboutPlayer()
    {
        var bot = _botController;
        if (bot == null) return;
        var player = bot.PlayerBrain;
        _ranking.Clear();
        Level?.GetOtherAvailableStickman(bot, _ranking);
        _ranking.Add(bot);
        // Without a level the list holds only the bot, so this also covers that case: with no
        // player to rank, it roams.
        if (player == null || !_ranking.Contains(player))
        {
            Roam();
            return;
        }
        _playerWeaponPos = PlayerWeapon != null ? PlayerWeapon.Transform.Position : Vector3.Zero;
        _byWeakness ??= CompareWeakness;
        _ranking.Sort(_byWeakness);
        var weakest = _ranking[0];
        // With HP of 40 for the bot, 60 for the player and 20 for a third, the third is weakest
        // and the bot runs away; raise the third to 50 and the bot itself ranks first, so it
        // fights.
        if (_ranking.Count > 2 && weakest != player && weakest != bot) RunAway();
        else FightPlayer();
    }

    /// <summary>
    /// Orders by HP, a missing weapon counting as 0. On equal HP the player ranks last, so a third
    /// stickman tied with the player still counts as the weakest; other ties go to whoever is
    /// nearer the player's weapon.
    /// </summary>
    int CompareWeakness(AbstractStickmanLogicController a, AbstractStickmanLogicController b)
    {
        int hpA = a.FightWeapon?.HP ?? 0, hpB = b.FightWeapon?.HP ?? 0;
        if (hpA != hpB) return hpA.CompareTo(hpB);
        if (a.IsPlayer != b.IsPlayer) return a.IsPlayer ? 1 : -1;
        float da = a.FightWeapon != null ? Vector3.Distance(a.FightWeapon.Transform.Position, _playerWeaponPos) : float.MaxValue;
        float db = b.FightWeapon != null ? Vector3.Distance(b.FightWeapon.Transform.Position, _playerWeaponPos) : float.MaxValue;
        return da.CompareTo(db);
    }

    void Roam() => StartAction(ROAM, Act.Roam);
    void FightPlayer() => StartAction(FIGHT_PLAYER, Act.FightPlayer);
    void RunAway() => StartAction(RUN_AWAY, Act.RunAway);

    /// <summary>Runs the chosen action, decides the next one at its end, and so on until the dinosaur is out.</summary>
    IEnumerator Co_Actions()
    {
        _inLoop = true;
        while (_next != Act.None)
        {
            var act = _next;
            _next = Act.None;
            var bot = _botController!;
            switch (act)
            {
                case Act.Opening:
                    _inLoop = false; yield return OpeningWait; _inLoop = true;
                    // The sum is the chance to decide about the player: aggressiveness 0.1 gives
                    // 0.8, so one toss in five roams, and from 0.3 up practically none does.
                    Think(bot.Agressive + 0.7f, _roam!, _decide!);
                    break;

                case Act.Roam:
                {
                    var dest = bot.GetRandomPosOnMap();
                    var playerWeapon = PlayerWeapon;
                    // Keeps roaming around the player's dinosaur: a point more than 15 units from
                    // it is swapped for one picked around it.
                    if (playerWeapon != null && Vector3.Distance(dest, playerWeapon.Transform.Position) > 15f)
                        dest = Level != null ? Level.GetRandomPositionOnMap(playerWeapon.Transform.Position, 20f) : bot.GetRandomPosAroundTarget(playerWeapon.Transform.Position, 20f);
                    bot.SetMoveTarget(dest);
                    float budget = Rng.Range(1f, 3f);
                    // At least one step before deciding again, even when the destination is already near: roaming
                    // in place would otherwise decide and roam again without end.
                    do
                    {
                        _inLoop = false; yield return Wait.FixedStep; _inLoop = true;
                        budget -= Time.FixedDeltaTime;
                    }
                    while (budget > 0f && Vector3.Distance(MyPosition, dest) > 6f);
                    // The threshold is at least 1, so roaming is practically always followed by a
                    // decision about the player.
                    Think(bot.Agressive + 1f, _roam!, _decide!);
                    break;
                }

                case Act.FightPlayer:
                {
                    // At 0.1 per step this gives about 60 to 90 steps, or roughly 3 to 4.5 seconds
                    // of chase.
                    float budget = Rng.Range(6f, 9f);
                    while (budget > 0f && bot.IsAvailableForAction())
                    {
                        var target = PlayerWeapon;
                        var mine = MyWeapon;
                        // With either weapon missing the step only waits and uses up budget, so
                        // the loop still ends.
                        if (target != null && mine != null)
                        {
                            var p = target.Transform.Position;
                            var dir = mine.Transform.Position - p;
                            dir.Y = 0f;
                            float len = dir.Length();
                            dir = len > 1e-5f ? dir / len : Vector3.Zero;
                            // Aims short of the player, on the bot's own side, at 0.6 of the
                            // player's weapon range: a range of 5 gives a point 3 units away.
                            // Recomputed each step to follow a moving player.
                            bot.SetMoveTarget(p + dir * (0.6f * target.GetWeaponRange()));
                        }
                        _inLoop = false; yield return ChaseStep; _inLoop = true;
                        // Half a second of budget per wait of a twentieth: the chase lasts half its budget.
                        budget -= 0.1f;
                    }
                    _inLoop = false; yield return AfterChase; _inLoop = true;
                    Think(bot.Agressive + 1f, _roam!, _decide!);
                    break;
                }

                case Act.RunAway:
                {
                    var mine = MyWeapon;
                    var player = PlayerWeapon;
                    // Without a player weapon the bot just moves to somewhere around its own
                    // position.
                    var dest = MyPosition;
                    if (player != null)
                    {
                        var p = player.Transform.Position;
                        var dir = MyPosition - p;
                        dir.Y = 0f;
                        float len = dir.Length();
                        dir = len > 1e-5f ? dir / len : Vector3.Zero;
                        dest = p + dir * Rng.RangeInclusive(20, 29);
                        // The point lies 20 to 29 units from the player, on the bot's side. A bot
                        // 15 units away that draws 22 keeps it, being 7 units off; one 5 units
                        // away would have 17 to go and takes a random map point instead.
                        if (Vector3.Distance(dest, MyPosition) > 10f) dest = bot.GetRandomPosOnMap();
                    }
                    dest = bot.GetRandomPosAroundTarget(dest);
                    bot.SetMoveTarget(dest);
                    float budget = Rng.Range(2f, 4f);
                    // The arrival distance grows with the dinosaur's scale: 5 units at scale 2.
                    float close = (mine != null ? mine.Transform.LocalScale.X : 1f) + 3f;
                    do
                    {
                        _inLoop = false; yield return Wait.FixedStep; _inLoop = true;
                        budget -= Time.FixedDeltaTime;
                    }
                    while (budget > 0f && Vector3.Distance(MyPosition, dest) > close);
                    // The lowest threshold of the four: aggressiveness 0.2 gives a 0.7 chance to
                    // decide and 0.3 to roam.
                    Think(bot.Agressive + 0.5f, _roam!, _decide!);
                    break;
                }
            }
        }
        // Reached when a decision stored no action, as when StartAction refused it because the
        // behaviour was inactive.
        _inLoop = false;
    }
}
