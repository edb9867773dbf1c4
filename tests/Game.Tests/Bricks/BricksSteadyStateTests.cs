using System.Numerics;
using Kiln;

namespace Game.Tests.Bricks;

public class BricksSteadyStateTests
{
    [Fact]
    public void Four_hundred_bricks_eggs_and_a_swaying_stack_of_sixty_four_cost_no_allocation_per_frame()
    {
        // No rigid bodies here: what is measured is the bricks', the stack's and the eggs' own frame work.
        using var w = new BricksWorld();
        for (int i = 0; i < 400; i++) w.AddHolder(new Vector3(-25f + (i % 20) * 2.5f, 0.35f, -25f + (i / 20) * 2.5f));
        var carrier = new Entity("Carrier");
        carrier.Transform.Position = new Vector3(-28f, 0.8f, 28f);
        var inventory = new Entity("Inventory", carrier.Transform).Add<StickmanInventory>();
        inventory.SetOwner(carrier.Add<WalkerTag>(), isPlayer: true, null);
        var egg = w.AddContainer(new Walker(carrier, inventory), new Vector3(28f, 0f, 28f), isPlayer: true);
        w.Frames(2);
        inventory.AddBrickManually(64);
        w.Frames(70);
        Assert.Equal(64, inventory.GetBrickLeft());

        for (int i = 0; i < 60; i++) { carrier.Transform.Position = new Vector3(-28f + MathF.Sin(i * 0.2f) * 2f, 0.8f, 28f); w.Frames(1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) { carrier.Transform.Position = new Vector3(-28f + MathF.Sin(i * 0.2f) * 2f, 0.8f, 28f); w.Frames(1); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(64, inventory.GetBrickLeft());
        Assert.Equal(0, egg.ContainerHP);
        Assert.True(MathF.Abs(inventory._brickHolderController!.BrickDatas[^1]._targetLocalPos.X) > 1e-3f, "the tower sways");
    }
}
