/*
 * Drives a headless 540x960 UI with scripted pointer frames and checks which widget receives a
 * press. The tests share a pattern: build a canvas, run one frame so that layout gives widgets a
 * screen rectangle, schedule pointer states on coming frames, run those frames, then read click
 * counts or the pointer-over-UI flag. Pointer states are keyed by frame number, so they have to be
 * scheduled before the frame that consumes them runs.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void A_button_clicked_at_its_screen_position_fires_once()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("HUD");
        int clicks = 0;
        var button = Ui.Button(canvas.Transform, "Play", "PLAY", Color.Hex("#3DBE5A"), () => clicks++);
        button.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(400f, 150f));
        host.Run(1);
        var center = button.Get<UiRect>()!.ScreenRect.Center;
        // 540x960 is half the reference: the button is 200x75 px, its bottom edge 100 px above the window's.
        Assert.Equal(new Vector2(270f, 960f - 100f - 37.5f), center);

        UiTestKit.Tap(host, center);
        Assert.Equal(1, clicks);
        // Ten further idle frames show that the click is an event and not a state that repeats
        // after release.
        host.Run(10);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_does_not_click()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("HUD");
        var button = Ui.Button(canvas.Transform, "B", "B", Color.White);
        host.Run(1);
        var c = button.Get<UiRect>()!.ScreenRect.Center;
        int f = UiTestKit.NextFrame(host);
        // Pressed on the button at frame f, still held 300 px lower at f + 1, released there at f
        // + 2. The four frames run next cover all three states with one to spare.
        host.Input.PointerAt(f, c, true).PointerAt(f + 1, c + new Vector2(0, 300), true).PointerAt(f + 2, c + new Vector2(0, 300), false);
        host.Run(4);
        Assert.Equal(0, button.ClickCount);
    }

    [Theory]
    [InlineData("button off")]
    [InlineData("group off")]
    public void A_non_interactable_button_blocks_the_pointer_but_does_not_click(string how)
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("HUD");
        var group = Ui.Rect(canvas.Transform, "Group").Stretch();
        var alpha = group.Entity.Add<AlphaGroup>();
        var button = Ui.Button(group.Transform, "B", "B", Color.White);
        // Either switch alone must stop the click: the button's own flag, or the flag on the group
        // that is its parent.
        if (how == "button off") button.Interactable = false; else alpha.Interactable = false;
        host.Run(1);
        var c = button.Get<UiRect>()!.ScreenRect.Center;
        int f = UiTestKit.NextFrame(host);
        // Only the press is scheduled here, so the flag is read while the pointer is still down.
        // The release follows at f + 1, and the click count is read after it.
        host.Input.PointerAt(f, c, true);
        host.Run(1);
        Assert.True(host.Engine.Input.PointerOverUi);
        host.Input.PointerAt(f + 1, c, false);
        host.Run(2);
        Assert.Equal(0, button.ClickCount);
    }

    [Fact]
    public void The_canvas_with_the_higher_sort_order_wins_even_when_made_first()
    {
        using var host = UiTestKit.Host();
        var top = Ui.Canvas("Top", sortOrder: 10);
        var bottom = Ui.Canvas("Bottom", sortOrder: 0);
        // Neither button is placed, so both get the same default spot on their canvases and one
        // tap position tests both.
        var upper = Ui.Button(top.Transform, "Upper", "U", Color.White);
        var lower = Ui.Button(bottom.Transform, "Lower", "L", Color.White);
        host.Run(1);
        UiTestKit.Tap(host, upper.Get<UiRect>()!.ScreenRect.Center);
        Assert.Equal(1, upper.ClickCount);
        Assert.Equal(0, lower.ClickCount);

        // Reordering takes effect on the next frame.
        bottom.SortOrder = 20;
        host.Run(1);
        UiTestKit.Tap(host, upper.Get<UiRect>()!.ScreenRect.Center);
        // The upper count stays at 1 from the first tap; the second tap, at the same point, goes
        // to the canvas whose order is now 20 against 10.
        Assert.Equal(1, upper.ClickCount);
        Assert.Equal(1, lower.ClickCount);
    }

    [Fact]
    public void Within_a_canvas_the_last_drawn_widget_gets_the_pointer_and_pass_through_groups_let_it_by()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("HUD");
        var under = Ui.Button(canvas.Transform, "Under", "U", Color.White);
        // Added after the button and stretched over the canvas, the half-transparent image lies on
        // top and takes the first tap.
        var overlay = Ui.Image(canvas.Transform, "Overlay", new Color(0, 0, 0, 0.5f));
        overlay.Rect.Stretch();
        host.Run(1);
        var c = under.Get<UiRect>()!.ScreenRect.Center;
        UiTestKit.Tap(host, c);
        Assert.Equal(0, under.ClickCount);

        overlay.Entity.Add<AlphaGroup>().BlocksRaycasts = false;
        host.Run(1);
        UiTestKit.Tap(host, c);
        Assert.Equal(1, under.ClickCount);
    }

    [Fact]
    public void A_press_on_empty_screen_is_not_over_the_ui()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("HUD");
        Ui.Button(canvas.Transform, "B", "B", Color.White);
        host.Run(1);
        // The point (20, 20) is near the window's corner, away from the button, so an existing
        // canvas alone must not count as UI under the pointer.
        host.Input.PointerAt(UiTestKit.NextFrame(host), new Vector2(20, 20), true);
        host.Run(1);
        Assert.False(host.Engine.Input.PointerOverUi);
    }
}
