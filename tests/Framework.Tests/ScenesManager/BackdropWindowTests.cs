using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Kiln.Input;
using Kiln.UI;
using Raylib_cs;

namespace Framework.Tests.ScenesManager;

[Collection("Window")]
public class BackdropWindowTests
{
    [WindowFact]
    public void An_added_screen_dims_the_screen_below_with_its_backdrop()
    {
        Kiln.Log.ConsoleLevel = LogLevel.Error;
        var before = Path.Combine(Path.GetTempPath(), $"screens-before-{Guid.NewGuid():N}.png");
        var after = Path.Combine(Path.GetTempPath(), $"screens-after-{Guid.NewGuid():N}.png");
        var engine = new Engine(new EngineOptions { Seed = 1, DataPath = Path.Combine(Path.GetTempPath(), "screens-window") });
        using (var host = new DesktopHost(engine))
        {
            host.ClearColor = new Kiln.Color(0f, 0f, 0f);
            engine.InputSource = new ScriptedInput();
            StandardModules.InstallCore(engine);
            StandardModules.InstallWindow(engine);
            engine.Scenes.Register("Main", _ =>
            {
                var root = new Entity("Main");
                root.Add<Canvas>();
                Ui.Image(root.Transform, "Bg", Kiln.Color.White).Rect.Stretch();
                root.Add<ProbeController>(p => p.sceneName = "Main");
            });
            engine.Scenes.Register("Popup", _ =>
            {
                var root = new Entity("Popup");
                root.Add<Canvas>();
                var box = Ui.Image(root.Transform, "Box", Kiln.Color.Hex("#2EC4B6"));
                box.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
                root.Add<ProbeController>(p => p.sceneName = "Popup");
            });
            engine.Scenes.Load("Main");
            host.Run(30, before);
            Manager.Add("Popup");
            host.Run(30, after);
            Assert.Equal("Popup", Manager.TopController()!.SceneName());
        }

        var corner = new Vector2(20f, 20f);
        var (r0, g0, b0) = Pixel(before, corner);
        var (r1, g1, b1) = Pixel(after, corner);
        Assert.True(r0 > 245 && g0 > 245 && b0 > 245, $"the main screen should be white before, got ({r0},{g0},{b0})");
        // White under black at 45 % gives about 140.
        float expected = 255f * (1f - 0.45f);
        Assert.InRange(r1, expected - 10, expected + 10);
        Assert.InRange(g1, expected - 10, expected + 10);
        Assert.InRange(b1, expected - 10, expected + 10);
        // The popup's own content is not dimmed.
        var (rc, gc, bc) = Pixel(after, new Vector2(270f, 480f));
        Assert.True(Math.Abs(rc - 0x2E) < 8 && Math.Abs(gc - 0xC4) < 8 && Math.Abs(bc - 0xB6) < 8, $"popup box colour, got ({rc},{gc},{bc})");
        File.Delete(before);
        File.Delete(after);
    }

    static (int R, int G, int B) Pixel(string path, Vector2 at)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"screenshot {path} could not be read");
            var c = Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
            return (c.R, c.G, c.B);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
