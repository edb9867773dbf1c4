/*
 * Sets up a small simulated level and the helpers that fill and drive it. The constructor starts
 * the host first, then registers the templates that AddHolder and AddContainer later load by name
 * and instantiate under LevelRoot. Time passes only when a test calls Seconds or Frames. Census
 * compares the walkers' stacks with Holders to tell where each brick has gone, and Dispose shuts
 * down the host.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Physics;

namespace Game.Tests.Bricks;

/// <summary>
/// A headless level in miniature: a ground square, brick holders from the real templates, and walkers
/// (a kinematic body carrying a real inventory) that tests move around by hand.
/// </summary>
public sealed class BricksWorld : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Filled by AddHolder alone; a holder created any other way is missing from Census.
    /// </summary>
    public readonly List<BrickHolder> Holders = new();
    public readonly Entity LevelRoot;
    public const float HalfSize = 30f;

    public BricksWorld(int seed = 7, float frameTime = 0.02f)
    {
        Host = new HeadlessHost(seed: seed, frameTime: frameTime);
        BrickTemplates.Register();
        FightTemplates.Register();
        var ground = new Entity("Ground");
        ground.Layer = GameConsts.GROUND_LAYER;
        // The box is 1 high, so its centre at -0.5 puts the walking surface at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(HalfSize * 2f, 1f, HalfSize * 2f));
        LevelRoot = new Entity("Level");
        LevelRoot.Add<LevelController>();
    }

    public BrickHolder AddHolder(Vector3 position)
    {
        var template = Assets.Load<Entity>(BrickTemplates.HOLDER)!;
        var e = Entity.Instantiate(template, position, Quaternion.Identity, LevelRoot.Transform);
        var holder = e.Get<BrickHolder>()!;
        Holders.Add(holder);
        return holder;
    }

    /// <summary>A walker: root body with a kinematic rigid body, an inventory child, owned by itself.</summary>
    public Walker AddWalker(string name, Vector3 position, bool isPlayer = false)
    {
        var root = new Entity(name);
        root.Transform.Position = position;
        // Kinematic, so physics doesn't push or drop the walker and it stays where MoveTo puts it.
        root.Add<Rigidbody>(rb => rb.IsKinematic = true);
        var inv = new Entity("Inventory", root.Transform);
        inv.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var inventory = inv.Add<StickmanInventory>();
        // The tag on the root is the owner identity that Walker.Owner looks up again, and
        // AddContainer passes the same one to the egg.
        inventory.SetOwner(root.Transform.Entity.Add<WalkerTag>(), isPlayer, null);
        inventory._canCollectItem = true;
        return new Walker(root, inventory);
    }

    public ContainerController AddContainer(Walker owner, Vector3 position, bool isPlayer = false)
    {
        var template = Assets.Load<Entity>(FightTemplates.CONTAINER)!;
        var e = Entity.Instantiate(template, position, Quaternion.Identity, LevelRoot.Transform);
        var c = e.Get<ContainerController>()!;
        c.SetUpContainer(owner.Owner, isPlayer, null, null, null);
        return c;
    }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction absorbs float error: at 0.02 s a frame, 0.5
    /// s gives 25 frames even if the division lands just above 25, while 0.25 s gives 13.
    /// </summary>
    public void Seconds(float s) => Host.Run((int)MathF.Ceiling(s / Host.FrameTime - 1e-4f));

    public void Frames(int n) => Host.Run(n);

    /// <summary>Where each holder's brick is now, as one of the places a brick can be.</summary>
    public (int resting, int loose, int carried, int other) Census(IEnumerable<Walker> walkers)
    {
        // Add returns false for a brick already in the set, which is how one sitting on two stacks
        // is caught.
        var carried = new HashSet<BrickController>();
        foreach (var w in walkers)
        {
            var stack = w.Stack;
            for (int i = 0; i < stack.GetNumberOfBricksLeft(); i++)
                Assert.True(carried.Add((BrickController)stack.GetBrickComponentAtIndex(i)), "a brick sits on two stacks");
        }
        int resting = 0, loose = 0, onStack = 0, other = 0;
        foreach (var h in Holders)
        {
            // Each holder must have its brick by now, as a null one throws at b.Transform. Stack
            // membership is tested before the parent, so a stacked brick counts as carried
            // whatever it hangs under.
            var b = h.Brick!;
            if (carried.Contains(b)) onStack++;
            else if (b.Transform.Parent == h.Transform) resting++;
            else if (b.Transform.Parent == null) loose++;
            else other++;
        }
        // Fails when a stack holds a brick that belongs to none of the listed holders.
        Assert.Equal(carried.Count, onStack);
        return (resting, loose, onStack, other);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Owner identity of a walker (stands in for a stickman brain).</summary>
public sealed class WalkerTag : Component { }

public sealed record Walker(Entity Root, StickmanInventory Inventory)
{
    public Component Owner => Root.Get<WalkerTag>()!;
    public BricksHolderController Stack => Inventory._brickHolderController!;
    /// <summary>
    /// Sets the position outright, so a walk across something needs many small moves with a frame
    /// after each.
    /// </summary>
    public void MoveTo(Vector3 p) => Root.Transform.Position = p;
}
