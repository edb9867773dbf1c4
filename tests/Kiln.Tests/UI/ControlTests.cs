/*
 * Drives the interactive controls through a headless host: slider, toggle, scroll view, fades and
 * the particle emitter. Tests of pointer input run a frame or more first so that screen rectangles
 * exist, then script a drag or tap for a coming frame and run enough frames for it to play out.
 * Results are read from the controls' own state and from listeners that record what was reported.
 * Most positions are in a 1080 by 1920 window, where one unit is one pixel.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Builds a track 1000 units wide for values 0 to 10, so at one pixel per unit each 100 px of
    /// travel is worth 1.
    /// </summary>
    static Slider MakeSlider(Transform parent, out Image fill)
    {
        var track = Ui.Image(parent, "Track", Color.Grey);
        track.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 100f));
        fill = Ui.Image(track.Transform, "Fill", Color.Yellow);
        // The fill covers part of the track, so it must not catch presses meant for the slider,
        // which sits on the track's entity.
        fill.RaycastTarget = false;
        fill.Rect.Stretch();
        // A lambda can't capture an out parameter, so the setup below uses a local copy.
        var f = fill;
        return track.Entity.Add<Slider>(s => { s.MinValue = 0f; s.MaxValue = 10f; s.FillRect = f.Rect; });
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_fill_and_reports_each_change()
    {
        using var host = UiTestKit.Host(1080, 1920);
        var canvas = Ui.Canvas("C");
        var slider = MakeSlider(canvas.Transform, out var fill);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        host.Run(1);
        var r = slider.Get<UiRect>()!.ScreenRect; // x 40..1040
        int f = UiTestKit.NextFrame(host);
        // Starts a quarter of the way along, so the first report is 2.5, and ends far beyond the
        // right edge, where the value must stop at the maximum of 10.
        host.Input.Drag(f, new Vector2(r.X + 250f, r.Center.Y), new Vector2(r.X + 2000f, r.Center.Y), frames: 4);
        host.Run(8);
        Assert.Equal(10f, slider.Value, 3);
        Assert.Equal(2.5f, seen[0], 3);
        Assert.Equal(10f, seen[^1], 3);
        Assert.Equal(r.Width, fill.Rect.ScreenRect.Width, 2);

        slider.WholeNumbers = true;
        // Setting the value from code rounds it as well, 3.4 to 3, and the fill follows the
        // rounded value at 0.3 of the track.
        slider.Value = 3.4f;
        host.Run(1);
        Assert.Equal(3f, slider.Value);
        Assert.Equal(r.Width * 0.3f, fill.Rect.ScreenRect.Width, 2);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_can_be_set_silently()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("C");
        var bg = Ui.Image(canvas.Transform, "Toggle", Color.White);
        var check = Ui.Image(bg.Transform, "Check", Color.Green);
        var toggle = bg.Entity.Add<Toggle>(t => t.Checkmark = check);
        int changes = 0;
        toggle.OnValueChanged.AddListener(_ => changes++);
        host.Run(1);
        Assert.False(check.Enabled);
        UiTestKit.Tap(host, bg.Rect.ScreenRect.Center);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // The silent setter still updates the checkmark but skips the listeners, so the count
        // stays at the one change made by the tap.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_scroll_view_drag_moves_the_content_cancels_the_button_under_it_and_springs_back_inside()
    {
        using var host = UiTestKit.Host(1080, 1920);
        var canvas = Ui.Canvas("C");
        var viewRect = Ui.Image(canvas.Transform, "View", Color.Grey).Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 800f));
        var content = Ui.Rect(viewRect.Transform, "Content");
        content.Entity.Add<VerticalLayout>(l => { l.Spacing = 0f; l.Alignment = Vector2.Zero; });
        var buttons = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            var b = Ui.Button(content.Transform, $"Cell{i}", $"{i}", Color.White);
            b.Get<UiRect>()!.SizeDelta = new Vector2(600f, 200f);
            buttons.Add(b);
        }
        var scroll = viewRect.Entity.Add<ScrollView>(s => { s.Viewport = viewRect; s.Content = content; });
        host.Run(2);
        // Ten cells of 200 make 2000 units of content in a viewport of 800, leaving 1200 to
        // scroll. The cells are as wide as the viewport, so there is no sideways range.
        Assert.Equal(new Vector2(0f, 1200f), scroll.ScrollRange);
        // Position 1 is the top and 0 the bottom. Since y grows downwards, the bottom puts the
        // content at -1200.
        Assert.Equal(1f, scroll.VerticalPosition);

        var start = buttons[1].Get<UiRect>()!.ScreenRect.Center;
        int f = UiTestKit.NextFrame(host);
        // The press lands on a button, but the 400 px drag upwards must be taken over by the
        // scroll view, leaving the button without a click.
        host.Input.Drag(f, start, start - new Vector2(0f, 400f), frames: 8);
        host.Run(10);
        Assert.True(content.AnchoredPosition.Y < -300f, $"content at {content.AnchoredPosition.Y}");
        Assert.Equal(0, buttons[1].ClickCount);

        // Clipped away: a cell scrolled above the viewport cannot be clicked.
        host.Run(120);
        // The cell still has a screen rectangle after scrolling out, so the raycast at its centre
        // has to be refused by the viewport's clipping.
        var hidden = buttons[0].Get<UiRect>()!.ScreenRect.Center;
        Assert.False(viewRect.ScreenRect.Contains(hidden));
        Assert.Null(UiModule.For(host.Engine)!.Raycast(hidden));

        scroll.VerticalPosition = 0f;
        Assert.Equal(-1200f, content.AnchoredPosition.Y, 2);
        // Pulled past the end, it settles back at the edge.
        content.AnchoredPosition = new Vector2(0f, -1500f);
        // The content was placed 300 units beyond its limit; these frames give it time to spring
        // back to -1200.
        host.Run(60);
        Assert.Equal(-1200f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Fades_run_on_real_time_when_asked_even_with_the_game_paused()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("C");
        var group = canvas.Entity.Add<AlphaGroup>();
        // A stopped game clock separates the two fades: the group asked for real time and
        // finishes, while the image's own fade doesn't advance. The image still ends up invisible
        // through the alpha it inherits from the group.
        host.Engine.Clock.TimeScale = 0f;
        group.FadeTo(0f, 0.25f, realTime: true);
        var img = Ui.Image(canvas.Transform, "I", Color.White);
        img.FadeTo(0f, 0.25f);
        host.Run(30);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(1f, img.Color.A, 3);
        Assert.Equal(0f, img.InheritedAlpha, 3);
    }

    [Fact]
    public void Flying_coins_arrive_one_by_one_then_report_the_end()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("C");
        var target = Ui.Rect(canvas.Transform, "Counter").Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(100f, 100f));
        var emitter = new Entity("Fx", canvas.Transform).Add<UiParticleEmitter>();
        emitter.Rect.Stretch();
        host.Run(1);
        var arrivals = new List<int>();
        int completions = 0;
        // Starts at -1, a value no list count can give, and is filled in by the completion
        // callback. Reading 8 proves that the end is reported after the last arrival.
        int arrivalsAtCompletion = -1;
        emitter.Emit(new Vector2(270f, 800f), target.ScreenRect.Center, 8, arrivals.Add, () => { completions++; arrivalsAtCompletion = arrivals.Count; });
        host.Run(10);
        Assert.Empty(arrivals);
        Assert.Equal(8, emitter.ActiveCount);
        host.Run(120);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, arrivals);
        Assert.Equal(1, completions);
        Assert.Equal(8, arrivalsAtCompletion);
        Assert.False(emitter.IsPlaying);

        // With nothing to emit, completion is called inside Emit itself, as no frame runs before
        // the check, and the arrival callback may be null.
        emitter.Emit(Vector2.Zero, Vector2.One, 0, null, () => completions++);
        Assert.Equal(2, completions);
    }
}
