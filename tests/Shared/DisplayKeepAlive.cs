using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// Holds one connection to the X display for the whole test run. A virtual X server resets when its last client
/// disconnects and refuses connections while it does, so windows opened one after another (and the child
/// processes of the app tests) would now and then find no display. With a client always connected it never resets.
/// </summary>
static unsafe class DisplayKeepAlive
{
    static IntPtr connection;

#pragma warning disable CA2255 // test assemblies are this initializer's only users
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)) return;
        // The server may be resetting right now (another client just left): try for about a second.
        for (int i = 0; i < 50 && connection == IntPtr.Zero; i++)
        {
            connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (connection == IntPtr.Zero) Thread.Sleep(20);
        }
    }
}
