/*
 * Brings the GPU copies of meshes and textures up to date just before use. EnsureMesh and
 * EnsureTexture compare the version and context generation stored with each GPU copy against the
 * current ones, return early when both match, and otherwise upload and record the new values.
 * NewContext raises the shared Generation, which makes each handle from an earlier window count as
 * missing. Calls need a current GL context.
 */
using Raylib_cs;

namespace Kiln.Rendering.Gpu;

/// <summary>Uploads meshes and textures the first time they are drawn (and again after they change).</summary>
internal static unsafe class GpuUploads
{
    const int GlFloat = 0x1406;

    /// <summary>Counts GL contexts: handles from an earlier window are never reused.</summary>
    public static int Generation { get; private set; }

    /// <summary>A new window (GL context) exists.</summary>
    public static void NewContext() => Generation++;

    public static GpuMesh EnsureMesh(Mesh mesh)
    {
        var g = mesh.Gpu;
        // The old handles are dropped without Free: their numbers mean nothing in the new context
        // and could name other objects there.
        if (g != null && g.Generation != Generation) g = null; // made in a window that is gone
        if (g != null && g.Version == mesh.Version) return g;
        // A changed mesh gets new buffers rather than an update in place, since its vertex or
        // index count may differ.
        if (g != null) Free(g);
        g = new GpuMesh { Version = mesh.Version, Generation = Generation };
        int n = mesh.VertexCount;
        // Only a staging copy for the upload: rented, so building a level's meshes leaves no garbage behind.
        var data = System.Buffers.ArrayPool<float>.Shared.Rent(Math.Max(1, n * 12));
        for (int i = 0; i < n; i++)
        {
            int o = i * 12;
            var p = mesh.Positions[i]; var uv = mesh.Uvs[i]; var nr = mesh.Normals[i]; var c = mesh.Colors[i];
            data[o] = p.X; data[o + 1] = p.Y; data[o + 2] = p.Z;
            data[o + 3] = uv.X; data[o + 4] = uv.Y;
            data[o + 5] = nr.X; data[o + 6] = nr.Y; data[o + 7] = nr.Z;
            data[o + 8] = c.X; data[o + 9] = c.Y; data[o + 10] = c.Z; data[o + 11] = c.W;
        }
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        // The size comes from n, not data.Length, because a rented array can be longer than asked
        // for. GL copies the data during the call, so the array can go back to the pool right
        // after.
        fixed (float* d = data) g.Vbo = Rlgl.LoadVertexBuffer(d, n * 12 * sizeof(float), false);
        System.Buffers.ArrayPool<float>.Shared.Return(data);
        // Offsets must match the packing above: position at byte 0, uv at 12, normal at 20, colour
        // at 32, in a 48-byte vertex.
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, GpuMesh.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, GpuMesh.Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, GpuMesh.Stride, 5 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, GlFloat, false, GpuMesh.Stride, 8 * sizeof(float));
        Rlgl.EnableVertexAttribute(3);
        // The vertex array records the index buffer binding, so this must run while it is still
        // bound.
        fixed (ushort* ix = mesh.Indices) g.Ebo = Rlgl.LoadVertexBufferElement(ix, mesh.Indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        mesh.Gpu = g;
        return g;
    }

    static void Free(GpuMesh g)
    {
        Rlgl.UnloadVertexArray(g.Vao);
        Rlgl.UnloadVertexBuffer(g.Vbo);
        Rlgl.UnloadVertexBuffer(g.Ebo);
    }

    public static void EnsureTexture(Texture t)
    {
        if (t.GpuGeneration != Generation) t.GpuId = 0;
        if (t.GpuId != 0 && t.GpuVersion == t.Version) return;
        if (t.GpuId != 0)
        {
            // Overwrites the pixels under the same id, so the filter and wrap settings made at
            // creation stay.
            fixed (byte* p = t.Pixels) Rlgl.UpdateTexture(t.GpuId, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
            t.GpuVersion = t.Version;
            return;
        }
        fixed (byte* p = t.Pixels) t.GpuId = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        int filter = t.Smooth ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_NEAREST;
        Rlgl.TextureParameters(t.GpuId, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(t.GpuId, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(t.GpuId, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(t.GpuId, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        t.GpuVersion = t.Version;
        t.GpuGeneration = Generation;
    }
}
