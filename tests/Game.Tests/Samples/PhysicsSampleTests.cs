/*
 * Loads the physics sample by its registered name in a headless host, lets it run for two seconds
 * of game time, then checks the camera, the agent's walk, the visuals and where the balls ended
 * up.
 */
using System.Numerics;
using BrickHatch.Samples;
using Kiln;
using Kiln.Hosting;
using Kiln.Physics;
using Kiln.Rendering;

namespace Game.Tests.Samples;

public class PhysicsSampleTests
{
    [Fact]
    public void The_physics_sample_opens_by_name_with_its_camera_and_its_agent_walks_the_baked_path()
    {
        using var host = new HeadlessHost(seed: 9, frameTime: 1f / 60f);
        SampleScenes.Register(host.Engine);
        Assert.True(host.Engine.Scenes.IsRegistered(PhysicsDemoScene.Name));
        host.Engine.Scenes.Load(PhysicsDemoScene.Name);
        host.Step();
        // Looked up only after one step has followed the load. The start is read here too, so the
        // distance below covers just the 120 frames that follow.
        var agent = Entity.Find("Agent")!;
        var start = agent.Transform.Position;
        host.Run(120);

        Assert.NotNull(Camera.Main);
        Assert.True(Vector3.Distance(start, agent.Transform.Position) > 3f, $"the agent should walk, is at {agent.Transform.Position}");
        // Colliders are not drawn: every box of the pen is given a visual of its own.
        foreach (var name in new[] { "Ground", "WallNorth", "Barrier1", "Ball0", "Agent" })
            Assert.NotNull(Entity.Find(name)!.Get<MeshRenderer>());
        // The balls stay inside the pen.
        for (int i = 0; i < 6; i++)
        {
            // Read once, after the run; the limits apply to the body's position, not its edge.
            var p = Entity.Find($"Ball{i}")!.Get<Rigidbody>()!.Transform.Position;
            Assert.InRange(p.X, -10f, 10f);
            Assert.InRange(p.Z, -10f, 10f);
        }
    }
}
