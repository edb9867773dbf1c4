using System.Diagnostics;
using Kiln.Platform.Desktop;
using Raylib_cs;

namespace Kiln.Hosting;

/// <summary>
/// The native window: opens it, feeds raylib's input to the engine and runs the frame loop once per
/// displayed frame. Escape is the game's back key, so it never closes the window.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public DesktopHost(Engine engine, int width = 540, int height = 960)
    {
        Engine = engine;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, engine.Options.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        engine.InputSource = new RaylibInputSource();
        engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ApplyFrameRate();
    }

    public Engine Engine { get; }

    /// <summary>Colour the frame is cleared to before the engine draws.</summary>
    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    int appliedFps = int.MinValue;

    void ApplyFrameRate()
    {
        int fps = Engine.App.TargetFrameRate;
        if (fps == appliedFps) return;
        appliedFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    /// <summary>Runs until the window closes, the game quits or <paramref name="maxFrames"/> frames ran; saves a screenshot of the last one if asked.</summary>
    public int Run(int? maxFrames, string? screenshotPath)
    {
        int frames = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool focused = true;
        while (!Raylib.WindowShouldClose() && !Engine.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            if (frames == 0) dt = 1f / 60f;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
            Engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Engine.Screen.Fullscreen = Raylib.IsWindowFullscreen();
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                if (!focused) Engine.Input.ReleaseAll();
                Engine.App.SetFocus(focused);
            }
            Engine.App.SetPaused(Raylib.IsWindowMinimized());

            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(ClearColor));
            Engine.RunFrame(dt);
            frames++;
            bool lastFrame = maxFrames.HasValue && frames >= maxFrames.Value;
            if (lastFrame && screenshotPath != null) SaveScreenshot(screenshotPath);
            Raylib.EndDrawing();
            ApplyFrameRate();
            if (lastFrame) break;
        }
        return frames;
    }

    static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Shapes and text still sit in raylib's batch until the frame ends; flush so they are in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full)) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    public static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        Engine.Dispose();
        Raylib.CloseWindow();
    }
}
