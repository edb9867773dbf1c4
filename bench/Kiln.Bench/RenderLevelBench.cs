/*
 * Plays one seeded, autoplayed fight and times alternating frames: GameFrame runs and presents the
 * real game, BareFrame.Take copies what it queued, and BareFrame.Draw issues the same draws by
 * hand. Take has to sit between the two, since it reads the renderer's last-frame state and fills
 * the arrays that Draw uploads. Both frames share one window and one OpenGL context, so each
 * drawing step puts back the state it changed. Run collects times for each quality in turn within
 * the same fight, and prints medians.
 */
using System.Diagnostics;
using System.Numerics;
using Kiln.Hosting;
using Kiln.Rendering;
using Kiln.Rendering.Gpu;
using Raylib_cs;
using static Kiln.Rendering.RaylibMatrix;

namespace Kiln.Bench;

/// <summary>
/// Level 25 played into its fight in a 540x960 window, each game frame (simulation, 3D, UI, buffer swap) paired with
/// a bare Raylib-cs frame that draws the meshes the game drew in it: the same instances, shaders, sun, shadow map
/// and sky, straight from arrays made before the timing starts, with no scene, culling, batching or UI. The two
/// alternate in one process, so the machine's moods fall on both; the median of the pairs' ratios is reported.
/// Needs a display: run under xvfb-run.
/// </summary>
internal static unsafe class RenderLevelBench
{
    /// <summary>
    /// Each quality runs up to 180 pairs; the first 30 are played but not recorded, so costs that
    /// follow the quality switch stay out of the medians.
    /// </summary>
    const int Level = 25, Warmup = 30, Pairs = 150;
    // The default look (multisampled, soft shadows) and a light one, where the draws cost less and the rest shows more.
    static readonly QualityLevel[] Qualities = { QualityLevel.High, QualityLevel.Low };
    /// <summary>
    /// InstanceLocation is the first of six consecutive vertex attributes, 10 to 15, that
    /// DrawInstanced fills; the shaders must declare their instance inputs at the same locations.
    /// </summary>
    const int GlFloat = 0x1406, InstanceLocation = 10;
    /// <summary>
    /// Type codes that Rlgl.SetUniform expects; a wrong code makes it read the pointer as another
    /// type.
    /// </summary>
    const int UniformFloat = 0, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;

    /// <summary>
    /// One instanced draw. Objects are recycled through BareFrame's spare list, so a field added
    /// here must also be assigned in Copy, or it keeps the value of an earlier batch.
    /// </summary>
    sealed class Batch
    {
        public uint Vao;
        /// <summary>
        /// IndexStart and IndexCount count indices; Count and Offset count instances, with Offset
        /// being the batch's first slot in the shared instance array. None of them is in bytes.
        /// </summary>
        public int IndexStart, IndexCount, Count, Offset;
        public bool CastShadows, ReceiveShadows, Unlit, Additive, Transparent;
        /// <summary>
        /// Zero means the material has no texture; Lit then binds the default texture and turns
        /// UseTexture off.
        /// </summary>
        public uint Texture;
        public Vector4 Secondary;
        public float Rim;
    }

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render-level: skipped (no DISPLAY; run it under xvfb-run)");
            return;
        }
        // A new folder for each run keeps saved progress from changing what is measured, and the
        // fixed seed goes with it to make runs comparable.
        var data = Path.Combine(Path.GetTempPath(), "kiln-bench-render-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = 7 });
        using (var host = new DesktopHost(engine, 540, 960))
        {
            StandardModules.InstallCore(engine);
            StandardModules.InstallWindow(engine);
            GameBoot.Start(engine, new GameLaunch { Level = Level, Autoplay = true });
            if (!IntoTheFight(engine, host))
            {
                Console.WriteLine("render-level: the fight of level 25 never began");
                return;
            }
            var renderer = engine.GetModule<Renderer>()!;
            // Its field initialisers load shaders, which needs an OpenGL context, so it is created
            // only after the host has opened the window.
            var bare = new BareFrame();
            // The fight isn't restarted between qualities: the second one goes on where the first
            // stopped, so it can get fewer pairs, or none, if the fight ends.
            foreach (var quality in Qualities)
            {
                RenderWorld.Of(engine).Quality.SetLevel(quality, applyAntiAliasing: true);
                // The ratios are kept per pair because the ratio of two medians can differ from
                // the median ratio. Game times 10, 12, 20 against bare times 10, 10, 20 have
                // medians 12 and 10, so 1.20, while the pair ratios 1.0, 1.2, 1.0 have median
                // 1.00.
                var game = new List<double>();
                var plain = new List<double>();
                var ratios = new List<double>();
                for (int i = 0; i < Warmup + Pairs; i++)
                {
                    engine.MakeCurrent();
                    // Stops when the controller is gone or the game has ended; pairs recorded so
                    // far are still reported.
                    if (GameplayController.Instance is not { IsGameEnded: false }) break;
                    double g = GameFrame(engine, host);
                    // Must come after the game frame, whose queues it reads, and before the bare
                    // draw. It lies outside both timers, so the copying counts for neither side.
                    bare.Take(renderer, RenderWorld.Of(engine));
                    double b = bare.Draw(host.ClearColor);
                    if (i < Warmup) continue;
                    game.Add(g);
                    plain.Add(b);
                    ratios.Add(g / b);
                }
                // These counts describe only the last game frame, not a median over the pairs.
                var stats = renderer.LastFrame;
                if (ratios.Count == 0)
                {
                    Console.WriteLine($"render-level: {quality}: the fight ended before any pair was timed");
                    continue;
                }
                // The bar is only printed next to the result; going over it doesn't fail the run.
                Console.WriteLine($"render-level: level {Level} fight at {quality}, {ratios.Count} pairs: game frame median {Median(game):0.00} ms, " +
                    $"bare Raylib-cs frame median {Median(plain):0.00} ms ({stats.Batches} batches, {stats.Instances} instances, " +
                    $"{stats.ShadowDrawCalls} shadow draws, {stats.TargetWidth}x{stats.TargetHeight}{(stats.AntiAliased ? " multisampled" : "")}); " +
                    $"median ratio game/bare {Median(ratios):0.00} (bar 1.15)");
            }
            // KILN_BENCH_SHOTS=DIR keeps a picture of a game frame and of its bare twin, to check they match.
            if (Environment.GetEnvironmentVariable("KILN_BENCH_SHOTS") is { Length: > 0 } shots && GameplayController.Instance != null)
            {
                // The pictures show the last entry of Qualities, since the loop leaves that level
                // set.
                Directory.CreateDirectory(shots);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(DesktopHost.ToRaylib(host.ClearColor));
                engine.RunFrame(1f / 60f);
                // Raylib queues its 2D draws; flushing puts them in the back buffer before Shot
                // reads it, and Shot must run before EndDrawing swaps that buffer away.
                Rlgl.DrawRenderBatchActive();
                Shot(Path.Combine(shots, "render-level-game.png"));
                Raylib.EndDrawing();
                bare.Take(renderer, RenderWorld.Of(engine));
                bare.Draw(host.ClearColor, Path.Combine(shots, "render-level-bare.png"));
            }
            // Releases GPU objects while the host, and with it the OpenGL context, is still alive.
            bare.Dispose();
        }
        // Runs after the host is disposed. A folder that can't be removed because of an IO error
        // is left behind rather than failing a finished bench.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    static double GameFrame(Engine engine, DesktopHost host)
    {
        // The gameplay screen asks for 60 fps; the bench times the frame itself.
        Raylib.SetTargetFPS(0);
        // The timed span runs from before BeginDrawing until EndDrawing returns, so it includes
        // the buffer swap, just as BareFrame.Draw's does.
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopHost.ToRaylib(host.ClearColor));
        // A fixed step: the simulation advances by 1/60 s however long the frame really takes, so
        // a slow machine plays the same amount of game per frame.
        engine.RunFrame(1f / 60f);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Plays on with a short collect until every dinosaur stands ready to fight.</summary>
    static bool IntoTheFight(Engine engine, DesktopHost host)
    {
        // At most 7,200 frames, which is two minutes of simulated time; after that the wait is
        // given up.
        for (int i = 0; i < 60 * 120; i++)
        {
            engine.MakeCurrent();
            var level = GameplayController.Instance?.GetLevelController();
            // Only ever lowers the value, so a collect time already at 3 or less is left to run
            // on.
            if (level?.CurrentState is CollectState && level._collectTime > 3f) level._collectTime = 3f;
            if (level?.CurrentState is FightState && AllReady(level)) return true;
            GameFrame(engine, host);
        }
        return false;
    }

    static bool AllReady(LevelController level)
    {
        var brains = level.StickmansInLevel;
        // The pattern also matches a null weapon, so a stickman without one counts as not ready.
        for (int i = 0; i < brains.Count; i++)
            if (brains[i].FightWeapon is not { IsFightReady: true }) return false;
        // An empty list is not ready; otherwise the wait could end before anyone had been spawned.
        return brains.Count > 0;
    }

    static void Shot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    static double Median(List<double> xs)
    {
        // Sorts a copy, so the caller's list keeps its order. For an even count this takes the
        // upper middle: with 150 values, index 75, the 76th smallest. The list must not be empty.
        var s = xs.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    /// <summary>The same draws as the game's last frame, from plain arrays, with its own shaders, shadow map and buffer.</summary>
    sealed class BareFrame : IDisposable
    {
        readonly ShaderSet shaders = ShaderSet.Load();
        readonly List<Batch> opaque = new(), transparent = new();
        /// <summary>
        /// Batches from the previous frame wait here for reuse, which saves allocating new ones for
        /// each frame and so keeps garbage collection from disturbing the timings.
        /// </summary>
        readonly List<Batch> spare = new();
        /// <summary>
        /// Only the first instanceCount entries are current; those beyond are left over from
        /// earlier frames.
        /// </summary>
        InstanceData[] instances = new InstanceData[4096];
        int instanceCount;
        uint vbo, shadowFbo, shadowTex;
        /// <summary>
        /// vboCapacity is counted in instances, not bytes. shadowSize remembers the last size asked
        /// for, even when that size gave no map.
        /// </summary>
        int vboCapacity, shadowSize;
        bool shadows;
        int softness;
        Matrix4x4 viewProj, lightViewProj;
        Vector3 camPos;
        RenderSettings settings = null!;
        // The game's view goes through a multisampled target resolved into a texture when it anti-aliases; so does this.
        bool antiAliased;
        uint msaaFbo, msaaColor, msaaDepth;
        int msaaW, msaaH;
        RenderTexture2D resolved;
        GpuMesh sky = null!;
        int skyIndexCount;

        /// <summary>Copies what the game drew (untimed).</summary>
        public void Take(Renderer renderer, RenderWorld world)
        {
            // The old batches must move to the spare list before the lists are cleared, or there
            // would be nothing to recycle.
            foreach (var b in opaque) spare.Add(b);
            foreach (var b in transparent) spare.Add(b);
            opaque.Clear();
            transparent.Clear();
            instanceCount = 0;
            var q = renderer.MainQueue;
            foreach (var b in q.Opaque) opaque.Add(Copy(b, false));
            foreach (var b in q.Transparent) transparent.Add(Copy(b, true));
            viewProj = renderer.LastViewProj;
            lightViewProj = renderer.LastLightViewProj;
            camPos = renderer.LastCameraPos;
            settings = world.Settings;
            // Taken from what the last frame reported, not from the quality preset, so the twin
            // does the passes the game really did.
            shadows = renderer.LastFrame.Shadows;
            antiAliased = renderer.LastFrame.AntiAliased;
            softness = world.Quality.Preset.ShadowSoftness;
            // Recreates the map only when the size changes, as it may after a quality switch; a
            // size of zero just frees the old one.
            if (renderer.ShadowSize != shadowSize) MakeShadowMap(renderer.ShadowSize);
            if (sky == null)
            {
                // The sky's full-view quad, as the game's (clip-space corners).
                var b = new MeshBuilder("BareSky");
                int v0 = b.AddVertex(new Vector3(-1, -1, 0), Vector3.UnitZ, Vector2.Zero);
                int v1 = b.AddVertex(new Vector3(1, -1, 0), Vector3.UnitZ, Vector2.UnitX);
                int v2 = b.AddVertex(new Vector3(1, 1, 0), Vector3.UnitZ, Vector2.One);
                int v3 = b.AddVertex(new Vector3(-1, 1, 0), Vector3.UnitZ, Vector2.UnitY);
                b.AddQuad(v0, v1, v2, v3);
                var quad = b.Build();
                sky = GpuUploads.EnsureMesh(quad);
                skyIndexCount = quad.Indices.Length;
            }
        }

        Batch Copy(DrawBatch b, bool isTransparent)
        {
            Batch c;
            // Takes from the end, so nothing in the list has to shift. A recycled batch still
            // holds old values, which is why each field is set below, Texture included when there
            // is none.
            if (spare.Count > 0) { c = spare[^1]; spare.RemoveAt(spare.Count - 1); }
            else c = new Batch();
            var g = GpuUploads.EnsureMesh(b.Mesh);
            var sub = b.Mesh.SubMeshes[b.SubMesh];
            c.Vao = g.Vao;
            c.IndexStart = sub.IndexStart;
            c.IndexCount = sub.IndexCount;
            c.Count = b.Count;
            // Batches lie back to back: after batches of 3 and 5 instances the offsets are 0 and
            // 3, and instanceCount is 8.
            c.Offset = instanceCount;
            c.CastShadows = b.CastShadows;
            c.ReceiveShadows = b.ReceiveShadows;
            c.Unlit = b.Material.Unlit;
            c.Additive = b.Material.Additive;
            c.Transparent = isTransparent;
            c.Secondary = b.Material.SecondaryColor.ToVector4();
            c.Rim = b.Material.Rim;
            if (b.Material.Texture != null)
            {
                GpuUploads.EnsureTexture(b.Material.Texture);
                c.Texture = b.Material.Texture.GpuId;
            }
            else c.Texture = 0;
            // Doubling keeps regrowth rare, and the second term covers a batch too big even for
            // that. With 4,000 of 4,096 slots used, a batch of 200 grows the array to 8,192.
            if (instances.Length < instanceCount + b.Count) Array.Resize(ref instances, Math.Max(instances.Length * 2, instanceCount + b.Count));
            Array.Copy(b.Instances, 0, instances, instanceCount, b.Count);
            instanceCount += b.Count;
            return c;
        }

        /// <summary>One whole frame: clear, shadow map, sky, lit meshes, transparent ones, swap. Milliseconds.</summary>
        public double Draw(Color clear, string? shot = null)
        {
            Raylib.SetTargetFPS(0);
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Hosting.DesktopHost.ToRaylib(clear));
            // Inside the timed span, so the bare frame also pays for sending its instances to the
            // GPU.
            Upload();
            // A window of zero size would give an invalid render target, hence the minimum of one
            // pixel.
            int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
            // Comes first because Lit samples the finished map. It leaves the viewport at the
            // map's size, and the Viewport call below sets it back.
            if (shadows && shadowFbo != 0) ShadowPass();
            if (antiAliased)
            {
                EnsureMultisample(w, h);
                // Wraps the raw framebuffer in a hand-made struct, as raylib only needs its id and
                // size here. There is no texture id because the colour lives in a renderbuffer.
                Raylib.BeginTextureMode(new RenderTexture2D { Id = msaaFbo, Texture = new Texture2D { Width = w, Height = h, Mipmaps = 1 } });
            }
            Rlgl.Viewport(0, 0, w, h);
            Rlgl.EnableDepthTest();
            // Depth writes must be on before the clear, as OpenGL's depth clear obeys the depth
            // mask.
            Rlgl.EnableDepthMask();
            Raylib.ClearBackground(Hosting.DesktopHost.ToRaylib(settings.Dim(settings.SkyHorizon)));
            Sky();
            Lit(opaque, blend: false);
            // Transparent meshes show both faces. They are still tested against the opaque depth
            // but don't write their own, so one can't hide another drawn after it.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Lit(transparent, blend: true);
            // Puts back the state that raylib's 2D drawing, and the game's next frame, start from.
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            if (antiAliased)
            {
                Raylib.EndTextureMode();
                GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, msaaFbo);
                GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, resolved.Id);
                // Averages the samples into a plain texture, since a renderbuffer can't be
                // sampled. A multisampled blit needs source and target of equal size, which
                // EnsureMultisample ensures.
                GlFunctions.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
                GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
                Rlgl.Viewport(0, 0, w, h);
                // The negative height flips the picture, because OpenGL stores render textures
                // bottom row first.
                var src = new Rectangle(0, 0, resolved.Texture.Width, -resolved.Texture.Height);
                // The target is in screen units while the texture is in render pixels; the two
                // differ on a scaled display.
                Raylib.DrawTexturePro(resolved.Texture, src, new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            if (shot != null)
            {
                Rlgl.DrawRenderBatchActive();
                Shot(shot);
            }
            Raylib.EndDrawing();
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        void EnsureMultisample(int w, int h)
        {
            // Reuses the buffers until the window's render size changes, so allocation normally
            // falls in the warm-up.
            if (msaaFbo != 0 && msaaW == w && msaaH == h) return;
            FreeMultisample();
            uint fbo, color, depth;
            GlFunctions.GenFramebuffers(1, &fbo);
            GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, fbo);
            GlFunctions.GenRenderbuffers(1, &color);
            GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, color);
            GlFunctions.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, 4, GlFunctions.Rgba8, w, h);
            GlFunctions.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.ColorAttachment0, GlFunctions.Renderbuffer, color);
            GlFunctions.GenRenderbuffers(1, &depth);
            GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, depth);
            // The depth buffer needs the same sample count and size as the colour buffer, or the
            // framebuffer is incomplete.
            GlFunctions.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, 4, GlFunctions.Depth24, w, h);
            GlFunctions.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.DepthAttachment, GlFunctions.Renderbuffer, depth);
            GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, 0);
            GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
            msaaFbo = fbo; msaaColor = color; msaaDepth = depth;
            msaaW = w; msaaH = h;
            resolved = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(resolved.Texture, TextureFilter.Bilinear);
        }

        void FreeMultisample()
        {
            if (msaaFbo == 0) return;
            uint fbo = msaaFbo, color = msaaColor, depth = msaaDepth;
            GlFunctions.DeleteFramebuffers(1, &fbo);
            GlFunctions.DeleteRenderbuffers(1, &color);
            GlFunctions.DeleteRenderbuffers(1, &depth);
            // Zero marks the buffers as gone, so a second call, such as the one from Dispose, does
            // nothing.
            msaaFbo = 0;
            Raylib.UnloadRenderTexture(resolved);
        }

        void Upload()
        {
            if (instanceCount == 0) return;
            if (vbo == 0 || vboCapacity < instanceCount)
            {
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
                // Reserves twice the need, and at least 2,048: 3,000 instances reserve 6,000, so
                // the buffer isn't replaced until a frame goes beyond that. It doesn't shrink.
                vboCapacity = Math.Max(instanceCount * 2, 2048);
                vbo = Rlgl.LoadVertexBuffer(null, vboCapacity * InstanceData.Size, true);
            }
            fixed (InstanceData* p = instances) Rlgl.UpdateVertexBuffer(vbo, p, instanceCount * InstanceData.Size, 0);
        }

        void DrawInstanced(Batch b)
        {
            Rlgl.EnableVertexArray(b.Vao);
            Rlgl.EnableVertexBuffer(vbo);
            // The batch's start goes into the attribute pointers because the draw call takes no
            // base instance. These pointers are stored in the mesh's vertex array, so they must be
            // set again for every draw.
            int offset = b.Offset * InstanceData.Size;
            for (uint i = 0; i < 6; i++)
            {
                uint loc = InstanceLocation + i;
                Rlgl.EnableVertexAttribute(loc);
                // Each attribute is four floats, 16 bytes. For a batch at offset 3, the attribute
                // with i = 2 starts at 3 * InstanceData.Size + 32.
                Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, InstanceData.Size, offset + (int)i * 16);
                // Advances the attribute once per instance instead of once per vertex.
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(b.IndexStart, b.IndexCount, null, b.Count);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }

        void ShadowPass()
        {
            Rlgl.EnableFramebuffer(shadowFbo);
            Rlgl.Viewport(0, 0, shadowSize, shadowSize);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            // Only depth is wanted, so colour writes are off until the end of the pass.
            Rlgl.ColorMask(false, false, false, false);
            // In rlgl 0 culls front faces and 1 back faces. Drawing the far sides into the map
            // reduces false self-shadowing; the value must go back to 1 for the lit pass.
            Rlgl.SetCullFace(0);
            Rlgl.EnableShader(shaders.Depth.Id);
            Rlgl.SetUniformMatrix(shaders.DepthViewProj, ToRaylib(lightViewProj));
            foreach (var b in opaque)
                if (b.CastShadows) DrawInstanced(b);
            Rlgl.DisableShader();
            Rlgl.SetCullFace(1);
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableFramebuffer();
        }

        void Sky()
        {
            Matrix4x4.Invert(viewProj, out var inv);
            // The sky neither tests nor writes depth, so whatever is drawn later covers it.
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            Rlgl.EnableShader(shaders.Sky.Id);
            Rlgl.SetUniformMatrix(shaders.SkyInvViewProj, ToRaylib(inv));
            Vec3(shaders.SkyTop, settings.Dim(settings.SkyTop));
            Vec3(shaders.SkyHorizon, settings.Dim(settings.SkyHorizon));
            Vec3(shaders.SkyBottom, settings.Dim(settings.SkyBottom));
            Vec3(shaders.SkySunDir, settings.SunDirectionNormalized);
            Vec3(shaders.SkySunColor, settings.Dim(settings.SunColor));
            Rlgl.EnableVertexArray(sky.Vao);
            Rlgl.DrawVertexArrayElements(0, skyIndexCount, null);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
        }

        void Lit(List<Batch> batches, bool blend)
        {
            if (batches.Count == 0) return;
            var s = shaders;
            Rlgl.EnableShader(s.Lit.Id);
            Rlgl.SetUniformMatrix(s.ViewProj, ToRaylib(viewProj));
            Rlgl.SetUniformMatrix(s.LightViewProj, ToRaylib(lightViewProj));
            // Transparent batches are drawn without shadows even when the frame has them.
            bool lit = shadows && !blend;
            Int(s.Shadows, lit ? 1 : 0);
            Int(s.ShadowSoftness, softness);
            // The width of one shadow texel in texture coordinates, such as 1/1024 for a 1,024
            // map, or zero where there is no map to divide by.
            Float(s.ShadowTexel, shadowSize > 0 ? 1f / shadowSize : 0f);
            Float(s.ShadowStrength, Math.Clamp(settings.ShadowStrength, 0f, 1f));
            Vec3(s.ShadowTint, settings.ShadowTint);
            Vec3(s.SunDir, settings.SunDirectionNormalized);
            Vec3(s.SunColor, ToVec(settings.Dim(settings.SunColor)) * settings.SunIntensity);
            Vec3(s.AmbientSky, ToVec(settings.Dim(settings.AmbientSky)) * settings.AmbientIntensity);
            Vec3(s.AmbientGround, ToVec(settings.Dim(settings.AmbientGround)) * settings.AmbientIntensity);
            Vec3(s.CameraPos, camPos);
            var rim = new Vector4(settings.RimColor.R, settings.RimColor.G, settings.RimColor.B, settings.RimStrength);
            Rlgl.SetUniform(s.Rim, &rim, UniformVec4, 1);
            Vec3(s.FogColor, settings.Dim(settings.SkyHorizon));
            // Packs start, end and an on/off switch. The end is kept at least 0.01 past the start,
            // so a start and end of 20 give 20.01 and the fog range can't be zero.
            var fog = new Vector3(settings.FogStart, MathF.Max(settings.FogEnd, settings.FogStart + 0.01f), settings.Fog ? 1f : 0f);
            Rlgl.SetUniform(s.Fog, &fog, UniformVec3, 1);
            // Samplers take texture unit numbers: the material's texture is on unit 0, the shadow
            // map on unit 1.
            Int(s.Texture0, 0);
            Int(s.ShadowMap, 1);
            Rlgl.ActiveTextureSlot(1);
            // Without shadows the sampler still gets a valid texture, raylib's default one.
            Rlgl.EnableTexture(lit ? shadowTex : Rlgl.GetTextureIdDefault());
            // Back to unit 0, because the loop's EnableTexture calls bind to whichever unit is
            // active.
            Rlgl.ActiveTextureSlot(0);
            if (!blend) Rlgl.EnableBackfaceCulling();
            bool additive = false;
            if (blend) Rlgl.SetBlendMode(BlendMode.Alpha);
            foreach (var b in batches)
            {
                // Switches blend mode only where neighbouring batches differ. The batches keep the
                // game's order and aren't grouped by mode, since blending depends on order.
                if (blend && b.Additive != additive)
                {
                    additive = b.Additive;
                    Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                }
                var sec = b.Secondary;
                Rlgl.SetUniform(s.Secondary, &sec, UniformVec4, 1);
                Int(s.Unlit, b.Unlit ? 1 : 0);
                Int(s.ReceiveShadows, b.ReceiveShadows ? 1 : 0);
                Float(s.MaterialRim, b.Rim);
                Rlgl.EnableTexture(b.Texture != 0 ? b.Texture : Rlgl.GetTextureIdDefault());
                Int(s.UseTexture, b.Texture != 0 ? 1 : 0);
                DrawInstanced(b);
            }
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }

        void MakeShadowMap(int size)
        {
            FreeShadowMap();
            // Stored even when it is zero or less, so Take doesn't ask again for the same size.
            shadowSize = size;
            if (size <= 0) return;
            shadowFbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(shadowFbo);
            // A depth texture rather than a renderbuffer, so that Lit can sample it.
            shadowTex = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(shadowFbo, shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
            // Nearest filtering returns stored depths unblended, and clamping makes a lookup past
            // the border use the edge texel instead of wrapping round to the far side.
            Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(shadowTex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }

        void FreeShadowMap()
        {
            if (shadowFbo == 0) return;
            Rlgl.UnloadFramebuffer(shadowFbo);
            Rlgl.UnloadTexture(shadowTex);
            shadowFbo = shadowTex = 0;
        }

        static Vector3 ToVec(Color c) => new(c.R, c.G, c.B);
        /// <summary>
        /// A negative location means the shader has no such active uniform, so the three setters
        /// skip it.
        /// </summary>
        static void Int(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformInt, 1); }
        static void Float(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformFloat, 1); }
        static void Vec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformVec3, 1); }
        static void Vec3(int loc, Color c) => Vec3(loc, ToVec(c));

        public void Dispose()
        {
            FreeShadowMap();
            FreeMultisample();
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            shaders.Unload();
        }
    }
}
