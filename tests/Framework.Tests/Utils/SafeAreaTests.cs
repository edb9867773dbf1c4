/*
 * Checks that a canvas's panel is anchored to the part of the window inside the safe area, and
 * refitted when that area or the window changes. Tests set the screen first or change it later,
 * then run two frames before reading the anchors.
 */
using System.Numerics;
using Farrowdale.Utils;
using Kiln;
using Kiln.Hosting;
using Kiln.UI;

namespace Framework.Tests.Utils;

public class SafeAreaTests
{
    /// <summary>
    /// The panel is not passed to the resizer, so it is placed under the same root before the
    /// resizer is added.
    /// </summary>
    static (CanvasSafeAreaResizer Resizer, UiRect Panel) Resizer(string name)
    {
        var root = new Entity(name);
        root.Add<Canvas>();
        var panel = new Entity("SafePanel", root.Transform).Add<UiRect>().Stretch();
        var r = root.Add<CanvasSafeAreaResizer>();
        return (r, panel);
    }

    /// <summary>
    /// Anchors are the safe area's edges divided by the window size, with y still counted
    /// downwards. In the second row the top is 120 / 2340 = 0.05128 and the bottom (120 + 2150) /
    /// 2340 = 0.97009. Null means no override, giving the whole window.
    /// </summary>
    [Theory]
    // window w, h; safe area x, y, w, h (y down); expected anchor min and max
    [InlineData(540, 960, null, null, null, null, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 2340, 0f, 120f, 1080f, 2150f, 0f, 0.05128f, 1f, 0.97009f)]
    [InlineData(2340, 1080, 132f, 0f, 2076f, 1080f, 0.05641f, 0f, 0.94359f, 1f)]
    [InlineData(800, 600, 40f, 30f, 720f, 540f, 0.05f, 0.05f, 0.95f, 0.95f)]
    public void The_panel_is_anchored_to_the_safe_area(int w, int h, float? x, float? y, float? sw, float? sh,
        float minX, float minY, float maxX, float maxY)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Resize(w, h);
        if (x.HasValue) host.Engine.Screen.SetSafeAreaOverride(new Rect(x.Value, y!.Value, sw!.Value, sh!.Value));
        host.Step();
        var (_, panel) = Resizer("Canvas");
        host.Run(2);
        Assert.Equal(minX, panel.AnchorMin.X, 4);
        Assert.Equal(minY, panel.AnchorMin.Y, 4);
        Assert.Equal(maxX, panel.AnchorMax.X, 4);
        Assert.Equal(maxY, panel.AnchorMax.Y, 4);
        // The laid-out panel covers exactly the safe area in pixels.
        var safe = host.Engine.Screen.SafeArea;
        Assert.Equal(safe.X, panel.ScreenRect.X, 1);
        Assert.Equal(safe.YMax, panel.ScreenRect.YMax, 1);
    }

    [Fact]
    public void A_safe_area_change_refits_every_resizer_and_only_the_first_watches()
    {
        using var host = new HeadlessHost();
        host.Step();
        var (first, a) = Resizer("A");
        var (second, b) = Resizer("B");
        int changes = 0;
        CanvasSafeAreaResizer.OnResolutionOrOrientationChanged += () => changes++;
        Assert.Equal(new[] { first, second }, CanvasSafeAreaResizer.Helpers);
        host.Engine.Screen.SetSafeAreaOverride(new Rect(0, 96, 540, 864));
        host.Run(2);
        Assert.Equal(0.1f, a.AnchorMin.Y, 4);
        Assert.Equal(0.1f, b.AnchorMin.Y, 4);
        // A new safe area refits the panels without raising the event; the window resize below
        // raises it once, not once per resizer.
        Assert.Equal(0, changes);
        host.Engine.Screen.Resize(600, 960);
        host.Run(2);
        Assert.Equal(1, changes);
        first.Entity.Destroy();
        host.Run(2);
        Assert.Equal(new[] { second }, CanvasSafeAreaResizer.Helpers);
    }
}
