/*
 * Checks how UiRect turns anchors, offsets, pivots and scale into window pixels, using a headless
 * host of a chosen size. Each test creates its host first, builds a small tree under a canvas and
 * calls Layout by hand instead of running frames; ScreenRect is read only after that call. The
 * expected numbers follow from a 1080 by 1920 unit reference, with the tighter of width and height
 * setting the scale. The offset test needs no layout, because it compares properties of a single
 * rectangle.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class AnchoringTests
{
    // Window size; a rectangle anchored at a corner/edge/stretched; the expected screen rectangle in pixels.
    [Theory]
    // Portrait at half the reference: 0.5 px per unit.
    [InlineData(540, 960, "top-left", 0f, 0f, 100f, 50f)]
    [InlineData(540, 960, "bottom-right", 440f, 910f, 100f, 50f)]
    [InlineData(540, 960, "stretch", 20f, 10f, 500f, 940f)]
    [InlineData(540, 960, "centre", 220f, 455f, 100f, 50f)]
    // The reference itself: 1 px per unit.
    [InlineData(1080, 1920, "bottom-right", 880f, 1820f, 200f, 100f)]
    // A wide window: height limits the scale (0.5), width is spread over 3840 units.
    [InlineData(1920, 960, "top-left", 0f, 0f, 100f, 50f)]
    [InlineData(1920, 960, "bottom-right", 1820f, 910f, 100f, 50f)]
    [InlineData(1920, 960, "stretch", 20f, 10f, 1880f, 940f)]
    // A narrow, tall window: width limits the scale (0.25).
    [InlineData(270, 1200, "bottom-right", 220f, 1175f, 50f, 25f)]
    public void Rectangles_land_where_their_anchors_say_for_each_window_size(int w, int h, string kind, float x, float y, float rw, float rh)
    {
        using var host = UiTestKit.Host(w, h);
        var canvas = Ui.Canvas("C");
        var r = Ui.Rect(canvas.Transform, "R");
        switch (kind)
        {
            case "top-left": r.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(200, 100)); break;
            // With a zero offset the rectangle still lies wholly inside its corner, so Place lines
            // up the same corner of the rectangle with the anchor. At 540 by 960, 200 by 100 units
            // become 100 by 50 px, ending at (540, 960) and so starting at (440, 910).
            case "bottom-right": r.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(200, 100)); break;
            case "centre": r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)); break;
            // Insets in units, 40 at the sides and 20 at top and bottom. At half scale that leaves
            // 540 - 2 * 20 = 500 px by 960 - 2 * 10 = 940 px.
            case "stretch": r.Stretch(40, 20, 40, 20); break;
        }
        canvas.Layout();
        var s = r.ScreenRect;
        Assert.Equal(x, s.X, 3);
        Assert.Equal(y, s.Y, 3);
        Assert.Equal(rw, s.Width, 3);
        Assert.Equal(rh, s.Height, 3);
    }

    [Theory]
    [InlineData(540, 960, 0f, 540f)]
    // Wider than 3:4: a centred column 0.75 of the height wide.
    [InlineData(1920, 1080, 555f, 810f)]
    public void The_safe_area_is_the_window_or_a_centred_column_on_wide_windows(int w, int h, float x, float width)
    {
        using var host = UiTestKit.Host(w, h);
        var canvas = Ui.Canvas("C");
        var safe = Ui.Rect(canvas.Transform, "Safe");
        safe.FillSafeArea = true;
        // Anchored to the safe area's top right, not the window's, so its right edge shows that
        // children follow the narrowed column: 1080 * 0.75 = 810 wide, starting at (1920 - 810) /
        // 2 = 555 and ending at 1365.
        var corner = Ui.Rect(safe.Transform, "Corner").Place(new Vector2(1, 0), Vector2.Zero, new Vector2(100, 100));
        canvas.Layout();
        Assert.Equal(x, safe.ScreenRect.X, 3);
        Assert.Equal(width, safe.ScreenRect.Width, 3);
        Assert.Equal(x + width, corner.ScreenRect.XMax, 3);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot_and_points_round_trip()
    {
        using var host = UiTestKit.Host(1080, 1920);
        var canvas = Ui.Canvas("C");
        var parent = Ui.Rect(canvas.Transform, "P").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // Doubling about the centre (540, 960) turns 400 by 200 into 800 by 400 starting at (140,
        // 760). The child's offset of 10 doubles too, putting it at (160, 780) with a size of 100.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = Ui.Rect(parent.Transform, "Child").Place(new Vector2(0, 0), new Vector2(10, 10), new Vector2(50, 50));
        canvas.Layout();
        Assert.Equal(new Rect(140, 760, 800, 400), parent.ScreenRect);
        Assert.Equal(new Rect(160, 780, 100, 100), child.ScreenRect);
        // Local points are measured from the pivot: (30, -20) doubled is (60, -40), added to (540,
        // 960).
        var local = new Vector2(30f, -20f);
        var screen = parent.LocalToScreen(local);
        Assert.Equal(new Vector2(600f, 920f), screen);
        Assert.Equal(local, parent.ScreenToLocal(screen));
    }

    [Fact]
    public void Offsets_and_size_delta_describe_the_same_edges()
    {
        using var host = UiTestKit.Host();
        var r = new Entity("R").Add<UiRect>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        // An off-centre pivot, so that setting one offset must hold the opposite edge still
        // whatever the pivot is. The size delta is the difference of the offsets: -30 - 10 = -40
        // and -40 - 20 = -60.
        r.Pivot = new Vector2(0.25f, 0.75f);
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(-40, -60), r.SizeDelta);
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
    }

    [Fact]
    public void A_vertical_layout_stacks_children_and_skips_inactive_ones()
    {
        using var host = UiTestKit.Host(1080, 1920);
        var canvas = Ui.Canvas("C");
        var list = Ui.Rect(canvas.Transform, "List").Place(new Vector2(0, 0), Vector2.Zero, new Vector2(500, 1000));
        var layout = list.Entity.Add<VerticalLayout>(l => { l.Spacing = 10f; l.Alignment = new Vector2(0f, 0f); l.Padding = new Vector4(5, 5, 5, 5); });
        var a = Ui.Rect(list.Transform, "A"); a.SizeDelta = new Vector2(100, 50);
        var hidden = Ui.Rect(list.Transform, "Hidden"); hidden.SizeDelta = new Vector2(100, 500);
        hidden.Entity.SetActive(false);
        var b = Ui.Rect(list.Transform, "B"); b.SizeDelta = new Vector2(100, 70);
        canvas.Layout();
        Assert.Equal(new Rect(5, 5, 100, 50), a.ScreenRect);
        Assert.Equal(new Rect(5, 65, 100, 70), b.ScreenRect);
        // Height is 5 + 50 + 10 + 70 + 5 = 140 and width 5 + 100 + 5 = 110. Counting the hidden
        // child would add its 500 and one more spacing.
        Assert.Equal(new Vector2(110, 140), layout.ContentSize(new Vector2(500, 1000)));
    }
}
