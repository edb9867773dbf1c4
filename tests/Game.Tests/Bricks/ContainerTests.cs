/*
 * Covers the egg from feeding to hatching: its growth per brick, the shake strength, the fighter
 * that comes out, the scattered shell pieces and the callback. Most tests create an owner far from
 * the egg, feed it if needed, call UnboxContainer and then step through simulated time. The waits
 * are chosen to fall just before or after a stage of the hatching, so changing its timing means
 * changing them too.
 */
using System.Numerics;
using Kiln;

namespace Game.Tests.Bricks;

public class ContainerTests
{
    /// <summary>
    /// Each brick adds 0.1 to a scale of 1, capped at 2.5: 10 bricks give 2, while 15 and 20 both
    /// give 2.5. Hit points have no such cap.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.1f)]
    [InlineData(10, 2f)]
    [InlineData(15, 2.5f)]
    [InlineData(20, 2.5f)]
    public void The_egg_grows_with_every_brick_up_to_its_cap_while_hit_points_keep_counting(int bricks, float scale)
    {
        using var w = new Arena();
        var owner = w.AddWalker("Owner", new Vector3(-20f, 0f, -20f), isPlayer: true);
        var egg = w.AddContainer(owner, Vector3.Zero, isPlayer: true);
        for (int i = 0; i < bricks; i++) { egg.IncreaseCointainerSize(); w.Frames(2); }
        w.Seconds(0.3f);

        Assert.Equal(bricks, egg.ContainerHP);
        Assert.Equal(scale, egg.Transform.LocalScale.X, 3);
        Assert.Equal(scale, egg.Transform.LocalScale.Y, 3);
        Assert.Equal(bricks.ToString(), egg._numberBoneText!.Text);
        // The arrow shows only while the egg is still unfed.
        Assert.Equal(bricks == 0, egg._arrow!.ActiveSelf);
    }

    /// <summary>
    /// The rows fit 0.015 × scale held between 0.15 and 0.75: 20 gives 0.3, 2.5 would give 0.0375
    /// and is raised to 0.15, and 80 would give 1.2 and is cut to 0.75.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0.15f)]
    [InlineData(10f, 0.15f)]
    [InlineData(20f, 0.3f)]
    [InlineData(50f, 0.75f)]
    [InlineData(80f, 0.75f)]
    public void Shake_strength_follows_the_egg_size_within_its_bounds(float scale, float strength) =>
        Assert.Equal(strength, ContainerController.ShakeStrengthFor(scale), 5);

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(true, 12)]
    [InlineData(false, 12)]
    public void Hatching_calls_back_once_with_a_fighter_as_strong_and_big_as_the_egg(bool isPlayer, int bricks)
    {
        using var w = new Arena();
        var owner = w.AddWalker("Owner", new Vector3(-20f, 0f, -20f), isPlayer);
        var egg = w.AddContainer(owner, Vector3.Zero, isPlayer);
        for (int i = 0; i < bricks; i++) { egg.IncreaseCointainerSize(); w.Frames(1); }
        w.Seconds(0.3f);
        var fighter = egg._finalWeapon!;
        Assert.False(fighter.Entity.ActiveSelf, "the fighter waits hidden in the egg");
        // Read before hatching, as the size the fighter has to match later.
        float eggScale = egg.Transform.LocalScale.X;

        int calls = 0;
        egg.UnboxContainer(() => calls++);
        w.Seconds(1f);
        Assert.Equal(0, calls);
        Assert.All(egg.EggShells, s => Assert.True(s.ActiveSelf));
        // A player's egg takes longer because its fighter roars before the callback, so it gets 5
        // s in total against 2.2 s for a bot's.
        w.Seconds(isPlayer ? 4f : 1.2f);
        Assert.Equal(1, calls);
        // The extra wait would reveal a callback that fires again later.
        w.Seconds(5f);
        Assert.Equal(1, calls);

        Assert.True(fighter.Entity.ActiveSelf);
        Assert.Equal(bricks, fighter.HP);
        Assert.Equal(isPlayer, fighter.IsPlayer);
        Assert.Equal(eggScale, fighter.Transform.LocalScale.X, 3);
        // 12 bricks give 1 + 12 × 0.1 = 2.2.
        Assert.Equal(bricks == 0 ? 1f : 2.2f, eggScale, 3);
        Assert.All(egg.EggShells, s => Assert.False(s.ActiveSelf));
        // The burst detaches the pieces from the egg.
        Assert.All(egg.EggShells, s => Assert.Null(s.Transform.Parent));
        Assert.False(egg._numberBoneText!.Entity.ActiveSelf);
    }

    [Fact]
    public void Shell_pieces_land_on_the_ground_within_the_scatter_radius()
    {
        using var w = new Arena();
        var owner = w.AddWalker("Owner", new Vector3(-20f, 0f, -20f));
        var egg = w.AddContainer(owner, Vector3.Zero);
        egg.UnboxContainer(() => { });
        w.Seconds(2.6f);
        Assert.NotEmpty(egg.EggShells);
        foreach (var s in egg.EggShells)
        {
            var p = s.Transform.Position;
            Assert.Equal(0.5f, p.Y, 2);
            // Distance is measured in the ground plane only, and from the origin, because the egg
            // stands there.
            Assert.True(new Vector2(p.X, p.Z).Length() <= egg._dropEggShellRadius + 1e-3f);
        }
    }

    [Fact]
    public void Without_the_egg_animation_the_fighter_shows_up_at_once()
    {
        using var w = new Arena();
        var owner = w.AddWalker("Owner", new Vector3(-20f, 0f, -20f), isPlayer: true);
        var egg = w.AddContainer(owner, Vector3.Zero, isPlayer: true);
        // Must be set before UnboxContainer, which starts the sequence.
        egg._isUseAnimDino = false;
        int calls = 0;
        egg.UnboxContainer(() => calls++);
        w.Frames(1);
        Assert.True(egg._finalWeapon!.Entity.ActiveSelf);
        Assert.False(egg._boxSkin!.ActiveSelf);
        // The player's roar still plays: 0.5 s, 0.2 s, then 2.5 s of roar.
        w.Seconds(3f);
        // The three stages add up to 3.2 s, so nothing is called at 3 s, and the further 0.3 s
        // passes the end.
        Assert.Equal(0, calls);
        w.Seconds(0.3f);
        Assert.Equal(1, calls);
        Assert.True(egg._numberBoneText!.Entity.ActiveSelf, "no burst, so the number stays");
        Assert.All(egg.EggShells, s => Assert.NotNull(s.Transform.Parent));
    }

    [Fact]
    public void A_second_hatch_request_is_answered_without_hatching_again()
    {
        using var w = new Arena();
        var owner = w.AddWalker("Owner", new Vector3(-20f, 0f, -20f));
        var egg = w.AddContainer(owner, Vector3.Zero);
        int first = 0, second = 0;
        egg.UnboxContainer(() => first++);
        // Comes while the first hatching is still under way, with no frame in between; each caller
        // must still get exactly one answer.
        egg.UnboxContainer(() => second++);
        w.Seconds(6f);
        Assert.Equal(1, first);
        Assert.Equal(1, second);
    }
}
