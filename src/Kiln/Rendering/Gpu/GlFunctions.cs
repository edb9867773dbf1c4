using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kiln.Rendering.Gpu;

/// <summary>
/// The few GL entry points raylib does not wrap (multisampled render targets, state queries), taken from raylib's
/// own loader (its exported function-pointer variables) or else from the system GL library's lookup. Call
/// <see cref="Load"/> with the window's context current; when an entry point cannot be found the caller
/// goes without the feature.
/// </summary>
internal static unsafe class GlFunctions
{
    // Pointers use the platform's default convention, which is what GL's entry points use (stdcall on 32-bit Windows).
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const int Rgba8 = 0x8058, Depth24 = 0x81A6, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    public const int FramebufferComplete = 0x8CD5, MaxSamples = 0x8D57;
    public const uint ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;

    public static delegate* unmanaged<int, int*, void> GetIntegerv;
    public static delegate* unmanaged<int> GetError;
    public static delegate* unmanaged<int, byte*> GetString;
    public static delegate* unmanaged<int, uint, byte*> GetStringi;
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers, DeleteFramebuffers, GenRenderbuffers, DeleteRenderbuffers;
    public static delegate* unmanaged<int, uint, void> BindFramebuffer, BindRenderbuffer;
    public static delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<int, int> CheckFramebufferStatus;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> BlitFramebuffer;

    /// <summary>The state queries (integers, errors, strings) are there.</summary>
    public static bool HasQueries => GetIntegerv != null && GetError != null;

    /// <summary>Everything for a multisampled render target and its resolve is there.</summary>
    public static bool HasMultisampleTargets =>
        GenFramebuffers != null && DeleteFramebuffers != null && GenRenderbuffers != null && DeleteRenderbuffers != null &&
        BindFramebuffer != null && BindRenderbuffer != null && RenderbufferStorageMultisample != null &&
        FramebufferRenderbuffer != null && CheckFramebufferStatus != null && BlitFramebuffer != null;

    /// <summary>Resolves the entry points for the window's context (again after a new window opened); true when at least the state queries were found.</summary>
    public static bool Load()
    {
        try
        {
            var find = Finder();
            GetIntegerv = (delegate* unmanaged<int, int*, void>)find("glGetIntegerv");
            GetError = (delegate* unmanaged<int>)find("glGetError");
            GetString = (delegate* unmanaged<int, byte*>)find("glGetString");
            GetStringi = (delegate* unmanaged<int, uint, byte*>)find("glGetStringi");
            GenFramebuffers = (delegate* unmanaged<int, uint*, void>)find("glGenFramebuffers");
            DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteFramebuffers");
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glGenRenderbuffers");
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteRenderbuffers");
            BindFramebuffer = (delegate* unmanaged<int, uint, void>)find("glBindFramebuffer");
            BindRenderbuffer = (delegate* unmanaged<int, uint, void>)find("glBindRenderbuffer");
            RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)find("glRenderbufferStorageMultisample");
            FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)find("glFramebufferRenderbuffer");
            CheckFramebufferStatus = (delegate* unmanaged<int, int>)find("glCheckFramebufferStatus");
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)find("glBlitFramebuffer");
        }
        catch (Exception ex)
        {
            Log.Warning($"GL entry points could not be looked up ({ex.Message})");
        }
        return HasQueries;
    }

    /// <summary>Clears pending errors, so the next check sees only the call it follows.</summary>
    public static void DrainErrors()
    {
        if (GetError == null) return;
        for (int i = 0; i < 16 && GetError() != 0; i++) { }
    }

    /// <summary>Reads one integer (into room for four: some names answer with several); false on a GL error.</summary>
    public static bool TryGetInt(int name, out int value)
    {
        value = 0;
        if (!HasQueries) return false;
        DrainErrors();
        int* buffer = stackalloc int[4];
        buffer[0] = 0;
        GetIntegerv(name, buffer);
        value = buffer[0];
        return GetError() == 0;
    }

    static Func<string, IntPtr> Finder()
    {
        IntPtr raylib = IntPtr.Zero;
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out raylib);
        Func<string, IntPtr> system = SystemFinder();
        return name =>
        {
            // raylib's loader keeps the context's function pointers in exported variables named glad_<function>.
            if (raylib != IntPtr.Zero && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && slot != IntPtr.Zero)
            {
                var fn = *(IntPtr*)slot;
                if (fn != IntPtr.Zero) return fn;
            }
            return system(name);
        };
    }

    static Func<string, IntPtr> SystemFinder()
    {
        if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32.dll", out var gl32))
        {
            NativeLibrary.TryGetExport(gl32, "wglGetProcAddress", out var wgl);
            return name =>
            {
                if (NativeLibrary.TryGetExport(gl32, name, out var fn)) return fn;
                if (wgl == IntPtr.Zero) return IntPtr.Zero;
                var p = Marshal.StringToHGlobalAnsi(name);
                try
                {
                    var r = ((delegate* unmanaged<IntPtr, IntPtr>)wgl)(p);
                    // Some drivers answer 1, 2, 3 or -1 for "not there".
                    return (long)r is >= -1 and <= 3 ? IntPtr.Zero : r;
                }
                finally { Marshal.FreeHGlobal(p); }
            };
        }
        if (OperatingSystem.IsMacOS() && NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var mac))
            return name => NativeLibrary.TryGetExport(mac, name, out var fn) ? fn : IntPtr.Zero;
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out var libGl))
        {
            NativeLibrary.TryGetExport(libGl, "glXGetProcAddressARB", out var glx);
            return name =>
            {
                if (glx != IntPtr.Zero)
                {
                    var p = Marshal.StringToHGlobalAnsi(name);
                    try
                    {
                        var r = ((delegate* unmanaged<IntPtr, IntPtr>)glx)(p);
                        if (r != IntPtr.Zero) return r;
                    }
                    finally { Marshal.FreeHGlobal(p); }
                }
                return NativeLibrary.TryGetExport(libGl, name, out var fn) ? fn : IntPtr.Zero;
            };
        }
        return _ => IntPtr.Zero;
    }
}
