/*
 * Pins down who kills whom in a fight and what death and revival do afterwards. The kill rule is
 * checked first as a plain function, then played out in an arena where two dinosaurs stand in
 * biting range and the simulation runs until one dies or time is up. The later tests kill fighters
 * by bite or by a direct Die, then follow the events, the body and the player's revive. Results
 * depend on simulated time, so the waits between steps matter.
 */
using System.Numerics;
using Kiln;

namespace Game.Tests.Fight;

public class FightCombatTests
{
    [Theory]
    [InlineData(10, 5, true, true)]
    [InlineData(5, 5, true, true)]
    [InlineData(5, 10, true, false)]
    [InlineData(10, 5, false, true)]
    [InlineData(5, 5, false, false)]
    [InlineData(5, 10, false, false)]
    public void Kill_rule_by_hit_points(int biter, int target, bool biterIsPlayer, bool kills)
    {
        // More hit points kill, fewer do not, and a tie goes to the player: 5 against 5 kills only
        // when the biter is the player.
        Assert.Equal(kills, Dinosaur.WinsAgainst(biter, target, biterIsPlayer));
    }

    // Played out: two dinosaurs in range bite each other until the rule decides (or never does).
    [Theory]
    [InlineData(10, true, 5, "b")]
    [InlineData(5, true, 5, "b")]
    [InlineData(5, true, 10, "a")]
    [InlineData(10, false, 5, "b")]
    [InlineData(5, false, 10, "a")]
    [InlineData(5, false, 5, "none")]
    public void Duel_ends_by_the_rule(int hpA, bool aIsPlayer, int hpB, string loser)
    {
        using var w = new Arena(seed: 11, level: false);
        // Here b fights as a bot even when a is one: in the 5 against 5 row without a player
        // nobody dies, whereas a player would win that tie.
        var (a, b) = w.AddDuel(hpA, aIsPlayer, hpB);
        // Gives both range lists time to fill before they are read.
        w.Seconds(0.5f);
        Assert.Contains(b, a.EnemiesInRange);
        Assert.Contains(a, b.EnemiesInRange);
        // The result is not checked, because in the row without a loser the full 12 seconds must
        // run out.
        w.RunUntil(() => a.IsDead || b.IsDead, 12f);
        if (loser == "none")
        {
            Assert.False(a.IsDead);
            Assert.False(b.IsDead);
        }
        else
        {
            Assert.True(loser == "a" ? a.IsDead : b.IsDead, $"{loser} should have died");
            Assert.False(loser == "a" ? b.IsDead : a.IsDead);
        }
    }

    [Fact]
    public void Kill_lands_on_the_second_bite_not_the_first()
    {
        using var w = new Arena(seed: 11, level: false);
        var (a, b) = w.AddDuel(20, false, 5);
        int bites = 0, bitesAtDeath = -1;
        // Heard before the biter's own handler, so the count includes the bite that kills.
        a.WeaponAnimator!.Get<AnimationEventController>()!.OnShoot += () => bites++;
        // Copies the count at the moment of death; a value still at -1 means that b never died.
        b.OnDie += () => bitesAtDeath = bites;
        w.RunUntil(() => b.IsDead, 12f);
        Assert.Equal(2, bitesAtDeath);
    }

    [Fact]
    public void Death_raises_OnDie_once_and_bot_body_goes_away()
    {
        using var w = new Arena(seed: 11, level: false);
        var (a, b) = w.AddDuel(20, true, 5);
        int deaths = 0;
        b.OnDie += () => deaths++;
        w.RunUntil(() => b.IsDead, 12f);
        // Dies again at once, and once more after the body is gone; neither call may raise the
        // event a second time.
        b.Die();
        w.Seconds(1.5f);
        b.Die();
        Assert.Equal(1, deaths);
        Assert.False(b.Entity.ActiveSelf);
        // Nobody keeps biting a corpse.
        Assert.DoesNotContain(b, a.EnemiesInRange);
        Assert.Null(a.AimingTarget);
    }

    [Fact]
    public void Brain_turns_its_fighters_death_into_one_OnDie()
    {
        using var w = new Arena(seed: 11, level: false);
        // The brain is put together by hand, so the stickman templates are registered before it.
        StickmanTemplates.Register();
        var brainEntity = new Entity("Bot_Brain");
        var brain = brainEntity.Add<BotController>();
        brain.SetUpStickman(null, null, null, false);
        bool hatched = false;
        brain.UnBoxContainer(() => hatched = true);
        // The fighter is read only after hatching, which takes simulated time and reports through
        // the callback.
        Assert.True(w.RunUntil(() => hatched, 10f), "the container never hatched");
        var weapon = brain.FightWeapon;
        Assert.NotNull(weapon);
        brain.StartFight();
        int raised = 0;
        brain.OnDie += _ => raised++;
        weapon!.Die();
        weapon.Die();
        w.Seconds(1.5f);
        Assert.Equal(1, raised);
        Assert.False(brain.IsAvailableForAction());
    }

    [Fact]
    public void Revive_gives_the_strongest_plus_thirty_and_a_short_protection()
    {
        using var w = new Arena(seed: 11, level: false);
        var player = w.AddDino(new Vector3(-1.25f, 0f, 0f), 10, true, Vector3.UnitX);
        // At 40 against 10 the bot is sure to win the first round, and the revive then gives 40 +
        // 30 = 70.
        var bot = w.AddDino(new Vector3(1.25f, 0f, 0f), 40, false, -Vector3.UnitX);
        int revived = 0;
        player.OnRevive += () => revived++;
        w.RunUntil(() => player.IsDead, 12f);
        Assert.True(player.IsDead);
        w.Seconds(1.5f);
        // The player's body stays for the revive; only its model went away.
        Assert.True(player.Entity.ActiveSelf);
        Assert.True(FightRevive.CanRevivePlayer());

        Assert.True(FightRevive.Raise());
        Assert.Equal(1, revived);
        Assert.Equal(70, player.HP);
        Assert.False(bot.IsDead);
        // Protected: it counts as dead and cannot be killed for 1.5 s.
        player.Die();
        Assert.True(player.IsDead);
        // Just longer than the protection. The player being alive afterwards shows that the Die
        // above was dropped, not put off.
        w.Seconds(1.7f);
        Assert.False(player.IsDead);
        Assert.True(player.WeaponAnimator!.Entity.ActiveSelf);
        // Now the stronger one, it wins the rematch.
        w.RunUntil(() => bot.IsDead, 12f);
        Assert.True(bot.IsDead);
        Assert.False(FightRevive.CanRevivePlayer());
    }

    [Fact]
    public void Bots_ignore_the_revive()
    {
        using var w = new Arena(seed: 11, level: false);
        var (a, b) = w.AddDuel(20, false, 5);
        w.RunUntil(() => b.IsDead, 12f);
        // Both duellists are bots, so there is no player to bring back and Raise reports false.
        Assert.False(FightRevive.Raise());
        Assert.True(b.IsDead);
    }

    [Fact]
    public void Eating_meat_adds_hit_points_without_growing()
    {
        using var w = new Arena(seed: 11, level: false);
        var d = w.AddDino(Vector3.Zero, 12, true);
        var scale = d.Transform.LocalScale;
        d.EatMeat(3);
        Assert.Equal(15, d.HP);
        Assert.Equal(scale, d.Transform.LocalScale);
    }

    [Fact]
    public void Steering_moves_and_turns_the_dinosaur()
    {
        using var w = new Arena(seed: 11, level: false);
        var d = w.AddDino(Vector3.Zero, 5, true);
        w.Seconds(0.2f);
        for (int i = 0; i < 100; i++)
        {
            // Steering is given anew before each step, not once for the whole way.
            d.Move(Vector3.UnitX);
            w.Host.Step();
        }
        Assert.True(d.Transform.Position.X > 3f, $"moved to {d.Transform.Position} kin {d.Rigid!.IsKinematic} vel {d.Rigid.Velocity}");
        // Above 0.9 means facing within about 26 degrees of the steered direction.
        Assert.True(Vector3.Dot(d.Transform.Forward, Vector3.UnitX) > 0.9f);
    }
}
