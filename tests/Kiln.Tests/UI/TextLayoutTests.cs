/*
 * Checks text layout through what a label reports: its preferred size, its used font size, its
 * build counter and its glyph quads. Each test sets the label's box, runs a frame, and then reads
 * those results.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class TextLayoutTests
{
    [Fact]
    public void The_layout_is_rebuilt_only_when_the_text_or_its_box_changes()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("C");
        var text = Ui.Text(canvas.Transform, "T", "Score 10", 60f, Color.White);
        text.Rect.SizeDelta = new Vector2(600, 100);
        host.Run(1);
        _ = text.PreferredSize;
        // The baseline is taken after a read of the preferred size, so the first build is already
        // counted in it.
        int builds = text.LayoutBuilds;
        for (int i = 0; i < 10; i++)
        {
            text.Value = "Score " + 10; // an equal string, built anew each frame
            host.Run(1);
            _ = text.PreferredSize;
        }
        Assert.Equal(builds, text.LayoutBuilds);

        text.Value = "Score 11";
        _ = text.PreferredSize;
        // No frame has run since the text changed, so reading the size is itself enough to bring
        // the layout up to date.
        Assert.Equal(builds + 1, text.LayoutBuilds);
        text.Rect.SizeDelta = new Vector2(300, 100);
        host.Run(1);
        _ = text.PreferredSize;
        Assert.Equal(builds + 2, text.LayoutBuilds);
    }

    [Fact]
    public void Long_text_wraps_to_the_width_and_best_fit_shrinks_it_into_the_box()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("C");
        var text = Ui.Text(canvas.Transform, "T", "Collect bricks and feed them to your egg", 60f, Color.White);
        text.Rect.SizeDelta = new Vector2(400, 1000);
        host.Run(1);
        var wrapped = text.PreferredSize;
        Assert.True(wrapped.X <= 400f + 0.01f);
        // One line of 60-unit text stays below 90 units, so a greater height means that the text
        // wrapped.
        Assert.True(wrapped.Y > 60f * 1.5f, $"expected several lines, got height {wrapped.Y}");

        text.Wrap = false;
        text.BestFit = true;
        // The low minimum leaves best fit room to shrink the unwrapped sentence to 400 units; the
        // check below allows half a unit of rounding.
        text.MinFontSize = 5f;
        text.Rect.SizeDelta = new Vector2(400, 80);
        host.Run(1);
        Assert.True(text.UsedFontSize < 60f);
        Assert.True(text.PreferredSize.X <= 400.5f);
    }

    [CjkFontFact]
    public void Cjk_glyphs_come_from_a_face_that_has_them()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("C");
        var text = Ui.Text(canvas.Transform, "T", "关卡 3", 60f, Color.White);
        text.Rect.SizeDelta = new Vector2(600, 100);
        host.Run(1);
        var quads = text.Quads;
        Assert.Equal(3, quads.Count); // two CJK glyphs and the digit; the space has no picture
        Assert.All(quads, q => Assert.True(q.Dst.Width > 10f));
    }
}
