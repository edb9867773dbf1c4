using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kiln.Platform.Desktop;

/// <summary>
/// Keeps the native libraries' own printing off the console. raylib's trace lines go into our log (its
/// warnings as info lines: the game reports what matters in its own words, such as running silent), and on
/// Linux alsa-lib's error printer, which spells out every missing sound card on stderr, gets a handler that
/// drops the lines. Installed once per process, before the window or the audio device opens.
/// </summary>
public static unsafe class NativeLogs
{
    static readonly object Gate = new();
    static bool installed;

    /// <summary>True when alsa-lib was found and its error printer silenced.</summary>
    public static bool AlsaSilenced { get; private set; }

    public static void Install()
    {
        lock (Gate)
        {
            if (installed) return;
            installed = true;
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetTraceLogCallback(&OnTrace);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // No native raylib: nothing will print either.
            }
            if (OperatingSystem.IsLinux()) AlsaSilenced = SilenceAlsa();
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) Log.Error(line);
            else Log.Info(line);
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }

    static bool SilenceAlsa()
    {
        // The same shared object the audio backend loads later, so the handler holds for it too; never freed.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return false;
        try
        {
            delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler = &DropAlsaLine;
            int rc = ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)handler);
            return rc == 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    // alsa-lib calls this with a printf format and more arguments; the fixed ones are all we need to accept.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void DropAlsaLine(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }
}
