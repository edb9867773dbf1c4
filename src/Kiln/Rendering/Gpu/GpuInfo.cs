using System.Runtime.InteropServices;
using Kiln.Platform;
using Raylib_cs;

namespace Kiln.Rendering.Gpu;

/// <summary>
/// What the GL driver says about the device once the window's context is current: dedicated graphics memory
/// (through the NVX or ATI memory-info extensions, where the driver has one) and the shading language level.
/// Every query is guarded: a driver that knows neither extension, or a GL library that cannot be reached,
/// leaves the memory unknown and costs one log line.
/// </summary>
internal static unsafe class GpuInfo
{
    const int GlExtensions = 0x1F03, GlNumExtensions = 0x821D;
    const int GlGpuMemoryDedicatedNvx = 0x9047;
    // Answers with four values; the first is the free memory of the pool, which on these drivers is close to all of it.
    const int GlTextureFreeMemoryAti = 0x87FC;

    /// <summary>Fills the device fields of <paramref name="app"/>; call on the main thread with the window open.</summary>
    public static void Probe(AppServices app)
    {
        app.GraphicsShaderLevel = ShaderLevel();
        try
        {
            if (!GlFunctions.Load())
            {
                Log.Info("Graphics memory: the GL library cannot be reached; the settings value is used");
                return;
            }
            var extensions = Extensions();
            string? source = null;
            if (TryMemory(extensions, "GL_NVX_gpu_memory_info", GlGpuMemoryDedicatedNvx, out int kb)) source = "NVX";
            else if (TryMemory(extensions, "GL_ATI_meminfo", GlTextureFreeMemoryAti, out kb)) source = "ATI";
            if (source != null)
            {
                app.GraphicsMemoryMB = kb / 1024;
                app.GraphicsMemorySource = $"driver ({source})";
                Log.Info($"Graphics memory from the driver ({source}): {app.GraphicsMemoryMB} MB");
            }
            else Log.Info("Graphics memory: the driver does not report it; the settings value is used");
        }
        catch (Exception ex)
        {
            Log.Warning($"Graphics memory query failed ({ex.Message}); the settings value is used");
        }
    }

    static bool TryMemory(HashSet<string> extensions, string extension, int name, out int kb)
    {
        kb = 0;
        // Without an extension list (an old context) the query itself tells: an unknown name is an error.
        if (extensions.Count > 0 && !extensions.Contains(extension)) return false;
        return GlFunctions.TryGetInt(name, out kb) && kb > 0;
    }

    static HashSet<string> Extensions()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (GlFunctions.GetStringi != null && GlFunctions.TryGetInt(GlNumExtensions, out int n))
        {
            for (uint i = 0; i < (uint)Math.Clamp(n, 0, 4096); i++)
            {
                var s = GlFunctions.GetStringi(GlExtensions, i);
                if (s != null) set.Add(Marshal.PtrToStringAnsi((IntPtr)s) ?? "");
            }
        }
        else if (GlFunctions.GetString != null)
        {
            // Old contexts list them in one string.
            GlFunctions.DrainErrors();
            var s = GlFunctions.GetString(GlExtensions);
            if (s != null && GlFunctions.GetError() == 0)
                foreach (var e in (Marshal.PtrToStringAnsi((IntPtr)s) ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries)) set.Add(e);
        }
        return set;
    }

    static int ShaderLevel() => Rlgl.GetVersion() switch
    {
        GlVersion.OpenGl11 => 11,
        GlVersion.OpenGl21 => 21,
        GlVersion.OpenGl33 => 33,
        GlVersion.OpenGl43 => 43,
        GlVersion.OpenGlEs20 => 20,
        _ => 0,
    };
}
