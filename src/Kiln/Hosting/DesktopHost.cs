using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Kiln.Platform.Desktop;
using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Hosting;

/// <summary>
/// The native window: opens it, feeds raylib's input to the engine and runs the frame loop once per
/// displayed frame. Escape is the game's back key, so it never closes the window. F11 and Alt+Enter toggle a
/// borderless window over the whole monitor at the desktop's own resolution (the video mode never changes),
/// and the engine's screen follows every size change at the start of the frame. When no window can be
/// opened the host says why (<see cref="FailureReason"/>) instead of touching the native window layer, which
/// would crash the process.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int MinWidth = 270, MinHeight = 480;

    readonly DesktopWindowOptions options;
    // The last size and place the window had while it was an ordinary window: what fullscreen returns to and
    // what the preferences keep.
    WindowPlacement windowed;
    bool fullscreen;

    public DesktopHost(Engine engine, int width = 540, int height = 960)
        : this(engine, new DesktopWindowOptions { Width = width, Height = height }) { }

    public DesktopHost(Engine engine, DesktopWindowOptions options)
    {
        Engine = engine;
        this.options = options;
        NativeLogs.Install();
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            FailureReason = reason;
            return;
        }
        var place = options.RememberPlacement
            ? WindowPlacement.Load(engine.Prefs, options.Width, options.Height)
            : new WindowPlacement(0, 0, options.Width, options.Height, false, false);
        // No multisampled back buffer: the renderer anti-aliases the 3D view in a target of its own, so a quality
        // change takes effect at once instead of at the next start.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Math.Max(MinWidth, place.Width), Math.Max(MinHeight, place.Height), options.Title ?? engine.Options.Title);
        if (!Raylib.IsWindowReady())
        {
            FailureReason = $"The game window could not be created (no usable OpenGL on this display). {DisplayCheck.Hint}";
            return;
        }
        IsOpen = true;
        Kiln.Rendering.Gpu.GpuInfo.Probe(engine.App);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (options.Icon != null) SetIcon(options.Icon);

        place = place.FitTo(Monitors(), MinWidth, MinHeight);
        if (place.Width != Raylib.GetScreenWidth() || place.Height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(place.Width, place.Height);
        if (place.HasPosition) Raylib.SetWindowPosition(place.X, place.Y);
        var pos = Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false, true);

        engine.InputSource = new RaylibInputSource();
        engine.AddModule(new WindowFrame(this));
        SyncScreen();
        if (place.Fullscreen) SetFullscreen(true);
        ApplyFrameRate();
    }

    /// <summary>
    /// Opens the window, or returns null with a one-line reason (and the hint to use --headless or xvfb-run)
    /// when none can be opened. The engine stays the caller's then.
    /// </summary>
    public static DesktopHost? TryCreate(Engine engine, DesktopWindowOptions options, out string reason)
    {
        var host = new DesktopHost(engine, options);
        reason = host.FailureReason ?? "";
        return host.IsOpen ? host : null;
    }

    public Engine Engine { get; }

    /// <summary>True once the native window is up.</summary>
    public bool IsOpen { get; }

    /// <summary>Why no window could be opened, or null.</summary>
    public string? FailureReason { get; }

    public bool IsFullscreen => fullscreen;

    /// <summary>Raised after each frame is presented (its buffers swapped).</summary>
    public event Action? FramePresented;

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

    /// <summary>Enters or leaves fullscreen; leaving goes back to the size and place the window had before.</summary>
    public void SetFullscreen(bool on)
    {
        if (!IsOpen || on == fullscreen) return;
        if (on)
        {
            RememberWindowed();
            Raylib.ToggleBorderlessWindowed();
            fullscreen = true;
            int m = Raylib.GetCurrentMonitor();
            Log.Info($"Fullscreen on monitor {m} at {Raylib.GetMonitorWidth(m)}x{Raylib.GetMonitorHeight(m)}");
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = false;
            // The window layer restores on its own; set it again in case the window manager moved it meanwhile.
            if (Raylib.GetScreenWidth() != windowed.Width || Raylib.GetScreenHeight() != windowed.Height)
                Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
            Log.Info($"Fullscreen off: window {windowed.Width}x{windowed.Height} at {windowed.X},{windowed.Y}");
        }
        SyncScreen();
    }

    public void ToggleFullscreen() => SetFullscreen(!fullscreen);

    void RememberWindowed()
    {
        if (fullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var pos = Raylib.GetWindowPosition();
        int x = (int)pos.X, y = (int)pos.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (x != windowed.X || y != windowed.Y || w != windowed.Width || h != windowed.Height)
            windowed = new WindowPlacement(x, y, w, h, false, true);
    }

    void SyncScreen()
    {
        Engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Engine.Screen.Fullscreen = fullscreen;
    }

    /// <summary>Start of every engine frame, whoever runs the loop: window requests, the fullscreen keys, the screen size.</summary>
    void BeginFrame()
    {
        if (Engine.GetModule<RenderWorld>() is { } world)
        {
            var q = world.Quality;
            if (q.PendingWindowSize is { } size)
            {
                q.PendingWindowSize = null;
                if (fullscreen) windowed = windowed with { Width = size.Width, Height = size.Height };
                else Raylib.SetWindowSize(size.Width, size.Height);
                Log.Info($"Window size set to {size.Width}x{size.Height}");
            }
            if (q.PendingFullscreen is { } full)
            {
                q.PendingFullscreen = null;
                SetFullscreen(full);
            }
        }
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            ToggleFullscreen();
        RememberWindowed();
        SyncScreen();
    }

    /// <summary>Runs until the window closes, the game quits or <paramref name="maxFrames"/> frames ran; saves a screenshot of the last one if asked.</summary>
    public int Run(int? maxFrames, string? screenshotPath)
    {
        if (!IsOpen) return 0;
        int frames = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool focused = true;
        while (!Engine.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                Log.Info("Window closed; shutting down");
                break;
            }
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            if (frames == 0) dt = 1f / 60f;

            // A replayed session brings its own focus and pauses, as they were recorded.
            if (Engine.FrameSource == null)
            {
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    if (!focused) Engine.Input.ReleaseAll();
                    Engine.App.SetFocus(focused);
                }
                Engine.App.SetPaused(Raylib.IsWindowMinimized());
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(ClearColor));
            Engine.RunFrame(dt);
            frames++;
            bool lastFrame = maxFrames.HasValue && frames >= maxFrames.Value;
            if (lastFrame && screenshotPath != null) SaveScreenshot(screenshotPath);
            Raylib.EndDrawing();
            FramePresented?.Invoke();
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

    static List<Rect> Monitors()
    {
        var list = new List<Rect>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            list.Add(new Rect(p.X, p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    static readonly int[] IconSizes = { 16, 32, 48, 64, 128 };

    static unsafe void SetIcon(Func<int, byte[]> paint)
    {
        var images = new Image[IconSizes.Length];
        var handles = new GCHandle[IconSizes.Length];
        int count = 0;
        try
        {
            foreach (int size in IconSizes)
            {
                byte[] pixels;
                try { pixels = paint(size); }
                catch (Exception ex) { Log.Exception("Window icon", ex); return; }
                if (pixels.Length != size * size * 4) { Log.Warning($"Window icon of side {size} has {pixels.Length} bytes; no icon set"); return; }
                handles[count] = GCHandle.Alloc(pixels, GCHandleType.Pinned);
                images[count] = new Image
                {
                    Data = (void*)handles[count].AddrOfPinnedObject(),
                    Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
                count++;
            }
            // The window layer copies the pixels, so they need to live only for the call.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, count);
        }
        finally
        {
            for (int i = 0; i < count; i++) handles[i].Free();
        }
    }

    public static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        if (IsOpen && options.RememberPlacement)
        {
            RememberWindowed();
            (windowed with { Fullscreen = fullscreen }).Save(Engine.Prefs);
        }
        // Flushes saves and preferences (the placement just set among them) before the window goes.
        Engine.Dispose();
        if (IsOpen) Raylib.CloseWindow();
    }

    /// <summary>Runs the host's start-of-frame work inside the engine's frame, so tests that drive the engine themselves get it too.</summary>
    sealed class WindowFrame : EngineModule
    {
        readonly DesktopHost host;
        public WindowFrame(DesktopHost host) { this.host = host; }
        public override int Order => -1000;
        protected internal override void FrameStart() => host.BeginFrame();
    }
}
