using System.Numerics;
using Kiln.Hosting;

namespace Kiln.Tests.UI;

/// <summary>Pointer helpers that schedule relative to the host's current frame.</summary>
internal static class UiTestKit
{
    public static int NextFrame(HeadlessHost host) => host.Engine.Clock.FrameCount + 1;

    /// <summary>Press on one frame, release on the next, then run a couple of frames.</summary>
    public static void Tap(HeadlessHost host, Vector2 at)
    {
        int f = NextFrame(host);
        host.Input.PointerAt(f, at, true).PointerAt(f + 1, at, false);
        host.Run(3);
    }

    public static HeadlessHost Host(int width = 540, int height = 960)
    {
        var host = new HeadlessHost();
        host.Engine.Screen.Resize(width, height);
        return host;
    }
}
