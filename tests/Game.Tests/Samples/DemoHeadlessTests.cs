/*
 * Plays the demo scene in one headless host and checks its brick count, follow camera, steering
 * and allocations in that order. Every stage carries on from the frames already run, so moving one
 * changes what the later ones see.
 */
using BrickHatch.Samples;
using Kiln;
using Kiln.Hosting;
using Kiln.Rendering;

namespace Game.Tests.Samples;

public class DemoHeadlessTests
{
    [Fact]
    public void DemoRunsHeadlessWithTheRigFollowingThePlayerAndNoSteadyAllocations()
    {
        using var host = new HeadlessHost(seed: 5);
        DemoScene.Register(host.Engine);
        host.Engine.Scenes.Load(DemoScene.Name);
        host.Run(120);
        var world = RenderWorld.Current;
        Assert.Equal(400 + 6 + 1, CountBricks(world));
        var brain = CameraBrain.Main!;
        Assert.Equal("Follow Camera", brain.ActiveCamera!.Name);
        var player = Entity.Find("Player")!;
        var onScreen = Camera.Main!.WorldToScreen(player.Transform.Position);
        Assert.InRange(onScreen.X, 0, host.Engine.Screen.Width);
        Assert.InRange(onScreen.Y, 0, host.Engine.Screen.Height);

        // Steering right moves the player to the right of the screen.
        float before = onScreen.X;
        host.Input.Press(Kiln.Input.Key.Right, Time.FrameCount + 1, 30);
        host.Run(30);
        Assert.True(Camera.Main!.WorldToScreen(player.Transform.Position).X > before + 5);

        // Sixty frames run uncounted, so what the steering set off can settle before the baseline
        // is taken; the next 120 must then add nothing.
        host.Run(60);
        long alloc = ThreadAllocations.Begin();
        host.Run(120);
        Assert.Equal(0, ThreadAllocations.Since(alloc));
    }

    /// <summary>
    /// Matches on the mesh, so a renderer of any entity that uses it counts towards the 407.
    /// </summary>
    static int CountBricks(RenderWorld world)
    {
        int n = 0;
        foreach (var r in world.Renderers)
            if (r.Mesh == PropRigs.Brick) n++;
        return n;
    }
}
