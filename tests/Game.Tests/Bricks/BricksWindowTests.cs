/*
 * Renders the same view twice, first bare and then with 400 bricks and a stack of 64, and compares
 * the two. The renderer's last-frame figures show whether the bricks were drawn and batched, and
 * the count of brick-red pixels shows whether they were visible. The bare capture has to come
 * before any brick is added, since it is the baseline for both.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;

namespace Game.Tests.Bricks;

/// <summary>Opens a real window (under xvfb in CI) over a field of bricks, a tall stack and an egg.</summary>
[Collection(WindowCollection.Name)]
public class BricksWindowTests
{
    /// <summary>
    /// Red must clearly lead both other channels. The grass colour #8EDB6A is 142, 219, 106 and
    /// fails, as its green exceeds its red.
    /// </summary>
    static bool BrickRed(Screenshot.Pixel c) => c.R > 120 && c.R > c.G + 50 && c.R > c.B + 40;

    [WindowFact]
    public void Four_hundred_bricks_and_a_stack_of_sixty_four_show_up_in_a_handful_of_instanced_draws()
    {
        using var window = WindowHarness.Open(seed: 3);
        var arena = Arena.InWindow(window, ground: 40f, level: false);
        var tile = new Entity("Tile", arena.Ground!.Transform);
        tile.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        tile.Add<MeshRenderer>(r => { r.Mesh = MeshKit.Plane(80f, 80f); r.SharedMaterial = new Kiln.Rendering.Material("Grass", Kiln.Color.Hex("#8EDB6A")); });
        // The carrier only holds its stack: no body, and it picks nothing up.
        var carrier = arena.AddWalker("Carrier", new Vector3(0f, 0f, 6f), isPlayer: true, body: false);
        carrier.Inventory._canCollectItem = false;
        arena.AddContainer(carrier, new Vector3(4f, 0f, 8f), isPlayer: true);

        var cam = new Entity("Camera");
        cam.Transform.Position = new Vector3(0f, 14f, -8f);
        cam.Transform.LookAt(new Vector3(0f, 2f, 14f));
        cam.Add<Camera>(c => { c.FieldOfView = 50f; c.FarClip = 200f; });

        var renderer = window.Engine.GetModule<Renderer>()!;
        int bareRed = window.Capture(frames: 20).Count(BrickRed, step: 4);
        var bare = renderer.LastFrame;

        // Twenty columns from x -19 to 19 and twenty rows from z 10 to 48, in front of the camera.
        for (int i = 0; i < 400; i++) arena.AddHolder(new Vector3(-19f + (i % 20) * 2f, 0.35f, 10f + (i / 20) * 2f));
        carrier.Inventory.AddBrickManually(64);
        int red = window.Capture(frames: 90).Count(BrickRed, step: 4);
        var full = renderer.LastFrame;

        Assert.Equal(64, carrier.Inventory.GetBrickLeft());
        Assert.True(full.Instances - bare.Instances >= 400, $"bare {bare}, full {full}");
        // Drawn one by one, the added bricks would cost hundreds of calls; at most 6 more means
        // they share instanced draws.
        Assert.True(full.DrawCalls - bare.DrawCalls <= 6, $"bricks cost {full.DrawCalls - bare.DrawCalls} draw calls: bare {bare}, full {full}");
        Assert.True(red > bareRed + 200, $"brick-red pixels: {bareRed} without bricks, {red} with them");
    }
}
