/*
 * Checks how the draw queue groups mesh renderers into instanced batches, what it leaves out, and
 * that it settles into allocating nothing. Each test opens a headless host, spawns bricks into the
 * current render world, then calls Collect with a layer mask and an optional view-projection
 * matrix, followed by Finish, before reading the counts.
 */
using System.Numerics;
using Kiln.Hosting;
using Kiln.Rendering;

namespace Kiln.Tests.Rendering;

public class BatchingTests
{
    /// <summary>
    /// Lays the bricks out in rows of twenty, so brick 25 stands at (5, 0, 1). Without a colour
    /// function no override is set.
    /// </summary>
    static List<MeshRenderer> SpawnBricks(int n, Func<int, Color>? color = null)
    {
        var template = TestBrick.Template;
        var list = new List<MeshRenderer>();
        for (int i = 0; i < n; i++)
        {
            var b = Entity.Instantiate(template, new Vector3(i % 20, 0, i / 20), Quaternion.Identity);
            var r = b.GetInChildren<MeshRenderer>()!;
            if (color != null) r.SetColorOverride(TestBrick.Body, color(i));
            list.Add(r);
        }
        return list;
    }

    [Fact]
    public void FourHundredBricksOfOneMaterialAreAHandfulOfBatches()
    {
        using var host = new HeadlessHost();
        // Per-brick colours go through overrides, so they must not split batches.
        SpawnBricks(400, i => i % 2 == 0 ? Color.Red : Color.Blue);
        var queue = new DrawQueue();
        queue.Collect(RenderWorld.Current.Renderers, Layers.AllMask, null);
        queue.Finish(Vector3.Zero);
        Assert.Equal(800, queue.InstanceCount); // body and studs
        Assert.Equal(2, queue.BatchCount);
        var body = queue.Opaque.Find(b => b.SubMesh == TestBrick.Body)!;
        Assert.Equal(400, body.Count);
        // Even bricks are red and odd ones blue, so this also pins that instances keep the order
        // in which they were spawned.
        Assert.Equal(new Vector4(1, 0, 0, 1), body.Instances[0].Color);
        Assert.Equal(new Vector4(0, 0, 1, 1), body.Instances[1].Color);
    }

    [Fact]
    public void BatchesSplitByMaterialAndSkipWhatIsNotDrawn()
    {
        using var host = new HeadlessHost();
        var bricks = SpawnBricks(10);
        var other = new Material("other", Color.Green);
        bricks[0].SetMaterial(0, other);
        bricks[1].Enabled = false;
        // The renderer sits on a child entity, so this switches off its parent: being inactive has
        // to reach down to children.
        bricks[2].Entity.Transform.Parent!.Entity.SetActive(false);
        bricks[3].Entity.Layer = 9;
        var queue = new DrawQueue();
        // Clearing bit 9 drops the brick moved to layer 9. With the disabled and the inactive one
        // gone too, seven of ten remain, at two slots each.
        queue.Collect(RenderWorld.Current.Renderers, Layers.AllMask & ~(1 << 9), null);
        queue.Finish(Vector3.Zero);
        // Slot 0: default material (6 bricks) and "other" (1); slot 1: 7 bricks.
        Assert.Equal(3, queue.BatchCount);
        Assert.Equal(14, queue.InstanceCount);
    }

    [Fact]
    public void FrustumCullingDropsBricksBehindTheCamera()
    {
        using var host = new HeadlessHost();
        SpawnBricks(40);
        // The bricks lie at z = 0 and 1, while the camera stands at z = -30 and looks towards -z,
        // away from them.
        var view = CameraMath.View(new Vector3(10, 5, -30), KMath.LookRotation(new Vector3(0, 0, -1)));
        var queue = new DrawQueue();
        queue.Collect(RenderWorld.Current.Renderers, Layers.AllMask, view * CameraMath.Perspective(50, 0.56f, 0.3f, 200));
        queue.Finish(Vector3.Zero);
        Assert.Equal(0, queue.InstanceCount);
    }

    [Fact]
    public void SteadyFramesReuseTheirBatches()
    {
        using var host = new HeadlessHost();
        SpawnBricks(100);
        var queue = new DrawQueue();
        queue.Collect(RenderWorld.Current.Renderers, Layers.AllMask, null);
        queue.Finish(Vector3.Zero);
        var first = queue.Opaque[0];
        queue.Collect(RenderWorld.Current.Renderers, Layers.AllMask, null);
        queue.Finish(Vector3.Zero);
        Assert.Contains(first, queue.Opaque);
        // Counting starts after two warm-up frames, so lists that grow on first use aren't charged
        // to the ten steady frames, which must allocate nothing on this thread.
        long before = ThreadAllocations.Begin();
        for (int i = 0; i < 10; i++)
        {
            queue.Collect(RenderWorld.Current.Renderers, Layers.AllMask, null);
            queue.Finish(Vector3.Zero);
        }
        Assert.Equal(0, ThreadAllocations.Since(before));
    }
}
