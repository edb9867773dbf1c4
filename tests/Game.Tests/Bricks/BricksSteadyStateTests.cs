/*
 * Checks that a settled scene of 400 bricks, one egg and a swaying stack of 64 allocates nothing
 * per frame. The order matters: the scene is built, the stack filled and left to settle for 70
 * frames, the motion warmed up for 60, and only then are 120 frames measured. The result arrays
 * are created before the first reading so that they don't count.
 */
using System.Numerics;
using Kiln;

namespace Game.Tests.Bricks;

public class BricksSteadyStateTests
{
    [Fact]
    public void Four_hundred_bricks_eggs_and_a_swaying_stack_of_sixty_four_cost_no_allocation_per_frame()
    {
        // No rigid bodies here: what is measured is the bricks', the stack's and the eggs' own frame work.
        using var w = new Arena();
        for (int i = 0; i < 400; i++) w.AddHolder(new Vector3(-25f + (i % 20) * 2.5f, 0.35f, -25f + (i / 20) * 2.5f));
        var carrier = w.AddWalker("Carrier", new Vector3(-28f, 0f, 28f), isPlayer: true, body: false);
        var inventory = carrier.Inventory;
        // Keeps the load at exactly 64; AddBrickManually still works with collecting off.
        inventory._canCollectItem = false;
        var egg = w.AddContainer(carrier, new Vector3(28f, 0f, 28f), isPlayer: true);
        w.Frames(2);
        inventory.AddBrickManually(64);
        w.Frames(70);
        Assert.Equal(64, inventory.GetBrickLeft());

        // Same motion as in the measured loop, so one-time allocations happen here.
        for (int i = 0; i < 60; i++) { carrier.MoveTo(new Vector3(-28f + MathF.Sin(i * 0.2f) * 2f, 0f, 28f)); w.Frames(1); }
        // Frame by frame, so a failure names the frames that allocated and what else happened then.
        var perFrame = new long[120];
        var gcs = new int[120];
        long mark = ThreadAllocations.Begin();
        for (int i = 0; i < perFrame.Length; i++)
        {
            carrier.MoveTo(new Vector3(-28f + MathF.Sin(i * 0.2f) * 2f, 0f, 28f));
            int gc = GC.CollectionCount(0);
            w.Frames(1);
            perFrame[i] = ThreadAllocations.Since(mark);
            // Moves the mark past what was just counted, so each entry holds its own frame only.
            mark += perFrame[i];
            gcs[i] = GC.CollectionCount(0) - gc;
        }

        Assert.True(perFrame.All(b => b == 0), "frames that allocated: " + string.Join(", ",
            perFrame.Select((b, i) => (b, i)).Where(x => x.b != 0).Select(x => $"#{x.i} {x.b} B{(gcs[x.i] > 0 ? " (a GC ran)" : "")}")));
        Assert.Equal(64, inventory.GetBrickLeft());
        Assert.Equal(0, egg.ContainerHP);
        // Proves the stack was really moving, as an idle one would make the measurement
        // meaningless.
        Assert.True(MathF.Abs(inventory._brickHolderController!.BrickDatas[^1]._targetLocalPos.X) > 1e-3f, "the tower sways");
    }
}
