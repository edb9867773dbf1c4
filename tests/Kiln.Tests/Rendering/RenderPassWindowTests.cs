/*
 * Runs a real window for thirty frames and checks that the world is drawn in one pass per frame,
 * then reads a screenshot back to show that the pass put the right colours on screen. The engine
 * comes first, the host opens the window on it, the modules go in after that, and the scene is
 * built before the first frame. Pass counts are read from RenderWorld while the host is alive; the
 * picture is checked from its file once the host is disposed.
 */
using System.Numerics;
using Kiln.Hosting;
using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Tests.Rendering;

/// <summary>A window frame draws the 3D world once, with the modules every window installs.</summary>
[Collection("Window")]
public class RenderPassWindowTests
{
    [WindowFact]
    public void Every_window_frame_draws_the_3d_world_exactly_once()
    {
        var data = Path.Combine(Path.GetTempPath(), "kiln-passes-" + Guid.NewGuid().ToString("N"));
        var shotPath = Path.Combine(data, "passes.png");
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = 2 });
        try
        {
            using (var host = new DesktopHost(engine, 540, 960))
            {
                Assert.True(Raylib.IsWindowReady(), "the window did not open");
                StandardModules.InstallCore(engine);
                StandardModules.InstallWindow(engine);
                // A second renderer would draw every frame twice: it is refused.
                Assert.Throws<InvalidOperationException>(() => engine.AddModule(new Renderer()));

                var eye = new Entity("Eye");
                eye.Transform.Position = new Vector3(0f, 6f, -10f);
                eye.Transform.LookAt(Vector3.Zero);
                eye.Add<Kiln.Rendering.Camera>(c => { c.ClearMode = CameraClearMode.SolidColor; c.ClearColor = new Kiln.Color(0f, 0f, 0.6f); });
                var ground = new Entity("Ground");
                ground.Add<MeshRenderer>(r =>
                {
                    r.Mesh = MeshKit.Box(new Vector3(30f, 0.2f, 30f));
                    r.SharedMaterial = new Kiln.Rendering.Material("Grass", new Kiln.Color(0.1f, 0.8f, 0.1f));
                });

                var world = RenderWorld.Of(engine);
                var passes = new List<int>();
                // Runs one frame at a time and reads the count under that frame's number, so a
                // double draw on a single frame cannot hide in a total. The last turn alone passes
                // a path, which makes it the frame that is saved.
                for (int i = 0; i < 30; i++)
                {
                    host.Run(1, i == 29 ? shotPath : null);
                    passes.Add(world.RenderPasses(engine.Clock.FrameCount));
                }
                Assert.All(passes, p => Assert.Equal(1, p));
                Assert.Equal(1, engine.GetModule<Renderer>()!.LastFrame.Passes);
            }

            var image = Raylib.LoadImage(shotPath);
            try
            {
                Assert.True(image.Width > 0, "the screenshot could not be read");
                // Row 4 is just below the top edge, where the clear colour shows; its blue of 0.6
                // is about 153 of 255, well over the bound of 100.
                var sky = Raylib.GetImageColor(image, image.Width / 2, 4);
                var floor = Raylib.GetImageColor(image, image.Width / 2, image.Height * 3 / 4);
                Assert.True(sky.B > 100 && sky.G < 60, $"clear colour {sky.R},{sky.G},{sky.B}");
                Assert.True(floor.G > floor.R && floor.G > floor.B, $"ground {floor.R},{floor.G},{floor.B}");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            // An IOException here is dropped so that a file still in use cannot replace the test's
            // own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
