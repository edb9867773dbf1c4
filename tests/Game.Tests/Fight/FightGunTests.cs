/*
 * Covers the fighter that shoots instead of biting: aiming, bursts, the life of its pooled
 * bullets, its kills, its revive and the level it first hatches from. Most tests put one gun and
 * an enemy in an arena and let time run, reading counters on the gun or the hit event. Bullets
 * take no hit points; the gun counts bursts landed on its target and kills once enough are in, if
 * the hit point rule allows it. The hatching test needs no fight and draws from the game's
 * configuration.
 */
using System.Numerics;
using Kiln;
using Kiln.Physics;

namespace Game.Tests.Fight;

public class FightGunTests
{
    [Fact]
    public void Gun_turns_to_the_nearest_enemy_and_its_bursts_hit_it()
    {
        using var w = new Arena(seed: 11, level: false);
        var gun = w.AddFighter<WeaponGun>(FighterTemplates.GUN, Vector3.Zero, 10, true, Vector3.UnitZ);
        // Near one to the right, a farther one straight ahead: the gun must turn away from the easy shot.
        var near = w.AddDino(new Vector3(2.6f, 0f, 0f), 5, false, -Vector3.UnitX);
        var far = w.AddDino(new Vector3(0f, 0f, 3.7f), 5, false, -Vector3.UnitZ);
        var hits = new List<AbstractWeaponController?>();
        // The collider struck may be a part of the fighter, so the owner is looked up through its
        // parents; a hit on something else is listed as null.
        Action<BulletController, Collider> onHit = (b, c) => hits.Add(c.Entity.GetInParent<AbstractWeaponController>(true));
        // The event is static and outlives the arena, so the handler must come off even when the
        // run throws, or it would go on listening during other tests.
        BulletController.Hit += onHit;
        try
        {
            w.Seconds(6f);
        }
        finally { BulletController.Hit -= onHit; }

        Assert.Same(near, gun.AimingTarget);
        // Above 0.95 means within about 18 degrees of the near enemy's direction.
        Assert.True(Vector3.Dot(gun.Transform.Forward, Vector3.UnitX) > 0.95f, $"facing {gun.Transform.Forward}");
        Assert.True(gun.BulletsFired >= 6, $"fired {gun.BulletsFired}");
        int onNear = hits.Count(h => h == near);
        // Half is enough, since some bullets may still be in the air when the time ends.
        Assert.True(onNear >= gun.BulletsFired / 2, $"{onNear} of {gun.BulletsFired} bullets hit the nearest enemy");
        Assert.DoesNotContain(far, hits);
        // Bullets take no hit points, and a few bursts are not yet a kill.
        Assert.False(near.IsDead);
        Assert.Equal(5, near.HP);
    }

    /// <summary>
    /// The columns are seconds between bullets, bullets per burst, expected animation triggers and
    /// expected bullets. With no gap all 5 leave on one trigger; with a gap of 0.1 each of the 3
    /// has its own.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 1, 5)]
    [InlineData(0.1f, 3, 3, 3)]
    public void Bursts_spawn_bullets_per_trigger(float between, int perShot, int triggers, int bullets)
    {
        using var w = new Arena(seed: 11, level: false);
        var gun = w.AddFighter<WeaponGun>(FighterTemplates.GUN, Vector3.Zero, 10, true, Vector3.UnitX);
        gun._gunStats._timeBetweenBullets = between;
        gun._gunStats._bulletsPerShoot = perShot;
        // The long pause keeps further bursts out of the 1.8 seconds played, so the counts belong
        // to the one Shoot below.
        gun._gunStats._timeBetweenShoot = 100f;
        var enemy = w.AddDino(new Vector3(3f, 0f, 0f), 5, false, -Vector3.UnitX);
        int shots = 0;
        gun.WeaponAnimator!.Get<AnimationEventController>()!.OnShoot += () => shots++;
        // Lets the gun find its target before it is told to shoot.
        w.Seconds(0.3f);
        Assert.Same(enemy, gun.AimingTarget);
        gun.Shoot();
        Assert.True(gun.IsShooting);
        w.Seconds(1.5f);
        Assert.Equal(triggers, shots);
        Assert.Equal(bullets, gun.BulletsFired);
        Assert.False(gun.IsShooting);
    }

    [Fact]
    public void A_bullet_that_touches_nothing_lands_near_the_range_and_goes_back_to_the_pool()
    {
        using var w = new Arena(seed: 11, level: false);
        var template = Assets.Load<Entity>(FighterTemplates.BULLET)!;
        var bullet = Pool.Spawn(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var bc = bullet.Get<BulletController>()!;
        bc.Shoot(8f);
        var last = bullet.Transform.Position;
        w.RunUntil(() =>
        {
            // Only positions in flight are kept, because a bullet back in the pool need not stay
            // where it landed.
            if (bullet.ActiveSelf) last = bullet.Transform.Position;
            return !bullet.ActiveSelf;
        }, 2f);
        float flown = Vector3.Distance(new Vector3(0f, 5f, 0f), last);
        Assert.InRange(flown, 7.5f, 9.7f);
        Assert.False(bullet.ActiveSelf);
        // Just one bullet was spawned in this arena, so exactly one must be free again.
        Assert.Equal(1, w.Host.Engine.Pools.FreeCount(template));
    }

    // A pooled bullet outlives its level; holding the gun, it held the whole finished level on the heap.
    [Fact]
    public void A_bullet_back_in_the_pool_no_longer_holds_the_gun_that_fired_it()
    {
        using var w = new Arena(seed: 11, level: false);
        var gun = w.AddFighter<WeaponGun>(FighterTemplates.GUN, Vector3.Zero, 10, true, Vector3.UnitX);
        w.AddDino(new Vector3(3f, 0f, 0f), 5, false, -Vector3.UnitX);
        var landed = new HashSet<BulletController>();
        // A set, because a bullet reused from the pool can hit more than once.
        Action<BulletController, Collider> onHit = (b, c) => landed.Add(b);
        BulletController.Hit += onHit;
        try
        {
            w.Seconds(3f);
        }
        finally { BulletController.Hit -= onHit; }
        // The last ones to hit may not be back yet.
        w.Seconds(0.5f);

        // Bullets in flight again are left out, since they rightly have an owner. The list must
        // not be empty, or the check of all its members would pass without testing anything.
        var pooled = landed.Where(b => !b.Entity.ActiveSelf).ToList();
        Assert.NotEmpty(pooled);
        Assert.All(pooled, b => Assert.Null(b.Owner));
    }

    [Fact]
    public void A_dead_players_gun_revives_so_the_level_can_go_on()
    {
        using var w = new Arena(seed: 11, level: false);
        var gun = w.AddFighter<WeaponGun>(FighterTemplates.GUN, Vector3.Zero, 10, true);
        var bot = w.AddDino(new Vector3(2.4f, 0f, 0f), 40, false, -Vector3.UnitX);
        w.RunUntil(() => gun.IsDead, 12f);
        Assert.True(gun.IsDead);
        // The gun's whole entity is switched off at death, so the revive has to switch it on
        // again.
        Assert.False(gun.Entity.ActiveSelf);
        Assert.True(FightRevive.CanRevivePlayer());
        Assert.True(FightRevive.Raise());
        // Two seconds outlast the protection after a revive, during which the gun would still
        // count as dead.
        w.Seconds(2f);
        Assert.True(gun.Entity.ActiveSelf);
        Assert.False(gun.IsDead);
        Assert.Equal(70, gun.HP);
        // A living gun can die again: the level keeps a way to end.
        int deaths = 0;
        gun.OnDie += () => deaths++;
        gun.Die();
        Assert.Equal(1, deaths);
    }

    /// <summary>
    /// Ties follow the same rule as bites: 8 against 8 kills only from the player's gun.
    /// </summary>
    [Theory]
    //          gun hp, player's gun, target hp, killed
    [InlineData(10, true, 5, true)]
    [InlineData(10, false, 5, true)]
    [InlineData(5, true, 10, false)]
    [InlineData(8, true, 8, true)]
    [InlineData(8, false, 8, false)]
    public void A_gun_kills_a_target_it_outweighs_once_enough_bursts_have_landed(int gunHp, bool player, int targetHp, bool killed)
    {
        using var w = new Arena(seed: 11, level: false);
        var gun = w.AddFighter<WeaponGun>(FighterTemplates.GUN, Vector3.Zero, gunHp, player, Vector3.UnitX);
        // A target inside the gun's reach whose bites never come to a kill.
        var target = w.AddDino(new Vector3(3.6f, 0f, 0f), targetHp, !player, -Vector3.UnitX);
        target._attackRequiredToKill = int.MaxValue;
        int needed = gun._gunStats._burstsToKill;

        // Stops one burst short of the number needed, to show that the target is still alive
        // there.
        Assert.True(w.RunUntil(() => gun.BurstsOnTarget >= needed - 1, 30f), $"only {gun.BurstsOnTarget} bursts landed");
        Assert.False(target.IsDead, "killed before its bursts were in");
        // Not asserted, because in the rows without a kill the 6 seconds simply run out.
        w.RunUntil(() => target.IsDead, 6f);

        Assert.Equal(killed, target.IsDead);
        // Unchanged even when killed: the count of bursts brings the death, not a loss of hit
        // points.
        Assert.Equal(targetHp, target.HP);
        if (killed) Assert.Null(gun.AimingTarget);
    }

    [Fact]
    public void The_gun_hatches_from_level_twelve_on_and_never_before()
    {
        using var host = new Kiln.Hosting.HeadlessHost(seed: 4);
        var config = SO_GameGlobalParameters.Instance!;
        // Single throws unless exactly one entry holds the gun.
        var gun = config._dinoDatas.Single(d => d._dino!.DinoPrefab == Assets.Load<Entity>(FighterTemplates.GUN));
        // 300 draws one level below the gun's first level, then 300 at that level.
        var before = Enumerable.Range(0, 300).Select(_ => config.GetDinoDataBasedOnLevel(gun._fromLevel - 1)).ToList();
        var after = Enumerable.Range(0, 300).Select(_ => config.GetDinoDataBasedOnLevel(gun._fromLevel)).ToList();

        Assert.Equal(12, gun._fromLevel);
        Assert.DoesNotContain(gun._dino, before);
        Assert.Equal(3, before.Distinct().Count());
        int guns = after.Count(d => d == gun._dino);
        // An even share among four kinds is 75 of 300, so 45 to 105 guns pass.
        Assert.InRange(guns, 300 / 4 - 30, 300 / 4 + 30);
    }

    // A gun grown big with its bricks has its muzzle past an enemy that stands right at it.
    [Fact]
    public void A_big_gun_still_hits_and_kills_an_enemy_pressed_up_against_it()
    {
        using var w = new Arena(seed: 11, level: false);
        var gun = w.AddFighter<WeaponGun>(FighterTemplates.GUN, Vector3.Zero, 140, true, Vector3.UnitX, scale: 2.5f);
        // With 0 hit points against 140 the rule is sure to allow the kill, so only bursts that
        // fail to land can prevent it.
        var target = w.AddDino(new Vector3(2f, 0f, 0f), 0, false, -Vector3.UnitX);
        Assert.True(w.RunUntil(() => target.IsDead, 20f), $"{gun.BurstsOnTarget} bursts landed of {gun.BulletsFired} bullets");
    }
}
