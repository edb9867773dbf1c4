/*
 * Compares the engine's frame time for the demo scene with that of a plain raylib loop drawing the
 * same meshes in the same window. Run first times the engine, then collects the enabled renderers
 * of the live scene, uploads their meshes through Upload and times the plain loop with a matching
 * camera. Both loops fill the same sample array, so the engine's median has to be taken before the
 * second one starts. The engine must stay alive until the meshes, poses and camera have been read
 * from it.
 */
using System.Diagnostics;
using System.Numerics;
using BrickHatch.Samples;
using Kiln.Hosting;
using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Bench;

/// <summary>
/// The demo scene in a 540x960 window, median frame time, next to a bare raylib loop that draws the
/// same meshes one DrawMesh at a time with raylib's default material (no shadows, no sky, no batching).
/// Needs a display: run under xvfb-run.
/// </summary>
internal static unsafe class RenderBench
{
    const int Warmup = 60, Frames = 300;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render-demo: skipped (no DISPLAY; run it under xvfb-run)");
            return;
        }
        var data = Path.Combine(Path.GetTempPath(), "kiln-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = 1 });
        using var host = new DesktopHost(engine, 540, 960);
        // Zero removes the frame cap; with one, EndDrawing would wait and the timings would show
        // the cap instead of the work.
        Raylib.SetTargetFPS(0);
        StandardModules.InstallCore(engine);
        StandardModules.InstallWindow(engine);
        // The scene is loaded by name, so it has to be registered first.
        DemoScene.Register(engine);
        engine.Scenes.Load(DemoScene.Name);

        var samples = new double[Frames];
        for (int i = 0; i < Warmup + Frames; i++)
        {
            // The timed span runs through EndDrawing, so the buffer swap counts in both loops.
            var sw = Stopwatch.StartNew();
            Raylib.BeginDrawing();
            engine.RunFrame(1f / 60f);
            Raylib.EndDrawing();
            if (i >= Warmup) samples[i - Warmup] = sw.Elapsed.TotalMilliseconds;
        }
        double engineMs = Median(samples);
        // Describes only the last frame of the engine loop, not an average over the measured ones.
        var stats = engine.GetModule<Renderer>()!.LastFrame;

        // Same meshes, same poses, drawn the plain way.
        var world = RenderWorld.Current;
        var cam = world.MainCamera!;
        // Poses and colours are read once, so the plain loop redraws a frozen scene and its time
        // holds no simulation.
        var items = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)>();
        var uploaded = new Dictionary<Kiln.Rendering.Mesh, Raylib_cs.Mesh>();
        foreach (var r in world.Renderers)
        {
            if (r.Mesh == null || !r.Enabled) continue;
            // Renderers that share a mesh share one upload: ten renderers of one mesh give one
            // dictionary entry and ten items to draw.
            if (!uploaded.TryGetValue(r.Mesh, out var rm)) uploaded[r.Mesh] = rm = Upload(r.Mesh);
            items.Add((rm, RaylibMatrix.ToRaylib(r.Transform.LocalToWorld), DesktopHost.ToRaylib(r.GetDrawColor(0))));
        }
        // raylib wants a point to look at rather than a direction, so the target is set one
        // forward vector ahead of the position.
        var camera = new Camera3D
        {
            Position = cam.Transform.Position,
            Target = cam.Transform.Position + cam.Transform.Forward,
            Up = cam.Transform.Up,
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var material = Raylib.LoadMaterialDefault();
        // Uses the same warm-up and frame count as the engine loop and overwrites every slot of
        // samples.
        for (int i = 0; i < Warmup + Frames; i++)
        {
            var sw = Stopwatch.StartNew();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            foreach (var (mesh, model, color) in items)
            {
                // One material serves all draws, so its colour has to be set again before each of
                // them.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(mesh, material, model);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (i >= Warmup) samples[i - Warmup] = sw.Elapsed.TotalMilliseconds;
        }
        double bareMs = Median(samples);
        // Goes through the dictionary rather than the items, which would unload a shared mesh more
        // than once. The window is still open here, as its host is disposed when the method ends.
        foreach (var m in uploaded.Values) Raylib.UnloadMesh(m);

        Console.WriteLine($"render-demo: engine median {engineMs:0.00} ms/frame ({stats.DrawCalls} draw calls, {stats.ShadowDrawCalls} shadow draws, " +
                          $"{stats.Instances} instances, shadows {(stats.Shadows ? "on" : "off")}, {stats.TargetWidth}x{stats.TargetHeight})");
        Console.WriteLine($"render-demo: bare raylib DrawMesh loop median {bareMs:0.00} ms/frame ({items.Count} draws, no shadows or sky)");
        // Above 1 the engine is the slower one: 3 ms against 1.5 ms prints 2.00.
        Console.WriteLine($"render-demo: ratio engine/bare {engineMs / bareMs:0.00}");
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's samples in frame order.
    /// </summary>
    static double Median(double[] s)
    {
        var copy = (double[])s.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    /// <summary>
    /// Copies an engine mesh into raylib's layout, with three floats per position and normal and
    /// two per texture coordinate. Normals and Uvs must hold at least as many entries as there are
    /// vertices.
    /// </summary>
    static Raylib_cs.Mesh Upload(Kiln.Rendering.Mesh m)
    {
        int n = m.VertexCount;
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = m.TriangleCount };
        // The buffers come from raylib's own allocator because UnloadMesh later frees them with
        // its counterpart.
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            // Vertex i starts at float i * 3, so vertex 2 fills slots 6, 7 and 8.
            rm.Vertices[i * 3] = m.Positions[i].X; rm.Vertices[i * 3 + 1] = m.Positions[i].Y; rm.Vertices[i * 3 + 2] = m.Positions[i].Z;
            rm.Normals[i * 3] = m.Normals[i].X; rm.Normals[i * 3 + 1] = m.Normals[i].Y; rm.Normals[i * 3 + 2] = m.Normals[i].Z;
            rm.TexCoords[i * 2] = m.Uvs[i].X; rm.TexCoords[i * 2 + 1] = m.Uvs[i].Y;
        }
        for (int i = 0; i < m.Indices.Length; i++) rm.Indices[i] = m.Indices[i];
        // The upload writes the GPU buffer ids into the struct, hence the ref, and the struct must
        // be returned only afterwards or its copies would lack them. False asks for static
        // buffers, as the vertices do not change.
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }
}
