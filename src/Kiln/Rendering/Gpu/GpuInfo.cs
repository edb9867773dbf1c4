using System.Runtime.InteropServices;
using Kiln.Platform;
using Raylib_cs;

namespace Kiln.Rendering.Gpu;

/// <summary>
/// What the GL driver says about the device once the window's context is current: dedicated graphics memory
/// (through the NVX or ATI memory-info extensions, where the driver has one), the samples per pixel of the
/// window's back buffer and the shading language level. Every query is guarded: a driver that knows neither
/// extension, or a GL library that cannot be reached, leaves the values unknown and costs one log line.
/// </summary>
internal static unsafe class GpuInfo
{
    const int GlExtensions = 0x1F03, GlNumExtensions = 0x821D, GlSamples = 0x80A9;
    const int GlGpuMemoryDedicatedNvx = 0x9047;
    const int GlTextureFreeMemoryAti = 0x87FC;
    const int MaxErrorDrain = 16;

    /// <summary>Fills the device fields of <paramref name="app"/>; call on the main thread with the window open.</summary>
    public static void Probe(AppServices app)
    {
        app.GraphicsShaderLevel = ShaderLevel();
        try
        {
            if (!Gl.TryLoad(out var gl))
            {
                Log.Info("Graphics memory: the GL library cannot be reached; the settings value is used");
                return;
            }
            var extensions = gl.Extensions();
            string? source = null;
            if (TryMemory(gl, extensions, "GL_NVX_gpu_memory_info", GlGpuMemoryDedicatedNvx, out int kb)) source = "NVX";
            else if (TryMemory(gl, extensions, "GL_ATI_meminfo", GlTextureFreeMemoryAti, out kb)) source = "ATI";
            if (source != null)
            {
                app.GraphicsMemoryMB = kb / 1024;
                app.GraphicsMemorySource = $"driver ({source})";
                Log.Info($"Graphics memory from the driver ({source}): {app.GraphicsMemoryMB} MB");
            }
            else Log.Info("Graphics memory: the driver does not report it; the settings value is used");
            if (gl.TryGetInt(GlSamples, out int samples))
            {
                app.WindowSamples = Math.Max(1, samples);
                Log.Info($"Window back buffer: {app.WindowSamples} sample(s) per pixel, GL level {app.GraphicsShaderLevel}");
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"Graphics memory query failed ({ex.Message}); the settings value is used");
        }
    }

    static bool TryMemory(in Gl gl, HashSet<string> extensions, string extension, int name, out int kb)
    {
        kb = 0;
        // Without an extension list (an old context) the query itself tells: an unknown name is an error.
        if (extensions.Count > 0 && !extensions.Contains(extension)) return false;
        return gl.TryGetInt(name, out kb) && kb > 0;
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

    /// <summary>The few GL entry points needed, taken from raylib's own loader or else the system GL library.</summary>
    readonly struct Gl
    {
        readonly delegate* unmanaged[Cdecl]<int, int*, void> getIntegerv;
        readonly delegate* unmanaged[Cdecl]<int> getError;
        readonly delegate* unmanaged[Cdecl]<int, uint, byte*> getStringi;
        readonly delegate* unmanaged[Cdecl]<int, byte*> getString;

        Gl(IntPtr getIntegerv, IntPtr getError, IntPtr getStringi, IntPtr getString)
        {
            this.getIntegerv = (delegate* unmanaged[Cdecl]<int, int*, void>)getIntegerv;
            this.getError = (delegate* unmanaged[Cdecl]<int>)getError;
            this.getStringi = (delegate* unmanaged[Cdecl]<int, uint, byte*>)getStringi;
            this.getString = (delegate* unmanaged[Cdecl]<int, byte*>)getString;
        }

        public static bool TryLoad(out Gl gl)
        {
            gl = default;
            // raylib's loader keeps the context's function pointers in exported variables.
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib) &&
                TryPointer(raylib, "glad_glGetIntegerv", out var gi) && TryPointer(raylib, "glad_glGetError", out var ge))
            {
                TryPointer(raylib, "glad_glGetStringi", out var gsi);
                TryPointer(raylib, "glad_glGetString", out var gs);
                gl = new Gl(gi, ge, gsi, gs);
                return true;
            }
            string? name = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : OperatingSystem.IsLinux() ? "libGL.so.1" : null;
            if (name == null || !NativeLibrary.TryLoad(name, out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "glGetIntegerv", out gi) || !NativeLibrary.TryGetExport(lib, "glGetError", out ge)) return false;
            NativeLibrary.TryGetExport(lib, "glGetString", out var s);
            gl = new Gl(gi, ge, IntPtr.Zero, s);
            return true;
        }

        static bool TryPointer(IntPtr lib, string variable, out IntPtr fn)
        {
            fn = IntPtr.Zero;
            if (!NativeLibrary.TryGetExport(lib, variable, out var slot) || slot == IntPtr.Zero) return false;
            fn = *(IntPtr*)slot;
            return fn != IntPtr.Zero;
        }

        /// <summary>Reads one integer (into a buffer of four: some names answer with several); false on a GL error.</summary>
        public bool TryGetInt(int name, out int value)
        {
            for (int i = 0; i < MaxErrorDrain && getError() != 0; i++) { }
            int* buffer = stackalloc int[4];
            buffer[0] = 0;
            getIntegerv(name, buffer);
            value = buffer[0];
            return getError() == 0;
        }

        public HashSet<string> Extensions()
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            if (getStringi != null && TryGetInt(GlNumExtensions, out int n))
            {
                for (uint i = 0; i < (uint)Math.Clamp(n, 0, 4096); i++)
                {
                    var s = getStringi(GlExtensions, i);
                    if (s != null) set.Add(Marshal.PtrToStringAnsi((IntPtr)s) ?? "");
                }
            }
            else if (getString != null)
            {
                // Old contexts list them in one string.
                for (int i = 0; i < MaxErrorDrain && getError() != 0; i++) { }
                var s = getString(GlExtensions);
                if (s != null && getError() == 0)
                    foreach (var e in (Marshal.PtrToStringAnsi((IntPtr)s) ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries)) set.Add(e);
            }
            return set;
        }
    }
}
