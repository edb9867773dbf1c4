using System.Numerics;
using Kiln.Hosting;
using Kiln.Rendering;
using Kiln.UI;
using Raylib_cs;

namespace Kiln.Tests.Hosting;

/// <summary>Fullscreen and back in a real window (under xvfb-run), judged from screenshots.</summary>
[Collection("Window")]
public class FullscreenWindowTests
{
    static readonly Raylib_cs.Color HostClear = new(26, 26, 26, 255);

    // High draws straight into the window; VeryLow draws into a smaller render target that is scaled up.
    [SkippableTheory]
    [InlineData(QualityLevel.High)]
    [InlineData(QualityLevel.VeryLow)]
    public void Fullscreen_and_resizes_fill_the_window_with_the_3D_view_and_the_UI_and_the_second_toggle_restores_the_window(QualityLevel level)
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: run the tests under xvfb-run to open a window");
        var data = Path.Combine(Path.GetTempPath(), "kiln-fullscreen-" + Guid.NewGuid().ToString("N"));
        var shots = new List<string>();
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = 1 });
        try
        {
            using var host = new DesktopHost(engine, 540, 960);
            Skip.IfNot(host.IsOpen, host.FailureReason ?? "the window did not open");
            host.ClearColor = new Kiln.Color(26 / 255f, 26 / 255f, 26 / 255f);
            StandardModules.InstallCore(engine);
            StandardModules.InstallWindow(engine);
            RenderWorld.Of(engine).Quality.Level = level;
            BuildScene();

            Raylib.SetWindowPosition(100, 40);
            string Shot(string name)
            {
                var p = Path.Combine(data, name + ".png");
                shots.Add(p);
                host.Run(6, p);
                return p;
            }

            var windowed = Shot("windowed");
            host.SetFullscreen(true);
            var full = Shot("fullscreen");
            int m = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            Assert.True(host.IsFullscreen);
            Assert.Equal((mw, mh), (engine.Screen.Width, engine.Screen.Height));
            host.SetFullscreen(false);
            var back = Shot("back");
            var pos = Raylib.GetWindowPosition();
            Assert.Equal((100, 40), ((int)pos.X, (int)pos.Y));

            // A plain resize, to landscape, is followed the same way.
            Raylib.SetWindowSize(720, 540);
            var resized = Shot("resized");

            CheckFrame(windowed, 540, 960);
            CheckFrame(full, mw, mh);
            CheckFrame(back, 540, 960);
            CheckFrame(resized, 720, 540);
            if (level == QualityLevel.VeryLow)
            {
                // The render target followed the window.
                var stats = engine.GetModule<Renderer>()!.LastFrame;
                Assert.Equal(((int)(720 * 0.8f), (int)(540 * 0.8f)), (stats.TargetWidth, stats.TargetHeight));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static void BuildScene()
    {
        var eye = new Entity("Eye");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.Add<Kiln.Rendering.Camera>(c =>
        {
            c.ClearMode = CameraClearMode.SolidColor;
            c.ClearColor = Kiln.Color.Hex("#2E8B57");
            c.FieldOfView = 50f;
        });
        var ball = new Entity("Ball");
        ball.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshKit.Sphere(1.5f, 24, 32);
            r.SharedMaterial = new Kiln.Rendering.Material("Ball", Kiln.Color.Hex("#E02020"));
        });
        // A UI square in the bottom-right corner: the canvas must follow the new size too.
        var canvas = Ui.Canvas("Hud");
        var corner = Ui.Image(canvas.Transform, "Corner", Kiln.Color.Hex("#FFE000"));
        corner.Rect.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(120f, 120f), new Vector2(1f, 1f));
    }

    static void CheckFrame(string path, int width, int height)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((width, height), (img.Width, img.Height));
            // The 3D view's clear colour reaches three corners (none shows the window's own clear colour) …
            foreach (var (x, y) in new[] { (3, 3), (width - 4, 3), (3, height - 4) })
            {
                var c = Raylib.GetImageColor(img, x, y);
                Assert.True(Near(c, 0x2E, 0x8B, 0x57), $"{Path.GetFileName(path)}: pixel {x},{y} is {c.R},{c.G},{c.B}, not the 3D view");
            }
            // … the UI's square sits in the fourth …
            var ui = Raylib.GetImageColor(img, width - 4, height - 4);
            Assert.True(Near(ui, 0xFF, 0xE0, 0x00), $"{Path.GetFileName(path)}: bottom-right corner is {ui.R},{ui.G},{ui.B}, not the UI square");
            // … and the ball is in the middle and round: the projection has the window's shape.
            int cx = width / 2, cy = height / 2;
            Assert.True(IsBall(Raylib.GetImageColor(img, cx, cy)), $"{Path.GetFileName(path)}: no ball in the middle");
            int left = cx, right = cx, top = cy, bottom = cy;
            while (left > 0 && IsBall(Raylib.GetImageColor(img, left - 1, cy))) left--;
            while (right < width - 1 && IsBall(Raylib.GetImageColor(img, right + 1, cy))) right++;
            while (top > 0 && IsBall(Raylib.GetImageColor(img, cx, top - 1))) top--;
            while (bottom < height - 1 && IsBall(Raylib.GetImageColor(img, cx, bottom + 1))) bottom++;
            float w = right - left + 1, h = bottom - top + 1;
            Assert.InRange(w / h, 0.9f, 1.1f);
            Assert.InRange((left + right) / 2f, cx - width * 0.03f, cx + width * 0.03f);
            Assert.InRange((top + bottom) / 2f, cy - height * 0.03f, cy + height * 0.03f);
        }
        finally { Raylib.UnloadImage(img); }
    }

    // The ball is lit from the top left, so its far side is a dark red: red still leads.
    static bool IsBall(Raylib_cs.Color c) => c.R > c.G + 15 && c.R > c.B + 10;

    static bool Near(Raylib_cs.Color c, int r, int g, int b) =>
        Math.Abs(c.R - r) <= 12 && Math.Abs(c.G - g) <= 12 && Math.Abs(c.B - b) <= 12;
}
