/*
 * Follows a brick through its states in a headless arena: resting in its holder, flying onto a
 * walker's stack, growing back after use, lying loose after a drop, and shrinking away when the
 * holders are disabled. The tests place walkers by hand, advance simulated time with Frames or
 * Seconds, and then compare what the holder, the inventory and the stack each report. The second
 * class checks that colour requests leave no override on the renderers while recolouring is
 * switched off.
 */
using System.Numerics;
using Kiln;

namespace Game.Tests.Bricks;

public class BricksPickupTests
{
    [Fact]
    public void Walking_over_a_brick_picks_it_once_and_it_grows_back_in_its_holder_after_use()
    {
        using var w = new Arena();
        var holder = w.AddHolder(new Vector3(0f, 0.35f, 0f));
        var walker = w.AddWalker("Walker", new Vector3(-8f, 0f, 0f));
        w.Frames(2);
        Assert.True(holder.IsBrickAvailable());

        // Walk across the brick and stop beyond it; the sphere passes over it once.
        for (int i = 0; i <= 80; i++) { walker.MoveTo(new Vector3(-8f + i * 0.2f, 0f, 0f)); w.Frames(1); }
        // The brick needs time to finish its flight; the _isInPosition check below depends on
        // that.
        w.Seconds(1.5f);

        var brick = holder.Brick!;
        Assert.Single(walker.Inventory.BricksInInventory);
        Assert.Equal(1, walker.Inventory.GetBrickLeft());
        Assert.False(brick.IsReadyToPick);
        Assert.False(holder.IsBrickAvailable());
        Assert.True(walker.Stack.BrickDatas[0]._isInPosition, "the brick flew onto the stack");
        Assert.Equal(walker.Stack.Transform, brick.Transform.Parent);

        // Used up (as when fed): it returns to its holder, grows for 0.2 s, and only then is pickable.
        walker.Stack.RemoveLastBrick();
        // UseBrick moves the brick back under its holder at once: the next checks run before
        // another frame passes.
        brick.UseBrick();
        Assert.Equal(holder.Transform, brick.Transform.Parent);
        // The spot in the holder may vary, so only its distance is bounded, while the local height
        // must be exactly 0.
        Assert.True(brick.Transform.LocalPosition.Length() <= BrickHolder.RespawnRadius + 1e-4f);
        Assert.Equal(0f, brick.Transform.LocalPosition.Y);
        Assert.False(brick.IsReadyToPick);
        // Half of the 0.2 s growth, so the scale must be strictly between 0 and 1. The further
        // 0.16 s below brings the total to 0.26 s, past the end.
        w.Seconds(0.1f);
        Assert.False(brick.IsReadyToPick);
        Assert.InRange(brick.Transform.LocalScale.X, 0.01f, 0.99f);
        w.Seconds(0.16f);
        Assert.True(brick.IsReadyToPick);
        Assert.Equal(1f, brick.Transform.LocalScale.X, 3);
        // The list still has its one entry after the brick was used, so it records pickups and not
        // the current load.
        Assert.Single(walker.Inventory.BricksInInventory);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_stickmen_reaching_one_brick_together_get_it_once(int seed)
    {
        using var w = new Arena(seed);
        var holder = w.AddHolder(new Vector3(0f, 0.35f, 0f));
        var a = w.AddWalker("A", new Vector3(-10f, 0f, 0f));
        var b = w.AddWalker("B", new Vector3(10f, 0f, 0f));
        w.Frames(2);

        // Both walkers jump to half a unit either side of the brick with no frame in between, so
        // they compete for it in the same step.
        a.MoveTo(new Vector3(-0.5f, 0f, 0f));
        b.MoveTo(new Vector3(0.5f, 0f, 0f));
        w.Seconds(1.5f);

        // Either walker may win, so only the sum is checked.
        int total = a.Inventory.GetBrickLeft() + b.Inventory.GetBrickLeft();
        Assert.Equal(1, total);
        Assert.Equal(1, a.Inventory.BricksInInventory.Count + b.Inventory.BricksInInventory.Count);
        Assert.False(holder.IsBrickAvailable());
    }

    [Fact]
    public void Nothing_is_picked_while_collecting_is_off()
    {
        using var w = new Arena();
        var holder = w.AddHolder(new Vector3(0f, 0.35f, 0f));
        var walker = w.AddWalker("Walker", new Vector3(0f, 0f, 0f));
        // Cleared before the first frame, because the walker already stands on the brick and would
        // otherwise pick it up.
        walker.Inventory._canCollectItem = false;
        w.Seconds(0.5f);
        Assert.Equal(0, walker.Inventory.GetBrickLeft());
        Assert.True(holder.IsBrickAvailable());
    }

    [Fact]
    public void At_the_fight_loose_bricks_shrink_away_holders_shrink_with_theirs_and_carried_ones_stay()
    {
        using var w = new Arena();
        var resting = w.AddHolder(new Vector3(10f, 0.35f, 10f));
        var carried = w.AddHolder(new Vector3(0f, 0.35f, 0f));
        var dropped = w.AddHolder(new Vector3(-10f, 0.35f, -10f));
        var a = w.AddWalker("A", new Vector3(0f, 0f, 0f));
        var b = w.AddWalker("B", new Vector3(-10f, 0f, -10f));
        w.Seconds(1.5f);
        // Walker B has picked up its brick by now. Dropping it and turning collecting off before
        // the next frame keeps B, still standing there, from taking it again.
        b.Inventory.DropAllBrick();
        b.Inventory._canCollectItem = false;
        w.Seconds(1.5f);
        // No parent is what marks a loose brick; a resting one hangs under its holder and a
        // carried one under a stack.
        Assert.Null(dropped.Brick!.Transform.Parent);

        foreach (var h in w.Holders) h.DisableBrickHolder();
        w.Seconds(0.5f);

        Assert.False(dropped.Brick!.Entity.ActiveSelf);
        // The resting brick is still a child of its holder, so scaling the holder to 0 takes the
        // brick with it.
        Assert.Equal(0f, resting.Transform.LocalScale.X, 4);
        Assert.Equal(resting.Transform, resting.Brick!.Transform.Parent);
        Assert.True(carried.Brick!.Entity.ActiveSelf);
        Assert.Equal(1f, carried.Brick!.Transform.LocalScale.X, 4);
        Assert.Equal(1, a.Inventory.GetBrickLeft());
    }
}

public class BricksColourTests
{
    [Fact]
    public void With_recolouring_switched_off_a_picked_brick_keeps_its_look()
    {
        using var w = new Arena();
        Assert.False(SO_GameGlobalParameters.Instance!.GetCanChangeBrickColorUponCollected());
        var holder = w.AddHolder(new Vector3(0f, 0.35f, 0f));
        w.Frames(2);
        var brick = holder.Brick!;
        var renderers = brick.Entity.GetAllInChildren<Kiln.Rendering.MeshRenderer>(true);
        // Without a renderer the loop below would pass without checking anything.
        Assert.NotEmpty(renderers);

        brick.UpdateBrickColor(Color.Hex("#00FF00"), Color.Hex("#0000FF"), 0.2f);
        brick.ResetBrickColor();

        foreach (var r in renderers)
            for (int slot = 0; slot < r.SlotCount; slot++)
                Assert.False(r.TryGetColorOverride(slot, out _));
    }
}
