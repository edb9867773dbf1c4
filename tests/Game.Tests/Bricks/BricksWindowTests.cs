using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Physics;
using Kiln.Rendering;
using Raylib_cs;

namespace Game.Tests.Bricks;

/// <summary>Opens a real window (under xvfb in CI) over a field of bricks, a tall stack and an egg.</summary>
[Collection("Window")]
public class BricksWindowTests
{
    static (RenderStats stats, int redPixels) Frames(Engine engine, int n)
    {
        Image shot = default;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Raylib.BeginDrawing();
                engine.RunFrame(1f / 60f);
                if (i == n - 1) shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
            }
            int red = 0;
            for (int y = 0; y < shot.Height; y += 4)
            for (int x = 0; x < shot.Width; x += 4)
            {
                var c = Raylib.GetImageColor(shot, x, y);
                if (c.R > 120 && c.R > c.G + 50 && c.R > c.B + 40) red++;
            }
            return (engine.GetModule<Renderer>()!.LastFrame, red);
        }
        finally { Raylib.UnloadImage(shot); }
    }

    [SkippableFact]
    public void Four_hundred_bricks_and_a_stack_of_sixty_four_show_up_in_a_handful_of_instanced_draws()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run under xvfb-run to draw a window");
        var data = Path.Combine(Path.GetTempPath(), "bh-window-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = 3 });
        using var host = new DesktopHost(engine, 540, 960);
        Skip.IfNot(Raylib.IsWindowReady(), "the window did not open (no usable display or GL)");
        try
        {
            StandardModules.InstallCore(engine);
            StandardModules.InstallWindow(engine);
            BrickTemplates.Register();
            FightTemplates.Register();

            var ground = new Entity("Ground");
            ground.Layer = GameConsts.GROUND_LAYER;
            ground.Add<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f));
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var tile = new Entity("Tile", ground.Transform);
            tile.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            tile.Add<MeshRenderer>(r => { r.Mesh = MeshKit.Plane(80f, 80f); r.SharedMaterial = new Kiln.Rendering.Material("Grass", Kiln.Color.Hex("#8EDB6A")); });

            var carrier = new Entity("Carrier");
            carrier.Transform.Position = new Vector3(0f, 0.8f, 6f);
            var inventory = new Entity("Inventory", carrier.Transform).Add<StickmanInventory>();
            inventory.SetOwner(carrier.Add<WalkerTag>(), isPlayer: true, null);
            var eggTemplate = Assets.Load<Entity>(FightTemplates.CONTAINER)!;
            var egg = Entity.Instantiate(eggTemplate, new Vector3(4f, 0f, 8f), Quaternion.Identity).Get<ContainerController>()!;
            egg.SetUpContainer(carrier.Get<WalkerTag>()!, true, null, null, null);

            var cam = new Entity("Camera");
            cam.Transform.Position = new Vector3(0f, 14f, -8f);
            cam.Transform.LookAt(new Vector3(0f, 2f, 14f));
            cam.Add<Camera>(c => { c.FieldOfView = 50f; c.FarClip = 200f; });

            var (bare, bareRed) = Frames(engine, 20);

            var holder = Assets.Load<Entity>(BrickTemplates.HOLDER)!;
            for (int i = 0; i < 400; i++)
                Entity.Instantiate(holder, new Vector3(-19f + (i % 20) * 2f, 0.35f, 10f + (i / 20) * 2f), Quaternion.Identity);
            inventory.AddBrickManually(64);
            var (full, red) = Frames(engine, 90);

            Assert.Equal(64, inventory.GetBrickLeft());
            Assert.True(full.Instances - bare.Instances >= 400, $"bare {bare}, full {full}");
            Assert.True(full.DrawCalls - bare.DrawCalls <= 6, $"bricks cost {full.DrawCalls - bare.DrawCalls} draw calls: bare {bare}, full {full}");
            Assert.True(red > bareRed + 200, $"brick-red pixels: {bareRed} without bricks, {red} with them");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
