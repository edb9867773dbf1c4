/*
 * Draws one frame of the 3D scene through raylib and raw GL calls. Each frame serves pending
 * preloads, draws cameras that have their own render target, then collects the main camera's
 * instances into a queue, uploads them and draws shadows, sky, opaque batches, trails, transparent
 * batches and labels in that order. Both queues share one instance buffer, so a queue's batches
 * must be drawn before the next upload overwrites it. GL state such as depth mask, culling, blend
 * mode and matrices carries over between passes, so each pass puts back what the next one relies
 * on. Failed shadow or anti-aliasing setup is remembered, and the frame is drawn without it.
 */
using System.Numerics;
using Kiln.Rendering.Gpu;
using Raylib_cs;
using static Kiln.Rendering.RaylibMatrix;

namespace Kiln.Rendering;

/// <summary>
/// Draws the render world into the window: shadow map from the sun, sky gradient, lit instanced meshes,
/// trails, particles and sprites, then 3D labels in screen space. Installed only with a window; GPU
/// objects are made lazily on the first frame. Quality changes (render scale, anti-aliasing, shadow size and
/// softness, trail budget) apply on the next frame. Runs at order 100, before the UI.
/// </summary>
public sealed unsafe class Renderer : EngineModule
{
    const int GlFloat = 0x1406;
    /// <summary>
    /// First of six consecutive vec4 attributes, 10 to 15, that carry the instance data. DrawBatch
    /// serves both the lit and the depth shader, so the two must agree on these locations.
    /// </summary>
    const int InstanceLocation = 10;
    const int UniformFloat = 0, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;

    public override int Order => 100;

    /// <summary>
    /// Holds the main view's batches. The shadow pass, the opaque pass and the transparent pass all
    /// read it, and its counts go into LastFrame.
    /// </summary>
    readonly DrawQueue queue = new();
    // Preview cameras draw through their own queue, so the main view's batches are never trimmed by theirs.
    readonly DrawQueue targetQueue = new();
    /// <summary>
    /// Runs parallel to targetTextures: index i in both lists belongs to the same target, so
    /// entries must be added and removed in pairs.
    /// </summary>
    readonly List<RenderTarget> targets = new();
    readonly List<RenderTexture2D> targetTextures = new();
    /// <summary>Frames a target may go undrawn before its texture is freed (it is made again when drawn).</summary>
    const int IdleTargetFrames = 300;
    /// <summary>
    /// Keyed by sprite id and blend kind, so particles and sprites get the same Material object
    /// frame after frame instead of a new one.
    /// </summary>
    readonly Dictionary<(int Sprite, bool Additive), Material> effectMaterials = new();
    /// <summary>
    /// CPU copy of a queue's instances, packed end to end before the upload. It grows and does not
    /// shrink.
    /// </summary>
    InstanceData[] staging = new InstanceData[1024];
    ShaderSet? shaders;
    bool initFailed;
    /// <summary>
    /// One GPU buffer for both queues, with room for instanceCapacity instances. Its contents are
    /// valid for the queue uploaded last.
    /// </summary>
    uint instanceVbo;
    int instanceCapacity;
    uint shadowFbo, shadowTex;
    int shadowSize;
    /// <summary>
    /// Set when the shadow framebuffer turns out incomplete and not cleared again, so shadows stay
    /// off for this renderer's lifetime.
    /// </summary>
    bool shadowBroken;
    RenderTexture2D target;
    bool hasTarget;
    Mesh quad = null!, skyQuad = null!;
    Font font;
    bool fontLoaded;
    int appliedQualityVersion = -1;
    Matrix4x4 lightViewProj = Matrix4x4.Identity;
    int drawCalls, shadowCalls, trailsDrawn;
    uint msaaFbo, msaaColor, msaaDepth;
    int msaaWidth, msaaHeight;
    /// <summary>
    /// Set on the first multisampling failure and not cleared again, so a driver that lacks support
    /// is not asked each frame.
    /// </summary>
    bool msaaBroken;

    /// <summary>
    /// Stays at its default value, with all counts zero, for a frame without a main camera or
    /// working shaders.
    /// </summary>
    public RenderStats LastFrame { get; private set; }

    // What the last main view drew, for a bench that draws the same frame with bare raylib calls.
    internal DrawQueue MainQueue => queue;
    internal Matrix4x4 LastViewProj { get; private set; }
    internal Matrix4x4 LastLightViewProj => lightViewProj;
    internal Vector3 LastCameraPos { get; private set; }
    internal int ShadowSize => shadowSize;

    /// <summary>
    /// The two quads are built as plain mesh data here. They reach the GPU through EnsureMesh when
    /// first drawn.
    /// </summary>
    protected internal override void OnAttached()
    {
        GpuUploads.NewContext();
        quad = MakeQuad();
        skyQuad = MakeSkyQuad();
    }

    /// <summary>
    /// Loads the GL entry points and shaders on the first call and answers from the stored result
    /// afterwards. After a failed compile the shader set is kept but not valid, so later calls
    /// return false without trying or logging again.
    /// </summary>
    bool EnsureInit()
    {
        if (shaders != null) return shaders.Valid;
        if (initFailed) return false;
        GlFunctions.Load();
        shaders = ShaderSet.Load();
        if (!shaders.Valid)
        {
            initFailed = true;
            Log.Error("Renderer: the lit shaders did not compile; the 3D scene is not drawn");
            return false;
        }
        return true;
    }

    bool fontTried;

    // On the first label drawn: a frame without labels (the first one, say) does not wait for the face.
    void LoadFont()
    {
        // Marked as tried before loading, so a missing or unreadable face costs one attempt and
        // one warning rather than one per frame.
        if (fontTried) return;
        fontTried = true;
        // The UI's bold face, so 3D labels and the HUD look alike.
        var path = Kiln.UI.UiFonts.Bold.Path;
        if (path != null)
        {
            // ASCII and Latin-1, so signs such as the multiplication and division signs draw too.
            var codepoints = new int[95 + 96];
            // Slots 0 to 94 take codes 32 to 126 and slots 95 to 190 take 160 to 255, which leaves
            // out the control codes between them.
            for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
            for (int i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
            font = Raylib.LoadFontEx(path, 72, codepoints, codepoints.Length);
            // raylib may hand back its built-in font when loading fails, so a valid font is not
            // proof enough: its texture must also differ from the default one.
            if (Raylib.IsFontValid(font) && font.Texture.Id != Rlgl.GetTextureIdDefault())
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                fontLoaded = true;
                return;
            }
        }
        // Reached with no path or a failed load. fontLoaded stays false here, because raylib owns
        // its default font and Shutdown must not unload it.
        Log.Warning("Renderer: no bold system font for 3D labels; using raylib's font");
        font = Raylib.GetFontDefault();
    }

    protected internal override void Render()
    {
        var world = RenderWorld.Of(Engine);
        var cam = world.MainCamera;
        // Reset before the preview cameras draw, so DrawCalls in LastFrame covers their batches
        // too, while its batch and instance counts come from the main queue alone.
        drawCalls = shadowCalls = trailsDrawn = 0;
        bool ready = EnsureInit();
        if (ready) DrainPreloads(world);
        if (ready) DrawTargets(world);
        // Comes after DrawTargets, so a target drawn this frame has an age of zero. It also runs
        // when the shaders failed, so released targets are still freed.
        ReleaseTargets();
        if (cam == null || !ready)
        {
            Raylib.ClearBackground(ToRl(world.Settings.Dim(world.Settings.SkyHorizon)));
            LastFrame = default;
            return;
        }
        // Counted only past the early return, so a frame that merely clears the window reports no
        // pass.
        world.CountPass(Engine.Clock.FrameCount);
        var settings = world.Settings;
        var preset = world.Quality.Preset;
        // Read every frame: a resize or fullscreen switch changes both. The screen size is in window units (what
        // 2D drawing and the UI use), the framebuffer in pixels (larger on high-density displays); the 3D view
        // is drawn over the whole framebuffer, or a render target scaled from it.
        int screenW = Math.Max(1, Raylib.GetScreenWidth()), screenH = Math.Max(1, Raylib.GetScreenHeight());
        int fbW = Math.Max(1, Raylib.GetRenderWidth()), fbH = Math.Max(1, Raylib.GetRenderHeight());
        // Anti-aliasing draws into a multisampled target resolved into the view's texture; a scaled view draws into
        // that texture directly; otherwise the view goes straight to the window.
        bool scaled = preset.RenderScale < 0.999f || preset.RenderScale > 1.001f;
        // Truncated to whole pixels and kept at 1 or more: a 1920x1080 framebuffer at scale 0.75
        // gives 1440x810.
        int tw = scaled ? Math.Max(1, (int)(fbW * preset.RenderScale)) : fbW;
        int th = scaled ? Math.Max(1, (int)(fbH * preset.RenderScale)) : fbH;
        // Must be settled before ApplyQuality, because a working multisampled target needs the
        // resolve texture even at scale 1, and a failed one must not force the view offscreen.
        bool antiAliased = world.Quality.AntiAliasing && EnsureMultisampleTarget(world.Quality, tw, th);
        if (!world.Quality.AntiAliasing && msaaFbo != 0) FreeMultisampleTarget();
        bool offscreen = scaled || antiAliased;
        ApplyQuality(world.Quality, offscreen, tw, th);
        // Without a texture to resolve into, the multisampled framebuffer is of no use, so the
        // view falls back to the window.
        if (!hasTarget) antiAliased = false;

        var camT = cam.Transform;
        var camPos = camT.Position;
        var view = CameraMath.View(camPos, camT.Rotation);
        // The aspect comes from the framebuffer, not the scaled target, so rounding of the target
        // size does not change the projection.
        var proj = CameraMath.Perspective(cam.FieldOfView, (float)fbW / fbH, cam.NearClip, cam.FarClip);
        var viewProj = view * proj;
        LastViewProj = viewProj;
        LastCameraPos = camPos;

        // Fill order matters: meshes, particles and sprites must all be in the queue before
        // Finish, and the upload comes last because it assigns the buffer offsets DrawBatch reads.
        queue.Collect(world.Renderers, cam.CullingMask, viewProj);
        AddParticles(world, camT.Rotation, cam.CullingMask);
        AddSprites(world, camT.Rotation);
        queue.Finish(camPos);
        UploadInstances(queue);

        // Flushes whatever raylib has batched so far, so it is drawn with the matrices and state
        // it was queued under.
        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();

        bool shadows = preset.ShadowResolution > 0 && !shadowBroken && shadowFbo != 0;
        // Binds its own framebuffer and leaves the viewport at the shadow map's size. It therefore
        // runs before the view's target is bound and the viewport set below.
        if (shadows) ShadowPass(settings, cam, camPos);

        if (offscreen && hasTarget) Raylib.BeginTextureMode(antiAliased ? MultisampleView(tw, th) : target);
        Rlgl.Viewport(0, 0, tw, th);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (cam.ClearMode == CameraClearMode.SolidColor) Raylib.ClearBackground(ToRl(cam.ClearColor));
        else if (cam.ClearMode == CameraClearMode.Sky) { Raylib.ClearBackground(ToRl(settings.Dim(settings.SkyHorizon))); DrawSky(settings, viewProj); }
        else Rlgl.ClearScreenBuffers();

        DrawOpaque(queue, settings, preset, shadows, viewProj, camPos);

        Rlgl.DrawRenderBatchActive();
        // Trails go through raylib's own vertex batch, which takes its matrices from here. The
        // instanced batches get viewProj as a shader uniform instead.
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
        DrawTrails(world, camPos, world.Quality.TrailBudget);
        DrawTransparent(queue, settings, viewProj, camPos);
        Rlgl.DrawRenderBatchActive();

        // Back to the matrices saved before the 3D passes, so the 2D drawing that follows lands in
        // window units.
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        if (offscreen && hasTarget)
        {
            Raylib.EndTextureMode();
            if (antiAliased) Resolve(tw, th);
            Rlgl.Viewport(0, 0, fbW, fbH);
            // The negative height flips the rows, because GL stores a render texture bottom-up.
            // The destination is in window units, which raylib's 2D drawing uses, so the scaled
            // picture stretches over the whole window.
            var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else Rlgl.Viewport(0, 0, fbW, fbH);

        // Drawn after the 3D view is on the window, so text keeps full resolution at a low render
        // scale. Depth testing is off by now, so labels show over whatever stands in front of
        // them.
        DrawLabels(world, cam, viewProj, screenW, screenH);
        LastFrame = new RenderStats(drawCalls, queue.BatchCount, queue.InstanceCount, shadowCalls, world.Quality.ParticlesAlive, shadows, tw, th,
            world.RenderPasses(Engine.Clock.FrameCount), trailsDrawn, offscreen && hasTarget, antiAliased);
    }

    // ---- preview cameras ----

    /// <summary>Every enabled camera with a target draws its layers into it: lit, without shadows, over its clear colour.</summary>
    readonly List<MeshRenderer> preloadScratch = new(64);

    /// <summary>
    /// Uploads the meshes under each requested root, inactive ones included, then empties the list,
    /// so a request is served once. Roots destroyed since the request are skipped.
    /// </summary>
    void DrainPreloads(RenderWorld world)
    {
        var roots = world.Preloads;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed) continue;
            preloadScratch.Clear();
            root.GetAllInChildren(preloadScratch, includeInactive: true);
            for (int k = 0; k < preloadScratch.Count; k++)
                if (preloadScratch[k].Mesh is { } mesh) GpuUploads.EnsureMesh(mesh);
            queue.Prepare(preloadScratch);
        }
        // Cleared after use so the scratch list does not keep the last root's renderers alive.
        preloadScratch.Clear();
        roots.Clear();
    }

    /// <summary>
    /// Draws each usable preview camera and stamps its target with the frame number. Runs before
    /// the main view, because both upload into the same instance buffer.
    /// </summary>
    void DrawTargets(RenderWorld world)
    {
        var cameras = world.Cameras;
        int frame = Engine.Clock.FrameCount;
        bool any = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            var target = cam.Target;
            if (target == null || target.IsReleased || !cam.IsActiveAndEnabled) continue;
            // When two cameras share a target, the first in the list draws it this frame and the
            // other is skipped.
            if (target.LastDrawnFrame == frame) continue;
            if (!EnsureTargetTexture(target, out var rt)) continue;
            if (!any)
            {
                // raylib's pending batch is flushed once, and only if some target really is drawn,
                // before the first change of framebuffer.
                Rlgl.DrawRenderBatchActive();
                any = true;
            }
            DrawIntoTarget(world, cam, target, rt);
            target.LastDrawnFrame = frame;
            target.DrawCount++;
        }
        if (!any) return;
        Rlgl.Viewport(0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
    }

    /// <summary>
    /// A shorter version of the main view: its queue holds mesh renderers alone, with no particles,
    /// sprites, sky, trails or labels, and it takes its aspect from the target's own size.
    /// </summary>
    void DrawIntoTarget(RenderWorld world, Camera cam, RenderTarget target, RenderTexture2D rt)
    {
        var settings = world.Settings;
        var camT = cam.Transform;
        var camPos = camT.Position;
        var view = CameraMath.View(camPos, camT.Rotation);
        var proj = CameraMath.Perspective(cam.FieldOfView, (float)target.Width / target.Height, cam.NearClip, cam.FarClip);
        var viewProj = view * proj;
        targetQueue.Collect(world.Renderers, cam.CullingMask, viewProj);
        targetQueue.Finish(camPos);
        UploadInstances(targetQueue);

        // Saved before BeginTextureMode, which sets raylib matrices of its own, and restored after
        // EndTextureMode for the same reason.
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Raylib.BeginTextureMode(rt);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.ClearBackground(ToRl(target.ClearColor));
        DrawOpaque(targetQueue, settings, world.Quality.Preset, false, viewProj, camPos);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
        DrawTransparent(targetQueue, settings, viewProj, camPos);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    /// <summary>
    /// Returns the existing texture when its size still matches, otherwise frees it and makes a new
    /// one. Returns false when none could be made.
    /// </summary>
    bool EnsureTargetTexture(RenderTarget target, out RenderTexture2D rt)
    {
        int i = targets.IndexOf(target);
        if (i >= 0)
        {
            rt = targetTextures[i];
            if (rt.Texture.Width == target.Width && rt.Texture.Height == target.Height) return true;
            Raylib.UnloadRenderTexture(rt);
            targets.RemoveAt(i);
            targetTextures.RemoveAt(i);
            // Unbound before the new texture is tried, so the UI sprite does not point at a freed
            // id if the load below fails.
            target.Bind(0, 0, 0);
        }
        rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        if (rt.Id == 0)
        {
            Log.Error($"Renderer: no {target.Width}x{target.Height} texture for {target}; it stays empty");
            // Releasing the target makes DrawTargets pass over it from now on, so the error is
            // logged once and not every frame.
            target.Release();
            return false;
        }
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        targets.Add(target);
        targetTextures.Add(rt);
        target.Bind(rt.Texture.Id, target.Width, target.Height);
        return true;
    }

    /// <summary>Frees the textures of disposed targets and of those nobody drew for a while.</summary>
    void ReleaseTargets()
    {
        int frame = Engine.Clock.FrameCount;
        // Walks backwards, so removing entry i does not shift entries still to be visited.
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            // A target last drawn in frame 100 is kept through frame 399 and freed in frame 400,
            // when the difference reaches 300.
            if (!t.IsReleased && frame - t.LastDrawnFrame < IdleTargetFrames) continue;
            Raylib.UnloadRenderTexture(targetTextures[i]);
            targets.RemoveAt(i);
            targetTextures.RemoveAt(i);
            t.Bind(0, 0, 0);
        }
    }

    // ---- quality ----

    void ApplyQuality(RenderQuality quality, bool offscreen, int tw, int th)
    {
        var preset = quality.Preset;
        // The version check skips the work while settings stand still. The second part asks again
        // as long as shadows are wanted but no map exists and none has failed.
        if (appliedQualityVersion != quality.Version || (preset.ShadowResolution > 0 && shadowFbo == 0 && !shadowBroken))
        {
            appliedQualityVersion = quality.Version;
            // Rebuilt only when the resolution differs, so other quality changes keep the map. A
            // resolution of 0 frees it.
            if (shadowSize != preset.ShadowResolution) CreateShadowMap(preset.ShadowResolution);
        }
        if (offscreen)
        {
            // The texture is reused while the size holds; a window resize or a new render scale
            // replaces it.
            if (!hasTarget || target.Texture.Width != tw || target.Texture.Height != th)
            {
                if (hasTarget) Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(tw, th);
                hasTarget = target.Id != 0;
                if (hasTarget) Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                else Log.Error($"Renderer: no {tw}x{th} render texture; drawing straight to the window");
            }
        }
        else if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
    }

    // ---- anti-aliasing ----

    bool EnsureMultisampleTarget(RenderQuality quality, int w, int h)
    {
        // Returns true when a multisampled framebuffer of exactly this size is ready, building it
        // if needed. After a failure it returns false at once.
        if (msaaBroken) return false;
        if (msaaFbo != 0 && msaaWidth == w && msaaHeight == h) return true;
        FreeMultisampleTarget();
        if (!GlFunctions.HasMultisampleTargets) return MultisampleFailed(quality, "the driver offers no multisampled targets");
        int samples = 4;
        // Four samples at most, fewer if the driver's limit is lower: a limit of 2 gives 2, a
        // limit of 1 is refused below. If the limit cannot be read, 4 is tried and the
        // completeness check decides.
        if (GlFunctions.TryGetInt(GlFunctions.MaxSamples, out int max) && max > 0) samples = Math.Min(samples, max);
        if (samples < 2) return MultisampleFailed(quality, "the driver draws no multisampled targets");
        // Clears errors left by earlier calls, so the GetError check below reports on this setup
        // alone.
        GlFunctions.DrainErrors();
        uint fbo, color, depth;
        GlFunctions.GenFramebuffers(1, &fbo);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, fbo);
        GlFunctions.GenRenderbuffers(1, &color);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, color);
        GlFunctions.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, samples, GlFunctions.Rgba8, w, h);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.ColorAttachment0, GlFunctions.Renderbuffer, color);
        GlFunctions.GenRenderbuffers(1, &depth);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, depth);
        GlFunctions.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, samples, GlFunctions.Depth24, w, h);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.DepthAttachment, GlFunctions.Renderbuffer, depth);
        bool ok = GlFunctions.CheckFramebufferStatus(GlFunctions.Framebuffer) == GlFunctions.FramebufferComplete && GlFunctions.GetError() == 0;
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, 0);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        // Stored before the result is checked, because FreeMultisampleTarget deletes through these
        // fields and must find the handles of a failed attempt too.
        msaaFbo = fbo; msaaColor = color; msaaDepth = depth;
        msaaWidth = w; msaaHeight = h;
        if (!ok)
        {
            FreeMultisampleTarget();
            return MultisampleFailed(quality, $"a {w}x{h} target with {samples} samples is incomplete");
        }
        return true;
    }

    /// <summary>
    /// Returns false so callers can pass the result straight on. It also tells the quality object
    /// that anti-aliasing is unavailable.
    /// </summary>
    bool MultisampleFailed(RenderQuality quality, string why)
    {
        msaaBroken = true;
        quality.AntiAliasingAvailable = false;
        Log.Warning($"Renderer: no anti-aliasing ({why}); the 3D view is drawn without it");
        return false;
    }

    void FreeMultisampleTarget()
    {
        if (msaaFbo == 0) return;
        // Copied to locals because the GL calls need a pointer, and a field of a class cannot have
        // its address taken without pinning.
        uint fbo = msaaFbo, color = msaaColor, depth = msaaDepth;
        GlFunctions.DeleteFramebuffers(1, &fbo);
        GlFunctions.DeleteRenderbuffers(1, &color);
        GlFunctions.DeleteRenderbuffers(1, &depth);
        msaaFbo = msaaColor = msaaDepth = 0;
        msaaWidth = msaaHeight = 0;
    }

    // raylib binds a target through its id and sizes only: the multisampled framebuffer passes for one.
    RenderTexture2D MultisampleView(int w, int h) =>
        new() { Id = msaaFbo, Texture = new Texture2D { Id = 0, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };

    void Resolve(int w, int h)
    {
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, msaaFbo);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, target.Id);
        // Averages the samples into the ordinary texture. Both rectangles must have the same size
        // for a multisample resolve, which holds because ApplyQuality sized the texture with the
        // same tw and th. Depth is not copied, as only 2D drawing follows.
        GlFunctions.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    /// <summary>
    /// Frees the old map first, then builds a framebuffer with a depth texture and no colour
    /// attachment. A size of 0 or less stops after freeing, which is how shadows are switched off.
    /// </summary>
    void CreateShadowMap(int size)
    {
        if (shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(shadowFbo);
            Rlgl.UnloadTexture(shadowTex);
            shadowFbo = shadowTex = 0;
        }
        shadowSize = size;
        if (size <= 0) return;
        shadowFbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(shadowFbo);
        // The last argument asks for a real texture rather than a renderbuffer, because the lit
        // shader has to sample it.
        shadowTex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Error("Renderer: shadow map framebuffer incomplete; shadows are off");
            Rlgl.UnloadFramebuffer(shadowFbo);
            Rlgl.UnloadTexture(shadowTex);
            shadowFbo = shadowTex = 0;
            shadowBroken = true;
            return;
        }
        // Nearest filtering keeps stored depths from being blended across an edge, and clamping
        // keeps lookups beyond the map from wrapping to its other side.
        Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    // ---- per-frame data ----

    void AddParticles(RenderWorld world, Quaternion camRot, int mask)
    {
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0) continue;
            // The layer number is a bit position: an emitter on layer 3 is drawn only if bit 3
            // (value 8) is set in the camera's mask.
            if ((mask & (1 << ps.Entity.Layer)) == 0) continue;
            var material = EffectMaterial(ps.Sprite ?? Icons.SoftDot, ps.Additive);
            // Every live particle of a sprite may share one batch: room for the whole budget, not a doubling mid-fight.
            queue.Reserve(quad, 0, material, false, false, world.Quality.ParticleBudget);
            var parts = ps.Particles;
            bool local = ps.Space == SimulationSpace.Local;
            // Particles in local space follow their emitter through this matrix, but only in
            // position; their size and rotation are not affected by it.
            var m = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            for (int k = 0; k < parts.Length; k++)
            {
                ref readonly var p = ref parts[k];
                var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
                // The right-hand rotation applies first: the quad rolls about its own Z axis, then
                // turns with the camera, so the roll is seen in the screen plane.
                var rot = camRot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Rotation * KMath.Deg2Rad);
                var model = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
                queue.Add(quad, 0, material, false, false, model, p.Color.ToVector4(), Vector4.Zero);
            }
        }
    }

    void AddSprites(RenderWorld world, Quaternion camRot)
    {
        var sprites = world.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Sprite == null || !s.Enabled) continue;
            var t = s.Transform;
            var rot = s.Billboard ? camRot : t.Rotation;
            // Height is Size and width is Size times the aspect: size 2 with aspect 0.5 gives 1 by
            // 2. A billboard takes just the transform's Y scale, so an uneven scale does not
            // distort it.
            var scale = new Vector3(s.Size * s.Sprite.Aspect, s.Size, 1f) * (s.Billboard ? t.LossyScale.Y : 1f);
            var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.Position + s.Offset);
            // A fixed sprite replaces the billboard matrix. Its offset is applied before
            // LocalToWorld, so it turns and scales with the object, whereas a billboard's offset
            // is in world axes.
            if (!s.Billboard) model = Matrix4x4.CreateScale(new Vector3(s.Size * s.Sprite.Aspect, s.Size, 1f)) * Matrix4x4.CreateTranslation(s.Offset) * t.LocalToWorld;
            queue.Add(quad, 0, EffectMaterial(s.Sprite, false), false, false, model, s.Color.ToVector4(), Vector4.Zero);
        }
    }

    Material EffectMaterial(Sprite sprite, bool additive)
    {
        var key = (sprite.Id, additive);
        if (!effectMaterials.TryGetValue(key, out var m))
        {
            m = new Material("Effect " + sprite.Name) { Texture = sprite.Texture, Unlit = true, Transparent = true, Additive = additive, Rim = 0f };
            effectMaterials.Add(key, m);
        }
        return m;
    }

    /// <summary>
    /// Packs a queue's batches into the staging array, notes where each one starts, and copies the
    /// lot to the GPU. Batches of 3, 5 and 2 instances get offsets 0, 3 and 8.
    /// </summary>
    void UploadInstances(DrawQueue q)
    {
        int total = q.InstanceCount;
        if (total == 0) return;
        if (staging.Length < total) staging = new InstanceData[Math.Max(total, staging.Length * 2)];
        int at = 0;
        foreach (var b in q.Opaque) { b.BufferOffset = at; Array.Copy(b.Instances, 0, staging, at, b.Count); at += b.Count; }
        foreach (var b in q.Transparent) { b.BufferOffset = at; Array.Copy(b.Instances, 0, staging, at, b.Count); at += b.Count; }
        if (instanceVbo == 0 || instanceCapacity < total)
        {
            if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
            // Room for twice the current need, 2048 at least, so a slowly growing scene does not
            // remake the buffer each frame: 1500 instances reserve 3000.
            instanceCapacity = Math.Max(total * 2, 2048);
            instanceVbo = Rlgl.LoadVertexBuffer(null, instanceCapacity * InstanceData.Size, true);
        }
        fixed (InstanceData* p = staging) Rlgl.UpdateVertexBuffer(instanceVbo, p, total * InstanceData.Size, 0);
    }

    /// <summary>
    /// Draws all instances of one batch with one call. The caller must have enabled a shader, and
    /// the batch's queue must be the one uploaded last, or the offset points at other data.
    /// </summary>
    void DrawBatch(DrawBatch b)
    {
        var g = GpuUploads.EnsureMesh(b.Mesh);
        Rlgl.EnableVertexArray(g.Vao);
        Rlgl.EnableVertexBuffer(instanceVbo);
        int offset = b.BufferOffset * InstanceData.Size;
        // Six vec4s of 16 bytes each, so 96 bytes are read per instance. They are set again for
        // each batch because the byte offset differs and the mesh's vertex array remembers the
        // last one.
        for (uint i = 0; i < 6; i++)
        {
            uint loc = InstanceLocation + i;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, InstanceData.Size, offset + (int)i * 16);
            // A divisor of 1 advances the attribute once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        var sub = b.Mesh.SubMeshes[b.SubMesh];
        Rlgl.DrawVertexArrayElementsInstanced(sub.IndexStart, sub.IndexCount, null, b.Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    // ---- passes ----

    void ShadowPass(RenderSettings settings, Camera cam, Vector3 camPos)
    {
        var s = shaders!;
        var sun = settings.SunDirectionNormalized;
        var fwd = cam.Transform.Forward;
        // Shadow the area the camera looks at: where its view meets the ground, within reason.
        float dist = 15f;
        // Distance along the view to the plane Y = 0: from height 10 with a forward Y of -0.5 it
        // is 20. It is held between 2 and 40, and a level or upward view keeps 15.
        if (fwd.Y < -0.05f) dist = Math.Clamp(-camPos.Y / fwd.Y, 2f, 40f);
        var focus = camPos + fwd * dist;
        float half = MathF.Max(4f, settings.ShadowDistance);
        // With the sun almost straight overhead, the Y axis would be parallel to the view
        // direction and CreateLookAt would have no usable sideways axis, so Z stands in as up.
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(focus - sun * 60f, focus, up);
        // Snap to whole texels so shadow edges do not crawl as the camera moves.
        float texel = 2f * half / shadowSize;
        lightView.M41 = MathF.Round(lightView.M41 / texel) * texel;
        lightView.M42 = MathF.Round(lightView.M42 / texel) * texel;
        lightViewProj = lightView * CameraMath.Orthographic(2f * half, 2f * half, 1f, 140f);

        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        // In raylib 0 culls front faces and 1 back faces. Storing the depth of back faces keeps
        // lit surfaces from shadowing themselves; the usual culling returns after the loop.
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(s.Depth.Id);
        Rlgl.SetUniformMatrix(s.DepthViewProj, ToRaylib(lightViewProj));
        // Reuses the main queue's opaque batches and the instances already uploaded. Transparent
        // batches cast no shadow.
        foreach (var b in queue.Opaque)
        {
            if (!b.CastShadows) continue;
            DrawBatch(b);
            shadowCalls++;
        }
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
    }

    void DrawSky(RenderSettings settings, in Matrix4x4 viewProj)
    {
        var s = shaders!;
        // The inverse lets the sky shader turn screen positions back into world space, which it
        // needs for a gradient and a sun that stay put as the camera turns.
        Matrix4x4.Invert(viewProj, out var inv);
        // With depth test and depth writes off, the sky leaves the cleared depth untouched, so
        // everything drawn later covers it.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(s.Sky.Id);
        Rlgl.SetUniformMatrix(s.SkyInvViewProj, ToRaylib(inv));
        SetVec3(s.SkyTop, settings.Dim(settings.SkyTop));
        SetVec3(s.SkyHorizon, settings.Dim(settings.SkyHorizon));
        SetVec3(s.SkyBottom, settings.Dim(settings.SkyBottom));
        SetVec3(s.SkySunDir, settings.SunDirectionNormalized);
        SetVec3(s.SkySunColor, settings.Dim(settings.SunColor));
        var g = GpuUploads.EnsureMesh(skyQuad);
        Rlgl.EnableVertexArray(g.Vao);
        Rlgl.DrawVertexArrayElements(0, skyQuad.Indices.Length, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        drawCalls++;
    }

    /// <summary>
    /// Sets what all batches of a pass share and leaves the lit shader enabled for the caller,
    /// which must disable it. GL writes uniforms to the program in use, so the shader is enabled
    /// first.
    /// </summary>
    void SetLightUniforms(RenderSettings settings, QualityPreset preset, bool shadows, in Matrix4x4 viewProj, Vector3 camPos)
    {
        var s = shaders!;
        Rlgl.EnableShader(s.Lit.Id);
        Rlgl.SetUniformMatrix(s.ViewProj, ToRaylib(viewProj));
        Rlgl.SetUniformMatrix(s.LightViewProj, ToRaylib(lightViewProj));
        SetInt(s.Shadows, shadows ? 1 : 0);
        SetInt(s.ShadowSoftness, preset.ShadowSoftness);
        SetFloat(s.ShadowTexel, shadowSize > 0 ? 1f / shadowSize : 0f);
        SetFloat(s.ShadowStrength, Math.Clamp(settings.ShadowStrength, 0f, 1f));
        SetVec3(s.ShadowTint, settings.ShadowTint);
        SetVec3(s.SunDir, settings.SunDirectionNormalized);
        SetVec3(s.SunColor, settings.Dim(settings.SunColor) * settings.SunIntensity);
        SetVec3(s.AmbientSky, settings.Dim(settings.AmbientSky) * settings.AmbientIntensity);
        SetVec3(s.AmbientGround, settings.Dim(settings.AmbientGround) * settings.AmbientIntensity);
        SetVec3(s.CameraPos, camPos);
        var rim = new Vector4(settings.RimColor.R, settings.RimColor.G, settings.RimColor.B, settings.RimStrength);
        Rlgl.SetUniform(s.Rim, &rim, UniformVec4, 1);
        SetVec3(s.FogColor, settings.Dim(settings.SkyHorizon));
        // The end is kept at least 0.01 past the start, so the fog range cannot be zero or
        // negative: start 50 and end 40 give 50.01. The third component switches fog on or off.
        var fog = new Vector3(settings.FogStart, MathF.Max(settings.FogEnd, settings.FogStart + 0.01f), settings.Fog ? 1f : 0f);
        Rlgl.SetUniform(s.Fog, &fog, UniformVec3, 1);
        SetInt(s.Texture0, 0);
        SetInt(s.ShadowMap, 1);
        Rlgl.ActiveTextureSlot(1);
        // Slot 1 gets raylib's default texture when there are no shadows, so the shadow sampler
        // has a valid texture bound.
        Rlgl.EnableTexture(shadows ? shadowTex : Rlgl.GetTextureIdDefault());
        // Slot 0 must be active again on return, because SetMaterialUniforms binds the material's
        // texture to whichever slot is active.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Writes each value for each batch, defaults included, because uniforms and textures keep what
    /// the previous batch set.
    /// </summary>
    void SetMaterialUniforms(DrawBatch b)
    {
        var s = shaders!;
        var m = b.Material;
        var sec = m.SecondaryColor.ToVector4();
        Rlgl.SetUniform(s.Secondary, &sec, UniformVec4, 1);
        SetInt(s.Unlit, m.Unlit ? 1 : 0);
        SetInt(s.ReceiveShadows, b.ReceiveShadows ? 1 : 0);
        SetFloat(s.MaterialRim, m.Rim);
        if (m.Texture != null)
        {
            // Must come before GpuId is read, since this call is what puts the texture on the GPU.
            GpuUploads.EnsureTexture(m.Texture);
            Rlgl.EnableTexture(m.Texture.GpuId);
            SetInt(s.UseTexture, 1);
        }
        else
        {
            Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
            SetInt(s.UseTexture, 0);
        }
    }

    void DrawOpaque(DrawQueue q, RenderSettings settings, QualityPreset preset, bool shadows, in Matrix4x4 viewProj, Vector3 camPos)
    {
        if (q.Opaque.Count == 0) return;
        SetLightUniforms(settings, preset, shadows, viewProj, camPos);
        Rlgl.EnableBackfaceCulling();
        foreach (var b in q.Opaque)
        {
            SetMaterialUniforms(b);
            DrawBatch(b);
            drawCalls++;
        }
        UnbindTextures();
        Rlgl.DisableShader();
    }

    void DrawTransparent(DrawQueue q, RenderSettings settings, in Matrix4x4 viewProj, Vector3 camPos)
    {
        if (q.Transparent.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Shadows are passed as false, so transparent surfaces are lit by the sun without looking
        // at the shadow map.
        SetLightUniforms(settings, RenderWorld.Of(Engine).Quality.Preset, false, viewProj, camPos);
        Rlgl.DisableBackfaceCulling();
        // Transparent batches are still hidden by opaque ones through the depth test, but do not
        // write depth, so they do not cut holes in those drawn after them.
        Rlgl.DisableDepthMask();
        bool additive = false;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var b in q.Transparent)
        {
            // Blending changes only where neighbouring batches differ. The flag starts as false to
            // match the alpha mode set above.
            if (b.Material.Additive != additive)
            {
                additive = b.Material.Additive;
                Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                // Switching the blend mode flushes raylib's own batch, which leaves its shader and the shadow slot
                // unbound: without this the next batch (a sprite after additive sparks, say) is not drawn at all.
                Rlgl.EnableShader(shaders!.Lit.Id);
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
                Rlgl.ActiveTextureSlot(0);
            }
            SetMaterialUniforms(b);
            DrawBatch(b);
            drawCalls++;
        }
        UnbindTextures();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void UnbindTextures()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Builds each trail as a ribbon that faces the camera, through raylib's immediate vertices. It
    /// needs the projection and view matrices that Render has just set.
    /// </summary>
    void DrawTrails(RenderWorld world, Vector3 camPos, int budget)
    {
        var trails = world.Trails;
        if (trails.Count == 0 || budget <= 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            int n = tr.PointCount;
            if (n < 2 || !tr.Enabled) continue;
            // Trails with fewer than two points or switched off do not use up the budget. Past it,
            // trails later in the list are left out.
            if (trailsDrawn >= budget) break;
            trailsDrawn++;
            Rlgl.SetBlendMode(tr.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.Begin(DrawMode.Triangles);
            var (prevPos, _) = tr.GetPoint(0);
            Vector3 prevL = default, prevR = default;
            Color prevC = default;
            for (int k = 0; k < n; k++)
            {
                var (p, age) = tr.GetPoint(k);
                var next = k + 1 < n ? tr.GetPoint(k + 1).Position : p;
                // Each point looks ahead to the next one. The last has none, so it takes the
                // direction from the point before it.
                var dir = k + 1 < n ? next - p : p - prevPos;
                prevPos = p;
                // Age as a share of the trail's lifetime, capped at 1; the floor under Time
                // prevents a division by zero.
                float t = MathF.Min(1f, age / MathF.Max(tr.Time, 1e-3f));
                var toCam = camPos - p;
                var side = Vector3.Cross(dir, toCam);
                // The cross product vanishes when two points coincide or the trail runs straight
                // at the camera. Normalizing it would give NaN, so a fixed axis is used.
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitX;
                float w = tr.WidthAt(t) * 0.5f;
                var l = p + side * w;
                var r = p - side * w;
                var c = tr.ColorAt(t);
                if (k > 0)
                {
                    // Two triangles join this pair of edge points to the previous pair, so a trail
                    // of 10 points has 9 segments and 54 vertices.
                    Vertex(prevL, prevC); Vertex(prevR, prevC); Vertex(r, c);
                    Vertex(prevL, prevC); Vertex(r, c); Vertex(l, c);
                }
                prevL = l; prevR = r; prevC = c;
            }
            Rlgl.End();
            // Flushed trail by trail, so each one is drawn under its own blend mode and counts as
            // one draw call.
            Rlgl.DrawRenderBatchActive();
            drawCalls++;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawLabels(RenderWorld world, Camera cam, in Matrix4x4 viewProj, int w, int h)
    {
        var labels = world.Labels;
        if (labels.Count == 0) return;
        LoadFont();
        // Height in pixels of one world unit at distance 1. With a window 1080 high and a 60
        // degree view it is about 935, so a label of size 0.5 at depth 10 comes to about 47
        // pixels.
        float focal = h / (2f * MathF.Tan(cam.FieldOfView * KMath.Deg2Rad * 0.5f));
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            // The text is a zero-terminated byte buffer, so a zero first byte means an empty
            // label.
            if (!l.Enabled || l.Utf8[0] == 0) continue;
            float shown = l.SizeFactor;
            if (shown < 0.02f) continue;
            var sp = CameraMath.WorldToScreen(l.WorldPosition, viewProj, w, h);
            // Skips labels behind the camera or nearer than the near plane, which also keeps the
            // division by depth below away from zero.
            if (sp.Z <= cam.NearClip) continue;
            // The minimum height is applied before the size factor, so a label that is shrinking
            // away can still go below it.
            float px = shown * MathF.Max(l.MinPixelHeight, l.Size * focal / sp.Z);
            // The font's cell is taller than its capitals; scale so the capitals match the asked height.
            float fontSize = px * 1.35f;
            float spacing = fontSize * 0.02f;
            fixed (byte* text = l.Utf8)
            {
                var size = Raylib.MeasureTextEx(font, (sbyte*)text, fontSize, spacing);
                var pos = new Vector2(sp.X - size.X * 0.5f, sp.Y - size.Y * 0.5f);
                if (l.Outline > 0f)
                {
                    float o = MathF.Max(1f, l.Outline * px);
                    var oc = ToRl(l.OutlineColor);
                    // Eight copies at 45 degree steps around the text form the outline. One more,
                    // set lower, thickens the bottom edge, and the text itself goes on top last.
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        Raylib.DrawTextEx(font, (sbyte*)text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, fontSize, spacing, oc);
                    }
                    Raylib.DrawTextEx(font, (sbyte*)text, pos + new Vector2(0, o * 1.2f), fontSize, spacing, oc);
                }
                Raylib.DrawTextEx(font, (sbyte*)text, pos, fontSize, spacing, ToRl(l.Color));
            }
        }
    }

    // ---- helpers ----

    static void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformInt, 1); }
    /// <summary>
    /// A negative location is GL's answer for a uniform the linked shader does not have, so the
    /// write is skipped. The other two setters follow the same rule.
    /// </summary>
    static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformFloat, 1); }
    static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformVec3, 1); }
    static void SetVec3(int loc, Color c) => SetVec3(loc, new Vector3(c.R, c.G, c.B));

    static Raylib_cs.Color ToRl(Color c) => Hosting.DesktopHost.ToRaylib(c);

    /// <summary>
    /// One unit wide and high around the origin, so an instance's scale is its full size. The
    /// texture's u runs from 1 at the left edge (X = -0.5) to 0 at the right, and v is 0 at the
    /// top.
    /// </summary>
    static Mesh MakeQuad()
    {
        var b = new MeshBuilder("Quad");
        int a = b.AddVertex(new Vector3(0.5f, -0.5f, 0), Vector3.UnitZ, new Vector2(0, 1));
        int c = b.AddVertex(new Vector3(-0.5f, -0.5f, 0), Vector3.UnitZ, new Vector2(1, 1));
        int d = b.AddVertex(new Vector3(-0.5f, 0.5f, 0), Vector3.UnitZ, new Vector2(1, 0));
        int e = b.AddVertex(new Vector3(0.5f, 0.5f, 0), Vector3.UnitZ, new Vector2(0, 0));
        b.AddQuad(a, c, d, e);
        return b.Build();
    }

    /// <summary>
    /// The corners lie at -1 and 1, the limits of clip space, so the quad covers the viewport
    /// without a model matrix.
    /// </summary>
    static Mesh MakeSkyQuad()
    {
        var b = new MeshBuilder("Sky");
        int a = b.AddVertex(new Vector3(-1, -1, 0), Vector3.UnitZ, Vector2.Zero);
        int c = b.AddVertex(new Vector3(1, -1, 0), Vector3.UnitZ, Vector2.UnitX);
        int d = b.AddVertex(new Vector3(1, 1, 0), Vector3.UnitZ, Vector2.One);
        int e = b.AddVertex(new Vector3(-1, 1, 0), Vector3.UnitZ, Vector2.UnitY);
        b.AddQuad(a, c, d, e);
        return b.Build();
    }

    protected internal override void Shutdown()
    {
        // Once the window is closed its GL context is gone, and with it the GPU objects, so no GL
        // call may follow.
        if (!Raylib.IsWindowReady()) return;
        shaders?.Unload();
        if (shadowFbo != 0) { Rlgl.UnloadFramebuffer(shadowFbo); Rlgl.UnloadTexture(shadowTex); }
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        for (int i = 0; i < targetTextures.Count; i++)
        {
            Raylib.UnloadRenderTexture(targetTextures[i]);
            // A RenderTarget can outlive the renderer, so its sprite is unbound from the texture
            // just freed.
            targets[i].Bind(0, 0, 0);
        }
        targets.Clear();
        targetTextures.Clear();
        FreeMultisampleTarget();
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        // True only for a font this class loaded itself; raylib's default font is left to raylib.
        if (fontLoaded) Raylib.UnloadFont(font);
        shaders = null;
    }
}
