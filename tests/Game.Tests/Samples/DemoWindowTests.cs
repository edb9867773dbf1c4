using BrickHatch.Samples;
using Kiln.Rendering;

namespace Game.Tests.Samples;

/// <summary>Opens a real window (under xvfb in CI), draws the demo scene and reads the frame back.</summary>
[Collection(WindowCollection.Name)]
public class DemoWindowTests
{
    [WindowFact]
    public void DemoDrawsSkyGroundAndBricksInAFewBatches()
    {
        using var window = WindowHarness.Open(seed: 3);
        DemoScene.Register(window.Engine);
        window.Engine.Scenes.Load(DemoScene.Name);

        var shot = window.Capture(frames: 40);
        int w = shot.Width, h = shot.Height;
        var sky = shot[w / 2, 4];
        var ground = shot[w / 2, h * 3 / 4];
        // Sky: light and blue-dominant; ground: green-dominant grass.
        Assert.True(sky.B > sky.R && sky.B >= sky.G && sky.B > 180, $"sky pixel {sky}");
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground pixel {ground}");
        // Not a blank frame: many distinct colours.
        int colours = shot.Colours(step: 16);
        Assert.True(colours > 60, $"only {colours} colours");

        var stats = window.Engine.GetModule<Renderer>()!.LastFrame;
        Assert.True(stats.Shadows, $"stats {stats}");
        // Hundreds of visible bricks, rig parts and tiles go out in a few dozen instanced draws.
        Assert.True(stats.Instances > 400, $"stats {stats}");
        Assert.InRange(stats.DrawCalls, 5, 90);
    }
}
